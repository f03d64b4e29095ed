/*
 * Tests the simulator from the outside, mostly by calling `Cli.Run` with command-line arguments
 * and reading the exit code, the error text and the files left in the output folder. `Run` covers
 * the successful calls and hands back the folder, from which `Rows` and `Tables` take the parts
 * that do not depend on the machine's speed. With those, runs are compared across repeats, thread
 * counts and shards. Two tests skip the command line and check the interval statistics and the
 * loading of authored values directly.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pushfall.Simulator;

namespace Pushfall.Simulator.Tests;

public class SimulatorTests
{
    /// <summary>
    /// Only builds a path and creates nothing, which lets the refusal test assert that the folder
    /// does not exist. The GUID keeps runs apart.
    /// </summary>
    private static string Folder() => Path.Combine(Path.GetTempPath(), "pushfall-simulator-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs the command line, fails with its error text unless it exits with 0, and returns the
    /// argument after `--out`. The arguments must therefore contain `--out` followed by a folder.
    /// </summary>
    private static string Run(params string[] args)
    {
        var error = new StringWriter();
        var code = Cli.Run(args, new StringWriter(), error);
        Assert.True(code == 0, error.ToString());
        return args[Array.IndexOf(args, "--out") + 1];
    }

    // games.csv's rows without the time per decision, the one column that depends on the machine.
    private static List<string> Rows(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "games.csv")).Skip(1).Select(r => r[..r.LastIndexOf(',')]).ToList();

    [Fact]
    public void A_tiny_run_writes_the_same_levels_on_every_run_and_thread_count()
    {
        // Each call gets its own folder, so the runs compared below cannot read each other's
        // files.
        string Play(int threads) => Run("--games", "4", "--policy", "random,greedy,expectimax", "--size", "3", "--seed", "77", "--max-moves", "25",
            "--threads", threads.ToString(CultureInfo.InvariantCulture), "--out", Folder());

        var one = Play(1);
        foreach (var file in new[] { "report.md", "run.txt", "survival.png", "score_cdf.png", "highest_value.png" })
            Assert.True(new FileInfo(Path.Combine(one, file)).Length > 0, file);
        // A finished run must leave no partly written file behind.
        Assert.Empty(Directory.GetFiles(one, "*.partial"));
        Assert.Equal(Rows(one), Rows(Play(1)));
        // Rows are compared in file order, so four threads must also write them in the same
        // sequence as one.
        Assert.Equal(Rows(one), Rows(Play(4)));
        var lines = File.ReadAllLines(Path.Combine(one, "games.csv"));
        Assert.Equal(LevelRecord.Header, lines[0]);
        // One header plus 4 games × 3 policies × 1 variant = 13 lines.
        Assert.Equal(13, lines.Length);
        // Policies appear in the order they were asked for: random in the first row, expectimax in
        // the last.
        Assert.StartsWith("random,base,3,", lines[1]);
        Assert.StartsWith("expectimax,base,3,", lines[12]);
        // The last column is the time per decision, which `Rows` cuts off; here it only has to be
        // positive.
        Assert.All(lines.Skip(1), r => Assert.True(double.Parse(r[(r.LastIndexOf(',') + 1)..], CultureInfo.InvariantCulture) > 0, r));
    }

    [Fact]
    public void Shards_joined_by_report_are_exactly_the_whole_run()
    {
        // Seven games do not divide evenly by three, so the shards must cope with unequal shares
        // without losing or repeating a level.
        string[] Args(string shard) => ["--games", "7", "--policy", "random,greedy", "--seed", "5", "--max-moves", "60", "--shard", shard, "--out", Folder()];
        var whole = Run(Args("1/1"));
        var shards = new[] { Run(Args("1/3")), Run(Args("2/3")), Run(Args("3/3")) };

        // Sorted on both sides, because the concatenated shards need not follow the whole run's
        // order; a missing or doubled row still shows.
        Assert.Equal(Rows(whole).Order(), shards.SelectMany(Rows).Order());
        var joined = Folder();
        var error = new StringWriter();
        Assert.Equal(0, Cli.Run(["report", .. shards, "--out", joined], new StringWriter(), error));
        Assert.Equal(Tables(whole), Tables(joined));
        Assert.Contains("joined from 3 shards", File.ReadAllText(Path.Combine(joined, "report.md")));

        // The same shard twice, or a shard of another sweep, is no part of this one.
        Assert.Equal(2, Cli.Run(["report", shards[0], shards[0], "--out", Folder()], new StringWriter(), error));
        // Differs from the first sweep only in its seed, 6 instead of 5, and is the 2/3 shard that
        // would otherwise fit beside `shards[0]`.
        var other = Run("--games", "7", "--policy", "random,greedy", "--seed", "6", "--max-moves", "60", "--shard", "2/3", "--out", Folder());
        Assert.Equal(2, Cli.Run(["report", shards[0], other, "--out", Folder()], new StringWriter(), error));
    }

    // The report's tables from the first one on, without the time per decision.
    private static string Tables(string folder)
    {
        var text = File.ReadAllText(Path.Combine(folder, "report.md"));
        // Drops everything above the first table, since the introduction may differ: the joined
        // report mentions its shards there or elsewhere.
        text = text[text.IndexOf("## Levels", StringComparison.Ordinal)..];
        // With `Multiline`, `$` matches at each line end, so a row's last cell goes if it is a
        // plain number: `| 12 | 0.35 |` becomes `| 12 |`.
        return Regex.Replace(text, @"\| [0-9.]+ \|$", "|", RegexOptions.Multiline);
    }

    [Fact]
    public void A_varied_run_plays_the_same_levels_under_each_value_and_pairs_them_by_seed()
    {
        var folder = Run("--games", "9", "--policy", "greedy", "--seed", "3", "--max-moves", "400", "--vary", "PlayerLives=3,0", "--out", Folder());
        // Columns used below: 1 is the variant, 3 the seed and 5 the score. `ToDictionary` throws
        // if a seed occurs twice within a variant.
        var rows = File.ReadAllLines(Path.Combine(folder, "games.csv")).Skip(1).Select(r => r.Split(',')).ToList();
        var three = rows.Where(r => r[1] == "PlayerLives=3").ToDictionary(r => r[3], r => int.Parse(r[5], CultureInfo.InvariantCulture));
        var none = rows.Where(r => r[1] == "PlayerLives=0").ToDictionary(r => r[3], r => int.Parse(r[5], CultureInfo.InvariantCulture));
        Assert.Equal(9, three.Count);
        Assert.Equal(three.Keys.Order(), none.Keys.Order());

        // Each difference is the score with 0 lives minus the score with 3 on the same seed;
        // sorted, the nine values have their median at index 4.
        var differences = none.Keys.Select(seed => (double)(none[seed] - three[seed])).Order().ToList();
        var report = File.ReadAllText(Path.Combine(folder, "report.md"));
        var paired = report[report.IndexOf("level by level", StringComparison.Ordinal)..];
        var row = paired.Split('\n').Single(l => l.StartsWith("| greedy | PlayerLives=0 | 9 |", StringComparison.Ordinal));
        // The format writes an explicit sign, with a true minus character instead of a hyphen: 12
        // gives `+12`, -12 gives `−12` and 0 gives `0`.
        var median = differences[4].ToString("+0;−0;0", CultureInfo.InvariantCulture);
        Assert.Contains($"| {median} [", row);
        Assert.True(differences[4] <= 0, "a level with no extra moves to spare should not score more");
    }

    [Fact]
    public void A_bootstrap_interval_of_a_median_is_as_wide_as_the_order_statistics_say()
    {
        // 0..999: the median 499.5; its 95 % interval spans about 1.96·√1000 ≈ 62 ranks around it.
        var sample = Enumerable.Range(0, 1000).Select(v => (double)v).Reverse().ToList();
        // The sample is passed in descending order, so `BootstrapMedian` cannot rely on sorted
        // input; `MedianInterval` below is given a sorted list.
        var (median, low, high) = Intervals.BootstrapMedian(sample);
        Assert.Equal(499.5, median);
        // Half of 62 ranks is 31, so the ends should fall near 468 and 531; about ten either way
        // is left for resampling noise.
        Assert.InRange(low, 459, 479);
        Assert.InRange(high, 520, 540);
        Assert.Equal((468.0, 531.0), Intervals.MedianInterval(sample.Order().ToList()));
        // Every resample of equal values has the same median, so the interval shrinks to a point.
        Assert.Equal((7.0, 7.0, 7.0), Intervals.BootstrapMedian([7, 7, 7, 7]));
    }

    /// <summary>
    /// Each entry pairs arguments with the text the error must contain: the flag itself, or the
    /// rule's name when the flag is well formed but its value is not acceptable.
    /// </summary>
    public static TheoryData<string[], string> Refusals()
    {
        // This call creates the file, so `--out` below points at something that exists and is not
        // a folder.
        var file = Path.GetTempFileName();
        return new TheoryData<string[], string>
        {
            { ["--games", "0"], "--games" },
            { ["--games", "-3"], "--games" },
            { ["--policy", "smart"], "--policy" },
            { ["--policy", "greedy,nobody"], "--policy" },
            { ["--size", "5"], "--size" },
            { ["--max-moves", "0"], "--max-moves" },
            { ["--frobnicate", "1"], "--frobnicate" },
            { ["--set", "Unknown=1"], "Unknown" },
            { ["--set", "PlayerLives=many"], "PlayerLives" },
            { ["--set", "PlayerLives"], "--set" },
            { ["--set", "PlayerLives=-3"], "PlayerLives" },
            { ["--set", "NeightboursToMerge=0"], "NeightboursToMerge" },
            { ["--set", "NeightboursToMerge=1"], "NeightboursToMerge" },
            { ["--set", "NumberOfNodesInTray=0"], "NumberOfNodesInTray" },
            { ["--set", "NumberOfNodesOnStart_3x3=0"], "NumberOfNodesOnStart_3x3" },
            { ["--set", "RemoveTopValuesFromRandomNodes=7"], "RemoveTopValuesFromRandomNodes" },
            { ["--tuning", "/dev/zero"], "--tuning" },
            { ["--tuning", "/no/such/file.json"], "--tuning" },
            { ["--vary", "PlayerLives=3"], "--vary" },
            { ["--vary", "PlayerLives=3,3"], "--vary" },
            { ["--vary", "NeightboursToMerge=2,1"], "NeightboursToMerge" },
            { ["--shard", "0/2"], "--shard" },
            { ["--shard", "3/2"], "--shard" },
            { ["--pick", "12"], "--pick" },
            { ["--out", file], "--out" },
            { ["--out", "/dev/null/sub"], "--out" },
            { ["--record", ""], "--record" },
        };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_flag_or_value_gets_one_line_naming_it_and_exit_code_2(string[] args, string named)
    {
        var folder = Folder();
        var error = new StringWriter();
        // Adds `--out` and `--games` only where the case does not bring its own, so the flag under
        // test is not given twice.
        string[] rest = [.. args.Contains("--out") ? Array.Empty<string>() : ["--out", folder], .. args.Contains("--games") ? Array.Empty<string>() : ["--games", "1"]];
        var code = Cli.Run([.. args, .. rest], new StringWriter(), error);
        Assert.Equal(2, code);
        // `TrimEnd` removes the final line break, so a second entry here means a second line of
        // output.
        var line = Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("Pushfall.Simulator: ", line);
        Assert.Contains(named, line);
        // A refusal has to come before any output folder is created.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_authored_values_come_from_the_games_tuning_file_and_a_set_changes_one()
    {
        // The commas in the second setting belong to one list value, so it counts as one change.
        var values = AuthoredValues.Load(AuthoredValues.DefaultFile, ["PlayerLives=2", "ComboExperience=0,5,9"], out var error);
        Assert.Null(error);
        var rules = values!.Rules;
        // The shipped file gives 4×4 boards four starting values, where the rules alone would use three.
        Assert.Equal(4, rules.NumberOfNodesOnStart_4x4);
        Assert.Equal(2, rules.PlayerLives);
        Assert.Equal([0, 5, 9], rules.ComboExperience);
        Assert.Equal(17, rules.LevelUpExperience.Length);
        // Names of the overridden values, in the order they were given.
        Assert.Equal(["PlayerLives", "ComboExperience"], values.Changed);
    }
}
