/*
 * Checks the extension-style calls that animate transforms, sprites and UI components, and the
 * operations that find tweens by object. The first test runs each shortcut to its end and compares
 * the property it drives. The others start tweens on related targets, then call Rewind or Discard
 * on one object; the returned count shows which tweens were taken to belong to it.
 */
using System.Numerics;
using Pushfall.Engine.Tweening;

namespace Pushfall.Engine.Tests.Tweening;

public class TweenShortcutsTests : TweenFixture
{
    [Fact]
    public void Shortcuts_reach_their_end_values()
    {
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var obj = scene.CreateObject("node", parent.Transform);
        var sprite = obj.AddComponent<SpriteRenderer>();
        var ui = scene.CreateObject("ui");
        var rect = ui.AddComponent<RectTransform>();
        var group = ui.AddComponent<CanvasGroup>();
        var image = ui.AddComponent<Image>();
        var red = new Color(1, 0, 0, 0.5f);

        // MoveTo works in world space: with the parent at x = 10, this end is (-9, 2, 3) in local
        // space.
        obj.Transform.MoveTo(new Vector3(1, 2, 3), 0.5f);
        obj.Transform.ScaleTo(2, 0.5f);
        sprite.ColorTo(red, 0.5f);
        rect.AnchorPosTo(new Vector2(5, 6), 0.5f);
        rect.SizeTo(new Vector2(50, 60), 0.5f);
        rect.ScaleTo(3, 0.5f);
        group.FadeTo(0, 0.5f);
        image.ColorTo(red, 0.5f);
        Seconds(0.5f);
        // Started only after the first batch has ended, since these write the same size and
        // position.
        rect.WidthTo(7, 0.5f);
        obj.Transform.LocalMoveXTo(4, 0.5f);
        Seconds(0.5f);

        // Only x is replaced by the local move; y and z remain from the world move.
        Assert.Equal(new Vector3(4, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.Equal(red, sprite.Color);
        Assert.Equal(new Vector2(5, 6), rect.AnchoredPosition);
        // WidthTo changes the width alone and leaves the height of 60 from SizeTo.
        Assert.Equal(new Vector2(7, 60), rect.SizeDelta);
        Assert.Equal(new Vector3(3), ui.Transform.LocalScale);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(red, image.Color);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Rewinding_a_transform_finds_every_tween_that_moves_or_scales_it()
    {
        var ui = scene.CreateObject("ui");
        var rect = ui.AddComponent<RectTransform>();
        var t = ui.Transform;
        t.LocalMoveTo(new Vector3(1, 1, 0), 1);
        // Reads its start at 0.5 seconds, when the other scale tweens have already changed the
        // scale. Rewinding must therefore not leave this late start in place, or the scale would
        // not return to one.
        t.ScaleTo(2, 1).SetDelay(0.5f);
        rect.AnchorPosTo(new Vector2(9, 9), 1);
        rect.ScaleTo(4, 1);
        t.ShakeScale(1, 1);
        ui.AddComponent<CanvasGroup>().FadeTo(0, 1); // animates the group, not the transform
        Seconds(0.75f);

        // Two moves, two scalings and the shake make five: tweens started through the
        // RectTransform count as the transform's own, the group's fade does not.
        Assert.Equal(5, Tweens.Rewind(t));

        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        // Rewound tweens are paused, and a paused tween does not count as tweening.
        Assert.False(Tweens.IsTweening(rect));
    }

    [Fact]
    public void Discarding_an_object_drops_the_tweens_of_it_and_its_children_without_callbacks()
    {
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root.Transform);
        var sprite = child.AddComponent<SpriteRenderer>();
        var other = scene.CreateObject("other");
        root.Transform.MoveTo(new Vector3(1, 0, 0), 0.5f).OnComplete(Log("root done")).OnKill(Log("root killed"));
        sprite.ColorTo(Color.Clear, 0.5f).OnComplete(Log("sprite done"));
        other.Transform.ScaleTo(2, 0.5f).OnComplete(Log("other done"));
        Frames(3);

        // Counts the root's move and the colour tween on the child's sprite, so the search covers
        // components of objects below the root.
        Assert.Equal(2, Tweens.Discard(root));
        var at = root.Transform.Position;
        Seconds(1);

        Assert.Equal(at, root.Transform.Position);
        // Neither completion nor kill callbacks of the discarded tweens run, while the unrelated
        // object plays to its end.
        Assert.Equal(new[] { "other done" }, log);
        Assert.Equal(Vector3.One * 2, other.Transform.LocalScale);
    }
}
