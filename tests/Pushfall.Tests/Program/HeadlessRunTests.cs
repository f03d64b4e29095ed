using System.Text;
using System.Text.Json;
using Pushfall.Tests.Window;

namespace Pushfall.Tests.Program;

/// <summary>The program run as a player would script it: headless, playing itself, then its save file read back.</summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public void A_new_players_autoplayed_run_ends_the_tutorial_levels_up_and_saves_what_it_earned()
    {
        // The random player: the strongest rarely loses a level, and this run must reach the next one.
        using var run = DesktopRun.Start(["--headless", "--autoplay=random", "--frames", "12000", "--seed", "5"], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        using var save = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(run.PathOf("kxpp")))));
        var progress = save.RootElement;
        Assert.Equal(1, progress.GetProperty("finishedTutorials").GetInt32());
        Assert.True(progress.GetProperty("Level").GetInt32() >= 2, $"level {progress.GetProperty("Level")}");
        Assert.True(progress.GetProperty("BestScore").GetInt32() > 0);
        Assert.True(progress.GetProperty("PlayerLevel").GetInt32() > 0 || progress.GetProperty("CurrentExp").GetInt32() > 0);
        Assert.Contains("\"game_started\"", File.ReadAllText(run.PathOf("analytics.jsonl")));
    }

    [Fact]
    public void With_stats_the_program_prints_one_line_of_what_the_run_cost_at_exit()
    {
        using var run = DesktopRun.Start(["--headless", "--autoplay", "--frames", "3000", "--seed", "5", "--stats"], TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^stats: frames 3000, turns [1-9]\d*, game 50\.00 s, wall \d+\.\d+ s, allocated \d+ B, gc gen0 \d+ gen1 \d+ gen2 \d+, peak working set \d+\.\d MiB$", line);
    }

    // The data folder is given first by the test's own run, so a last "--data-dir" is one with no value after another.
    [Theory]
    [InlineData("--frames 0")]
    [InlineData("--frames many")]
    [InlineData("--seed x")]
    [InlineData("--wat 1")]
    [InlineData("--autoplay smart")]
    [InlineData("--autoplay=")]
    [InlineData("--frames 5 --data-dir")]
    public void A_bad_flag_value_gets_one_clear_line_and_exit_code_2(string flags)
    {
        using var run = DesktopRun.Start(["--headless", .. flags.Split(' ')]);

        Assert.Equal(2, run.ExitCode);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
