using System.Collections;

namespace Pushfall.Engine;

/// <summary>What a routine may wait for: yield one of these (or null for one frame).</summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly object Frame = new();

    /// <summary>Resume after <paramref name="seconds"/> of scaled game time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Resume after <paramref name="seconds"/> of real time.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);
}

/// <summary>A wait of some seconds, scaled or real.</summary>
public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool real)
    {
        Seconds = seconds;
        Real = real;
    }

    /// <summary>Length of the wait.</summary>
    public float Seconds { get; }

    /// <summary>Whether it runs in real time.</summary>
    public bool Real { get; }
}

/// <summary>A timed routine: a sequence of steps separated by waits, resumed by the scene each frame.</summary>
public sealed class Routine
{
    internal IEnumerator? steps;
    internal Component? owner;
    internal int readyFrame;
    internal double readyTime;
    internal bool realTime;
    internal Routine? waitingFor;

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => steps != null;

    /// <summary>Stops the routine where it stands (its finally blocks run).</summary>
    public void Stop()
    {
        var running = steps;
        steps = null;
        (running as IDisposable)?.Dispose();
    }
}

/// <summary>Runs the routines of one scene.</summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6;
    private readonly List<Routine> routines = new();
    private readonly Clock clock;

    internal RoutineScheduler(Clock clock) => this.clock = clock;

    /// <summary>Number of routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in routines)
                if (r.IsRunning)
                    n++;
            return n;
        }
    }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine Start(Component? owner, IEnumerator steps)
    {
        var r = new Routine { steps = steps, owner = owner };
        routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Stops the routines of an owner.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.owner == owner)
                r.Stop();
    }

    internal void Advance()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.steps == null)
                continue;
            if (r.owner != null && !r.owner.IsActiveAndEnabled)
            {
                r.Stop();
                continue;
            }
            if (!IsReady(r))
                continue;
            Step(r);
        }
        routines.RemoveAll(static r => r.steps == null);
    }

    private bool IsReady(Routine r)
    {
        if (r.waitingFor != null)
            return !r.waitingFor.IsRunning;
        if (clock.FrameCount < r.readyFrame)
            return false;
        var now = r.realTime ? clock.UnscaledTime : clock.Time;
        return now + Epsilon >= r.readyTime;
    }

    private void Step(Routine r)
    {
        var steps = r.steps!;
        if (!steps.MoveNext())
        {
            r.Stop();
            return;
        }
        if (r.steps == null)
            return;
        r.waitingFor = null;
        r.readyFrame = clock.FrameCount + 1;
        r.readyTime = 0;
        r.realTime = false;
        switch (steps.Current)
        {
            case WaitSeconds w:
                r.realTime = w.Real;
                r.readyTime = (w.Real ? clock.UnscaledTime : clock.Time) + w.Seconds;
                break;
            case Routine other:
                r.waitingFor = other;
                break;
            case IEnumerator nested:
                r.waitingFor = Start(r.owner, nested);
                break;
        }
    }
}
