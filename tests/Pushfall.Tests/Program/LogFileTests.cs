using Pushfall.Engine;
using Pushfall.Tests.Persistence;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Program;

/// <summary>The log file: bounded in size, and never the reason the game stops.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pushfall-log-").FullName;

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_log_rolls_over_at_a_megabyte_keeping_one_previous_file()
    {
        var path = Path.Combine(folder, "pushfall.log");
        Log.OpenFile(path);
        var line = new string('x', 999);

        for (var i = 0; i < 2500; i++)
            Log.Info(line);
        Log.CloseFile();

        Assert.InRange(new FileInfo(path).Length, 1, Log.MaxFileBytes);
        Assert.InRange(new FileInfo(Log.PreviousFileOf(path)).Length, Log.MaxFileBytes - 2000, Log.MaxFileBytes);
        Assert.Equal([path, Log.PreviousFileOf(path)], Directory.GetFiles(folder).Order());
    }

    [SmallDiskFact]
    public void On_a_full_disk_log_lines_are_dropped_and_said_so_once_on_stderr()
    {
        using var disk = SmallDisk.Mount(64);
        disk.Fill();
        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(stderr);
        try
        {
            Log.OpenFile(Path.Combine(disk.Path, "pushfall.log"));
            for (var i = 0; i < 100; i++)
                Log.Error($"line {i}");
            Log.CloseFile();
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Contains("cannot be written", Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_push_logs_its_pushed_out_node_once_not_on_every_frame()
    {
        using var game = TestGame.Start(board: "0 1 2 / 1 2 0 / 2 0 1", tray: "3 4 5");
        game.LogLines.Clear();

        game.Play(0, -1, 1);

        Assert.Single(game.LogLines, l => l.StartsWith("NodeGravity.Move", StringComparison.Ordinal));
        Assert.InRange(game.LogLines.Count, 1, 12);
    }
}
