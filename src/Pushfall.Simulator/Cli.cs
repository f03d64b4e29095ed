using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using Pushfall.Core.Policies;

namespace Pushfall.Simulator;

/// <summary>The command line: reads the flags, runs the levels, writes the results. A bad value gets one line and exit code 2.</summary>
internal static class Cli
{
    /// <summary>Runs the simulator with <paramref name="args"/>; progress and results go to <paramref name="output"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool terminal = false)
    {
        var options = Parse(args, output, out var values, out var message, out var help);
        if (help)
            return 0;
        if (options == null || values == null)
        {
            error.WriteLine($"Pushfall.Simulator: {message?.TrimEnd('.')} (see --help)");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        var records = Progress.Run(options, values.Rules, output, terminal);
        clock.Stop();

        Directory.CreateDirectory(options.Out);
        File.WriteAllText(Path.Combine(options.Out, "games.csv"), Simulation.Csv(records));
        var summaries = options.Policies.Select(p => Summary.Of(p, records)).ToList();
        var report = Report.Write(options, values, summaries);
        File.WriteAllText(Path.Combine(options.Out, "report.md"), report);
        Charts.Write(options.Out, options.Policies, records, options.Size);
        output.WriteLine(report[..report.IndexOf("## Authored values", StringComparison.Ordinal)].TrimEnd());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{records.Length} levels in {clock.Elapsed.TotalSeconds:0.0} s on {(options.Threads > 0 ? options.Threads : Environment.ProcessorCount)} threads; written to {Path.GetFullPath(options.Out)}"));
        return 0;
    }

    /// <summary>The options of a command line, or null with <paramref name="error"/> set; <paramref name="help"/> when it only asked for help.</summary>
    public static SimulationOptions? Parse(string[] args, TextWriter output, out AuthoredValues? values, out string? error, out bool help)
    {
        var defaults = new SimulationOptions();
        var games = Integer("--games", "N", "Levels to play for each policy", defaults.Games, 1);
        var policy = new Option<string>("--policy")
        {
            Description = $"Policies to compare, comma separated: {string.Join(", ", Policy.Names)}",
            HelpName = "P[,P...]",
            DefaultValueFactory = _ => string.Join(',', defaults.Policies),
        };
        var size = Integer("--size", "3|4", "Board width", defaults.Size, 3, 4);
        var seed = Integer("--seed", "S", "Seed of the run: equal seeds play equal levels", defaults.Seed, int.MinValue);
        var maxMoves = Integer("--max-moves", "M", "A level still going after M moves ends there", defaults.MaxMoves, 1);
        var threads = Integer("--threads", "N", "Threads to play on (0: every core); the results do not depend on it", 0, 0);
        var set = new Option<string[]>("--set")
        {
            Description = "Change an authored value for this run, e.g. PlayerLives=2 or ComboExperience=0,10,25 (repeatable)",
            HelpName = "Field=Value",
            DefaultValueFactory = _ => [],
        };
        var tuning = new Option<string>("--tuning")
        {
            Description = "The Gameplay.json to start from instead of the game's shipped one",
            HelpName = "FILE",
            DefaultValueFactory = _ => AuthoredValues.DefaultFile,
        };
        var outDir = new Option<string>("--out")
        {
            Description = "Folder for games.csv, report.md and the charts",
            HelpName = "DIR",
            DefaultValueFactory = _ => defaults.Out,
        };
        var root = new RootCommand("Plays whole Pushfall levels with the rules alone and reports how long they last and what they score.");
        foreach (var option in new Option[] { games, policy, size, seed, maxMoves, set, tuning, outDir, threads })
            root.Options.Add(option);
        for (var i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption)
                root.Options.RemoveAt(i);
        root.Directives.Clear();

        var result = root.Parse(args);
        values = null;
        help = false;
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output });
            help = true;
            error = null;
            return null;
        }
        error = result.Errors.Count > 0 ? result.Errors[0].Message : null;
        if (error != null)
            return null;
        var policies = result.GetValue(policy)!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (policies.Length == 0)
            error = "--policy needs at least one policy";
        foreach (var p in policies)
            if (error == null && !Policy.Exists(p))
                error = $"--policy: there is no policy '{p}' (there are {string.Join(", ", Policy.Names)})";
        if (error == null && policies.Distinct().Count() != policies.Length)
            error = "--policy names a policy twice";
        if (error == null && string.IsNullOrWhiteSpace(result.GetValue(outDir)))
            error = "--out needs a folder";
        if (error != null)
            return null;
        values = AuthoredValues.Load(result.GetValue(tuning)!, result.GetValue(set)!, out error);
        if (values == null)
            return null;
        return new SimulationOptions
        {
            Games = result.GetValue(games),
            Policies = policies,
            Size = result.GetValue(size),
            Seed = result.GetValue(seed),
            MaxMoves = result.GetValue(maxMoves),
            Threads = result.GetValue(threads),
            Out = result.GetValue(outDir)!,
        };
    }

    private static Option<int> Integer(string name, string helpName, string description, int fallback, int min, int max = int.MaxValue) => new(name)
    {
        Description = description,
        HelpName = helpName,
        DefaultValueFactory = _ => fallback,
        CustomParser = r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                r.AddError($"{name} needs a whole number, not '{token}'");
            else if (value < min || value > max)
                r.AddError(max == int.MaxValue ? $"{name} needs a number of at least {min}, not {value}" : $"{name} needs {min} to {max}, not {value}");
            return value;
        },
    };
}
