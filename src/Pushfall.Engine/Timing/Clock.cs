namespace Pushfall.Engine;

/// <summary>Frame time of a scene: scaled and real time, the time scale, the fixed step and the frame rate asked for.</summary>
public sealed class Clock
{
    private float frameDelta;

    /// <summary>Multiplies the game's time; 0 stops it. Real-time timers ignore it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step while physics steps run).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the scene started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the scene started; 0 before the first.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time up to which physics has been stepped.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Longest scaled frame; a long stall cannot make physics spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the game asks for; -1 for none. The host honours it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta))
            realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        frameDelta = MathF.Min(realDelta, MaximumDeltaTime) * TimeScale;
        DeltaTime = frameDelta;
        Time += frameDelta;
    }

    // Time that passed while the scene stood still: uncapped, since nothing moved that could spiral, and with no
    // physics steps to catch up, since no body was awake.
    internal void BeginStillFrame(float realDelta)
    {
        BeginFrame(0);
        if (realDelta <= 0 || float.IsNaN(realDelta))
            return;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        frameDelta = realDelta * TimeScale;
        DeltaTime = frameDelta;
        Time += frameDelta;
        if (FixedDeltaTime > 0)
            FixedTime += Math.Floor((Time - FixedTime) / FixedDeltaTime) * FixedDeltaTime;
    }

    internal bool NextFixedStep()
    {
        if (FixedTime + FixedDeltaTime > Time + 1e-9)
        {
            DeltaTime = frameDelta;
            return false;
        }
        FixedTime += FixedDeltaTime;
        DeltaTime = FixedDeltaTime;
        return true;
    }
}
