using BenchmarkDotNet.Attributes;
using Pushfall.Presentation;
using Pushfall.Presentation.Synthesis;

namespace Pushfall.Benchmarks;

/// <summary>Making the sounds, which a worker does after the first frame: the whole music, and every effect.</summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    [Benchmark]
    public int MakeTheMusic() => Music.Render().Length;

    [Benchmark]
    public int MakeEveryEffect() => SoundBank.PickUp().Length + SoundBank.Merge().Length + SoundBank.Push().Length + SoundBank.Shatter().Length
        + SoundBank.LevelUp().Length + SoundBank.Lose().Length + SoundBank.Bonus().Length + SoundBank.Jump().Length;
}
