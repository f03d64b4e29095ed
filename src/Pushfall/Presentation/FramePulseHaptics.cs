using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Rules;

namespace Pushfall.Presentation;

/// <summary>
/// Haptics on the desktop: a short pulse of the board's frame, stronger for heavier taps. It never moves the
/// camera, so the pointer's ray stays where the player aims.
/// </summary>
public sealed class FramePulseHaptics : Behaviour, IHaptics
{
    // One kept sequence per board frame, restarted with the tap's strength, so a tap builds nothing.
    private Sequence? pulse;
    private Tween? grow;

    private bool hapticsOn = true;

    /// <inheritdoc />
    bool IHaptics.Enabled
    {
        get => hapticsOn;
        set => hapticsOn = value;
    }

    /// <summary>Frame growth of a light tap (a fraction of its size).</summary>
    public float Light = 0.012f;

    /// <summary>Frame growth of a medium tap.</summary>
    public float Medium = 0.025f;

    /// <summary>Frame growth of a heavy tap.</summary>
    public float Heavy = 0.04f;

    /// <summary>Frame growth of the success pattern.</summary>
    public float SuccessStrength = 0.06f;

    /// <summary>The strength of the last pulse started (0 before any).</summary>
    public float LastStrength { get; private set; }

    /// <inheritdoc />
    public void LightImpact() => Pulse(Light);

    /// <inheritdoc />
    public void MediumImpact() => Pulse(Medium);

    /// <inheritdoc />
    public void HeavyImpact() => Pulse(Heavy);

    /// <inheritdoc />
    public void Success() => Pulse(SuccessStrength);

    private void Pulse(float strength)
    {
        if (!hapticsOn)
            return;
        var frame = GameplayManager.instance.currentBoard?.BoardFrameSR;
        if (frame == null || frame.IsDestroyed)
            return;
        LastStrength = strength;
        pulse?.Complete();
        var t = frame.Transform;
        t.LocalScale = Vector3.One;
        if (pulse != null && pulse.Target == t && pulse.Restart())
        {
            grow!.ChangeEndValue(new Vector3(1 + strength));
            return;
        }
        pulse?.Kill();
        grow = t.ScaleTo(1 + strength, 0.05f).SetEase(Ease.OutQuad);
        pulse = Scene.Tweens.Sequence()
            .Append(grow)
            .Append(t.ScaleTo(1f, 0.12f).SetEase(Ease.OutBack))
            .SetTarget(t)
            .SetAutoKill(false);
    }
}
