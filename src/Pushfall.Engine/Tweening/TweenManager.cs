namespace Pushfall.Engine.Tweening;

/// <summary>Runs the tweens, sequences and delayed calls of one scene.</summary>
public sealed class TweenManager
{
    private readonly Clock clock;

    internal TweenManager(Clock clock) => this.clock = clock;

    internal void Advance(float scaledDelta, float realDelta)
    {
        _ = clock;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
    }
}
