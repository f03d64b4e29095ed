/*
 * Checks that the statistics and settings files are treated with the same care as the save when
 * they are damaged or are no ordinary file. Each test puts content or a file system object at the
 * path, lets PlayerStatistics or Settings read and write there, and then looks at the path, at its
 * neighbour ending in .corrupt and at the log lines. The kinds of object, and the methods that
 * make and describe them, are shared with SaveFileTests.
 */
using Pushfall.Engine;
using Pushfall.Persistence;
using static Pushfall.Tests.Persistence.SaveFileTests;

namespace Pushfall.Tests.Persistence;

/// <summary>The statistics and the stored settings, read and kept as the save is.</summary>
public sealed class KeptFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each one starts with its own folder and an
    /// empty list of log lines.
    /// </summary>
    private readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    private string StatisticsFile => Path.Combine(data.Path, PlayerStatistics.FileName);

    private string SettingsFile => Path.Combine(data.Path, "settings.json");

    /// <summary>
    /// A number out of range costs only itself: 3000000000 becomes 1_000_000_000, 1e300 becomes 10
    /// to the power of 15 in the long member, and −5 becomes 0. Broken JSON or a wrong type costs
    /// the whole file, so the valid 120 beside "seven" is read as 0 as well.
    /// </summary>
    public static TheoryData<string, string, int, long, int, bool> StatisticsCases => new()
    {
        // case, file content, then: LevelsPlayed, MergesMade, LongestCombo, kept aside as statistics.json.corrupt
        { "a whole file", """{"LevelsPlayed":7,"MergesMade":120,"LongestCombo":4}""", 7, 120, 4, false },
        { "a number past any int is clamped, the rest kept", """{"LevelsPlayed":3000000000,"MergesMade":120,"LongestCombo":4}""", 1_000_000_000, 120, 4, false },
        { "a negative number is read as 0, the rest kept", """{"LevelsPlayed":7,"MergesMade":-5,"LongestCombo":4}""", 7, 0, 4, false },
        { "a fraction is read as its whole part", """{"LevelsPlayed":7.9,"MergesMade":1e300,"LongestCombo":4}""", 7, 1_000_000_000_000_000, 4, false },
        { "a torn file", """{"LevelsPlayed":7,"Merg""", 0, 0, 0, true },
        { "garbage", "\u0000\u00ff garbage", 0, 0, 0, true },
        { "a member of the wrong type", """{"LevelsPlayed":"seven","MergesMade":120}""", 0, 0, 0, true },
        { "JSON that is not an object", "[7,120]", 0, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(StatisticsCases))]
    public void Statistics_are_read_like_the_save(string name, string content, int levels, long merges, int combo, bool keptAside)
    {
        File.WriteAllText(StatisticsFile, content);

        var read = PlayerStatistics.Read();

        // Compared as one tuple inside Assert.True so that the case name can serve as the failure
        // message.
        Assert.True((levels, merges, combo) == (read.LevelsPlayed, read.MergesMade, read.LongestCombo), name);
        Assert.Equal(keptAside, File.Exists(StatisticsFile + ".corrupt"));
        if (keptAside)
            Assert.Equal(content, File.ReadAllText(StatisticsFile + ".corrupt"));
        // Every fault is said in one line; a whole file in none.
        Assert.Equal(name == "a whole file" ? 0 : 1, data.Lines.Count(l => l.Contains(StatisticsFile, StringComparison.Ordinal)));
        // Writing must work after each of these faults, and what is written must read back with
        // the corrected number, not the one first found.
        Assert.True(read.Write());
        Assert.Equal(levels, PlayerStatistics.Read().LevelsPlayed);
    }

    [Theory]
    [InlineData(PlayerStatistics.FileName, Hostile.NamedPipe, true)]
    [InlineData(PlayerStatistics.FileName, Hostile.EndlessDevice, true)]
    [InlineData(PlayerStatistics.FileName, Hostile.Directory, true)]
    [InlineData(PlayerStatistics.FileName, Hostile.DanglingLink, false)]
    [InlineData("settings.json", Hostile.NamedPipe, true)]
    [InlineData("settings.json", Hostile.EndlessDevice, true)]
    [InlineData("settings.json", Hostile.HugeFile, true)]
    [InlineData("settings.json", Hostile.DanglingLink, false)]
    public async Task A_statistics_or_settings_file_that_is_no_readable_file_is_kept_aside_or_left_alone_and_never_blocks(string file, Hostile kind, bool keptAside)
    {
        var path = Path.Combine(data.Path, file);
        // A description taken beforehand, so that the same object can be recognised later under
        // either name.
        var before = Make(kind, path);

        // Read and written as the game does at start and at quit; a blocked read fails the test instead of hanging it.
        var written = await Task.Run(() =>
        {
            // The two kinds report success differently: Write returns it, while for the settings
            // it has to be worked out from the disk.
            if (file == PlayerStatistics.FileName)
                return PlayerStatistics.Read().Write();
            Settings.SetInt("window.width", 480);
            // The value alone could come from memory. The other conditions require an ordinary
            // file at the path, neither a directory nor a link, which shows that the setting was
            // really stored.
            return Settings.GetInt("window.width") == 480 && File.Exists(path) && !new FileInfo(path).Attributes.HasFlag(FileAttributes.Directory) && new FileInfo(path).LinkTarget == null;
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Contains(data.Lines, l => l.Contains(path, StringComparison.Ordinal));
        if (keptAside)
        {
            // An equal description under the new name means that the object itself was moved, not
            // that something was copied out of it.
            Assert.Equal(before, Describe(path + ".corrupt"));
            Assert.True(written);
        }
        else
        {
            // Perhaps only out of reach for now: never written over.
            Assert.False(File.Exists(path + ".corrupt"));
            Assert.Equal(before, Describe(path));
            Assert.False(written);
        }
    }

    [Fact]
    public void Settings_that_are_not_JSON_are_kept_aside_and_the_defaults_used()
    {
        // Cut off in the middle, as an older build's torn write left it.
        var content = "{\"window.x\":\"" + new string('x', 300) + "\",\"window.y\":";
        File.WriteAllText(SettingsFile, content);

        // The damaged file is met during this call, so the copy checked on the next line exists
        // only from here on. With nothing readable, the caller's default of 5 is returned.
        Assert.Equal(5, Settings.GetInt("window.x", 5));
        Assert.Equal(content, File.ReadAllText(SettingsFile + ".corrupt"));
        Settings.SetInt("window.x", 10);
        // Reset stands between writing and reading so that the 10 has to come back from the file.
        Settings.Reset();
        Assert.Equal(10, Settings.GetInt("window.x"));
    }
}
