using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;

namespace Pushfall.Hud;

/// <summary>Makes the tutorial arrow breathe, so the eye finds the slot it marks.</summary>
public sealed class TutorialArrowPulse : Behaviour
{
    /// <summary>The part that pulses; the object itself when empty.</summary>
    public Transform? Target;

    /// <summary>Scale at the top of a pulse.</summary>
    public float PulseScale = 1.15f;

    /// <summary>Seconds from rest to the top of a pulse.</summary>
    public float PulseTime = 0.45f;

    private Tween? pulse;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var target = Target ?? Transform;
        target.LocalScale = Vector3.One;
        pulse = target.ScaleTo(PulseScale, PulseTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        pulse?.Kill();
        pulse = null;
    }
}
