using System.Diagnostics;
using System.Globalization;
using Pushfall.Flow;

namespace Pushfall.Desktop;

/// <summary>What a run cost, for --stats: counted as it goes, printed as one line at exit.</summary>
internal sealed class RunStats
{
    private readonly Stopwatch wall = Stopwatch.StartNew();

    /// <summary>Frames run.</summary>
    public long Frames { get; private set; }

    /// <summary>Moves played to their end.</summary>
    public long Turns { get; private set; }

    /// <summary>Scaled game time over every scene of the run.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Counts the turns of a newly built scene.</summary>
    public void Watch(Engine.Scene scene) => scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => Turns++);

    /// <summary>Counts one frame of a scene.</summary>
    public void Frame(Engine.Scene scene)
    {
        Frames++;
        GameSeconds += scene.Clock.DeltaTime;
    }

    /// <summary>The line: frames, turns, game and wall seconds, bytes allocated, collections per generation, peak working set.</summary>
    public string Line()
    {
        using var self = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: frames {Frames}, turns {Turns}, game {GameSeconds:F2} s, wall {wall.Elapsed.TotalSeconds:F3} s, " +
            $"allocated {GC.GetTotalAllocatedBytes()} B, gc gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} " +
            $"gen2 {GC.CollectionCount(2)}, peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MiB");
    }
}
