/*
 * Runs the desktop program as a child process and judges it from outside, by its exit code, its
 * stderr and the files it leaves. RunningProgram serves the tests that must act while the program
 * is alive or start another beside it, and DesktopRun those that only look at a finished run.
 * Tests using RunningProgram work on a fresh temporary folder or on a small mounted disk. ReadSave
 * decodes the save so that its members can be compared.
 */
using System.Text;
using System.Text.Json;
using Pushfall.Tests.Persistence;
using Pushfall.Tests.Window;

namespace Pushfall.Tests.Program;

/// <summary>The real program where progress used to be lost: signals, a second start, a full or read-only disk.</summary>
public sealed class NothingLostTests : IDisposable
{
    /// <summary>
    /// The longest one wait may take, not an expected duration. When it runs out,
    /// RunningProgram.WaitForExit kills the program and throws with its stderr.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);
    private readonly string dataDir = Directory.CreateTempSubdirectory("pushfall-test-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using variables have already ended the
    /// child programs that work in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public void A_signal_quits_normally_and_saves_the_level_in_play(string signal)
    {
        using var game = RunningProgram.Start(dataDir, "--headless", "--autoplay", "--verbose");
        // The first push means a level is built and being played.
        Assert.True(game.WaitForStderr("InputData:", Limit), game.Stderr);

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(Limit));
        var save = ReadSave(Path.Combine(dataDir, "kxpp"));
        // Level tells the save made on quitting from the one written at the first start, which
        // would have a Level below 1.
        Assert.True(save.GetProperty("Level").GetInt32() >= 1, "the save is the one written at the first start");
        Assert.True(save.GetProperty("levelSaved").GetBoolean());
        Assert.Contains("Pushfall quit normally", File.ReadAllText(Path.Combine(dataDir, "pushfall.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_kill_during_play_keeps_the_progress_made_and_the_next_start_resumes_the_level()
    {
        // The block disposes the killed program before the second start on the same folder.
        using (var game = RunningProgram.Start(dataDir, "--headless", "--autoplay", "--verbose"))
        {
            // A few seconds of play: the tutorial's level and some moves of the next.
            Assert.True(SpinWait.SpinUntil(() => Count(game.Stderr, "InputData:") >= 40, Limit), game.Stderr);
            game.Kill();
        }
        var killed = ReadSave(Path.Combine(dataDir, "kxpp"));
        Assert.True(killed.GetProperty("PlayerLevel").GetInt32() > 0 || killed.GetProperty("CurrentExp").GetInt32() > 0, killed.ToString());
        Assert.True(killed.GetProperty("globalLevelDoneCount").GetInt32() >= 1);
        Assert.Empty(Directory.GetFiles(dataDir, "kxpp.corrupt*"));

        // Without --autoplay nothing makes moves, so any change in the counters would come from
        // loading and saving alone.
        using var next = RunningProgram.Start(dataDir, "--headless", "--frames", "30");
        Assert.Equal(0, next.WaitForExit(Limit));

        // Nobody played: the level the kill left is resumed and saved again as it was (or, killed on the lose screen,
        // the next level is built), and the player's counters are those the kill left.
        var resumed = ReadSave(Path.Combine(dataDir, "kxpp"));
        var inLevel = killed.GetProperty("levelSaved").GetBoolean();
        // Killed in Level 2 with levelSaved true, the game must come back at 2; with levelSaved
        // false it must be at 3.
        Assert.Equal(killed.GetProperty("Level").GetInt32() + (inLevel ? 0 : 1), resumed.GetProperty("Level").GetInt32());
        foreach (var member in (ReadOnlySpan<string>)["PlayerLevel", "CurrentExp", "BestScore"])
            Assert.Equal(killed.GetProperty(member).GetInt32(), resumed.GetProperty(member).GetInt32());
        // Compared as text, so a difference in member order or number format fails too.
        if (inLevel)
            Assert.Equal(killed.GetProperty("levelProgress").ToString(), resumed.GetProperty("levelProgress").ToString());
    }

    [Fact]
    public void A_quit_while_the_start_is_stuck_on_a_file_still_ends_the_program()
    {
        // Opening a named pipe for writing waits for a reader that never comes.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dataDir, "pushfall.log"))!)
            mkfifo.WaitForExit();
        using var game = RunningProgram.Start(dataDir, "--headless", "--autoplay");
        // The lock (the data folder held open) is taken just before the log is opened, and the signals are handled
        // from long before.
        Assert.True(SpinWait.SpinUntil(() => game.HoldsOpen(dataDir), Limit));

        game.Signal("TERM");

        // SIGTERM is signal 15, and 128 plus the signal number is the usual exit code for an end
        // by signal, here 143. A process simply killed by the signal would report the same, so the
        // stderr line below is what shows that the program ended itself.
        Assert.Equal(128 + 15, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("ending without saving", game.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// What stands at the old .lock path before the first start. It is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum LockFile
    {
        Absent,
        Directory,
        ReadOnly,
    }

    [Theory]
    [InlineData(LockFile.Absent)]
    [InlineData(LockFile.Directory)]
    [InlineData(LockFile.ReadOnly)]
    public void A_second_start_on_the_same_data_folder_says_so_in_one_line_and_exits_with_3(LockFile lockFile)
    {
        // An older build's lock file, made unusable: it must not mean "no lock".
        var old = Path.Combine(dataDir, ".lock");
        // A folder at that path cannot be opened as a file. With Absent neither branch runs and
        // the path stays free.
        if (lockFile == LockFile.Directory)
            Directory.CreateDirectory(old);
        if (lockFile == LockFile.ReadOnly)
        {
            File.WriteAllText(old, "");
            File.SetAttributes(old, FileAttributes.ReadOnly);
        }
        using var first = RunningProgram.Start(dataDir, "--headless", "--autoplay", "--verbose");
        // The first plays: its first push is made.
        Assert.True(first.WaitForStderr("InputData:", Limit), first.Stderr);

        using var second = RunningProgram.Start(dataDir, "--headless", "--frames", "10");
        // WaitForExit returns only after the redirected output is read to its end, so the
        // single-line check below sees all of stderr.
        Assert.Equal(3, second.WaitForExit(Limit));
        var line = Assert.Single(second.StderrLines);
        Assert.Contains("already running with this data folder", line, StringComparison.Ordinal);

        // The refused start must not have disturbed the first program: it still quits with 0 and
        // saves its level.
        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit(Limit));
        Assert.DoesNotContain("cannot save", first.Stderr, StringComparison.Ordinal);
        Assert.True(ReadSave(Path.Combine(dataDir, "kxpp")).GetProperty("levelSaved").GetBoolean());
        // The lock went with the first program: the folder is free again.
        using var third = RunningProgram.Start(dataDir, "--headless", "--frames", "10");
        Assert.Equal(0, third.WaitForExit(Limit));
    }

    [Fact]
    public void Temporary_files_that_interrupted_writes_left_are_removed_at_start_and_nothing_else()
    {
        // The names to remove have a leading dot, the target's name, a number, 32 hexadecimal
        // digits and a .tmp ending, with .pushfall allowed before it.
        string[] ours = [".kxpp.4242.0123456789abcdef0123456789abcdef.pushfall.tmp", ".statistics.json.7.fedcba9876543210fedcba9876543210.tmp"];
        // Each of these misses part of that pattern: no number and digits, no leading dot, or
        // something else where the 32 digits belong. A looser match at start would delete files
        // that are not the program's.
        string[] others = [".kxpp.tmp", "notes.tmp", ".kxpp.12.not-a-guid.tmp"];
        foreach (var name in ours.Concat(others))
            File.WriteAllText(Path.Combine(dataDir, name), "left behind");

        using var game = RunningProgram.Start(dataDir, "--headless", "--frames", "10");

        Assert.Equal(0, game.WaitForExit(Limit));
        foreach (var name in ours)
            Assert.False(File.Exists(Path.Combine(dataDir, name)), name);
        foreach (var name in others)
            Assert.True(File.Exists(Path.Combine(dataDir, name)), name);
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_game_plays_and_quits_normally_and_the_old_save_is_kept()
    {
        using var disk = SmallDisk.Mount(512);
        var save = Path.Combine(disk.Path, "kxpp");
        File.WriteAllText(save, SaveFileTests.KnownRecordFile);
        // The log exists before the disk is filled, so the shortage is met when writing to it and
        // not when creating it.
        File.WriteAllText(Path.Combine(disk.Path, "pushfall.log"), "");
        disk.Fill();

        using var game = RunningProgram.Start(disk.Path, "--headless", "--autoplay", "--frames", "3000");
        var exit = game.WaitForExit(Limit);

        // The exit code is checked first and with stderr in the message, since a crash would make
        // the later checks fail less clearly.
        Assert.True(exit == 0, $"exit code {exit}; stderr:\n{game.Stderr}");
        // The game played up to 3000 frames and tried to save, yet the old record must be
        // unchanged to the last character. This holds only if a failed save never truncates the
        // existing file.
        Assert.Equal(SaveFileTests.KnownRecordFile, File.ReadAllText(save));
        // One complaint for the whole run, however many log lines were dropped.
        Assert.Single(game.StderrLines, l => l.Contains("pushfall.log cannot be written", StringComparison.Ordinal));
        Assert.Contains(game.StderrLines, l => l.Contains("Save file", StringComparison.Ordinal) && l.Contains("previous file is kept", StringComparison.Ordinal));
    }

    [SmallDiskFact]
    public void A_read_only_data_folder_says_on_stderr_that_nothing_can_be_saved()
    {
        using var disk = SmallDisk.Mount(64);
        // Made read-only before the start, so the program meets it from its first write on.
        disk.MakeReadOnly();

        using var game = RunningProgram.Start(disk.Path, "--headless", "--frames", "60");

        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.Single(game.StderrLines, l => l.Contains("cannot save your progress", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_display_one_line_says_so_and_the_log_holds_that_line_only()
    {
        using var run = DesktopRun.Start(["--frames", "5"], environment: new Dictionary<string, string> { ["DISPLAY"] = "" });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("DISPLAY is not set", Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        var log = File.ReadAllText(run.PathOf("pushfall.log"));
        Assert.Contains("DISPLAY is not set", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Unexpected failure", log, StringComparison.Ordinal);
        // Stack trace lines contain " at ", so this shows that the missing display was reported as
        // a plain message and not as an exception with its trace.
        Assert.DoesNotContain(" at ", log, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_said_on_stderr_with_exit_code_4()
    {
        // The save file is a file, so no folder can be made under it.
        using var run = DesktopRun.Start(["--frames", "3", "--screenshot", "{data}/kxpp/shot.png"]);

        Assert.Equal(4, run.ExitCode);
        Assert.Contains("screenshot", Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts matches that do not overlap, since each search starts after the last match: "aa" in
    /// "aaaa" is found at 0 and 2 and gives 2. The text searched for must not be empty, or the
    /// search would not advance.
    /// </summary>
    private static int Count(string text, string what)
    {
        var n = 0;
        for (var at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>
    /// The save is Base64 over UTF-8 JSON, so a truncated or damaged file usually throws here and
    /// fails the test. Clone gives the element its own data, so it stays usable without its
    /// document.
    /// </summary>
    private static JsonElement ReadSave(string path) =>
        JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(path)))).RootElement.Clone();
}
