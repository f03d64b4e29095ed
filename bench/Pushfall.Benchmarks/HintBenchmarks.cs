using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pushfall.Engine;
using Pushfall.Hud;

namespace Pushfall.Benchmarks;

/// <summary>
/// The hint in the real headless scene on an idle board with the shipped player: from the press of H to the frame
/// that shows it (the look-ahead runs on a worker meanwhile). It must show within 100 ms; the frame of the press,
/// which copies the game and hands it to the worker, must stay far inside a 60 Hz frame (its longest is printed).
/// </summary>
public class HintBenchmarks
{
    private HeadlessGame game = null!;
    private double longestPressFrameMs;

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(seed: 5, autoplay: false);
        game.Host.Step(240);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// longest frame of an H press: {longestPressFrameMs:0.000} ms");
        game.Dispose();
    }

    [Benchmark]
    public bool PressToShown()
    {
        var start = Stopwatch.GetTimestamp();
        game.Host.Keys.Tap(Key.H);
        game.Host.Step();
        longestPressFrameMs = Math.Max(longestPressFrameMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        var work = Hint.instance.Working;
        if (work != null)
            ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
        game.Host.Step();
        return Hint.instance.Shown != null;
    }
}
