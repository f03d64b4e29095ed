using System.Numerics;
using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Hud;

namespace Pushfall.Scene.Templates;

/// <summary>The colours of the HUD beyond the scene's own.</summary>
internal static class HudPalette
{
    public static readonly Color BarBack = Color.FromHex("#0E0C1FE6");
    public static readonly Color XpFill = Color.FromHex("#5BE08A");
    public static readonly Color XpLead = Color.FromHex("#FFFFFFD9");
    public static readonly Color Button = Color.FromHex("#3A366A");
    public static readonly Color SuperCombo = Color.FromHex("#FF7A59");
    public static readonly Color MoveLeft = Color.FromHex("#FFC857");
    public static readonly Color MoveSpent = Color.FromHex("#FFFFFF26");
    public static readonly Color Star = Color.FromHex("#FFD66B");
    public static readonly Color Gem = Color.FromHex("#7CF0C0");
}

/// <summary>A flying reward: a round token with a bright core; the core shrinks with it.</summary>
internal sealed class FlyingTokenTemplate(string name, Color color, float size) : Template
{
    /// <summary>The win bonus's star.</summary>
    public static readonly FlyingTokenTemplate Star = new("HudStar", HudPalette.Star, 84);

    /// <summary>The gem of a new highest value.</summary>
    public static readonly FlyingTokenTemplate Gem = new("HudGem", HudPalette.Gem, 64);

    /// <inheritdoc />
    public override string Name => name;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var token = scene.CreateObject(name, parent);
        var rect = token.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        var image = token.AddComponent<Image>();
        image.Shape = SpriteShape.Circle;
        image.Color = color;
        image.RaycastTarget = false;
        var core = scene.CreateObject("Core", token.Transform);
        var coreRect = core.AddComponent<RectTransform>();
        coreRect.AnchorMin = new Vector2(0.3f, 0.3f);
        coreRect.AnchorMax = new Vector2(0.7f, 0.7f);
        coreRect.SizeDelta = Vector2.Zero;
        var coreImage = core.AddComponent<Image>();
        coreImage.Shape = SpriteShape.Circle;
        coreImage.Color = Color.White.WithAlpha(0.85f);
        coreImage.RaycastTarget = false;
        return token;
    }
}

/// <summary>
/// Lays out the gameplay screen's HUD on a 1920-unit-tall canvas: score and best in the top-left corner, the extra
/// moves in the top-right one, the experience bar under them, the middle left clear for the board and the tray,
/// restart and size buttons in the bottom corners, combo banners and the size question over the board.
/// </summary>
internal static class GameplayHud
{
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 TopCentre = new(0.5f, 1);
    private static readonly Vector2 BottomCentre = new(0.5f, 0);
    private static readonly Vector2 BottomLeft = new(0, 0);
    private static readonly Vector2 BottomRight = new(1, 0);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 LeftMiddle = new(0, 0.5f);

    // Drawing orders of the HUD's own canvases: above the tutorial (150), below the result screens (200), and the
    // size question above those, below the flying rewards (300).
    private const int ExtraMovesOrder = 160;
    private const int ConfirmOrder = 250;

    // Over the middle of the board, which the camera frames a little above the canvas's centre.
    private static readonly Vector2 OverBoard = new(0, 150);

    /// <summary>Builds the HUD under the screen's root and wires its components.</summary>
    public static void Build(Engine.Scene scene, SceneObject root)
    {
        var t = root.Transform;
        var screen = root.AddComponent<GameplayScreen>();

        screen.CurrentScoreText = Ui.Text(scene, "ScoreText", t, TopLeft, new Vector2(60 + 350, -72), new Vector2(700, 90), "Score: 0", 68, Palette.Text, TextAlign.Left);
        screen.BestScoreText = Ui.Text(scene, "BestScoreText", t, TopLeft, new Vector2(60 + 350, -142), new Vector2(700, 56), "Best: 0", 44, Palette.MutedText, TextAlign.Left);

        var experience = BuildExperiencePanel(scene, t);
        BuildExtraMoves(scene, t);

        screen.Combo2PanelGO = ComboBanner(scene, t, "Combo2Panel", "COMBO x2!", Palette.Accent);
        screen.Combo3PanelGO = ComboBanner(scene, t, "Combo3Panel", "SUPER COMBO!", HudPalette.SuperCombo);

        screen.RestartButton = Ui.Button(scene, "RestartButton", t, BottomLeft, new Vector2(60 + 130, 60 + 55), new Vector2(260, 110), "Restart", 46, HudPalette.Button, Palette.Text);
        BuildSizeButtons(scene, t);
        HintTemplates.AddButton(scene, t);

        var flights = BuildFlyingItems(scene, root);
        flights.Panel = experience;
        flights.Target = experience.WhiteRT?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
    }

    private static PlayerExperiencePanel BuildExperiencePanel(Engine.Scene scene, Transform parent)
    {
        const float barWidth = 650;
        const float inset = 8;
        var group = Ui.Rect(scene, "PlayerExperiencePanel", parent, TopCentre, new Vector2(0, -232), new Vector2(800, 116));
        var panel = group.GameObject.AddComponent<PlayerExperiencePanel>();
        panel.MaxFillSize = barWidth - 2 * inset;

        var badge = Ui.Image(scene, "LevelBadge", group.Transform, LeftMiddle, new Vector2(58, 0), new Vector2(116, 116), Palette.Accent);
        badge.Shape = SpriteShape.Circle;
        Ui.Text(scene, "LevelCaption", badge.Transform, Centre, new Vector2(0, 31), new Vector2(112, 28), "LEVEL", 22, Palette.Background);
        panel.PlayerLevelText = Ui.Text(scene, "PlayerLevelText", badge.Transform, Centre, new Vector2(0, -10), new Vector2(112, 64), "1", 56, Palette.Background);

        var bar = Ui.Image(scene, "Bar", group.Transform, LeftMiddle, new Vector2(150, 0), new Vector2(barWidth, 60), HudPalette.BarBack, 30);
        bar.Rect!.Pivot = LeftMiddle;
        panel.WhiteRT = BarFill(scene, bar.Transform, "WhiteFill", HudPalette.XpLead, inset);
        panel.GreenRT = BarFill(scene, bar.Transform, "GreenFill", HudPalette.XpFill, inset);

        var caption = Ui.Text(scene, "LevelUpCaption", bar.Transform, Centre, Vector2.Zero, new Vector2(barWidth, 60), "LEVEL UP!", 40, Palette.Background);
        caption.GameObject.AddComponent<PopIn>();
        caption.GameObject.AddComponent<ScaledText>();
        caption.GameObject.SetActive(false);
        var flash = group.GameObject.AddComponent<LevelUpFlash>();
        flash.Badge = badge.Rect;
        flash.Caption = caption.GameObject;
        panel.LevelUpAnimation = flash;
        return panel;
    }

    private static RectTransform BarFill(Engine.Scene scene, Transform bar, string name, Color color, float inset)
    {
        var fill = Ui.Image(scene, name, bar, LeftMiddle, new Vector2(inset, 0), new Vector2(0, 44), color, 22);
        fill.RaycastTarget = false;
        fill.Rect!.Pivot = LeftMiddle;
        return fill.Rect;
    }

    private static void BuildExtraMoves(Engine.Scene scene, Transform parent)
    {
        var area = Ui.Fill(scene, "ExtraMoves", parent);
        // Its own canvas, so that a change shown in the middle, with its dim, covers the rest of the HUD and the tutorial.
        area.GameObject.AddComponent<Canvas>().SortingOrder = ExtraMovesOrder;
        var moves = area.GameObject.AddComponent<ExtraMoves>();
        var dim = Ui.Fill(scene, "Dim", area.Transform).GameObject.AddComponent<Image>();
        dim.Color = Palette.Dim;
        dim.CornerRadius = 0;
        dim.RaycastTarget = false;
        moves.ShowDim = dim;
        var restAt = new Vector2(-60 - 140, -100);
        var size = new Vector2(280, 128);
        moves.ExtraMoveCornerTR = Ui.Rect(scene, "ExtraMoveCorner", area.Transform, TopRight, restAt, size);
        moves.ExtraMoveCenterTR = Ui.Rect(scene, "ExtraMoveCenter", area.Transform, Centre, OverBoard, size);

        var holder = Ui.Image(scene, "Holder", area.Transform, TopRight, restAt, size, Palette.Card, 36);
        holder.RaycastTarget = false;
        moves.HolderTR = holder.Rect;
        var caption = Ui.Text(scene, "Caption", holder.Transform, TopCentre, new Vector2(0, -32), new Vector2(260, 36), "EXTRA MOVES", 28, Palette.MutedText);
        caption.GameObject.AddComponent<ScaledText>();

        const int count = 3;
        const float spacing = 76;
        moves.ExtraMovesImages = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var x = (i - (count - 1) * 0.5f) * spacing;
            var dot = Ui.Image(scene, $"ExtraMove{i}", holder.Transform, Centre, new Vector2(x, -18), new Vector2(56, 56), HudPalette.MoveLeft);
            dot.Shape = SpriteShape.Circle;
            dot.RaycastTarget = false;
            moves.ExtraMovesImages[i] = dot;
        }
        moves.ExtraMoveNotActive = HudPalette.MoveLeft;
        moves.ExtraMoveActive = HudPalette.MoveSpent;
    }

    private static SceneObject ComboBanner(Engine.Scene scene, Transform parent, string name, string caption, Color color)
    {
        var banner = Ui.Image(scene, name, parent, Centre, OverBoard, new Vector2(780, 190), color, 95);
        banner.RaycastTarget = false;
        var text = Ui.Text(scene, "Caption", banner.Transform, Centre, Vector2.Zero, new Vector2(760, 150), caption, 92, Palette.Background);
        text.GameObject.AddComponent<ScaledText>();
        banner.GameObject.AddComponent<PopIn>();
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }

    private static void BuildSizeButtons(Engine.Scene scene, Transform parent)
    {
        var area = Ui.Fill(scene, "LevelSize", parent);
        var sizes = area.GameObject.AddComponent<LevelSizeButton>();
        var restAt = new Vector2(-60 - 100, 60 + 55);
        var size = new Vector2(200, 110);
        sizes.ButtonsCornerRT = Ui.Rect(scene, "ButtonsCorner", area.Transform, BottomRight, restAt, size);
        // Between the tray and the bottom buttons, clear of the arrows and of the win screen's panel: the camera
        // keeps the lowest 17% of the height (326 units) free of the board and tray, and the buttons reach 170.
        sizes.ButtonsCenterRT = Ui.Rect(scene, "ButtonsCenter", area.Transform, BottomCentre, new Vector2(0, 246), size);
        sizes.Button4x4 = SizeButton(scene, area.Transform, "Button4x4", "4x4", restAt, size);
        sizes.Button3x3 = SizeButton(scene, area.Transform, "Button3x3", "3x3", restAt, size);

        var confirm = Ui.Fill(scene, "ConfirmPanel", area.Transform).GameObject;
        // Over every other screen but the flying rewards; its dim takes the touches meant for what lies below.
        confirm.AddComponent<Canvas>().SortingOrder = ConfirmOrder;
        sizes.ConfirmPanelGO = confirm;
        var panel = Ui.Card(scene, confirm.Transform, new Vector2(0, 60), new Vector2(860, 560));
        panel.GameObject.AddComponent<PopIn>().FromScale = 0.8f;
        Ui.Text(scene, "Title", panel.Transform, TopCentre, new Vector2(0, -80), new Vector2(780, 80), "New board", 64, Palette.Accent);
        sizes.ConfirmQuestionText = Ui.Text(scene, "Question", panel.Transform, Centre, new Vector2(0, 20), new Vector2(760, 220), "", 48, Palette.Text);
        sizes.ButtonYes = Ui.Button(scene, "ButtonYes", panel.Transform, new Vector2(0.5f, 0), new Vector2(-190, 100), new Vector2(300, 110), "Yes", 52, Palette.Accent, Palette.Background);
        sizes.ButtonNo = Ui.Button(scene, "ButtonNo", panel.Transform, new Vector2(0.5f, 0), new Vector2(190, 100), new Vector2(300, 110), "No", 52, HudPalette.Button, Palette.Text);
        confirm.SetActive(false);
    }

    private static Button SizeButton(Engine.Scene scene, Transform parent, string name, string caption, Vector2 at, Vector2 size)
    {
        var button = Ui.Button(scene, name, parent, BottomRight, at, size, caption, 56, Palette.Accent, Palette.Background);
        button.GameObject.GetComponentInChildren<Text>()?.GameObject.AddComponent<ScaledText>();
        button.GameObject.SetActive(false);
        return button;
    }

    private static ExperienceFlights BuildFlyingItems(Engine.Scene scene, SceneObject root)
    {
        // The holder has its own canvas above the result screens, so a star leaving the win screen's number is seen from the start.
        var holder = scene.CreateObject("FlyingItems", root.Transform);
        holder.AddComponent<Canvas>().SortingOrder = 300;
        var rect = holder.AddComponent<RectTransform>();
        rect.Stretch();
        var collection = root.AddComponent<KX_GUICollection>();
        collection.HolderPanel = rect;
        var flights = root.AddComponent<ExperienceFlights>();
        flights.Collection = collection;
        flights.StarPrefab = FlyingTokenTemplate.Star;
        flights.GemPrefab = FlyingTokenTemplate.Gem;
        return flights;
    }
}
