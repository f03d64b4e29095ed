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
/// Builds the gameplay screen's HUD on a 1920-unit-tall canvas, so it scales with the window's height: score, best,
/// level and extra moves in a strip above the board, restart, hint and size buttons in a strip below it, both as wide
/// as the board with its arrows and centred (<see cref="HudLayout"/> places them for the window in use); combo
/// banners beside the board or over the top strip, the size question over everything.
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
        var layout = root.AddComponent<HudLayout>();
        var top = Ui.Rect(scene, "TopStrip", t, TopCentre, new Vector2(0, -16), new Vector2(1000, 260));
        top.Pivot = TopCentre;
        var bottom = Ui.Rect(scene, "BottomStrip", t, BottomCentre, new Vector2(0, 16), new Vector2(1000, 110));
        bottom.Pivot = BottomCentre;
        layout.TopStrip = top;
        layout.BottomStrip = bottom;

        screen.CurrentScoreText = Ui.Text(scene, "ScoreText", top.Transform, TopLeft, Vector2.Zero, new Vector2(600, 76), "Score: 0", 60, Palette.Text, TextAlign.Left);
        screen.BestScoreText = Ui.Text(scene, "BestScoreText", top.Transform, TopLeft, new Vector2(0, -80), new Vector2(600, 50), "Best: 0", 44, Palette.MutedText, TextAlign.Left);
        layout.Score = screen.CurrentScoreText.Rect;
        layout.Best = screen.BestScoreText.Rect;

        var experience = BuildExperiencePanel(scene, top.Transform, layout);
        BuildExtraMoves(scene, t, layout);

        screen.Combo2PanelGO = ComboBanner(scene, t, "Combo2Panel", "COMBO x2!", Palette.Accent);
        screen.Combo3PanelGO = ComboBanner(scene, t, "Combo3Panel", "SUPER COMBO!", HudPalette.SuperCombo);
        layout.Banners = new[] { screen.Combo2PanelGO.GetComponent<RectTransform>(), screen.Combo3PanelGO.GetComponent<RectTransform>() };

        screen.RestartButton = Ui.Button(scene, "RestartButton", bottom.Transform, BottomLeft, Vector2.Zero, new Vector2(240, 110), "Restart", 46, HudPalette.Button, Palette.Text);
        screen.RestartButton.GameObject.GetComponent<RectTransform>()!.Pivot = BottomLeft;
        BuildRestartQuestion(scene, t, screen);
        BuildSizeButtons(scene, t, layout);
        // Restart, then Hint, from the left; Undo, then the size button, from the right.
        var hint = HintTemplates.AddButton(scene, bottom.Transform).GameObject.GetComponent<RectTransform>()!;
        hint.AnchorMin = hint.AnchorMax = hint.Pivot = BottomLeft;
        hint.AnchoredPosition = new Vector2(260, 0);
        BuildUndoButton(scene, bottom.Transform);

        var flights = BuildFlyingItems(scene, root);
        flights.Panel = experience;
        flights.Target = experience.WhiteRT?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
    }

    private static PlayerExperiencePanel BuildExperiencePanel(Engine.Scene scene, Transform parent, HudLayout layout)
    {
        const float barWidth = 420;
        const float inset = 8;
        var group = Ui.Rect(scene, "PlayerExperiencePanel", parent, TopCentre, new Vector2(0, -150), new Vector2(130 + barWidth, 110));
        group.Pivot = TopCentre;
        var panel = group.GameObject.AddComponent<PlayerExperiencePanel>();
        panel.MaxFillSize = barWidth - 2 * inset;
        layout.Experience = group;
        layout.Panel = panel;

        var badge = Ui.Image(scene, "LevelBadge", group.Transform, LeftMiddle, new Vector2(55, 0), new Vector2(110, 110), Palette.Accent);
        badge.Shape = SpriteShape.Circle;
        panel.PlayerLevelText = Ui.Text(scene, "PlayerLevelText", badge.Transform, Centre, Vector2.Zero, new Vector2(106, 70), "1", 60, Palette.Background);
        var label = Ui.Text(scene, "LevelCaption", group.Transform, TopLeft, new Vector2(130, 0), new Vector2(barWidth, 48), "LEVEL", 44, Palette.MutedText, TextAlign.Left);
        label.Rect!.Pivot = TopLeft;

        var bar = Ui.Image(scene, "Bar", group.Transform, BottomLeft, new Vector2(130, 4), new Vector2(barWidth, 50), HudPalette.BarBack, 25);
        bar.Rect!.Pivot = BottomLeft;
        layout.Bar = bar.Rect;
        panel.WhiteRT = BarFill(scene, bar.Transform, "WhiteFill", HudPalette.XpLead, inset);
        panel.GreenRT = BarFill(scene, bar.Transform, "GreenFill", HudPalette.XpFill, inset);

        // The caption has a backing of its own, so it reads the same over a full, an empty or a filling bar.
        var pill = Ui.Image(scene, "LevelUpCaption", bar.Transform, Centre, Vector2.Zero, new Vector2(260, 56), Palette.Accent, 28);
        pill.RaycastTarget = false;
        var caption = Ui.Text(scene, "Caption", pill.Transform, Centre, Vector2.Zero, new Vector2(256, 52), "LEVEL UP!", 44, Palette.Background);
        caption.GameObject.AddComponent<ScaledText>();
        pill.GameObject.AddComponent<PopIn>();
        pill.GameObject.SetActive(false);
        var flash = group.GameObject.AddComponent<LevelUpFlash>();
        flash.Badge = badge.Rect;
        flash.Caption = pill.GameObject;
        panel.LevelUpAnimation = flash;
        return panel;
    }

    private static RectTransform BarFill(Engine.Scene scene, Transform bar, string name, Color color, float inset)
    {
        var fill = Ui.Image(scene, name, bar, LeftMiddle, new Vector2(inset, 0), new Vector2(0, 34), color, 17);
        fill.RaycastTarget = false;
        fill.Rect!.Pivot = LeftMiddle;
        return fill.Rect;
    }

    private static void BuildExtraMoves(Engine.Scene scene, Transform parent, HudLayout layout)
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
        // Right of the column's top strip, where the layout puts it; beside the dim, which it is drawn over.
        var size = new Vector2(320, 128);
        var restAt = new Vector2(500, -16);
        var corner = Ui.Rect(scene, "ExtraMoveCorner", area.Transform, TopCentre, restAt, size);
        corner.Pivot = TopRight;
        moves.ExtraMoveCornerTR = corner;
        var centre = Ui.Rect(scene, "ExtraMoveCenter", area.Transform, Centre, OverBoard, size);
        centre.Pivot = TopRight;
        moves.ExtraMoveCenterTR = centre;

        var holder = Ui.Image(scene, "Holder", area.Transform, TopCentre, restAt, size, Palette.Card, 36);
        holder.Rect!.Pivot = TopRight;
        holder.RaycastTarget = false;
        moves.HolderTR = holder.Rect;
        layout.MovesHolder = holder.Rect;
        layout.MovesCorner = corner;
        layout.MovesAnimator = moves;
        var caption = Ui.Text(scene, "Caption", holder.Transform, TopCentre, new Vector2(0, -30), new Vector2(310, 48), "EXTRA MOVES", 44, Palette.MutedText);
        caption.GameObject.AddComponent<ScaledText>();

        const int count = 3;
        const float spacing = 76;
        moves.ExtraMovesImages = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var x = (i - (count - 1) * 0.5f) * spacing;
            var dot = Ui.Image(scene, $"ExtraMove{i}", holder.Transform, Centre, new Vector2(x, -22), new Vector2(52, 52), HudPalette.MoveLeft);
            dot.Shape = SpriteShape.Circle;
            dot.RaycastTarget = false;
            moves.ExtraMovesImages[i] = dot;
        }
        moves.ExtraMoveNotActive = HudPalette.MoveLeft;
        moves.ExtraMoveActive = HudPalette.MoveSpent;
    }

    private static SceneObject ComboBanner(Engine.Scene scene, Transform parent, string name, string caption, Color color)
    {
        // Placed by the layout beside the board or over the top strip; the caption fills the banner as it is placed.
        var banner = Ui.Image(scene, name, parent, TopCentre, new Vector2(0, -100), new Vector2(780, 170), color, 60);
        banner.RaycastTarget = false;
        var text = Ui.Fill(scene, "Caption", banner.Transform).GameObject.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = 76;
        text.Color = Palette.Background;
        text.GameObject.AddComponent<ScaledText>();
        banner.GameObject.AddComponent<PopIn>();
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }

    private static void BuildSizeButtons(Engine.Scene scene, Transform parent, HudLayout layout)
    {
        var area = Ui.Fill(scene, "LevelSize", parent);
        var sizes = area.GameObject.AddComponent<LevelSizeButton>();
        var strip = Ui.Rect(scene, "SizeStrip", area.Transform, BottomCentre, new Vector2(0, 16), new Vector2(1000, 110));
        strip.Pivot = BottomCentre;
        layout.SizeStrip = strip;
        var restAt = new Vector2(-100, 55);
        var size = new Vector2(200, 110);
        sizes.ButtonsCornerRT = Ui.Rect(scene, "ButtonsCorner", strip.Transform, BottomRight, restAt, size);
        // Over the middle of the board for its short introduction, before it flies to its corner.
        sizes.ButtonsCenterRT = Ui.Rect(scene, "ButtonsCenter", area.Transform, Centre, OverBoard, size);
        sizes.Button4x4 = SizeButton(scene, strip.Transform, "Button4x4", "4x4", restAt, size);
        sizes.Button3x3 = SizeButton(scene, strip.Transform, "Button3x3", "3x3", restAt, size);

        var (confirm, question, yes, no) = Question(scene, area.Transform, "ConfirmPanel", "New board");
        sizes.ConfirmPanelGO = confirm;
        sizes.ConfirmQuestionText = question;
        sizes.ButtonYes = yes;
        sizes.ButtonNo = no;
    }

    private static void BuildUndoButton(Engine.Scene scene, Transform bottom)
    {
        var button = Ui.Button(scene, "UndoButton", bottom, BottomRight, new Vector2(-220, 0), new Vector2(220, 110), "Undo 1", 46, HudPalette.Button, Palette.Text);
        button.GameObject.GetComponent<RectTransform>()!.Pivot = BottomRight;
        var undo = bottom.GameObject.AddComponent<UndoButton>();
        undo.Button = button;
        undo.Caption = button.GameObject.GetComponentInChildren<Text>();
        undo.OnFill = HudPalette.Button;
        undo.OnText = Palette.Text;
        undo.OffFill = MenuStyle.SwitchOff;
        undo.OffText = Palette.MutedText;
    }

    // Restart asks first once moves were played: the same card as the size question.
    private static void BuildRestartQuestion(Engine.Scene scene, Transform parent, GameplayScreen screen)
    {
        var (panel, question, yes, no) = Question(scene, parent, "RestartPanel", "Restart");
        question.Value = "Start a new board?";
        screen.RestartQuestionGO = panel;
        screen.RestartYesButton = yes;
        screen.RestartNoButton = no;
    }

    /// <summary>
    /// A question card over every other screen but the flying rewards, shown and hidden as a whole; its dim takes the
    /// touches meant for what lies below, and its focus the keys: No first, Esc or B for No.
    /// </summary>
    private static (SceneObject Root, Text Question, Button Yes, Button No) Question(Engine.Scene scene, Transform parent, string name, string title)
    {
        var root = Ui.Fill(scene, name, parent).GameObject;
        root.AddComponent<Canvas>().SortingOrder = ConfirmOrder;
        var panel = Ui.Card(scene, root.Transform, new Vector2(0, 60), new Vector2(860, 560));
        panel.GameObject.AddComponent<PopIn>().FromScale = 0.8f;
        Ui.Text(scene, "Title", panel.Transform, TopCentre, new Vector2(0, -80), new Vector2(780, 80), title, 64, Palette.Accent);
        var question = Ui.Text(scene, "Question", panel.Transform, Centre, new Vector2(0, 20), new Vector2(760, 220), "", 48, Palette.Text);
        var yes = Ui.Button(scene, "ButtonYes", panel.Transform, new Vector2(0.5f, 0), new Vector2(-190, 100), new Vector2(300, 110), "Yes", 52, Palette.Accent, Palette.Background);
        var no = Ui.Button(scene, "ButtonNo", panel.Transform, new Vector2(0.5f, 0), new Vector2(190, 100), new Vector2(300, 110), "No", 52, HudPalette.Button, Palette.Text);
        var focus = MenuStyle.Focus(scene, root, panel.Transform);
        focus.Items.Add(yes);
        focus.Items.Add(no);
        focus.FirstIndex = 1;
        focus.BackButton = no;
        root.SetActive(false);
        return (root, question, yes, no);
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
