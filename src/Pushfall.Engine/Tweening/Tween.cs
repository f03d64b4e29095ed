namespace Pushfall.Engine.Tweening;

/// <summary>How a looping tween begins each new loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,

    /// <summary>Play forwards, then backwards, and so on.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>
/// A handle to a running animation. It starts when it is created and is advanced by its scene's
/// <see cref="TweenManager"/> each frame; start values are read when it first runs (after its delay,
/// or when its sequence reaches it). Once killed or completed the handle is dead and its controls do nothing,
/// unless auto-kill is off (<see cref="SetAutoKill"/>): such a tween is kept when it completes and
/// <see cref="Restart"/> plays it again, so an animation played over and over builds nothing new.
/// A killed tween never comes back, so a handle kept from before a kill cannot touch anything played later.
/// A tween inside a sequence is driven and controlled by that sequence only.
/// </summary>
public class Tween
{
    // Frame deltas are floats summed into doubles; forgive the rounding that lands a hair short of a boundary.
    internal const double Epsilon = 1e-5;

    internal readonly TweenManager manager;
    internal Sequence? parent;
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal int loopsAsSet = 1;
    internal LoopType loopType;
    internal bool ignoreTimeScale;
    internal Ease ease;
    internal AnimationCurve? curve;
    internal Action? endAction;
    internal Action? onComplete;
    internal Action? onKill;
    internal double time;
    internal bool started;
    internal long startOrder;
    internal bool paused;
    internal bool killed;
    internal bool completed;
    internal bool autoKill = true;

    // A kept tween put aside unfinished (its object was set aside for reuse): idle, like a completed one.
    internal bool stopped;

    // Where the manager's list holds it (-1: not there); a restart moves it to the end, as a new tween would be.
    internal int listIndex = -1;

    internal Tween(TweenManager manager, float duration, Ease ease)
    {
        this.manager = manager;
        this.duration = Sanitize(duration);
        this.ease = ease;
    }

    /// <summary>Neither killed nor completed (nor, for a kept tween, put aside).</summary>
    public bool IsActive => !killed && !completed && !stopped;

    /// <summary>Killed for good (by a kill, its owner's destruction, or after completing with auto-kill on): nothing restarts it.</summary>
    public bool IsKilled => killed;

    /// <summary>Reached its end (by playing or by <see cref="Complete"/>).</summary>
    public bool IsComplete => completed;

    /// <summary>Active and not paused (the delay counts as playing).</summary>
    public bool IsPlaying => IsActive && !paused;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => duration;

    /// <summary>Seconds played since the delay ended, every loop included.</summary>
    public float Elapsed => (float)Math.Max(0, time - delay);

    /// <summary>The object this tween animates; used by the per-target operations and to kill it with its owner.</summary>
    public object? Target { get; private set; }

    /// <summary>Eases with a built-in curve (OutQuad unless set).</summary>
    public Tween SetEase(Ease e)
    {
        ease = e;
        curve = null;
        return this;
    }

    /// <summary>Eases with an authored curve: its value over normalised time 0..1.</summary>
    public Tween SetEase(AnimationCurve c)
    {
        curve = c;
        return this;
    }

    /// <summary>Waits this many seconds before running; set it before adding the tween to a sequence.</summary>
    public Tween SetDelay(float seconds)
    {
        if (parent == null)
            delay = Sanitize(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: endless); set it before adding the tween to a sequence.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (parent != null)
            return this;
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopsAsSet = loops;
        loopType = type;
        return this;
    }

    /// <summary>With true, runs in real time and ignores the clock's time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        this.ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Sets the object this tween belongs to.</summary>
    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>
    /// With false the tween is kept when it completes, holding its end, for <see cref="Restart"/>; it still dies with its
    /// target and on <see cref="Kill"/>. Has no effect inside a sequence (the sequence decides).
    /// </summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (parent == null)
            this.autoKill = autoKill;
        return this;
    }

    /// <summary>
    /// Gives a tween of values a new end, used from the next frame it plays (so set it just before a restart); the type
    /// must be the tween's own value type.
    /// </summary>
    public Tween ChangeEndValue<T>(T endValue) where T : struct
    {
        if (this is not ValueTween<T> valueTween)
            throw new ArgumentException($"This tween does not animate a {typeof(T).Name}.", nameof(endValue));
        valueTween.end = endValue;
        return this;
    }

    /// <summary>
    /// Plays the tween again exactly as a new one would: from before its delay, reading its start values when it first
    /// runs, taking its turn after the tweens already running. A play in progress is dropped where it stands, without
    /// callbacks. Returns false, doing nothing, once the tween is killed or its target destroyed (then it dies), or
    /// inside a sequence.
    /// </summary>
    public bool Restart()
    {
        if (killed || parent != null)
            return false;
        if (TweenManager.IsGone(Target))
        {
            Die(false);
            return false;
        }
        ResetAsNew();
        manager.Requeue(this);
        return true;
    }

    /// <summary>Called when the tween reaches its end.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Called when the tween dies: killed, or after it completed.</summary>
    public Tween OnKill(Action callback)
    {
        onKill = callback;
        return this;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        // A kept tween that has completed or was put aside is still alive and can be killed; others die as they end.
        if (killed || parent != null || (completed && autoKill))
            return;
        if (complete && IsActive)
            JumpToEnd();
        Die(true);
    }

    /// <summary>Ends the play where it stands, calling nothing back; a kept tween waits for a restart, any other is killed.</summary>
    public void Stop()
    {
        if (autoKill)
            Kill();
        else if (IsActive && parent == null)
            stopped = true;
    }

    /// <summary>
    /// Jumps to the end (an endless tween: the end of its current loop), calls OnComplete, then dies; a kept tween
    /// stays, ready to restart.
    /// </summary>
    public void Complete()
    {
        if (!IsActive || parent != null)
            return;
        JumpToEnd();
        Finish();
    }

    /// <summary>Puts back the start values, goes back before the delay, and pauses.</summary>
    public void Rewind()
    {
        if (!IsActive || parent != null)
            return;
        RewindInternal();
        paused = true;
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (IsActive && parent == null)
            paused = true;
    }

    /// <summary>Resumes a paused or rewound tween.</summary>
    public void Play()
    {
        if (IsActive && parent == null)
            paused = false;
    }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double TotalDuration =>
        duration <= 0 ? delay : loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

    private void JumpToEnd()
    {
        if (loops < 0)
            loops = CurrentLoop + 1;
        SetTime(TotalDuration);
    }

    private int CurrentLoop =>
        duration <= 0 || time <= delay ? 0 : (int)Math.Min(Math.Floor((time - delay) / duration), int.MaxValue - 1);

    /// <summary>Reads the start values; called once, when the tween first runs.</summary>
    internal virtual void CaptureStart() { }

    /// <summary>Puts the start values back.</summary>
    internal virtual void RestoreStart() { }

    /// <summary>Shows the tween at <paramref name="fraction"/> (0..1) of loop number <paramref name="loop"/>.</summary>
    internal virtual void Render(int loop, float fraction) { }

    /// <summary>Kills what the tween owns (a sequence's children).</summary>
    internal virtual void KillChildren(bool callbacks) { }

    /// <summary>Moves to <paramref name="t"/> seconds after creation (delay included), reading start values on the first run.</summary>
    internal void SetTime(double t)
    {
        var total = TotalDuration;
        if (t + Epsilon >= total)
            t = total;
        if (t < 0)
            t = 0;
        var wasRunning = started && time + Epsilon >= delay;
        time = t;
        if (t + Epsilon < delay)
        {
            // Only a sequence playing backwards can step back into the delay.
            if (wasRunning)
                RestoreStart();
            return;
        }
        if (!started)
        {
            started = true;
            startOrder = manager.NextStartOrder();
            CaptureStart();
        }
        var end = t >= total;
        if (end || duration <= 0)
        {
            Render(duration <= 0 || loops < 0 ? 0 : loops - 1, 1f);
        }
        else
        {
            var run = Math.Max(0, t - delay);
            var k = Math.Floor(run / duration);
            var pos = run - k * duration;
            if (duration - pos < Epsilon)
            {
                k++;
                pos = 0;
            }
            Render((int)Math.Min(k, int.MaxValue - 1), (float)(pos / duration));
        }
        if (!end || completed || killed)
            return;
        completed = true;
        endAction?.Invoke();
        onComplete?.Invoke();
    }

    /// <summary>After completing: dies, or for a kept tween stays idle until restarted or killed.</summary>
    internal void Finish()
    {
        // OnComplete may have restarted it.
        if (autoKill && completed)
            Die(true);
    }

    /// <summary>Stops without callbacks as if its object were gone; a kept tween stays idle for a restart instead of dying.</summary>
    internal void Drop()
    {
        if (autoKill)
            Die(false);
        else if (IsActive)
            stopped = true;
    }

    /// <summary>Forgets the play so far, as if just created; values are left as they are until it runs.</summary>
    internal virtual void ResetAsNew()
    {
        time = 0;
        loops = loopsAsSet;
        started = false;
        paused = false;
        completed = false;
        stopped = false;
    }

    /// <summary>Back to the start values and time 0; start values already read are kept for the next run.</summary>
    internal void RewindInternal()
    {
        if (started)
            RestoreStart();
        time = 0;
        completed = false;
    }

    /// <summary>Marks the tween dead; with <paramref name="callbacks"/> calls OnKill.</summary>
    internal void Die(bool callbacks)
    {
        if (killed)
            return;
        killed = true;
        KillChildren(callbacks);
        if (callbacks)
            onKill?.Invoke();
    }

    /// <summary>The eased progress of a loop, mirrored on the way back of a yoyo.</summary>
    internal float Shape(int loop, float fraction)
    {
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
            fraction = 1 - fraction;
        return curve != null ? curve.Evaluate(fraction) : Easing.Evaluate(ease, fraction);
    }

    /// <summary>Whole changes already added by earlier loops of an incremental tween.</summary>
    internal int Increments(int loop) => loopType == LoopType.Incremental ? loop : 0;

    private static float Sanitize(float seconds) => seconds > 0 ? seconds : 0;
}
