/*
 * Writes a run's settings as lines of a keyword, a space and a value, and parses them back into a
 * `RunInfo`. The `rule` and `changed` lines belong to the nearest `variant` line above them, so
 * their order carries meaning. `Write` and `Read` share no description of the format beyond
 * `Magic`, so a new keyword needs a change in both. `Bonuses` then works on the parsed `RunInfo`
 * and gives the dictionary by tuning name that `Tally` takes.
 */
using System.Globalization;
using System.Text;
using Pushfall.Core;
using Pushfall.Engine;

namespace Pushfall.Simulator;

/// <summary>
/// run.txt: what a run (or one shard of it) played, so that <c>report</c> can join the folders of one sweep and
/// refuse folders of different sweeps.
/// </summary>
internal static class RunFile
{
    /// <summary>The file's name in an output folder.</summary>
    public const string Name = "run.txt";

    /// <summary>
    /// `Read` compares the first line with this text exactly, so changing it makes existing folders
    /// unreadable.
    /// </summary>
    private const string Magic = "pushfall-simulation 1";

    /// <summary>The run file's text for <paramref name="options"/>.</summary>
    public static string Write(SimulationOptions options)
    {
        // Line ends are a bare `\n` on every platform: `Read` splits on it, and a `\r` left on the
        // first line would fail the comparison.
        var text = new StringBuilder(Magic).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"size {options.Size}\nseed {options.Seed}\nmax-moves {options.MaxMoves}\ngames {options.Games}\n");
        // `Read` has no case for `policies` and skips that line.
        text.Append(CultureInfo.InvariantCulture, $"shard {options.ShardIndex}/{options.ShardCount}\npolicies {string.Join(',', options.Policies)}\n");
        foreach (var v in options.Variants)
        {
            text.Append(CultureInfo.InvariantCulture, $"variant {v.Name}\n");
            foreach (var (field, value) in v.Values.All())
                text.Append(CultureInfo.InvariantCulture, $"rule {field}={value}\n");
            foreach (var field in v.Values.Changed)
                text.Append(CultureInfo.InvariantCulture, $"changed {field}\n");
        }
        return text.ToString();
    }

    /// <summary>What a folder's run file says; null with <paramref name="error"/> when it has none or it is not one.</summary>
    public static (RunInfo Info, string Shard, int ShardCount)? Read(string folder, out string? error)
    {
        var path = Path.Combine(folder, Name);
        var read = Storage.TryReadSmallFile(path, 1 << 20, out var bytes, out var problem);
        if (read != SmallFileRead.Read)
        {
            error = $"report: {folder} holds no readable {Name} ({(read == SmallFileRead.Missing ? "not a simulator folder" : problem)})";
            return null;
        }
        // `Split` returns at least one element, so `lines[0]` exists even for an empty file.
        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        if (lines[0] != Magic)
        {
            error = $"report: {path} is not a simulator run file";
            return null;
        }
        // A missing line leaves these defaults, but a number that does not parse sets its variable
        // to 0. For size and move cap, the check after the loop refuses that.
        int size = 0, seed = 0, maxMoves = 0, games = 0, shardCount = 1;
        var shard = "1/1";
        var variants = new List<(string, IReadOnlyList<(string, string)>, IReadOnlyList<string>)>();
        List<(string, string)>? values = null;
        List<string>? changed = null;
        foreach (var line in lines.Skip(1))
        {
            // Splits at the first space, so a value may itself contain spaces.
            var word = line.Split(' ', 2);
            var rest = word.Length > 1 ? word[1] : "";
            switch (word[0])
            {
                case "size": _ = int.TryParse(rest, CultureInfo.InvariantCulture, out size); break;
                case "seed": _ = int.TryParse(rest, CultureInfo.InvariantCulture, out seed); break;
                case "max-moves": _ = int.TryParse(rest, CultureInfo.InvariantCulture, out maxMoves); break;
                case "games": _ = int.TryParse(rest, CultureInfo.InvariantCulture, out games); break;
                case "shard":
                    shard = rest;
                    // Takes what follows the slash: "2/4" gives 4. Without a slash, `IndexOf`
                    // gives -1 and the whole text is parsed.
                    _ = int.TryParse(rest[(rest.IndexOf('/') + 1)..], CultureInfo.InvariantCulture, out shardCount);
                    break;
                case "variant":
                    values = new List<(string, string)>();
                    changed = new List<string>();
                    // The lists are added while empty; the lines that follow fill these same
                    // instances.
                    variants.Add((rest, values, changed));
                    break;
                // Lines before any `variant`, or without a field name, are ignored. The first `=`
                // divides, so "A=1=2" gives field "A" and value "1=2".
                case "rule" when values != null && rest.IndexOf('=') > 0:
                    values.Add((rest[..rest.IndexOf('=')], rest[(rest.IndexOf('=') + 1)..]));
                    break;
                case "changed" when changed != null:
                    changed.Add(rest);
                    break;
            }
        }
        if (size is not (3 or 4) || maxMoves < 1 || variants.Count == 0)
        {
            error = $"report: {path} is not a complete simulator run file";
            return null;
        }
        error = null;
        return (new RunInfo(size, seed, maxMoves, games, [shard], variants), shard, shardCount);
    }

    /// <summary>What a win bonus pays on the run's board, for each tuning.</summary>
    public static Dictionary<string, int> Bonuses(RunInfo run)
    {
        var bonuses = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (variant, values, _) in run.Variants)
        {
            var field = run.Size >= 4 ? nameof(RuleSet.Bonus4096) : nameof(RuleSet.Bonus2048);
            // Without a match, the default tuple has a null `Value`; parsing it fails and leads to
            // the fallback below.
            var value = values.FirstOrDefault(v => v.Field == field).Value;
            // The fallbacks equal those in `Tally.Add`; keep them in step, or farming is judged by
            // different bonuses.
            bonuses[variant] = int.TryParse(value, CultureInfo.InvariantCulture, out var b) ? b : run.Size >= 4 ? 10_000 : 5_000;
        }
        return bonuses;
    }
}
