using Pushfall.Engine;

namespace Pushfall.Tests.Persistence;

public class WindowPlacementTests
{
    private static readonly ScreenArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Fact]
    public void A_placement_stored_in_the_settings_file_reads_back_the_same_at_the_next_start()
    {
        using var folder = new TempDataFolder();
        Assert.Null(WindowPlacement.Load());

        new WindowPlacement(-40, 25, 700, 1000, true).Save();
        Settings.Reset();

        Assert.Equal(new WindowPlacement(-40, 25, 700, 1000, true), WindowPlacement.Load());
        Assert.Contains("\"window.width\":700", File.ReadAllText(System.IO.Path.Combine(folder.Path, "settings.json")));
    }

    [Fact]
    public void A_placement_saved_again_unchanged_leaves_the_file_as_it_is()
    {
        using var folder = new TempDataFolder();
        var file = System.IO.Path.Combine(folder.Path, "settings.json");
        var placement = new WindowPlacement(0, 0, 540, 960, false);
        placement.Save();
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, longAgo);

        placement.Save();
        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(file));

        (placement with { Width = 600 }).Save();
        Assert.NotEqual(longAgo, File.GetLastWriteTimeUtc(file));
        Settings.Reset();
        Assert.Equal(600, WindowPlacement.Load()!.Value.Width);
    }

    [Theory]
    // On the first monitor: kept as it is.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    // Mostly on the second monitor, hanging off its right edge: pulled in there.
    [InlineData(2900, 100, 540, 960, 2660, 64, 540, 960)]
    // On a monitor since unplugged: onto the first, whole.
    [InlineData(5000, 3000, 540, 960, 1380, 120, 540, 960)]
    // Taller than the monitor it is on: shrunk to fit it.
    [InlineData(10, 10, 800, 2000, 10, 0, 800, 1080)]
    // Too small to play in: grown to the smallest size.
    [InlineData(10, 10, 20, 30, 10, 10, 180, 320)]
    public void A_placement_is_clamped_onto_a_monitor_that_exists(int x, int y, int w, int h, int cx, int cy, int cw, int ch)
    {
        var clamped = new WindowPlacement(x, y, w, h, false).ClampTo(TwoMonitors, 180, 320);
        Assert.Equal(new WindowPlacement(cx, cy, cw, ch, false), clamped);
    }
}
