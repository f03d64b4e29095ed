/*
 * Times an EventBus broadcast to three listeners that Setup registers beforehand, so registration
 * stays outside the measured call.
 */
using BenchmarkDotNet.Attributes;
using Pushfall.Engine.Messaging;

namespace Pushfall.Benchmarks;

/// <summary>A broadcast with two arguments to three handlers.</summary>
[MemoryDiagnoser]
public class BusBenchmarks
{
    private readonly EventBus bus = new();
    private int sum;

    [GlobalSetup]
    public void Setup()
    {
        bus.AddListener<int, bool>("OnPlayerLifesChanged", (a, b) => sum += a);
        bus.AddListener<int, bool>("OnPlayerLifesChanged", (a, b) => sum += b ? 1 : 0);
        bus.AddListener<int, bool>("OnPlayerLifesChanged", (a, b) => sum -= a);
    }

    [Benchmark]
    public int BroadcastTwoArgumentsToThreeHandlers()
    {
        // The handlers add 2, add 1 for true, then subtract 2, so sum grows by 1 per broadcast.
        bus.Broadcast("OnPlayerLifesChanged", 2, true);
        return sum;
    }
}
