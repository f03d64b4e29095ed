/*
 * Records a short game with the simulator, then replays it in the desktop program as a child
 * process. The simulator runs inside the test and leaves a table and a moves file; the table's row
 * gives both the file's name and the result the replay must print. The same file with one altered
 * score, and then an endless file, must be refused with their own exit codes. Run starts each
 * replay and keeps its per-user folders inside the test's folder.
 */
using System.Diagnostics;
using System.Globalization;

namespace Pushfall.Tests.Program;

/// <summary>The program's --replay as a designer runs it: the line it ends with, its exit code, and the save it leaves alone.</summary>
public sealed class ReplayProgramTests
{
    [Fact]
    public void A_replay_prints_its_moves_and_score_exits_5_where_the_game_goes_another_way_and_never_touches_the_save()
    {
        var folder = Directory.CreateTempSubdirectory("pushfall-replay-test-").FullName;
        var code = Simulator.Cli.Run(["--games", "1", "--policy", "greedy", "--seed", "4", "--max-moves", "8",
            "--out", Path.Combine(folder, "run"), "--record", Path.Combine(folder, "moves")], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        // Row 0 is the header, so row 1 is the only game. Its columns 3, 4 and 5 give the part of
        // the file name after the policy, the number of moves and the score.
        var row = File.ReadAllLines(Path.Combine(folder, "run", "games.csv"))[1].Split(',');
        var file = Path.Combine(folder, "moves", $"greedy-{row[3]}.moves");

        var (exit, stdout, stderr) = Run(folder, "--replay", file, "--headless");
        Assert.True(exit == 0, stderr);
        Assert.Equal($"replay: {row[4]} moves, score {row[5]}", stdout.Trim());

        // The fourth move's line says a score the game never reaches.
        var lines = File.ReadAllLines(file);
        // The first "move " line plus 3 is the fourth, as the move lines follow one another.
        var at = Array.FindIndex(lines, l => l.StartsWith("move ", StringComparison.Ordinal)) + 3;
        var score = lines[at][(lines[at].LastIndexOf(' ') + 1)..];
        // Only the number after the last space changes: a line ending in " 120" would end in "
        // 125".
        lines[at] = lines[at][..(lines[at].LastIndexOf(' ') + 1)] + (int.Parse(score, CultureInfo.InvariantCulture) + 5).ToString(CultureInfo.InvariantCulture);
        var changed = Path.Combine(folder, "changed.moves");
        File.WriteAllLines(changed, lines);
        (exit, stdout, stderr) = Run(folder, "--replay", changed, "--headless");
        Assert.Equal(5, exit);
        // The wrong score stands on the fourth move's line, and the difference is reported before
        // move 5 is made.
        Assert.StartsWith("replay: before move 5 the game is at ", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        (exit, _, stderr) = Run(folder, "--replay", "/dev/zero", "--headless");
        // /dev/zero never ends, so the program has to give up on it by itself; reading to the end
        // would run into the time limit in Run.
        Assert.Equal(2, exit);
        Assert.Contains("--replay", stderr);

        // The player's data folder (the per-user default, under this HOME) was never made.
        Assert.False(Directory.Exists(Path.Combine(folder, "home", ".local", "share", "Pushfall")));
        Assert.False(Directory.Exists(Path.Combine(folder, "data", "Pushfall")));
    }

    private static (int Exit, string Stdout, string Stderr) Run(string folder, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; otherwise dotnet is
        // looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pushfall.Desktop.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // Both variables are set, because the default data folder can come from either; the test
        // then looks for it in both places.
        info.Environment["HOME"] = Path.Combine(folder, "home");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        using var process = Process.Start(info)!;
        // Both streams are read while the program runs. A child whose output pipe fills up would
        // block, and the wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the replay ran longer than two minutes; stderr:\n{stderr.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
