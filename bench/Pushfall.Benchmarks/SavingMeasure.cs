using System.Diagnostics;
using System.Globalization;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Persistence;

namespace Pushfall.Benchmarks;

/// <summary>
/// What the save following play costs a frame: the same autoplayed headless game (the same seed, so the same moves)
/// with the save keeper off, writing on the frame itself, and writing on the background writer (the game's way),
/// each frame timed on its own. Frames in which a move ended (a save point) are reported apart from the others,
/// and the time one atomic, flushed write of the save takes on this disk is measured alone.
/// </summary>
internal static class SavingMeasure
{
    public static int Run(int frames)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"data folder under {Path.GetTempPath()}, {frames} frames per run"));
        WriteAlone();
        // A first run unreported: the runtime compiles the hot code once, for every run after it.
        Measure("background", frames, report: false);
        foreach (var mode in (ReadOnlySpan<string>)["off", "on the frame", "background"])
            Measure(mode, frames);
        return 0;
    }

    private static void WriteAlone()
    {
        using var game = new HeadlessGame(seed: 42, autoplay: false);
        game.Host.Step(10);
        var times = new double[200];
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            PlayerProgressHelper.SavePlayerProgress(GameManager.instance.Progress);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one save written and flushed alone: median {times[times.Length / 2]:F2} ms, p99 {times[times.Length * 99 / 100]:F2} ms, max {times[^1]:F2} ms"));
    }

    private static void Measure(string mode, int frames, bool report = true)
    {
        using var game = new HeadlessGame(seed: 42, autoplay: true);
        var keeper = game.Host.Scene.FindFirst<SaveKeeper>()!;
        keeper.Enabled = mode != "off";
        keeper.OffTheFrame = mode == "background";
        game.Host.Scene.FindFirst<Autoplay>()!.ThinkTime = 0;
        var savePoint = false;
        game.Host.Scene.Bus.AddListener(Message.OnBoardCheckDone, () => savePoint = true);
        game.Host.Step(600); // start-up and the first compilations out of the way

        var withSave = new List<double>(frames);
        var without = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            savePoint = false;
            var start = Stopwatch.GetTimestamp();
            game.Host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            (savePoint ? withSave : without).Add(ms);
        }
        Storage.WaitForBackgroundWrites();
        if (report)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"saving {mode,-12}: frames with a save point {Describe(withSave)}; other frames {Describe(without)}; level {GameManager.instance.Progress.Level}"));
    }

    private static string Describe(List<double> ms)
    {
        if (ms.Count == 0)
            return "none";
        ms.Sort();
        var mean = ms.Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"{ms.Count} frames, mean {mean:F3} ms, median {ms[ms.Count / 2]:F3} ms, p99 {ms[Math.Min(ms.Count - 1, ms.Count * 99 / 100)]:F3} ms, max {ms[^1]:F3} ms");
    }
}
