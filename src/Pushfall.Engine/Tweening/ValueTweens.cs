/*
 * Animates a struct value by blending a start and an end and passing the result to a setter. The
 * base tween keeps time: it calls CaptureStart when a play first runs, then Render as it advances.
 * Render turns loop and fraction into a weight, and the sealed types supply the arithmetic for
 * their value type.
 */
using System.Numerics;

namespace Pushfall.Engine.Tweening;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    /// <summary>
    /// Not readonly because ChangeEndValue overwrites it; Render reads it afresh, so a change shows
    /// at the next render.
    /// </summary>
    internal T end;
    private T start;

    protected ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration)
        : base(manager, duration, Ease.OutQuad)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    internal override void CaptureStart() => start = getter();

    /// <summary>
    /// Callers check that the tween has started; before CaptureStart this would write default(T).
    /// </summary>
    internal override void RestoreStart() => setter(start);

    /// <summary>
    /// Linear and incremental from 10 to 20, loop 2 at 0.5 gives weight 2.5, so 35.
    /// </summary>
    internal override void Render(int loop, float fraction) =>
        setter(Mix(start, end, Shape(loop, fraction) + Increments(loop)));

    /// <summary>a at 0, b at 1, exactly; beyond 1 it keeps going (incremental loops).</summary>
    protected abstract T Mix(T a, T b, float t);
}

internal sealed class FloatTween(TweenManager m, Func<float> get, Action<float> set, float end, float duration)
    : ValueTween<float>(m, get, set, end, duration)
{
    /// <summary>
    /// Unlike a + (b - a) * t, this form has no rounding error at t = 1.
    /// </summary>
    protected override float Mix(float a, float b, float t) => a * (1 - t) + b * t;
}

internal sealed class Vector2Tween(TweenManager m, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    : ValueTween<Vector2>(m, get, set, end, duration)
{
    protected override Vector2 Mix(Vector2 a, Vector2 b, float t) => a * (1 - t) + b * t;
}

internal sealed class Vector3Tween(TweenManager m, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    : ValueTween<Vector3>(m, get, set, end, duration)
{
    protected override Vector3 Mix(Vector3 a, Vector3 b, float t) => a * (1 - t) + b * t;
}

internal sealed class ColorTween(TweenManager m, Func<Color> get, Action<Color> set, Color end, float duration)
    : ValueTween<Color>(m, get, set, end, duration)
{
    protected override Color Mix(Color a, Color b, float t)
    {
        var s = 1 - t;
        return new Color(a.R * s + b.R * t, a.G * s + b.G * t, a.B * s + b.B * t, a.A * s + b.A * t);
    }
}
