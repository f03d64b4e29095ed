using System.Numerics;

namespace Pushfall.Engine.Tweening;

/// <summary>
/// Random offsets around the start value that fade out and end exactly on it. The path is drawn
/// when the shake starts, so a rewound shake replays the same path.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly float strength;
    private readonly float randomness;
    private readonly bool fadeOut;
    private readonly Vector3[] offsets;
    private Vector3 start;

    internal ShakeTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration,
        float strength, int vibrato, float randomness, bool fadeOut)
        // The fade already shapes a shake; an even pace keeps its vibrato even.
        : base(manager, duration, Ease.Linear)
    {
        this.getter = getter;
        this.setter = setter;
        this.strength = MathF.Abs(strength);
        this.randomness = randomness;
        this.fadeOut = fadeOut;
        var segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Duration));
        offsets = new Vector3[segments + 1];
    }

    internal override void CaptureStart()
    {
        start = getter();
        var segments = offsets.Length - 1;
        var direction = RandomDirection();
        for (var i = 1; i < segments; i++)
        {
            if (i > 1)
                direction = Turn(-direction, randomness);
            var amplitude = fadeOut ? strength * (1 - (float)i / segments) : strength;
            offsets[i] = direction * amplitude;
        }
    }

    internal override void RestoreStart() => setter(start);

    internal override void Render(int loop, float fraction)
    {
        var f = Shape(loop, fraction);
        if (f <= 0 || f >= 1)
        {
            setter(start);
            return;
        }
        var segments = offsets.Length - 1;
        var s = f * segments;
        var i = Math.Min((int)s, segments - 1);
        var local = s - i;
        setter(start + offsets[i] * (1 - local) + offsets[i + 1] * local);
    }

    private static Vector3 RandomDirection()
    {
        while (true)
        {
            var p = Rng.InsideUnitSphere;
            var length = p.Length();
            if (length > 1e-3f)
                return p / length;
        }
    }

    // Turns a direction by up to maxDegrees about a random axis at right angles to it.
    private static Vector3 Turn(Vector3 direction, float maxDegrees)
    {
        Vector3 axis;
        do
            axis = Vector3.Cross(direction, RandomDirection());
        while (axis.LengthSquared() < 1e-6f);
        var angle = Rng.Range(-maxDegrees, maxDegrees) * (MathF.PI / 180f);
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}
