/*
 * Turns the argument array into one immutable record of launch settings, or into an exit code when
 * the program should stop. Parse declares the flags, lets System.CommandLine read them, then tests
 * combinations that no single flag can judge. PathOption and IntegerOption attach validators, so a
 * bad value becomes a parse error beside the parser's own. Problems meet in one variable that
 * keeps the first found, and the record is built only when it stays null.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Pushfall.Core.Policies;

namespace Pushfall.Desktop;

/// <summary>What the command line asked for. Scripts and tests rely on these flags; keep them stable.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Null when not given, otherwise not blank; never set together with Replay.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Null when not given, which differs from 0: zero and negative seeds are accepted.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Null for no limit, otherwise at least 1, as the option's parser refuses 0 and below.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Never set together with Headless, because Parse refuses the pair.
    /// </summary>
    public string? Screenshot { get; init; }

    public bool Reset { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>
    /// Holds a name even when autoplay was not asked for, so read Autoplay to learn whether to use
    /// it.
    /// </summary>
    public string AutoplayPolicy { get; init; } = Policy.Strongest;

    public bool Headless { get; init; }

    public bool Verbose { get; init; }

    public bool Stats { get; init; }

    public bool Msaa { get; init; }

    /// <summary>A recording of the simulator to play through the pointer path, or null.</summary>
    public string? Replay { get; init; }

    /// <summary>
    /// Reads the command line. Returns null when the program should stop at once with <paramref name="exitCode"/>:
    /// 0 after printing the help, 2 after one line on stderr about a bad value.
    /// </summary>
    public static LaunchOptions? Parse(string[] args, out int exitCode)
    {
        var dataDir = PathOption("--data-dir", "DIR", "The data folder (save file, log, analytics) instead of the per-user one");
        var seed = IntegerOption("--seed", "Seed the random generator", positive: false);
        var frames = IntegerOption("--frames", "Quit normally, saving as a window close does, after N frames", positive: true);
        var screenshot = PathOption("--screenshot", "FILE", "Write a PNG of the last frame drawn before quitting");
        var reset = new Option<bool>("--reset") { Description = "Clear the save file and stored settings first" };
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = $"The game plays itself through the pointer, as a player would, by a policy: {string.Join(", ", Policy.Names)} ({Policy.Strongest} when none is named)",
            HelpName = "POLICY",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound; the clock runs as fast as it can" };
        var verbose = new Option<bool>("--verbose") { Description = "Write the debug log to stderr too" };
        var msaa = new Option<bool>("--msaa") { Description = "Smooth the edges with 4x multisampling (slower to start and to draw without a GPU)" };
        var stats = new Option<bool>("--stats")
        {
            Description = "At exit, print one line: frames, turns, game and wall seconds, bytes allocated, collections, peak memory",
        };

        var replay = PathOption("--replay", "FILE", "Play a level the simulator recorded (--record), through the pointer, and check each state; never touches the save");

        // RootCommand brings options of its own, which is why its list is filtered below; walking
        // it backwards keeps RemoveAt from shifting an entry that is still to be visited.
        var root = new RootCommand("Pushfall, a merge puzzle: drag a tray node onto an arrow at the board's edge to push a row or column in.");
        foreach (var option in new Option[] { dataDir, seed, frames, screenshot, reset, autoplay, headless, verbose, msaa, stats, replay })
            root.Options.Add(option);
        // Only the flags above and --help: no --version, no [directives].
        for (var i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption)
                root.Options.RemoveAt(i);
        root.Directives.Clear();

        var result = root.Parse(args);
        // Tested before the errors, so a request for help ends with code 0 and skips the checks
        // below.
        if (result.Action is HelpAction)
        {
            result.Invoke();
            exitCode = 0;
            return null;
        }
        var error = result.Errors.Count > 0 ? result.Errors[0].Message : null;
        // Runs only when the parser found nothing wrong. Each later check also requires a null
        // error, so the first problem is the one reported.
        error ??= EmptyAfterEquals(args);
        // Null both when the flag is absent and when it stands alone. GetResult tells the two
        // apart: a bare --autoplay has a result, so Autoplay becomes true with the strongest
        // policy.
        var policy = result.GetValue(autoplay);
        if (error == null && policy != null && !Policy.Exists(policy))
            error = $"--autoplay needs one of {string.Join(", ", Policy.Names)}, not '{policy}'";
        if (error == null && result.GetValue(headless) && result.GetValue(screenshot) != null)
            error = "--screenshot needs a window and cannot be used with --headless";
        // A replay plays in a data folder of its own, so it can neither read nor write the player's save.
        if (error == null && result.GetValue(replay) != null && (result.GetResult(autoplay) != null || result.GetValue(dataDir) != null || result.GetValue(reset)))
            error = "--replay plays the recorded moves in a data folder of its own: it takes no --autoplay, --data-dir or --reset";
        if (error != null)
        {
            // The closing full stop is trimmed because the help hint continues the sentence.
            Console.Error.WriteLine($"Pushfall.Desktop: {error.TrimEnd('.')} (see --help)");
            exitCode = 2;
            return null;
        }
        exitCode = 0;
        return new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Reset = result.GetValue(reset),
            Autoplay = result.GetResult(autoplay) != null,
            AutoplayPolicy = policy ?? Policy.Strongest,
            Headless = result.GetValue(headless),
            Verbose = result.GetValue(verbose),
            Stats = result.GetValue(stats),
            Msaa = result.GetValue(msaa),
            Replay = result.GetValue(replay),
        };
    }

    // "--autoplay=" names no policy and "--data-dir=" no folder: the parser would take either as the flag alone.
    private static string? EmptyAfterEquals(string[] args)
    {
        foreach (var arg in args)
        {
            // Only a flag ending in its separator is of interest: "--seed=" gives the name
            // "--seed" and an error, while "--seed=5" passes. The shortest match has four
            // characters, such as "--x=".
            if (arg.Length < 4 || !arg.StartsWith("--", StringComparison.Ordinal) || arg[^1] is not ('=' or ':'))
                continue;
            var name = arg[..^1];
            return name == "--autoplay"
                ? $"--autoplay= needs one of {string.Join(", ", Policy.Names)} after the '{arg[^1]}'"
                : $"{name} needs a value after the '{arg[^1]}'";
        }
        return null;
    }

    // A trailing flag with no value after an earlier one ("--data-dir a --data-dir") must not pass in silence.
    private static void NeedsValueEachTime(OptionResult r, string name, string what)
    {
        // Compares how often the flag was typed with how many values it received: "--data-dir a
        // --data-dir" counts 2 against 1 and fails, while a value after each gives 2 against 2 and
        // passes.
        if (r.IdentifierTokenCount > r.Tokens.Count)
            r.AddError($"{name} needs {what} after it");
    }

    private static Option<int?> IntegerOption(string name, string description, bool positive)
    {
        var option = new Option<int?>(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = ParseInteger,
        };
        option.Validators.Add(r => NeedsValueEachTime(r, name, "a whole number"));
        return option;

        int? ParseInteger(ArgumentResult r)
        {
            // The last value counts when there are several; with none, the empty text fails the
            // parse below instead of indexing an empty list.
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            // Only digits with an optional leading sign pass, whatever the system's culture: "-3"
            // parses, while "1,000", "2.5" and numbers beyond the int range do not.
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                r.AddError($"{name} needs a whole number, not '{token}'");
            else if (positive && value <= 0)
                r.AddError($"{name} needs a number above 0, not {value}");
            // This is 0 after a failed parse, but the error just added makes Parse stop before the
            // value is used.
            return value;
        }
    }

    private static Option<string> PathOption(string name, string helpName, string description)
    {
        var option = new Option<string>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(r =>
        {
            // Looks at every value, not just the last, and stops at the first blank one so that a
            // single error is added.
            foreach (var token in r.Tokens)
            {
                if (string.IsNullOrWhiteSpace(token.Value))
                {
                    r.AddError($"{name} needs a path, not an empty one");
                    return;
                }
            }
            NeedsValueEachTime(r, name, "a path");
        });
        return option;
    }
}
