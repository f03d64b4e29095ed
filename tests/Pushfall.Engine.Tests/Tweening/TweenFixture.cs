using Pushfall.Engine.Tweening;

namespace Pushfall.Engine.Tests.Tweening;

/// <summary>A scene stepped at 60 frames a second, a value to animate and a log of callbacks.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 1f / 60;
    protected readonly Engine.Scene scene = new();
    protected readonly List<string> log = new();
    protected float value;

    protected TweenManager Tweens => scene.Tweens;

    public void Dispose() => scene.Dispose();

    /// <summary>A tween of <see cref="value"/>.</summary>
    protected Tween ValueTo(float end, float duration) => Tweens.To(() => value, v => value = v, end, duration);

    /// <summary>Steps whole frames covering <paramref name="seconds"/>.</summary>
    protected void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60));

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            scene.Tick(Frame);
    }

    protected Action Log(string entry) => () => log.Add(entry);
}
