using BenchmarkDotNet.Attributes;
using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Benchmarks;

/// <summary>One headless frame of the main scene with a full board, idle; and building a 4x4 level.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(seed: 5, autoplay: false);
        game.Host.Step(240);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void IdleFrame() => game.Host.Step();

    [Benchmark]
    public void Build4x4Level()
    {
        LevelManager.instance.SetBoardSize(new Vector2Int(4, 4));
        GameManager.instance.Progress.levelSaved = false;
        LevelManager.instance.CreateLevel();
        game.Host.Step();
    }
}
