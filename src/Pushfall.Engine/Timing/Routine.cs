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

    /// <summary>
    /// A wait to keep and yield again, its length set by <see cref="For"/> each time: the scheduler reads the length
    /// when the wait is yielded, so one object serves every wait of a routine that runs every turn.
    /// </summary>
    public WaitSeconds(bool real = false) => Real = real;

    /// <summary>Length of the wait.</summary>
    public float Seconds { get; private set; }

    /// <summary>Whether it runs in real time.</summary>
    public bool Real { get; }

    /// <summary>Sets the length of the next wait and returns this wait, to be yielded.</summary>
    public WaitSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>A timed routine: a sequence of steps separated by waits, resumed by the scene each frame.</summary>
public sealed class Routine
{
    internal IEnumerator? steps;
    internal Component? owner;
    internal int readyFrame;
    internal double readyTime;
    internal bool realTime;
    internal bool timed;
    internal Routine? waitingFor;
    internal int run;
    internal bool stepping;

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

    // In start order; a routine started again is listed again at the end, like a new one, and its old place lapses.
    private readonly List<(Routine Routine, int Run)> routines = new();
    private readonly Clock clock;

    internal RoutineScheduler(Clock clock) => this.clock = clock;

    /// <summary>Number of routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var (r, run) in routines)
                if (r.IsRunning && r.run == run)
                    n++;
            return n;
        }
    }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine Start(Component? owner, IEnumerator steps) => Start(owner, steps, null);

    /// <summary>
    /// Starts a routine on <paramref name="reuse"/> when that one has ended, so a routine started every turn needs no
    /// new one, otherwise on a new routine; its first step runs inside this call. Whoever still holds the ended
    /// routine holds the new run: reuse only a routine nobody else keeps.
    /// </summary>
    public Routine Start(Component? owner, IEnumerator steps, Routine? reuse)
    {
        var r = reuse is { IsRunning: false, stepping: false } ? reuse : new Routine();
        r.steps = steps;
        r.owner = owner;
        r.waitingFor = null;
        r.run++;
        routines.Add((r, r.run));
        Step(r);
        return r;
    }

    /// <summary>Stops the routines of an owner.</summary>
    public void StopAll(Component owner)
    {
        foreach (var (r, run) in routines)
            if (r.owner == owner && r.run == run)
                r.Stop();
    }

    internal void Advance()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var (r, run) = routines[i];
            if (r.steps == null || r.run != run)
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
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var entry = routines[i];
            if (entry.Routine.steps != null && entry.Routine.run == entry.Run)
                routines[kept++] = entry;
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    /// <summary>
    /// True when every running routine waits for a time to come (or for another routine): none needs the next frame.
    /// Then the seconds until the first is due, of game time and of real time (infinite when none waits for either).
    /// </summary>
    internal bool OnlyWaiting(out double scaledDue, out double realDue)
    {
        scaledDue = double.PositiveInfinity;
        realDue = double.PositiveInfinity;
        for (var i = 0; i < routines.Count; i++)
        {
            var (r, run) = routines[i];
            if (r.steps == null || r.run != run)
                continue;
            if (r.waitingFor != null)
            {
                // The routine waited for is listed too and speaks for itself; one that ended lets this one go on.
                if (!r.waitingFor.IsRunning)
                    return false;
                continue;
            }
            if (!r.timed)
                return false;
            var left = r.readyTime - (r.realTime ? clock.UnscaledTime : clock.Time);
            if (left <= Epsilon)
                return false;
            if (r.realTime)
                realDue = Math.Min(realDue, left);
            else
                scaledDue = Math.Min(scaledDue, left);
        }
        return true;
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
        bool more;
        r.stepping = true;
        try
        {
            more = steps.MoveNext();
        }
        finally
        {
            r.stepping = false;
        }
        if (!more)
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
        r.timed = false;
        switch (steps.Current)
        {
            case WaitSeconds w:
                r.timed = true;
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
