using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Pushfall.Engine.Tweening;

/// <summary>
/// Runs the tweens, sequences and delayed calls of one scene, once per frame after routines.
/// A tween whose target has been destroyed is killed silently at the next frame: tweens never outlive their owner.
/// </summary>
public sealed class TweenManager
{
    // Top-level tweens only; a tween that joins a sequence leaves at the next compaction. A restarted tween leaves a
    // hole (null) where it was, since it may be restarted while this list is being walked.
    private readonly List<Tween?> tweens = new();
    private bool advancing;
    private long startCount;

    internal TweenManager(Clock clock) => Clock = clock;

    /// <summary>The clock whose deltas drive these tweens.</summary>
    internal Clock Clock { get; }

    /// <summary>Tweens, sequences and delayed calls built so far (restarts not counted): what animation costs in objects.</summary>
    public long Created { get; private set; }

    /// <summary>Number of live top-level tweens and sequences (paused ones included).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++)
                if (IsTopLevel(tweens[i]))
                    n++;
            return n;
        }
    }

    /// <summary>Tweens a float from its value when the tween starts to <paramref name="endValue"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new FloatTween(this, getter, setter, endValue, duration));

    /// <summary>Tweens a 2D vector from its value when the tween starts to <paramref name="endValue"/>.</summary>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Vector2Tween(this, getter, setter, endValue, duration));

    /// <summary>Tweens a 3D vector from its value when the tween starts to <paramref name="endValue"/>.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Vector3Tween(this, getter, setter, endValue, duration));

    /// <summary>Tweens a colour, channel by channel, from its value when the tween starts to <paramref name="endValue"/>.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ColorTween(this, getter, setter, endValue, duration));

    /// <summary>A new, empty sequence; it plays once its first frame comes, so fill it right away.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, in real time unless told otherwise.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var t = new Tween(this, delay, Ease.Linear) { endAction = callback, ignoreTimeScale = ignoreTimeScale };
        return Add(t);
    }

    /// <summary>
    /// Shakes a vector around its value when the shake starts: offsets of up to <paramref name="strength"/>,
    /// <paramref name="vibrato"/> changes a second, each new direction within <paramref name="randomness"/>
    /// degrees of the opposite of the last; with <paramref name="fadeOut"/> the amplitude falls to 0.
    /// It always ends exactly on the start value.
    /// </summary>
    public Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength,
        int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Add(new ShakeTween(this, getter, setter, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Kills every top-level tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false) => End(target, complete, keep: false);

    // Ends the target's tweens; with keep, kept tweens complete and stay (Complete), otherwise all die (Kill).
    private int End(object target, bool complete, bool keep)
    {
        var owner = Owner(target);
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!IsTopLevel(t) || !Matches(t, owner))
                continue;
            n++;
            if (IsGone(t.Target))
                t.Die(false);
            else if (keep)
                t.Complete();
            else
                t.Kill(complete);
        }
        return n;
    }

    /// <summary>Rewinds (and pauses) every top-level tween of <paramref name="target"/>, delays included; returns how many.</summary>
    public int Rewind(object target)
    {
        var owner = Owner(target);
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!IsTopLevel(t) || !Matches(t, owner))
                continue;
            n++;
            if (!t.started)
                t.Rewind();
        }
        // Latest started first, so a property tweened several times ends on the value it had before any of them.
        var below = long.MaxValue;
        while (true)
        {
            Tween? latest = null;
            for (var i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (IsTopLevel(t) && t.started && t.startOrder < below && (latest == null || t.startOrder > latest.startOrder) && Matches(t, owner))
                    latest = t;
            }
            if (latest == null)
                return n;
            below = latest.startOrder;
            latest.Rewind();
        }
    }

    /// <summary>Completes every top-level tween of <paramref name="target"/> (kept ones stay, ready to restart); returns how many.</summary>
    public int Complete(object target) => End(target, complete: true, keep: true);

    /// <summary>True while a top-level tween of <paramref name="target"/> is playing (paused ones do not count).</summary>
    public bool IsTweening(object target)
    {
        var owner = Owner(target);
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (IsTopLevel(t) && t.IsPlaying && Matches(t, owner))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Drops every top-level tween that animates <paramref name="root"/> or anything below it, without completing or
    /// calling back, as if it had been destroyed: for an object put aside to be used again. Kept tweens (auto-kill off)
    /// are put aside with it, idle, for its next use to restart.
    /// </summary>
    public int Discard(SceneObject root)
    {
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!IsTopLevel(t) || ObjectOf(t.Target) is not { } obj || !obj.Transform.IsChildOf(root.Transform))
                continue;
            t.Drop();
            n++;
        }
        if (!advancing)
            Compact();
        return n;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each jumps to its end first.</summary>
    public void KillAll(bool complete = false)
    {
        // Live count: tweens made by callbacks on the way die too.
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!IsTopLevel(t))
                continue;
            if (IsGone(t.Target))
                t.Die(false);
            else
                t.Kill(complete);
        }
        if (!advancing)
            Compact();
    }

    /// <summary>
    /// True when every playing tween only waits: a delayed call, which shows nothing until it fires, or a tween still
    /// in its start delay, or one of game time while <paramref name="gameTimeStands"/>. Then the seconds until the
    /// first is due, of game time and of real time.
    /// </summary>
    internal bool OnlyWaiting(bool gameTimeStands, out double scaledDue, out double realDue)
    {
        scaledDue = double.PositiveInfinity;
        realDue = double.PositiveInfinity;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!IsTopLevel(t) || t.paused || IsGone(t.Target))
                continue;
            double left;
            if (t.GetType() == typeof(Tween))
                left = t.TotalDuration - t.time;
            else if (t.time + Tween.Epsilon < t.delay)
                left = t.delay - t.time;
            else if (gameTimeStands && !t.ignoreTimeScale)
                continue; // it plays in game time, which stands: it shows the same frame until the game goes on
            else
                return false;
            if (double.IsInfinity(left) || left <= Tween.Epsilon)
                return false;
            if (t.ignoreTimeScale)
                realDue = Math.Min(realDue, left);
            else
                scaledDue = Math.Min(scaledDue, left);
        }
        return true;
    }

    internal void Advance(float scaledDelta, float realDelta)
    {
        advancing = true;
        try
        {
            // Tweens made during this step start next frame.
            var count = tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (!IsTopLevel(t))
                    continue;
                if (IsGone(t.Target))
                {
                    t.Die(false);
                    continue;
                }
                if (t.paused)
                    continue;
                t.SetTime(t.time + (t.ignoreTimeScale ? realDelta : scaledDelta));
                if (t.completed)
                    t.Finish();
            }
        }
        finally
        {
            advancing = false;
        }
        Compact();
    }

    /// <summary>True when the target is a scene object, component or transform that has been destroyed.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    private static SceneObject? ObjectOf(object? target) => target switch
    {
        SceneObject o => o,
        Component c => c.GameObject,
        Transform t => t.GameObject,
        _ => null,
    };

    internal long NextStartOrder() => ++startCount;

    private T Add<T>(T tween) where T : Tween
    {
        Created++;
        Enlist(tween);
        return tween;
    }

    /// <summary>Moves a restarted tween to the end of the list, where a new one would go: it runs from the next step.</summary>
    internal void Requeue(Tween tween)
    {
        if (tween.listIndex >= 0)
            tweens[tween.listIndex] = null;
        Enlist(tween);
    }

    private void Enlist(Tween tween)
    {
        tween.listIndex = tweens.Count;
        tweens.Add(tween);
    }

    private static bool IsTopLevel([NotNullWhen(true)] Tween? t) => t != null && t.IsActive && t.parent == null;

    // A layout rectangle is its object's transform, so both name the same target.
    private static object? Owner(object? target) => target is RectTransform rt ? rt.Transform : target;

    private static bool Matches(Tween t, object? owner) => owner != null && t.Target != null && ReferenceEquals(Owner(t.Target), owner);

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t == null)
                continue;
            if (IsTopLevel(t))
            {
                t.listIndex = w;
                tweens[w++] = t;
            }
            else
            {
                t.listIndex = -1;
            }
        }
        if (w < tweens.Count)
            tweens.RemoveRange(w, tweens.Count - w);
    }
}
