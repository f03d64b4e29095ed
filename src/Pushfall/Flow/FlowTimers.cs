using Pushfall.Engine.Tweening;

namespace Pushfall.Flow;

/// <summary>
/// The real-time waits that move the game on by themselves: a result screen closing, the next level after a loss.
/// UI timers run past the time scale, so stopping the clock cannot hold them; a pause holds these here instead, and
/// each keeps the time it had left.
/// </summary>
public sealed class FlowTimers
{
    private readonly TweenManager tweens;
    private readonly List<Tween> timers = new();

    /// <summary>Makes the waits of one scene, run by its tweens.</summary>
    public FlowTimers(TweenManager tweens) => this.tweens = tweens;

    /// <summary>True from <see cref="Pause"/> until <see cref="Resume"/>.</summary>
    public bool Paused { get; private set; }

    /// <summary>Calls back after some seconds of real time spent unpaused; nothing once the target is gone.</summary>
    public Tween After(float seconds, Action callback, object target)
    {
        timers.RemoveAll(static t => !t.IsActive);
        var timer = tweens.DelayedCall(seconds, callback, true).SetTarget(target);
        if (Paused)
            timer.Pause();
        timers.Add(timer);
        return timer;
    }

    /// <summary>Holds every wait where it stands, and those started meanwhile at their start.</summary>
    public void Pause()
    {
        Paused = true;
        for (var i = 0; i < timers.Count; i++)
            timers[i].Pause();
    }

    /// <summary>Lets every held wait run the time it had left.</summary>
    public void Resume()
    {
        Paused = false;
        for (var i = 0; i < timers.Count; i++)
            timers[i].Play();
        timers.RemoveAll(static t => !t.IsActive);
    }
}
