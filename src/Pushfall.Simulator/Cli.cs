/*
 * Turns command-line text into a checked SimulationOptions and drives a whole run from it, or
 * merges the rows of finished runs. Run picks the path by the first argument: JoinReports for
 * "report", otherwise Parse and then Play. Parse settles the flags first and only then loads the
 * tuning and builds the variants, handing back null with an error or a help flag instead of
 * throwing for a bad value. Play and JoinReports both feed level records to a Tally, derive the
 * report and charts from it, and commit the output folder last. Both also keep a local "where"
 * with the path being worked on, so that the catch block can name it.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pushfall.Core;
using Pushfall.Core.Policies;

namespace Pushfall.Simulator;

/// <summary>
/// The command line: reads the flags, runs the levels, writes the results; or, as <c>report DIR...</c>, joins the
/// folders of earlier runs (the shards of one sweep) into one report. A bad value gets one line and exit code 2.
/// </summary>
internal static class Cli
{
    /// <summary>The name of the one tuning of a run without --vary.</summary>
    public const string BaseVariant = "base";

    /// <summary>
    /// The false leaves out the byte order mark, so a CSV begins directly with its header text.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Runs the simulator with <paramref name="args"/>; progress and results go to <paramref name="output"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool terminal = false)
    {
        // The word counts only as the first argument, and what follows it is parsed by a separate
        // command with flags of its own.
        if (args.Length > 0 && args[0] == "report")
            return JoinReports(args[1..], output, error);
        var options = Parse(args, output, out var message, out var help);
        // Parse returns null both for help and for a bad value, so help has to be tested first;
        // otherwise asking for help would end in Refuse with exit code 2.
        if (help)
            return 0;
        if (options == null)
            return Refuse(error, message);
        return Play(options, output, error, terminal);
    }

    /// <summary>
    /// Trailing full stops are trimmed so that " (see --help)" can follow messages of the parser
    /// library as well as those written here. The exit code is returned to let callers refuse in a
    /// single statement; help is false for I/O failures, which no flag description would explain.
    /// </summary>
    private static int Refuse(TextWriter error, string? message, bool help = true)
    {
        error.WriteLine($"Pushfall.Simulator: {message?.TrimEnd('.')}{(help ? " (see --help)" : "")}");
        return 2;
    }

    /// <summary>
    /// Plays the levels and streams their rows to disk while the tally grows, then writes what
    /// depends on the complete tally. Folder problems are refused before any level is played; I/O
    /// exceptions after that are caught below and also give exit code 2.
    /// </summary>
    private static int Play(SimulationOptions options, TextWriter output, TextWriter error, bool terminal)
    {
        using var folder = OutputFolder.Open(options.Out, "--out", out var problem);
        if (folder == null)
            return Refuse(error, problem);
        if (options.Record != null && OutputFolder.Open(options.Record, "--record", out problem) == null)
            return Refuse(error, problem);
        // Tracks the file in hand for the error message. The callback below captures this same
        // variable, so its changes are seen in the catch block.
        var where = Path.Combine(options.Out, "games.csv");
        FileStream? movesFile = null;
        // The moves go to a temporary name beside the target, such as moves.csv.4242.partial. The
        // process id keeps two running simulators apart, and staying in the same directory makes
        // the final move a plain rename.
        var movesTemporary = options.MovesCsv == null ? null : $"{options.MovesCsv}.{Environment.ProcessId}.partial";
        try
        {
            if (movesTemporary != null)
            {
                where = options.MovesCsv!;
                // Create overwrites a leftover of the same name, None keeps other openers out, and
                // 1 << 16 gives a 65536-byte buffer for the many small writes.
                movesFile = new FileStream(movesTemporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
            }
            var run = Info(options);
            var tally = new Tally(RunFile.Bonuses(run));
            var clock = Stopwatch.StartNew();
            // This block must end before the report and the commit: closing the writers flushes
            // their buffers, and closing the moves writer also closes movesFile, which has to be
            // shut before it is renamed.
            using (var csv = new StreamWriter(folder.Create("games.csv"), Utf8))
            using (var moves = movesFile == null ? null : new StreamWriter(movesFile, Utf8))
            {
                // A literal "\n" is used instead of WriteLine so that the line ends do not vary
                // with the platform. JoinReports compares the first line with this same header.
                csv.Write(LevelRecord.Header + "\n");
                moves?.Write(LevelPlayer.MovesHeader + "\n");
                // Called with a played level: its row goes to the CSV and the tally together, so
                // the report counts the rows that games.csv holds.
                Progress.Run(options, played =>
                {
                    where = Path.Combine(options.Out, "games.csv");
                    csv.Write(played.Record.ToCsv());
                    csv.Write('\n');
                    tally.Add(played.Record);
                    // Moves that are not null are taken to mean --moves-csv was given, which is
                    // why the writer and the path are used without a check. The same holds for a
                    // recording and --record below.
                    if (played.Moves != null)
                    {
                        where = options.MovesCsv!;
                        moves!.Write(played.Moves);
                    }
                    if (played.Recording is { } recording)
                    {
                        where = Path.Combine(options.Record!, RecordingName(options, played.Record));
                        OutputFolder.WriteAtomic(where, recording.ToText());
                    }
                }, output, terminal);
                where = Path.Combine(options.Out, "games.csv");
            }
            // Stopped before the report and charts, so the printed speed covers playing and
            // writing rows only.
            clock.Stop();
            where = options.Out;
            var report = Report.Write(run, tally);
            folder.WriteAllText("report.md", report);
            folder.WriteAllText(RunFile.Name, RunFile.Write(options));
            Charts.Write(tally, run, folder.Temporary);
            // Commit comes after the last file has been written. The moves file takes its real
            // name only after that, so an exception up to this point leaves an earlier file at
            // that path untouched.
            folder.Commit();
            if (movesTemporary != null)
                File.Move(movesTemporary, options.MovesCsv!, overwrite: true);
            // The console gets the report up to this heading. The text must match what
            // Report.Write produces: if it is not found, IndexOf gives -1 and the slice throws an
            // exception that the catch below does not handle.
            output.WriteLine(report[..report.IndexOf("## Authored values", StringComparison.Ordinal)].TrimEnd());
            var levels = Simulation.Total(options);
            // Zero means one thread per processor, so the actual number is worked out for the
            // message.
            var threads = options.Threads > 0 ? options.Threads : Environment.ProcessorCount;
            // The lower bound of 1e-9 seconds avoids dividing by zero on a very short run. As an
            // example, 5000 levels in 2.0 s print as 2500 levels/s.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{levels} levels in {clock.Elapsed.TotalSeconds:0.0} s ({levels / Math.Max(1e-9, clock.Elapsed.TotalSeconds):0} levels/s) on {threads} threads; written to {Path.GetFullPath(options.Out)}"));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Needed when the failure came before the StreamWriter took over the stream, for
            // instance when games.csv could not be created. A second Dispose does nothing, and
            // some platforms refuse to delete a file that is still open.
            movesFile?.Dispose();
            if (movesTemporary != null)
                File.Delete(movesTemporary);
            // The writes are buffered: the message names the file that failed, which may not be the last one written.
            return Refuse(error, e.Message.Contains('/') || e.Message.Contains('\\') ? $"cannot write: {e.Message}" : $"cannot write {where}: {e.Message}", help: false);
        }
    }

    /// <summary>The file name a level's recording is written under: policy and seed, and the tuning when a run has several.</summary>
    public static string RecordingName(SimulationOptions options, in LevelRecord r)
    {
        // With several tunings the same policy and seed are played more than once, so the
        // variant's name is added to keep the recordings from overwriting one another.
        var name = options.Variants.Count > 1 ? $"{r.Policy}-{r.Seed}-{r.Variant}" : $"{r.Policy}-{r.Seed}";
        // The 6 leaves room for ".moves".
        var safe = new StringBuilder(name.Length + 6);
        // Other characters, path separators and spaces among them, become '_'. A variant named
        // "ComboExperience=0 10" therefore ends the name as "ComboExperience=0_10".
        foreach (var c in name)
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '=' or '.' ? c : '_');
        return safe.Append(".moves").ToString();
    }

    /// <summary>
    /// Collects what the report needs to know about the run. The shard list stays empty for an
    /// undivided run and otherwise holds one entry such as "2/8"; the field values are copied to
    /// lists here, so All() is enumerated once.
    /// </summary>
    private static RunInfo Info(SimulationOptions options) => new(
        options.Size, options.Seed, options.MaxMoves, options.Games,
        options.ShardCount > 1 ? [$"{options.ShardIndex}/{options.ShardCount}"] : [],
        options.Variants.Select(v => (v.Name, (IReadOnlyList<(string, string)>)v.Values.All().ToList(), v.Values.Changed)).ToList());

    /// <summary>The options of a command line, or null with <paramref name="error"/> set; <paramref name="help"/> when it only asked for help.</summary>
    public static SimulationOptions? Parse(string[] args, TextWriter output, out string? error, out bool help)
    {
        // Fallbacks come from a fresh SimulationOptions, so a default changed there also changes
        // here and in the help.
        var defaults = new SimulationOptions();
        var games = Integer("--games", "N", "Levels to play for each policy and tuning", defaults.Games, 1);
        var policy = new Option<string>("--policy")
        {
            Description = $"Policies to compare, comma separated: {string.Join(", ", Policy.Names)}",
            HelpName = "P[,P...]",
            DefaultValueFactory = _ => string.Join(',', defaults.Policies),
        };
        var size = Integer("--size", "3|4", "Board width", defaults.Size, 3, 4);
        // The lower bound is the smallest int, so negative seeds are accepted too.
        var seed = Integer("--seed", "S", "Seed of the run: equal seeds play equal levels", defaults.Seed, int.MinValue);
        var maxMoves = Integer("--max-moves", "M", "A level still going after M moves ends there", defaults.MaxMoves, 1);
        var threads = Integer("--threads", "N", "Threads to play on (0: every core); the results do not depend on it", 0, 0);
        var set = new Option<string[]>("--set")
        {
            Description = "Change an authored value for this run, e.g. PlayerLives=2 or ComboExperience=0,10,25 (repeatable)",
            HelpName = "Field=Value",
            DefaultValueFactory = _ => [],
        };
        var vary = new Option<string?>("--vary")
        {
            Description = "Play the same levels under each value, e.g. PlayerLives=3,2,1 (lists separated by ';', e.g. ComboExperience=0,10;0,20), or tuning=a.json,b.json; the first is the baseline",
            HelpName = "Field=a,b,...",
        };
        var tuning = new Option<string>("--tuning")
        {
            Description = "The Gameplay.json to start from instead of the game's shipped one",
            HelpName = "FILE",
            DefaultValueFactory = _ => AuthoredValues.DefaultFile,
        };
        var shard = new Option<string>("--shard")
        {
            Description = "Play only the K-th of N equal parts of the levels (1/1: all); join the shards' folders with 'report'",
            HelpName = "K/N",
            DefaultValueFactory = _ => "1/1",
        };
        var outDir = new Option<string>("--out")
        {
            Description = "Folder for games.csv, report.md, run.txt and the charts",
            HelpName = "DIR",
            DefaultValueFactory = _ => defaults.Out,
        };
        var record = new Option<string?>("--record")
        {
            Description = "Write each level's moves to DIR/POLICY-SEED.moves, for the game's --replay",
            HelpName = "DIR",
        };
        var movesCsv = new Option<string?>("--moves-csv")
        {
            Description = "Write a row per move (level, move, board, tray, arrow, merges, combo, extra moves left) to FILE",
            HelpName = "FILE",
        };
        var pick = new Option<string?>("--pick")
        {
            Description = "Keep only these levels' moves for --record and --moves-csv (level seeds as in games.csv, comma separated)",
            HelpName = "SEED[,SEED...]",
        };
        var root = new RootCommand("Plays whole Pushfall levels with the rules alone and reports how long they last and what they score. "
            + "'Pushfall.Simulator report DIR... --out DIR' joins the folders of earlier runs (the shards of a sweep) into one report.");
        // An option has to be in this array to be recognised by the parser and shown in the help.
        foreach (var option in new Option[] { games, policy, size, seed, maxMoves, set, vary, tuning, shard, outDir, record, movesCsv, pick, threads })
            root.Options.Add(option);
        RemoveExtras(root);

        var result = root.Parse(args);
        help = false;
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output });
            help = true;
            error = null;
            return null;
        }
        // Only the first problem is reported, which keeps a refusal to one line.
        error = result.Errors.Count > 0 ? result.Errors[0].Message : null;
        if (error != null)
            return null;
        // Entries are trimmed and empty ones dropped: "a, ,b" gives two policies, while "," gives
        // none and is refused. From here to the return below, a check acts only while error is
        // null, so the first failure is the one reported.
        var policies = result.GetValue(policy)!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (policies.Length == 0)
            error = "--policy needs at least one policy";
        foreach (var p in policies)
            if (error == null && !Policy.Exists(p))
                error = $"--policy: there is no policy '{p}' (there are {string.Join(", ", Policy.Names)})";
        // A repeated policy would replay the same seeds under the same name, and its recordings
        // would get the same file names.
        if (error == null && policies.Distinct().Count() != policies.Length)
            error = "--policy names a policy twice";
        // The "-" stands in for an option that was not given, which is allowed; only a path that
        // was given but is blank gets refused.
        foreach (var (name, value) in new[] { ("--out", result.GetValue(outDir)), ("--record", result.GetValue(record) ?? "-"), ("--moves-csv", result.GetValue(movesCsv) ?? "-") })
            if (error == null && string.IsNullOrWhiteSpace(value))
                error = $"{name} needs a path, not an empty one";
        // Assigned up front because an earlier error skips TryShard, which would leave both
        // without a value.
        var (shardIndex, shardCount) = (1, 1);
        if (error == null && !TryShard(result.GetValue(shard)!, out shardIndex, out shardCount))
            error = $"--shard needs K/N with 1 ≤ K ≤ N, like 2/8, not '{result.GetValue(shard)}'";
        // Goes on empty only when --pick was not given, since a --pick without any seed is refused
        // below. Being a set, it merges repeats: "7, -3,7" gives 7 and -3.
        var picked = new HashSet<int>();
        if (error == null && result.GetValue(pick) is { } seeds)
        {
            foreach (var s in seeds.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                {
                    error = $"--pick needs level seeds (whole numbers), not '{s}'";
                    break;
                }
                picked.Add(v);
            }
            if (error == null && picked.Count == 0)
                error = "--pick needs at least one level seed";
        }
        if (error == null && picked.Count > 0 && result.GetValue(record) == null && result.GetValue(movesCsv) == null)
            error = "--pick chooses levels for --record or --moves-csv; give one of them";
        if (error != null)
            return null;
        var sets = result.GetValue(set)!;
        // Files are read only once the flags have passed. The baseline is loaded even for --vary
        // tuning=..., which builds its variants from the listed files alone, so an unreadable
        // --tuning file ends the command in that case too.
        var baseline = AuthoredValues.Load(result.GetValue(tuning)!, sets, out error);
        if (baseline == null)
            return null;
        var variants = Variants(result.GetValue(vary), baseline, sets, out var varied, out error);
        if (variants == null)
            return null;
        return new SimulationOptions
        {
            Games = result.GetValue(games),
            Policies = policies,
            Variants = variants,
            Varied = varied,
            Size = result.GetValue(size),
            Seed = result.GetValue(seed),
            MaxMoves = result.GetValue(maxMoves),
            Threads = result.GetValue(threads),
            ShardIndex = shardIndex,
            ShardCount = shardCount,
            Out = result.GetValue(outDir)!,
            Record = result.GetValue(record),
            MovesCsv = result.GetValue(movesCsv),
            Pick = picked,
        };
    }

    // The tunings of --vary: each value of one field on top of the baseline, or each tuning file with the --set changes.
    private static List<Variant>? Variants(string? vary, AuthoredValues baseline, IReadOnlyList<string> sets, out string? field, out string? error)
    {
        // Stays null without --vary; the caller passes it on as Varied.
        field = null;
        error = null;
        if (vary == null)
            return [new Variant(BaseVariant, baseline)];
        var eq = vary.IndexOf('=');
        // Refuses a text without '=' (index -1), without a name (index 0) or with nothing after
        // the '='.
        if (eq <= 0 || eq == vary.Length - 1)
        {
            error = $"--vary needs Field=a,b,..., not '{vary}'";
            return null;
        }
        field = vary[..eq].Trim();
        // These fields hold lists whose own items are separated by commas, so their variants are
        // split at ';'. "ComboExperience=0,10;0,20" gives the two values "0,10" and "0,20",
        // whereas "PlayerLives=3,2,1" gives three. A new list field has to be added here.
        var isList = field is nameof(RuleSet.LevelUpExperience) or nameof(RuleSet.ComboExperience) or nameof(RuleSet.MaxNodeExperience);
        var values = vary[(eq + 1)..].Split(isList ? ';' : ',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var variants = new List<Variant>();
        foreach (var value in values)
        {
            AuthoredValues? values1;
            string name;
            if (field == "tuning")
            {
                // The --set changes are applied again because a listed file replaces the baseline
                // entirely. The name keeps only the file's own name, so a/x.json and b/x.json
                // clash and are refused as a repeat.
                values1 = AuthoredValues.Load(value, sets, out error);
                name = "tuning=" + Path.GetFileName(value);
            }
            else
            {
                // With works on a copy of the baseline's rules, so variants do not build on one
                // another. Commas in the name become spaces, as in "ComboExperience=0 10".
                values1 = baseline.With(field, value, out error);
                name = $"{field}={value.Replace(',', ' ')}";
                if (error != null)
                    error = "--vary " + error;
            }
            if (values1 == null)
                return null;
            // Names have to differ because they tell the variants apart, for instance in the
            // recordings' file names.
            if (variants.Any(v => v.Name == name))
            {
                error = $"--vary names {name} twice";
                return null;
            }
            variants.Add(new Variant(name, values1));
        }
        // Counted after empty entries were dropped, so "PlayerLives=3," has one value and is
        // refused.
        if (variants.Count < 2)
        {
            error = $"--vary needs at least two values to compare, not '{vary}'";
            return null;
        }
        return variants;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, without signs or spaces. "2/8" gives 2 and 8; "0/4"
    /// and "9/8" fail the range test, and "2/8/3" fails because "8/3" is not a number. An index of
    /// at least 1 that is at most count also rules out a count of zero.
    /// </summary>
    private static bool TryShard(string text, out int index, out int count)
    {
        index = count = 0;
        var slash = text.IndexOf('/');
        return slash > 0
            && int.TryParse(text[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out index)
            && int.TryParse(text[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out count)
            && index >= 1 && index <= count;
    }

    // report DIR... --out DIR: one report and its charts from the rows of any number of run folders.
    private static int JoinReports(string[] args, TextWriter output, TextWriter error)
    {
        var dirs = new Argument<string[]>("DIR") { Description = "Folders written by runs of the simulator (the shards of one sweep)", Arity = ArgumentArity.OneOrMore };
        var outDir = new Option<string>("--out") { Description = "Folder for the joined report.md and charts", HelpName = "DIR", DefaultValueFactory = _ => "report" };
        var command = new RootCommand("Joins the folders of earlier runs (the shards of one sweep) into one report and its charts.");
        command.Arguments.Add(dirs);
        command.Options.Add(outDir);
        RemoveExtras(command);
        var result = command.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output });
            return 0;
        }
        if (result.Errors.Count > 0)
            return Refuse(error, "report: " + result.Errors[0].Message);
        var folders = result.GetValue(dirs)!;
        RunInfo? run = null;
        var shards = new List<string>();
        var shardCount = 0;
        // The first folder sets the reference that later ones are compared with. The loop finishes
        // before the output folder is opened, so a mismatched set is refused without touching it.
        foreach (var dir in folders)
        {
            if (RunFile.Read(dir, out var problem) is not { } read)
                return Refuse(error, problem);
            if (run == null)
            {
                run = read.Info;
                shardCount = read.ShardCount;
            }
            else if (read.Info.Size != run.Size || read.Info.Seed != run.Seed || read.Info.MaxMoves != run.MaxMoves || read.Info.Games != run.Games || read.ShardCount != shardCount)
            {
                return Refuse(error, $"report: {dir} is from another sweep (size, seed, move cap, levels or shard count differ from {folders[0]})");
            }
            // Reading a shard twice would count its levels twice in the shares and averages.
            if (shards.Contains(read.Shard))
                return Refuse(error, $"report: shard {read.Shard} is given twice ({dir})");
            shards.Add(read.Shard);
        }
        // The argument's arity demands at least one folder, so run has been set by now.
        run = run! with { Shards = shards.Count > 1 ? shards : [] };
        using var folder = OutputFolder.Open(result.GetValue(outDir)!, "--out", out var outProblem);
        if (folder == null)
            return Refuse(error, outProblem);
        var tally = new Tally(RunFile.Bonuses(run));
        var where = "";
        try
        {
            foreach (var dir in folders)
            {
                where = Path.Combine(dir, "games.csv");
                using var reader = new StreamReader(where, Utf8);
                // An exact match is required; an empty file gives null and is refused as well.
                if (reader.ReadLine() != LevelRecord.Header)
                    return Refuse(error, $"report: {where} does not start with the games.csv header");
                var line = 1;
                while (reader.ReadLine() is { } row)
                {
                    line++;
                    // A bad row returns before Commit is reached, so no report is made from part
                    // of the data.
                    if (LevelRecord.Parse(row) is not { } record)
                        return Refuse(error, $"report: {where}, line {line}: not a row of games.csv");
                    tally.Add(record);
                }
            }
            where = folder.Path;
            var report = Report.Write(run, tally);
            folder.WriteAllText("report.md", report);
            // Temporary is passed as a method: Charts calls it with a chart's name to get the path
            // to write to.
            Charts.Write(tally, run, folder.Temporary);
            folder.Commit();
            output.WriteLine(report[..report.IndexOf("## Authored values", StringComparison.Ordinal)].TrimEnd());
            output.WriteLine($"joined {folders.Length} folders; written to {Path.GetFullPath(folder.Path)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Up to the end of the reading loop, where is an input's games.csv; afterwards it is
            // the output folder's path. That comparison is what chooses between "read" and
            // "write".
            return Refuse(error, $"report: cannot {(where == folder.Path ? "write" : "read")} {where}: {e.Message}", help: false);
        }
    }

    /// <summary>
    /// Takes away what RootCommand adds by itself, apart from the help option, whose HelpAction
    /// both parsers look for. The loop runs backwards because RemoveAt shifts the later items down.
    /// </summary>
    private static void RemoveExtras(RootCommand root)
    {
        for (var i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption)
                root.Options.RemoveAt(i);
        root.Directives.Clear();
    }

    /// <summary>
    /// Builds an int option that checks its own range, so Parse receives only values within it. The
    /// default for max means no upper limit and also selects the wording of the error: "--size 5"
    /// gives "--size needs 3 to 4, not 5".
    /// </summary>
    private static Option<int> Integer(string name, string helpName, string description, int fallback, int min, int max = int.MaxValue) => new(name)
    {
        Description = description,
        HelpName = helpName,
        DefaultValueFactory = _ => fallback,
        CustomParser = r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // A number too large for an int, such as 3000000000, also fails here. The value is
            // then 0, but the added error makes the caller refuse before reading it.
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                r.AddError($"{name} needs a whole number, not '{token}'");
            else if (value < min || value > max)
                r.AddError(max == int.MaxValue ? $"{name} needs a number of at least {min}, not {value}" : $"{name} needs {min} to {max}, not {value}");
            return value;
        },
    };
}
