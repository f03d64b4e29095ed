namespace Pushfall.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens added to it stop running on their own;
/// each reads its start values when the timeline reaches it, so a step starts where the previous one left.
/// Its own timeline runs linearly unless given an ease. Yoyo loops play it backwards (callbacks fire
/// only going forwards); incremental loops restart like <see cref="LoopType.Restart"/>.
/// </summary>
public sealed class Sequence : Tween
{
    // A stalled frame that spans more loops than this skips the loops in between instead of replaying them.
    private const int MaxCatchUpLoops = 4;

    private readonly List<Entry> entries = new();
    private double lastInsert;
    private int lastLoop;
    private double lastPosition;

    internal Sequence(TweenManager manager)
        : base(manager, 0, Ease.Linear)
    {
    }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween that starts together with the tween added last.</summary>
    public Sequence Join(Tween tween) => Insert((float)lastInsert, tween);

    /// <summary>Adds a tween that starts <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!CanAdopt(tween))
            return this;
        var at = Math.Max(0, atTime);
        tween.parent = this;
        tween.paused = false;
        tween.time = 0;
        tween.autoKill = true;
        if (tween.loops < 0)
            tween.loops = tween.loopsAsSet = 1;
        var entry = new Entry { Start = at, Length = tween.TotalDuration, Tween = tween };
        AddEntry(entry);
        lastInsert = at;
        Grow(at + entry.Length);
        return this;
    }

    /// <summary>Adds a pause after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0)
            duration += seconds;
        return this;
    }

    /// <summary>Adds a pause before everything added so far.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!(seconds > 0))
            return this;
        foreach (var e in entries)
            e.Start += seconds;
        lastInsert += seconds;
        duration += seconds;
        return this;
    }

    /// <summary>Adds a callback after everything added so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        var at = Math.Max(0, atTime);
        AddEntry(new Entry { Start = at, Callback = callback });
        Grow(at);
        return this;
    }

    /// <inheritdoc cref="Tween.SetEase(Ease)" />
    public new Sequence SetEase(Ease e) => (Sequence)base.SetEase(e);

    /// <inheritdoc cref="Tween.SetEase(AnimationCurve)" />
    public new Sequence SetEase(AnimationCurve c) => (Sequence)base.SetEase(c);

    /// <inheritdoc cref="Tween.SetDelay" />
    public new Sequence SetDelay(float seconds) => (Sequence)base.SetDelay(seconds);

    /// <inheritdoc cref="Tween.SetLoops" />
    public new Sequence SetLoops(int count, LoopType type = LoopType.Restart) => (Sequence)base.SetLoops(count, type);

    /// <inheritdoc cref="Tween.SetUpdate" />
    public new Sequence SetUpdate(bool ignoreTimeScale) => (Sequence)base.SetUpdate(ignoreTimeScale);

    /// <inheritdoc cref="Tween.SetTarget" />
    public new Sequence SetTarget(object target) => (Sequence)base.SetTarget(target);

    /// <inheritdoc cref="Tween.SetAutoKill" />
    public new Sequence SetAutoKill(bool autoKill) => (Sequence)base.SetAutoKill(autoKill);

    /// <inheritdoc cref="Tween.OnComplete" />
    public new Sequence OnComplete(Action callback) => (Sequence)base.OnComplete(callback);

    /// <inheritdoc cref="Tween.OnKill" />
    public new Sequence OnKill(Action callback) => (Sequence)base.OnKill(callback);

    internal override void ResetAsNew()
    {
        base.ResetAsNew();
        lastLoop = 0;
        lastPosition = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Fired = false;
            if (e.Tween is { killed: false } t)
                t.ResetAsNew();
        }
    }

    internal override void RestoreStart()
    {
        ResetChildren();
        lastLoop = 0;
        lastPosition = 0;
    }

    internal override void Render(int loop, float fraction)
    {
        var position = Duration * (double)Shape(loop, fraction);
        if (loop < lastLoop || loop - lastLoop > MaxCatchUpLoops)
        {
            // Played values depend on the position only, so starting the pass afresh lands in the same state.
            ResetChildren();
            lastLoop = loop;
            lastPosition = 0;
        }
        while (lastLoop < loop)
        {
            var yoyo = loopType == LoopType.Yoyo;
            var passEnd = yoyo && (lastLoop & 1) == 1 ? 0 : Duration;
            Move(lastPosition, passEnd);
            if (killed)
                return;
            lastLoop++;
            lastPosition = passEnd;
            if (!yoyo)
            {
                ResetChildren();
                lastPosition = 0;
            }
        }
        Move(lastPosition, position);
        lastPosition = position;
    }

    internal override void KillChildren(bool callbacks)
    {
        for (var i = 0; i < entries.Count; i++)
            entries[i].Tween?.Die(callbacks);
    }

    private bool CanAdopt(Tween? tween)
    {
        if (tween == null || !tween.IsActive || tween.parent != null || tween.manager != manager || !IsActive)
            return false;
        for (Tween? p = this; p != null; p = p.parent)
            if (p == tween)
                return false;
        return true;
    }

    private void AddEntry(Entry entry)
    {
        // Kept in start order, ties in the order added, so one forward pass visits them as time does.
        var i = entries.Count;
        while (i > 0 && entries[i - 1].Start > entry.Start)
            i--;
        entries.Insert(i, entry);
    }

    private void Grow(double end)
    {
        if (end > duration)
            duration = (float)end;
    }

    private void ResetChildren()
    {
        // Last to first, so a property animated by several steps ends on the first step's start value.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            e.Fired = false;
            var t = e.Tween;
            if (t != null && !t.killed)
                t.RewindInternal();
        }
    }

    private void Move(double from, double to)
    {
        if (to >= from)
            MoveForward(to);
        else
            MoveBackward(from, to);
    }

    private void MoveForward(double to)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Start > to + Epsilon)
                break;
            if (e.Callback != null)
            {
                if (e.Fired)
                    continue;
                e.Fired = true;
                e.Callback();
                if (killed)
                    return;
                continue;
            }
            var t = e.Tween!;
            if (t.killed || t.completed)
                continue;
            if (TweenManager.IsGone(t.Target))
            {
                t.Die(false);
                continue;
            }
            t.SetTime(Math.Min(to - e.Start, e.Length));
            if (killed)
                return;
        }
    }

    private void MoveBackward(double from, double to)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Start > from + Epsilon)
                continue;
            if (e.Callback != null)
            {
                if (to <= e.Start + Epsilon)
                    e.Fired = false;
                continue;
            }
            var t = e.Tween!;
            if (t.killed || !t.started)
                continue;
            var local = Math.Max(0, to - e.Start);
            if (local >= t.time)
                continue;
            t.completed = false;
            t.SetTime(local);
        }
    }

    private sealed class Entry
    {
        public double Start;
        public double Length;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }
}
