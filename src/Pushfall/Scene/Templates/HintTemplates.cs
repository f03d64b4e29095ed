using System.Numerics;
using Pushfall.Engine;
using Pushfall.Hud;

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
        return hint;
    }

    /// <summary>The hint button, at the bottom between the restart and size buttons.</summary>
    public static Button AddButton(Engine.Scene scene, Transform parent)
    {
        var button = Ui.Button(scene, "HintButton", parent, new Vector2(0.5f, 0), new Vector2(0, 60 + 55), new Vector2(220, 110), "Hint", 46, HudPalette.Button, Palette.Text);
        button.GameObject.AddComponent<HintButton>().Button = button;
        return button;
    }
}
