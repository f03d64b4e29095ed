/*
 * Checks the log through its files and captured lines: the size cap and rollover, a full disk, how
 * much one push logs, and placeholder formatting. Log is static, so its open file is shared by the
 * whole process. The tests that write a file open it, log, and close it before they judge the
 * result, while the push test plays a move in a TestGame and counts the lines it gathered.
 */
using System.Globalization;
using System.Numerics;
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
        // Closed before the folder goes, because a test that failed halfway has not reached its
        // own CloseFile.
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_log_rolls_over_at_a_megabyte_keeping_one_previous_file()
    {
        var path = Path.Combine(folder, "pushfall.log");
        Log.OpenFile(path);
        var line = new string('x', 999);

        // Each line is 999 characters plus a line end, so 2500 make about 2.5 MB. The file rolls
        // over twice, and the second time must replace the first previous file for only two to
        // remain.
        for (var i = 0; i < 2500; i++)
            Log.Info(line);
        Log.CloseFile();

        Assert.InRange(new FileInfo(path).Length, 1, Log.MaxFileBytes);
        // The previous file must end within about two lines of the limit, so rolling over too
        // early fails as well.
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
            // Closed while stderr is still captured, so a second complaint made on closing would
            // be counted too.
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
        // Drops what starting the game logged, so only the push is counted.
        game.LogLines.Clear();

        game.Play(0, -1, 1);

        Assert.Single(game.LogLines, l => l.StartsWith("NodeGravity.Move", StringComparison.Ordinal));
        Assert.InRange(game.LogLines.Count, 1, 12);
    }

    [Fact]
    public void Lines_with_placeholders_read_in_the_file_as_the_same_lines_formatted_as_text()
    {
        var path = Path.Combine(folder, "pushfall.log");
        Log.OpenFile(path);
        var vector = new Vector3(1.5f, -2f, 0.1f);

        // Written straight into the file's buffer when nobody else listens: the text must be what formatting would make.
        Log.Debug("NodeGravity.Move: {0}", vector);
        Log.Debug("{0} at the start", new Vector3(-0.25f, 3e-7f, 1e9f));
        Log.Debug("InputData: {0},  sense:{1}", DayOfWeek.Monday, -1);
        Log.Debug("DestroyObjects {0}", true);
        // Doubled braces are an escape: this reads "{0} is not " followed by the vector.
        Log.Debug("{{0}} is not {0}", vector);
        Log.CloseFile();

        string[] expected =
        [
            string.Format(CultureInfo.InvariantCulture, "NodeGravity.Move: {0}", vector),
            string.Format(CultureInfo.InvariantCulture, "{0} at the start", new Vector3(-0.25f, 3e-7f, 1e9f)),
            "InputData: Monday,  sense:-1",
            "DestroyObjects True",
            string.Format(CultureInfo.InvariantCulture, "{{0}} is not {0}", vector),
        ];
        Assert.Equal(expected, File.ReadAllLines(path));
    }
}
