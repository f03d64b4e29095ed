using Pushfall.Engine;
using Pushfall.Engine.Tweening;

namespace Pushfall.Hud;

/// <summary>A short authored UI animation that code can play.</summary>
public abstract class HudAnimation : Behaviour
{
    /// <summary>Plays the animation from its start.</summary>
    public abstract void Play();
}

/// <summary>Pops its object in with a scale punch each time the object is switched on.</summary>
public sealed class PopIn : Behaviour
{
    /// <summary>Scale the object starts from.</summary>
    public float FromScale = 0.4f;

    /// <summary>Seconds to reach full size.</summary>
    public float Duration = 0.35f;

    // Kept and restarted, so showing the object again builds nothing.
    private Tween? pop;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Ended rather than killed, so the kill of every other tween of the object leaves it for the restart.
        pop?.Complete();
        Scene.Tweens.Kill(Transform);
        Transform.LocalScale = new System.Numerics.Vector3(FromScale);
        if (pop == null || !pop.Restart())
            pop = Transform.ScaleTo(1f, Duration).SetEase(Ease.OutBack).SetUpdate(true).SetAutoKill(false);
    }
}

/// <summary>
/// Keeps a text's size in step with the scale of its rectangle, which the drawing of text does not follow on its
/// own: labels of buttons and holders that are scaled by an animation grow with them.
/// </summary>
public sealed class ScaledText : Behaviour
{
    private Text? text;
    private float baseSize;

    /// <inheritdoc />
    protected override void Awake()
    {
        text = GameObject.GetComponent<Text>();
        baseSize = text?.FontSize ?? 0;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Apply();

    /// <inheritdoc />
    protected override void LateUpdate() => Apply();

    // Also on enable: a text switched on for the first time misses that frame's late update, and would be drawn at
    // its full size inside a parent that has just been shrunk to pop in.
    private void Apply()
    {
        if (text == null)
            return;
        var scale = 1f;
        for (var t = Transform; t != null && t.GameObject.GetComponent<Canvas>() == null; t = t.Parent)
            scale *= t.LocalScale.Y;
        text.FontSize = baseSize * scale;
    }
}

/// <summary>The level-up moment: the level badge punches and a caption shows over the full bar for a while.</summary>
public sealed class LevelUpFlash : HudAnimation
{
    /// <summary>The rectangle that punches (the level badge).</summary>
    public RectTransform? Badge;

    /// <summary>Shown for <see cref="CaptionTime"/> seconds at each level-up.</summary>
    public SceneObject? Caption;

    /// <summary>Seconds of real time the caption stays.</summary>
    public float CaptionTime = 1f;

    private Tween? hideCaption;

    /// <inheritdoc />
    public override void Play()
    {
        if (Badge != null)
        {
            Scene.Tweens.Kill(Badge, complete: true);
            Scene.Tweens.Sequence()
                .Append(Badge.ScaleTo(1.35f, 0.12f))
                .Append(Badge.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack))
                .SetTarget(Badge);
        }
        if (Caption == null)
            return;
        hideCaption?.Kill();
        Caption.SetActive(false);
        Caption.SetActive(true);
        var caption = Caption;
        hideCaption = Scene.Tweens.DelayedCall(CaptionTime, () => caption.SetActive(false), true).SetTarget(this);
    }
}
