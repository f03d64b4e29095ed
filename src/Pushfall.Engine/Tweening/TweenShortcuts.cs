using System.Numerics;

namespace Pushfall.Engine.Tweening;

/// <summary>
/// One-line tweens of transforms, layout rectangles, opacity and colours, run by the object's scene.
/// Each targets what it animates; every tween that moves or scales an object targets its transform
/// (a layout rectangle counts as its transform), so <c>Tweens.Rewind(transform)</c> finds them all.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 world, float duration) =>
        TweensOf(t).To(t.PositionGetter, t.PositionSetter, world, duration).SetTarget(t);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween LocalMoveTo(this Transform t, Vector3 local, float duration) =>
        TweensOf(t).To(() => t.LocalPosition, v => t.LocalPosition = v, local, duration).SetTarget(t);

    /// <summary>Moves the local x only.</summary>
    public static Tween LocalMoveXTo(this Transform t, float x, float duration) =>
        TweensOf(t).To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration).SetTarget(t);

    /// <summary>Scales to a local scale.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) =>
        TweensOf(t).To(t.ScaleGetter, t.ScaleSetter, scale, duration).SetTarget(t);

    /// <summary>Scales to the same local scale on every axis.</summary>
    public static Tween ScaleTo(this Transform t, float uniform, float duration) => t.ScaleTo(new Vector3(uniform), duration);

    /// <summary>Shakes the local scale around its value when the shake starts, ending on it.</summary>
    public static Tween ShakeScale(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        TweensOf(t).Shake(t.ScaleGetter, t.ScaleSetter, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Moves the anchored position.</summary>
    public static Tween AnchorPosTo(this RectTransform rt, Vector2 position, float duration) =>
        rt.Scene.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, position, duration).SetTarget(rt);

    /// <summary>Changes the size delta (the size itself when both anchors coincide).</summary>
    public static Tween SizeTo(this RectTransform rt, Vector2 size, float duration) =>
        rt.Scene.Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, size, duration).SetTarget(rt);

    /// <summary>Changes the width of the size delta only; the height is left alone.</summary>
    public static Tween WidthTo(this RectTransform rt, float width, float duration) =>
        rt.Scene.Tweens.To(() => rt.SizeDelta.X, v => rt.SizeDelta = rt.SizeDelta with { X = v }, width, duration).SetTarget(rt);

    /// <summary>Scales the element's transform uniformly.</summary>
    public static Tween ScaleTo(this RectTransform rt, float uniform, float duration) => rt.Transform.ScaleTo(uniform, duration);

    /// <summary>Fades the group's opacity.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        group.Scene.Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Changes the sprite's colour and opacity.</summary>
    public static Tween ColorTo(this SpriteRenderer sprite, Color color, float duration) =>
        sprite.Scene.Tweens.To(sprite.ColorGetter, sprite.ColorSetter, color, duration).SetTarget(sprite);

    /// <summary>Changes the colour and opacity of an image or a text.</summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        graphic.Scene.Tweens.To(() => graphic.Color, v => graphic.Color = v, color, duration).SetTarget(graphic);

    private static TweenManager TweensOf(Transform t) => t.GameObject.Scene.Tweens;
}
