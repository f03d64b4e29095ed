/*
 * Pins down the save file: its exact bytes, how damaged or odd files are read, and how writes
 * behave under races and on a full or read-only disk. Most tests put something at the save path,
 * call PlayerProgressHelper, and then compare the save, the copy ending in .corrupt and the log
 * lines. The tests share static state, the data folder and whether saving is blocked, so each goes
 * through a temporary folder that is disposed afterwards. Make and Describe create and recognise
 * file system objects for this class and for KeptFilesTests.
 */
using System.Text;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Persistence;

namespace Pushfall.Tests.Persistence;

public sealed class SaveFileTests : IDisposable
{
    // {"Level":0,"globalLevelDoneCount":0,"tutorialDone":false,"coins":0,"musicOn":true,"sfxOn":true,"hapticOn":true,
    //  "appQuitTime":0,"PlayerLevel":0,"CurrentExp":0,"level4x4Unlocked":false,"finishedTutorials":0,"antiResurection":false,
    //  "levelSaved":false,"levelProgress":{"LevelSize":0,"Nodes":[],"TrayNodes":[],"ExtraMoves":0,"CurrentScore":0},"BestScore":0}
    private const string NewRecordFile =
        "eyJMZXZlbCI6MCwiZ2xvYmFsTGV2ZWxEb25lQ291bnQiOjAsInR1dG9yaWFsRG9uZSI6ZmFsc2UsImNvaW5zIjowLCJtdXNpY09uIjp0cnVlLCJzZnhPbiI6dHJ1ZSwiaGFwdGljT24iOnRydWUsImFwcFF1aXRUaW1lIjowLCJQbGF5ZXJMZXZlbCI6MCwiQ3VycmVudEV4cCI6MCwibGV2ZWw0eDRVbmxvY2tlZCI6ZmFsc2UsImZpbmlzaGVkVHV0b3JpYWxzIjowLCJhbnRpUmVzdXJlY3Rpb24iOmZhbHNlLCJsZXZlbFNhdmVkIjpmYWxzZSwibGV2ZWxQcm9ncmVzcyI6eyJMZXZlbFNpemUiOjAsIk5vZGVzIjpbXSwiVHJheU5vZGVzIjpbXSwiRXh0cmFNb3ZlcyI6MCwiQ3VycmVudFNjb3JlIjowfSwiQmVzdFNjb3JlIjowfQ==";

    // {"Level":4,"globalLevelDoneCount":3,"tutorialDone":false,"coins":12,"musicOn":true,"sfxOn":false,"hapticOn":true,
    //  "appQuitTime":1063751234.5,"PlayerLevel":2,"CurrentExp":37,"level4x4Unlocked":true,"finishedTutorials":1,
    //  "antiResurection":false,"levelSaved":true,"levelProgress":{"LevelSize":3,"Nodes":[0,1,2,0,1,2,3,0,1],
    //  "TrayNodes":[2,0],"ExtraMoves":2,"CurrentScore":120},"BestScore":480}
    internal const string KnownRecordFile =
        "eyJMZXZlbCI6NCwiZ2xvYmFsTGV2ZWxEb25lQ291bnQiOjMsInR1dG9yaWFsRG9uZSI6ZmFsc2UsImNvaW5zIjoxMiwibXVzaWNPbiI6dHJ1ZSwic2Z4T24iOmZhbHNlLCJoYXB0aWNPbiI6dHJ1ZSwiYXBwUXVpdFRpbWUiOjEwNjM3NTEyMzQuNSwiUGxheWVyTGV2ZWwiOjIsIkN1cnJlbnRFeHAiOjM3LCJsZXZlbDR4NFVubG9ja2VkIjp0cnVlLCJmaW5pc2hlZFR1dG9yaWFscyI6MSwiYW50aVJlc3VyZWN0aW9uIjpmYWxzZSwibGV2ZWxTYXZlZCI6dHJ1ZSwibGV2ZWxQcm9ncmVzcyI6eyJMZXZlbFNpemUiOjMsIk5vZGVzIjpbMCwxLDIsMCwxLDIsMywwLDFdLCJUcmF5Tm9kZXMiOlsyLDBdLCJFeHRyYU1vdmVzIjoyLCJDdXJyZW50U2NvcmUiOjEyMH0sIkJlc3RTY29yZSI6NDgwfQ==";

    /// <summary>
    /// Gives the test a save path, a path for the kept copy and the lines logged; disposing it ends
    /// its hold on the data folder.
    /// </summary>
    private readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Builds the record whose encoded form is KnownRecordFile. The two must be changed together,
    /// since the file is compared byte by byte, down to the order of the members.
    /// </summary>
    private static PlayerProgress KnownRecord()
    {
        var p = new PlayerProgress
        {
            Level = 4,
            globalLevelDoneCount = 3,
            coins = 12,
            sfxOn = false,
            appQuitTime = 1063751234.5,
            PlayerLevel = 2,
            CurrentExp = 37,
            level4x4Unlocked = true,
            finishedTutorials = 1,
            BestScore = 480,
        };
        // Capturing also sets levelSaved. The arguments are the size 3, nine nodes, 2 extra moves,
        // a score of 120 and a tray that is stored as [2,0].
        p.CaptureLevel(3, [(NodeType)0, (NodeType)1, (NodeType)2, (NodeType)0, (NodeType)1, (NodeType)2, (NodeType)3, (NodeType)0, (NodeType)1], 2, 120, [NodeType.Node_0008, NodeType.Node_0002]);
        return p;
    }

    [Fact]
    public void A_known_record_is_written_as_base64_of_compact_json_with_nothing_else()
    {
        Assert.True(PlayerProgressHelper.SavePlayerProgress(KnownRecord()));

        // Compared as bytes, so a byte order mark or a line break at the end would fail too.
        Assert.Equal(Encoding.ASCII.GetBytes(KnownRecordFile), File.ReadAllBytes(data.SaveFile));
        Assert.Empty(data.Lines);
    }

    [Fact]
    public void The_first_start_writes_a_new_record_at_once()
    {
        // There is no file yet, and reading alone has to create it: nothing is saved explicitly
        // before the content is checked.
        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.True(p.musicOn);
        Assert.False(p.levelSaved);
        Assert.Equal(NewRecordFile, File.ReadAllText(data.SaveFile));
        Assert.False(File.Exists(data.CorruptFile));
    }

    [Fact]
    public void A_record_reads_back_with_every_field_and_the_quit_date_is_derived()
    {
        PlayerProgressHelper.SavePlayerProgress(KnownRecord());

        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        // The quit date is not a member of the file. FillData has to run after the read to work it
        // out from appQuitTime.
        p.FillData();

        Assert.Equal(
            (4, 3, false, 12, true, false, true, 1063751234.5, 2, 37, true, 1, false, true, 480),
            (p.Level, p.globalLevelDoneCount, p.tutorialDone, p.coins, p.musicOn, p.sfxOn, p.hapticOn, p.appQuitTime,
             p.PlayerLevel, p.CurrentExp, p.level4x4Unlocked, p.finishedTutorials, p.antiResurection, p.levelSaved, p.BestScore));
        var level = p.levelProgress;
        Assert.Equal((3, 2, 120), (level.LevelSize, level.ExtraMoves, level.CurrentScore));
        Assert.Equal([0, 1, 2, 0, 1, 2, 3, 0, 1], level.Nodes.Select(n => (int)n));
        Assert.Equal([NodeType.Node_0008, NodeType.Node_0002], level.TrayNodes);
        // The stored number counts minutes from DateTime.MinValue, and its fraction counts too: .5
        // is 30 seconds.
        Assert.Equal(DateTime.MinValue.AddMinutes(1063751234.5), p.appQuitDateTime);
        // A sound file must be left exactly as it was by reading it.
        Assert.Equal(KnownRecordFile, File.ReadAllText(data.SaveFile));
    }

    /// <summary>What a read keeps of a file it cannot take whole.</summary>
    public enum Kept
    {
        /// <summary>Nothing: the file is read as it stands.</summary>
        Nothing,

        /// <summary>The file is renamed aside and a new record written in its place.</summary>
        Aside,

        /// <summary>The saved level is dropped: a copy of the file is kept aside, and the file stays until the next save.</summary>
        Copy,
    }

    /// <summary>
    /// A member missing from a file is false or zero, while a new record has the music on, so
    /// musicOn tells which of the two came back. The limits show at their edges: node value 11 is
    /// taken and 12 is not, and 17 nodes or 9 tray nodes are too many. A fault inside the level
    /// costs only the level and the 5 coins stay; one outside it costs the whole record, except
    /// that numbers out of range are merely corrected.
    /// </summary>
    public static TheoryData<string, string, bool, int, bool, Kept, bool> ReadingCases => new()
    {
        // case, file content (raw: as it stands; otherwise JSON that is Base64-encoded first),
        // then: musicOn, coins, levelSaved, what is kept as kxpp.corrupt, one line logged
        { "missing members are zero", """{"coins":5}""", false, 5, false, Kept.Nothing, false },
        { "unknown members are ignored", """{"gems":9,"coins":5,"musicOn":true,"appQuitDateTime":"x"}""", true, 5, false, Kept.Nothing, false },
        { "a level snapshot in any member order", """{"levelProgress":{"Nodes":[11],"LevelSize":1},"levelSaved":true,"coins":5}""", false, 5, true, Kept.Nothing, false },
        { "a node value out of range drops only the level", """{"coins":5,"levelSaved":true,"levelProgress":{"LevelSize":3,"Nodes":[0,12]}}""", false, 5, false, Kept.Copy, true },
        { "a negative level size drops only the level", """{"coins":5,"levelSaved":true,"levelProgress":{"LevelSize":-3}}""", false, 5, false, Kept.Copy, true },
        { "too many nodes drop only the level", """{"coins":5,"levelSaved":true,"levelProgress":{"Nodes":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]}}""", false, 5, false, Kept.Copy, true },
        { "too many tray nodes drop only the level", """{"coins":5,"levelSaved":true,"levelProgress":{"TrayNodes":[0,0,0,0,0,0,0,0,0]}}""", false, 5, false, Kept.Copy, true },
        { "a wrong type inside the level drops only the level", """{"coins":5,"levelSaved":true,"levelProgress":{"ExtraMoves":"two"}}""", false, 5, false, Kept.Copy, true },
        { "a counter past any int inside the level drops only the level", """{"coins":5,"levelSaved":true,"levelProgress":{"ExtraMoves":3000000000}}""", false, 5, false, Kept.Copy, true },
        { "a member of the wrong type starts anew", """{"coins":"many"}""", true, 0, false, Kept.Aside, true },
        { "JSON that is not an object starts anew", "[1,2,3]", true, 0, false, Kept.Aside, true },
        { "base64 of garbage starts anew", "hello, world", true, 0, false, Kept.Aside, true },
        { "raw:text that is not base64 starts anew", "raw:not base64!", true, 0, false, Kept.Aside, true },
        { "raw:an empty file starts anew", "raw:", true, 0, false, Kept.Nothing, false },
        { "negative counters are read as 0", """{"coins":-5,"musicOn":true}""", true, 0, false, Kept.Nothing, true },
        { "counters that would wrap in play are clamped", """{"coins":2147483000,"musicOn":true}""", true, 1_000_000_000, false, Kept.Nothing, true },
    };

    [Theory]
    [MemberData(nameof(ReadingCases))]
    public void Reading(string name, string content, bool musicOn, int coins, bool levelSaved, Kept kept, bool logged)
    {
        // The prefix is cut off by content[4..], which leaves nothing for the empty file. Without
        // the prefix the content is encoded first, so "hello, world" passes the Base64 step and
        // fails only as JSON.
        var raw = content.StartsWith("raw:", StringComparison.Ordinal);
        var fileText = raw ? content[4..] : Convert.ToBase64String(Encoding.UTF8.GetBytes(content));
        File.WriteAllText(data.SaveFile, fileText);

        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.True((musicOn, coins, levelSaved) == (p.musicOn, p.coins, p.levelSaved), name);
        // Holds for files without a level as well, such as {"coins":5}, so the game can use the
        // lists without a null check.
        Assert.NotNull(p.levelProgress);
        Assert.NotNull(p.levelProgress.Nodes);
        Assert.NotNull(p.levelProgress.TrayNodes);
        // A dropped level leaves nothing half read: for size 3 with nodes [0,12], neither the size
        // nor the valid first node remains.
        if (!levelSaved)
            Assert.Equal((0, 0), (p.levelProgress.LevelSize, p.levelProgress.Nodes.Count));
        Assert.Equal(kept != Kept.Nothing, File.Exists(data.CorruptFile));
        // What is kept is the file's text as it stood, not the part that could be read from it.
        if (kept != Kept.Nothing)
            Assert.Equal(fileText, File.ReadAllText(data.CorruptFile));
        // The damaged file has moved away, so the read itself has already written a new record in
        // its place.
        if (kept == Kept.Aside)
            Assert.Equal(NewRecordFile, File.ReadAllText(data.SaveFile));
        // Here the rest of the record is still good, so the file stays under its name and both
        // paths hold the same text.
        if (kept == Kept.Copy)
            Assert.Equal(fileText, File.ReadAllText(data.SaveFile));
        // Exact counts: a corrected number is reported though no file is kept, and an empty file
        // is passed over in silence.
        Assert.Equal(logged ? 1 : 0, data.Lines.Count);
    }

    [Fact]
    public void A_damaged_file_never_replaces_an_earlier_corrupt_copy()
    {
        // Both the plain name and the one ending in .1 are taken, the second by a directory. The
        // search for a free name has to count either kind as taken and go on to .2.
        File.WriteAllText(data.CorruptFile, "older");
        Directory.CreateDirectory(data.CorruptFile + ".1");
        File.WriteAllText(data.SaveFile, "newer!");

        PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.Equal("older", File.ReadAllText(data.CorruptFile));
        Assert.Equal("newer!", File.ReadAllText(data.CorruptFile + ".2"));
        Assert.Equal(NewRecordFile, File.ReadAllText(data.SaveFile));
        // The log must give the name actually used, or the player would look into the older copy.
        Assert.Single(data.Lines, l => l.Contains("kxpp.corrupt.2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Things that can stand where a file is expected and on which a plain read would wait, run on
    /// without end, take in too much or fail.
    /// </summary>
    public enum Hostile
    {
        NamedPipe,
        Directory,
        HugeFile,
        EndlessDevice,
        DanglingLink,
        LinkLoop,
    }

    [Theory]
    [InlineData(Hostile.NamedPipe, true)]
    [InlineData(Hostile.Directory, true)]
    [InlineData(Hostile.HugeFile, true)]
    [InlineData(Hostile.EndlessDevice, true)]
    [InlineData(Hostile.DanglingLink, false)]
    [InlineData(Hostile.LinkLoop, false)]
    public async Task A_save_that_is_no_readable_file_is_kept_aside_or_left_alone_and_never_blocks(Hostile kind, bool keptAside)
    {
        // Made before the read, so the same object can be recognised afterwards at whichever path
        // it ends up.
        var before = Make(kind, data.SaveFile);

        // A blocked read fails the test with a timeout instead of hanging it.
        var p = await Task.Run(PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>).WaitAsync(TimeSpan.FromSeconds(10));
        // Counted before the quit save below, so that the one line has to come from the read.
        Assert.Single(data.Lines, l => l.Contains(data.SaveFile, StringComparison.Ordinal));
        var savedAtQuit = PlayerProgressHelper.SavePlayerProgress(p);

        // In either case the player gets a new record to play with: music on and no saved level.
        Assert.Equal((true, false), (p.musicOn, p.levelSaved));
        if (keptAside)
        {
            // The object must have been moved as it is: a link is still a link with the same
            // target, and a directory still holds its content.
            Assert.Equal(before, Describe(data.CorruptFile));
            Assert.Equal(NewRecordFile, File.ReadAllText(data.SaveFile));
            Assert.True(savedAtQuit);
        }
        else
        {
            // Only out of reach for now, perhaps: never written over, in this run or by the quit save.
            Assert.False(File.Exists(data.CorruptFile));
            Assert.Equal(before, Describe(data.SaveFile));
            Assert.False(savedAtQuit);
            // The block outlasts the read, which is why the quit save above was refused.
            Assert.True(PlayerProgressHelper.SavingBlocked);
        }
    }

    // Makes the hostile thing at path; returns what it is, to compare after it was moved.
    internal static string Make(Hostile kind, string path)
    {
        switch (kind)
        {
            case Hostile.NamedPipe:
                // The platform library has no call for making a named pipe, so the system command
                // is used and its exit code checked. Opening such a pipe to read waits for a
                // writer, and here none ever comes.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Hostile.Directory:
                // The inner directory makes it non-empty, so it cannot be replaced like an empty
                // one, and Describe can tell whether the content came along.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Hostile.HugeFile:
                // One byte over the limit is the smallest size that has to be refused.
                File.WriteAllBytes(path, new byte[PlayerProgressHelper.MaxFileBytes + 1]);
                break;
            case Hostile.EndlessDevice:
                // The device delivers zeros for ever, so reading to the end of the file would
                // never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.DanglingLink:
                // Not even the folder of the target exists: the link is there, but nothing can be
                // opened through it.
                File.CreateSymbolicLink(path, Path.Combine(Path.GetDirectoryName(path)!, "gone", "kxpp"));
                break;
            case Hostile.LinkLoop:
                // The link names itself, so following it never arrives at a file.
                File.CreateSymbolicLink(path, path);
                break;
        }
        return Describe(path);
    }

    /// <summary>
    /// Sums up what stands at a path without opening it, so a pipe or an endless device cannot
    /// block the test. Equal texts before and after are taken as the same object.
    /// </summary>
    internal static string Describe(string path)
    {
        var info = new FileInfo(path);
        // Links come first because Directory.Exists follows them: a link to a directory would
        // otherwise be described as the directory.
        if (info.LinkTarget != null)
            return "link to " + info.LinkTarget;
        if (Directory.Exists(path))
            return "directory holding " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        return info.Exists ? $"{info.Attributes} of {info.Length} bytes" : "nothing";
    }

    [Fact]
    public async Task Two_writers_of_one_file_at_once_both_succeed_and_leave_a_whole_file()
    {
        // Two games on one folder used to share one temporary name, and the loser of the race deleted the winner's.
        var texts = new[] { new string('a', 5000), new string('b', 7000) };
        // Each task makes 200 writes, so the two overlap many times. Failures are counted and
        // returned, so a single lost race does not end the loop early.
        var writers = texts.Select(text => Task.Run(() =>
        {
            var failures = 0;
            for (var i = 0; i < 200; i++)
                failures += Storage.TryWriteAllTextAtomic(data.SaveFile, text, out _) ? 0 : 1;
            return failures;
        })).ToArray();

        var failures = await Task.WhenAll(writers);
        Assert.Equal(new[] { 0, 0 }, failures);
        // Either all 5000 letters a or all 7000 letters b; a mix of the two or a shortened text
        // would fail.
        Assert.Contains(File.ReadAllText(data.SaveFile), texts);
        // No temporary file may be left behind by either writer.
        Assert.Equal(["kxpp"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Writes_in_the_background_land_in_the_order_asked_and_the_last_one_wins()
    {
        // Faster than any disk: most are never made, but the file always ends as the last one asked for.
        for (var i = 0; i < 500; i++)
            Storage.WriteInBackground(data.SaveFile, Encoding.ASCII.GetBytes($"write {i}"));
        // The calls above return before the disk is up to date, so the file may only be read after
        // this wait.
        Storage.WaitForBackgroundWrites();
        Assert.Equal("write 499", File.ReadAllText(data.SaveFile));

        Storage.WriteInBackground(data.SaveFile, "in the background"u8);
        // A direct write made while a background one may still be pending is the newer of the two
        // and has to win.
        Assert.True(Storage.TryWriteAllTextAtomic(data.SaveFile, "at once", out _));
        // Gives an overdue background write its chance to land; without the wait the check could
        // pass before the damage is done.
        Storage.WaitForBackgroundWrites();

        Assert.Equal("at once", File.ReadAllText(data.SaveFile));
        Assert.Equal(["kxpp"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_failed_write_keeps_the_old_file_and_logs_one_line()
    {
        using var disk = SmallDisk.Mount();
        Storage.DataFolder = disk.Path; // restored when the test ends
        // The first save has to come before the disk is filled, so that there is an old file to
        // lose.
        Assert.True(PlayerProgressHelper.SavePlayerProgress(KnownRecord()));
        disk.Fill();

        var written = PlayerProgressHelper.SavePlayerProgress(new PlayerProgress());

        Assert.False(written);
        // The old record must still be whole, which rules out writing straight into the file and
        // running out of room halfway.
        Assert.Equal(KnownRecordFile, File.ReadAllText(Path.Combine(disk.Path, "kxpp")));
        Assert.Single(data.Lines);
        // A half-written temporary file would go on taking up room on a disk that has none.
        Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [SmallDiskFact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_never_written_over()
    {
        using var disk = SmallDisk.Mount();
        Storage.DataFolder = disk.Path;
        var save = Path.Combine(disk.Path, "kxpp");
        File.WriteAllText(save, "damaged!");
        // Done after the damaged file is in place. From here on it can be neither renamed nor
        // copied, so the read has no way to keep it aside.
        disk.MakeReadOnly();

        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.True(p.musicOn);
        // With no copy made, the damaged file is the only one there is, so saving is blocked while
        // the game goes on with a new record.
        Assert.True(PlayerProgressHelper.SavingBlocked);
        // Assert.Single returns the one line it found, so both the count and the wording are
        // checked.
        Assert.Contains("will not be saved over it", Assert.Single(data.Lines), StringComparison.Ordinal);
        Assert.Equal("damaged!", File.ReadAllText(save));
    }

    [Fact]
    public void The_save_file_follows_the_data_folder_when_it_changes()
    {
        // The path must follow Storage.DataFolder; one worked out once and kept would still point
        // to the first folder below.
        Assert.Equal(data.SaveFile, PlayerProgressHelper.SaveFilePath);
        var other = Path.Combine(data.Path, "other");
        Storage.DataFolder = other; // restored when the test ends

        // The folder does not exist yet, so this read has to create it along with the new record.
        PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.True(File.Exists(Path.Combine(other, "kxpp")));
    }
}
