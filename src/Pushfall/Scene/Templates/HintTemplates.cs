using System.Numerics;
using Pushfall.Engine;
using Pushfall.Hud;
using Pushfall.Util;

namespace Pushfall.Scene.Templates;

/// <summary>The hint: its manager with a hand like the tutorial's, and the HUD button that asks for it.</summary>
internal static class HintTemplates
{
    /// <summary>The hint manager with its own hand; the arrow is the tutorial's marker.</summary>
    public static Hint AddHint(Engine.Scene scene)
    {
        var hint = scene.CreateObject("Hint").AddComponent<Hint>();
        hint.HandHolder = TutorialTemplates.BuildHand(scene);
        hint.Arrow_Prefab = TemplateRegistry.Find("TutorialArrow");
        hint.Glow = BuildGlow(scene);
        return hint;
    }

    // A halo a little larger than a tile, behind the tray node (and in front of a node falling away).
    private static HintGlow BuildGlow(Engine.Scene scene)
    {
        var holder = scene.CreateObject("HintGlow");
        var halo = scene.CreateObject("Halo", holder.Transform).AddComponent<SpriteRenderer>();
        halo.Shape = SpriteShape.RoundedRect;
        halo.Size = new Vector2(1.22f, 1.22f);
        halo.CornerRadius = 0.3f;
        halo.Color = Palette.Accent.WithAlpha(0.75f);
        halo.SortingLayer = SortingLayers.NODE;
        halo.SortingOrder = Presentation.NodeGravity.BehindTheBoard + 1;
        var glow = holder.AddComponent<HintGlow>();
        glow.Halo = halo;
        holder.SetActive(false);
        return glow;
    }

    /// <summary>The hint button, at the bottom between the restart and size buttons.</summary>
    public static Button AddButton(Engine.Scene scene, Transform parent)
    {
        var button = Ui.Button(scene, "HintButton", parent, new Vector2(0.5f, 0), new Vector2(0, 60 + 55), new Vector2(220, 110), "Hint", 46, HudPalette.Button, Palette.Text);
        button.GameObject.AddComponent<HintButton>().Button = button;
        return button;
    }
}
