/*
 * Runs the desktop program for 30 frames and checks what it leaves in its data folder: a
 * screenshot and a save.
 */
using System.Text;
using System.Text.Json;

namespace Pushfall.Tests.Window;

public sealed class DesktopWindowTests
{
    [WindowFact]
    public void A_short_run_draws_the_game_quits_normally_and_saves()
    {
        using var run = DesktopRun.Start(["--frames", "30", "--screenshot", "{data}/shot.png"]);

        // Checked first, so a crash is reported with its stderr rather than as a missing file.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var shot = run.LoadScreenshot("shot.png");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 1, "the frame is one flat colour");

        var save = File.ReadAllText(run.PathOf("kxpp"));
        // The save is Base64 over UTF-8 JSON, so a failure in either layer throws here.
        using var progress = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(save)));
        Assert.Equal(JsonValueKind.Object, progress.RootElement.ValueKind);
        Assert.True(progress.RootElement.TryGetProperty("Level", out _), "the save file has no Level");
    }
}
