using System.Diagnostics;
using System.Globalization;
using Pushfall.Flow;
using Pushfall.Input;

namespace Pushfall.Benchmarks;

/// <summary>Autoplays headless and reports turns per second, frames per second and bytes allocated per turn.</summary>
internal static class AutoplayMeasure
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "idle")
            return Idle();
        var turns = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        using var game = new HeadlessGame(seed: 42, autoplay: true);
        var finals = 0;
        game.Host.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        var autoplay = game.Host.Scene.FindFirst<Autoplay>()!;
        autoplay.ThinkTime = 0;

        // Warm up: the first turns fill caches and pools.
        game.Host.StepUntil(() => finals >= 50, 100_000);
        using var probe = new AllocProbe();
        var startFinals = finals;
        var startFrames = game.Host.FramesRun;
        var startBytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        game.Host.StepUntil(() => finals >= startFinals + turns, 10_000_000);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        var frames = game.Host.FramesRun - startFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"turns {turns}, frames {frames} ({frames / (double)turns:F1} per turn), {clock.Elapsed.TotalSeconds:F2} s: " +
            $"{turns / clock.Elapsed.TotalSeconds:F0} turns/s, {frames / clock.Elapsed.TotalSeconds:F0} frames/s, " +
            $"{bytes / (double)turns:F0} bytes per turn, level {GameManager.instance.Progress.Level}"));
        foreach (var kv in probe.ByType.OrderByDescending(k => k.Value).Take(25))
            Console.WriteLine($"{kv.Value,6} {kv.Key}");
        return 0;
    }

    private static int Idle()
    {
        using var game = new HeadlessGame(seed: 42, autoplay: false);
        game.Host.Step(600);
        using var probe = new AllocProbe();
        var startBytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        game.Host.Step(10_000);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle: {10_000 / clock.Elapsed.TotalSeconds:F0} frames/s, {bytes / 10_000.0:F1} bytes per frame"));
        foreach (var kv in probe.ByType.OrderByDescending(k => k.Value).Take(15))
            Console.WriteLine($"{kv.Value,6} {kv.Key}");
        return 0;
    }
}
