using Pushfall.Simulator;

namespace Pushfall.Simulator.Tests;

public class SimulatorTests
{
    private static string Folder() => Path.Combine(Path.GetTempPath(), "pushfall-simulator-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_tiny_run_writes_the_same_levels_on_every_run_and_thread_count()
    {
        string Run(int threads)
        {
            var folder = Folder();
            var output = new StringWriter();
            var error = new StringWriter();
            var code = Cli.Run(["--games", "4", "--policy", "random,greedy,expectimax", "--size", "3", "--seed", "77", "--max-moves", "25",
                "--threads", threads.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", folder], output, error);
            Assert.True(code == 0, error.ToString());
            foreach (var file in new[] { "report.md", "score.png", "moves.png", "highest_value.png" })
                Assert.True(new FileInfo(Path.Combine(folder, file)).Length > 0, file);
            return File.ReadAllText(Path.Combine(folder, "games.csv"));
        }

        var one = Run(1);
        Assert.Equal(one, Run(1));
        Assert.Equal(one, Run(4));
        var lines = one.TrimEnd('\n').Split('\n');
        Assert.Equal("policy,size,seed,moves,score,highest_value,level_ups,lost,merges,max_combo", lines[0]);
        Assert.Equal(13, lines.Length);
        Assert.StartsWith("random,3,", lines[1]);
        Assert.StartsWith("expectimax,3,", lines[12]);
    }

    [Theory]
    [InlineData("--games", "0")]
    [InlineData("--games", "-3")]
    [InlineData("--policy", "smart")]
    [InlineData("--policy", "greedy,nobody")]
    [InlineData("--size", "5")]
    [InlineData("--max-moves", "0")]
    [InlineData("--set", "Unknown=1")]
    [InlineData("--set", "PlayerLives=many")]
    [InlineData("--set", "PlayerLives")]
    [InlineData("--frobnicate", "1")]
    public void A_bad_flag_gets_one_line_and_exit_code_2(string flag, string value)
    {
        var folder = Folder();
        var error = new StringWriter();
        var code = Cli.Run([flag, value, "--out", folder], new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("Pushfall.Simulator: ", error.ToString());
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_authored_values_come_from_the_games_tuning_file_and_a_set_changes_one()
    {
        var values = AuthoredValues.Load(AuthoredValues.DefaultFile, ["PlayerLives=2", "ComboExperience=0,5,9"], out var error);
        Assert.Null(error);
        var rules = values!.Rules;
        // The shipped file gives 4×4 boards four starting values, where the rules alone would use three.
        Assert.Equal(4, rules.NumberOfNodesOnStart_4x4);
        Assert.Equal(2, rules.PlayerLives);
        Assert.Equal([0, 5, 9], rules.ComboExperience);
        Assert.Equal(17, rules.LevelUpExperience.Length);
        Assert.Equal(["PlayerLives", "ComboExperience"], values.Changed);
    }
}
