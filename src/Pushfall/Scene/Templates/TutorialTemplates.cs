using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Hud;
using Pushfall.Util;

namespace Pushfall.Scene.Templates;

/// <summary>The tutorial's look: the text card, the arrow marker and the hand.</summary>
internal static class TutorialLook
{
    public static readonly Color Card = Color.FromHex("#2D2A52F2");
    public static readonly Color CardEdge = Color.FromHex("#FFC85766");
    public static readonly Color Glow = Color.FromHex("#FFF0C838");
    public static readonly Color Hand = Color.FromHex("#FFF8EE");
    public static readonly Color HandEdge = Color.FromHex("#1C1A33");
    public static readonly Color HandShadow = Color.FromHex("#00000059");

    /// <summary>Above every node, whose orders stay below 32768.</summary>
    public const int HandOrder = 40000;

    /// <summary>Above the slots' own markers and arrows, below the nodes that land on them.</summary>
    public const int ArrowOrder = 10;
}

/// <summary>The tutorial screen: a card of text under the tray that lets every touch through.</summary>
public sealed class TutorialScreenTemplate : ScreenTemplate
{
    /// <inheritdoc />
    public override string Name => "TutorialScreen";

    /// <inheritdoc />
    public override GUIScreenType ScreenType => GUIScreenType.Tutorial;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var (root, screen) = Ui.Screen(this, scene, parent, 150);
        // The player plays through the screen: it must never catch a touch.
        screen.ScreenIsInteractable = false;

        // The HUD fills the top of the screen, so the card sits beside the board in a wide window, else between the
        // tray and the bottom buttons, low enough to leave the hand on a tray node uncovered.
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        var safeArea = Ui.Fill(scene, "SafeArea", root.Transform);
        safeArea.GameObject.AddComponent<KX_SafeAreaPanel>();
        var back = Ui.Image(scene, "TutorialBackImage", safeArea.Transform, bottom, new Vector2(0, 250), new Vector2(980, 130), TutorialLook.Card, 40f);
        back.RaycastTarget = false;
        back.GameObject.AddComponent<TutorialCardPlacement>();
        var edge = Ui.Fill(scene, "Edge", back.Transform).GameObject.AddComponent<Image>();
        edge.Color = TutorialLook.CardEdge;
        edge.CornerRadius = 40f;
        edge.Outline = 4f;
        edge.RaycastTarget = false;
        var text = Ui.Fill(scene, "TutorialText", back.Transform).GameObject.AddComponent<Text>();
        text.Rect!.SizeDelta = new Vector2(-60, -16);
        text.FontSize = 44;
        text.Color = Palette.Text;

        var tutorial = root.AddComponent<TutorialScreen>();
        tutorial.TutorialBackImage = back;
        tutorial.TutorialText = text;
        return root;
    }
}

/// <summary>The marker on the tutorial's input slot: a bright arrow on a soft glow, gently pulsing.</summary>
public sealed class TutorialArrowTemplate : Template
{
    /// <inheritdoc />
    public override string Name => "TutorialArrow";

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var root = scene.CreateObject(Name, parent);
        root.AddComponent<TutorialArrow>();
        var pulse = scene.CreateObject("Pulse", root.Transform);

        var glow = pulse.AddComponent<SpriteRenderer>();
        glow.Shape = SpriteShape.RoundedRect;
        glow.Size = new Vector2(0.86f, 0.86f);
        glow.CornerRadius = 0.2f;
        glow.Color = TutorialLook.Glow;
        glow.SortingLayer = SortingLayers.BOARD_SLOT;
        glow.SortingOrder = TutorialLook.ArrowOrder;

        var arrow = scene.CreateObject("Arrow", pulse.Transform).AddComponent<SpriteRenderer>();
        arrow.Shape = SpriteShape.Arrow;
        arrow.Size = new Vector2(0.56f, 0.56f);
        arrow.Color = Palette.Accent;
        arrow.SortingLayer = SortingLayers.BOARD_SLOT;
        arrow.SortingOrder = TutorialLook.ArrowOrder + 1;

        root.AddComponent<TutorialArrowPulse>().Target = pulse.Transform;
        return root;
    }
}

/// <summary>Adds the tutorial to the main scene.</summary>
internal static class TutorialTemplates
{
    /// <summary>Edge of the hand's square in world units.</summary>
    public const float HandSize = 0.7f;

    // The fingertip's place in the hand's unit square: the top of the raised index finger.
    private static readonly Vector2 Fingertip = new(-0.04f, 0.5f);

    /// <summary>
    /// The tutorial manager with its hand. Call it after the tray and the managers exist, so the tray has dealt
    /// by the time the tutorial hears the first "OnBoardReady".
    /// </summary>
    public static TutorialManager AddTutorial(Engine.Scene scene)
    {
        var manager = scene.CreateObject("TutorialManager").AddComponent<TutorialManager>();
        manager.HandHolder = BuildHand(scene);
        manager.TutorialArrow_Prefab = TemplateRegistry.Find("TutorialArrow");
        return manager;
    }

    /// <summary>The pointing hand, its fingertip at the object's position; hidden until a step shows it.</summary>
    public static Transform BuildHand(Engine.Scene scene)
    {
        var holder = scene.CreateObject("TutorialHand");
        // Tilted a little, as a real finger comes in.
        var tilt = scene.CreateObject("Tilt", holder.Transform);
        tilt.Transform.LocalRotation = Mathx.RotationZ(15f);
        HandLayer(scene, tilt.Transform, "Shadow", HandSize, new Vector3(0.05f, -0.06f, 0.01f), TutorialLook.HandShadow, TutorialLook.HandOrder);
        HandLayer(scene, tilt.Transform, "Edge", HandSize * 1.1f, Vector3.Zero, TutorialLook.HandEdge, TutorialLook.HandOrder + 1);
        HandLayer(scene, tilt.Transform, "Hand", HandSize, Vector3.Zero, TutorialLook.Hand, TutorialLook.HandOrder + 2);
        holder.SetActive(false);
        return holder.Transform;
    }

    private static void HandLayer(Engine.Scene scene, Transform parent, string name, float size, Vector3 offset, Color color, int order)
    {
        var obj = scene.CreateObject(name, parent);
        // The layers share one centre, so the larger edge shows all round the hand.
        var centre = -Fingertip * HandSize;
        obj.Transform.LocalPosition = new Vector3(centre.X, centre.Y, 0) + offset;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Hand;
        sprite.Size = new Vector2(size, size);
        sprite.Color = color;
        sprite.SortingLayer = SortingLayers.NODE;
        sprite.SortingOrder = order;
    }
}
