/*
 * Builds the pause menu and the two cards that go with it, how to play and statistics. Each
 * template's Build follows the same path: MenuStyle.Screen makes the root, MenuStyle.Card adds the
 * dim and the panel, the controls go onto the panel, and a MenuFocus is added last so that its
 * ring is drawn over them. The components PauseMenu, StatisticsCard and MenuCard receive
 * references to the controls, while the templates keep no state of their own. Positions are fixed
 * canvas units, so adding a row means moving what lies below it and often resizing the card.
 */
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Hud;

namespace Pushfall.Scene.Templates;

/// <summary>The look shared by the pause menu and its cards.</summary>
internal static class MenuStyle
{
    /// <summary>
    /// The last two hex digits are the alpha: C4 is 196 of 255, about 0.77. Card multiplies it by
    /// its dimAlpha.
    /// </summary>
    public static readonly Color Dim = Color.FromHex("#07060FC4");
    public static readonly Color SwitchOff = Color.FromHex("#24213F");
    public static readonly Color Quit = Color.FromHex("#5A2E4A");
    /// <summary>
    /// Anchors as fractions of the parent. A control anchored at Top has a negative y, counted down
    /// from the card's upper edge, and one anchored at Bottom a positive y, counted up from the
    /// lower edge.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A menu screen: above every other screen, shown and hidden at once (the clock it stops would hold a fade).</summary>
    public static (SceneObject Root, GUIScreen Screen) Screen(ScreenTemplate template, Engine.Scene scene, Transform? parent, int sortOrder)
    {
        var (root, screen) = Ui.Screen(template, scene, parent, sortOrder);
        // Zero for both times means the screen has no transition to wait for, which matters
        // because a transition driven by the stopped clock would not finish.
        screen.ShowAnimTime = 0;
        screen.CloseAnimTime = 0;
        return (root, screen);
    }

    /// <summary>The dim that covers (and takes the touches of) everything below, and the card on it, popping in.</summary>
    public static Image Card(Engine.Scene scene, Transform root, Vector2 size, float dimAlpha = 1f)
    {
        // Far larger than the 1920-unit-tall canvas, so no window shape uncovers an edge. Unlike
        // the border below, it keeps its raycast setting, since it has to catch touches. With
        // dimAlpha 0.5 its alpha is about 0.38 instead of 0.77, which keeps the picture from going
        // nearly black when a card's dim lies over the pause menu's.
        Ui.Image(scene, "Dim", root, Centre, Vector2.Zero, new Vector2(8000, 8000), Dim.WithAlpha(Dim.A * dimAlpha), 0);
        // The panel colour is forced to full alpha so that the board and other screens don't show
        // through behind the text.
        var card = Ui.Image(scene, "Card", root, Centre, Vector2.Zero, size, Palette.Panel.WithAlpha(1f), 48);
        // The pop runs in real time: the game's clock is stopped under the menu.
        var pop = card.GameObject.AddComponent<PopIn>();
        pop.FromScale = 0.9f;
        pop.Duration = 0.22f;
        // The border fills the card whatever its size, and its radius of 48 must match the card's
        // or the outline leaves the rounded corners. It ignores touches because it covers the
        // whole card.
        var border = Ui.Fill(scene, "Border", card.Transform).GameObject.AddComponent<Image>();
        border.Color = Palette.Accent.WithAlpha(0.55f);
        border.CornerRadius = 48;
        border.Outline = 5;
        border.RaycastTarget = false;
        return card;
    }

    /// <summary>The card's title.</summary>
    public static Text Title(Engine.Scene scene, Transform card, string caption) =>
        Ui.Text(scene, "Title", card, Top, new Vector2(0, -100), new Vector2(760, 100), caption, 80, Palette.Accent);

    /// <summary>A wide button of the menu.</summary>
    public static Button Wide(Engine.Scene scene, Transform card, string name, float y, string caption, Color fill, Color text) =>
        Ui.Button(scene, name, card, Top, new Vector2(0, y), new Vector2(680, 120), caption, 52, fill, text);

    /// <summary>The white ring of a focus, drawn over the controls it rings: build it after them, beside them.</summary>
    public static MenuFocus Focus(Engine.Scene scene, SceneObject owner, Transform controls)
    {
        // The ring is created with no size and handed to the MenuFocus. The caller still has to
        // fill Items, in the order the keys should walk them, and set BackButton. The ring ignores
        // touches so that the control under it can still be pressed.
        var ring = Ui.Image(scene, "FocusRing", controls, Centre, Vector2.Zero, Vector2.Zero, Color.White, 0);
        ring.Outline = 6;
        ring.RaycastTarget = false;
        var focus = owner.AddComponent<MenuFocus>();
        focus.Ring = ring;
        return focus;
    }

    /// <summary>The back button at the foot of a card.</summary>
    public static Button Back(Engine.Scene scene, Transform card) =>
        Ui.Button(scene, "BackButton", card, Bottom, new Vector2(0, 100), new Vector2(420, 116), "Back", 52, Palette.Accent, Palette.Background);
}

/// <summary>The pause menu: Resume, Restart, How to play, the three switches, the volume, Statistics and Quit over a dim.</summary>
public sealed class PauseMenuTemplate : ScreenTemplate
{
    /// <inheritdoc />
    public override string Name => "PauseMenuScreen";

    /// <inheritdoc />
    public override GUIScreenType ScreenType => GUIScreenType.PauseMenu;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        // 400 puts the menu above the flying rewards at 300 and the question cards at 250. The two
        // cards use 410, so they lie over the pause menu.
        var (root, _) = MenuStyle.Screen(this, scene, parent, 400);
        var card = MenuStyle.Card(scene, root.Transform, new Vector2(860, 1390)).Transform;
        MenuStyle.Title(scene, card, "Paused");
        var menu = root.AddComponent<PauseMenu>();
        // Wide buttons are 120 tall and 150 apart, which leaves 30 between them. The switches,
        // volume row, Statistics and Quit continue downwards at -720, -880, -1030 and -1180. Quit
        // ends at -1240, just above the line of keys at the foot of the 1390-tall card.
        menu.ResumeButton = MenuStyle.Wide(scene, card, "ResumeButton", -250, "Resume", HudPalette.Button, Palette.Text);
        menu.RestartButton = MenuStyle.Wide(scene, card, "RestartButton", -400, "Restart", HudPalette.Button, Palette.Text);
        menu.HowToPlayButton = MenuStyle.Wide(scene, card, "HowToPlayButton", -550, "How to play", HudPalette.Button, Palette.Text);
        // Three switches 240 wide stand 250 apart, so they have 10 between them and span 740 of
        // the card's 860.
        menu.SoundButton = Switch(scene, card, "SoundButton", -250);
        menu.MusicButton = Switch(scene, card, "MusicButton", 0);
        menu.VibrationButton = Switch(scene, card, "VibrationButton", 250);
        menu.VolumeDownButton = Ui.Button(scene, "VolumeDownButton", card, MenuStyle.Top, new Vector2(-250, -880), new Vector2(180, 100), "-", 60, HudPalette.Button, Palette.Text);
        menu.VolumeText = Ui.Text(scene, "VolumeText", card, MenuStyle.Top, new Vector2(0, -880), new Vector2(300, 100), "", 48, Palette.Text);
        menu.VolumeUpButton = Ui.Button(scene, "VolumeUpButton", card, MenuStyle.Top, new Vector2(250, -880), new Vector2(180, 100), "+", 60, HudPalette.Button, Palette.Text);
        menu.StatisticsButton = MenuStyle.Wide(scene, card, "StatisticsButton", -1030, "Statistics", HudPalette.Button, Palette.Text);
        menu.QuitButton = MenuStyle.Wide(scene, card, "QuitButton", -1180, "Quit", MenuStyle.Quit, Palette.Text);
        Ui.Text(scene, "Keys", card, MenuStyle.Bottom, new Vector2(0, 70), new Vector2(800, 110), "Arrows move - Enter choose - Esc resume - M mute", 44, Palette.MutedText);
        // The keys walk the rows top to bottom, the switches left to right; a new row adds its control in its place.
        var focus = MenuStyle.Focus(scene, root, card);
        // The list reads the menu's fields, so it has to come after all the buttons are assigned.
        // VolumeText is left out because it only shows a value and can't be pressed.
        focus.Items.AddRange(new[] { menu.ResumeButton, menu.RestartButton, menu.HowToPlayButton, menu.SoundButton, menu.MusicButton, menu.VibrationButton, menu.VolumeDownButton, menu.VolumeUpButton, menu.StatisticsButton, menu.QuitButton });
        // Going back from the pause menu is the same as pressing Resume, as the line of keys
        // promises for Esc.
        focus.BackButton = menu.ResumeButton;
        // Switch builds its buttons in the off colours with no caption. PauseMenu gets both colour
        // pairs here so that it can show either state.
        menu.SwitchOnColor = Palette.Accent;
        menu.SwitchOnTextColor = Palette.Background;
        menu.SwitchOffColor = MenuStyle.SwitchOff;
        menu.SwitchOffTextColor = Palette.MutedText;
        return root;
    }

    /// <summary>
    /// One of the three switches, all on the row at -720. The caption is empty because it depends
    /// on the setting's state, which isn't known to the template.
    /// </summary>
    private static Button Switch(Engine.Scene scene, Transform card, string name, float x)
    {
        var button = Ui.Button(scene, name, card, MenuStyle.Top, new Vector2(x, -720), new Vector2(240, 150), "", 44, MenuStyle.SwitchOff, Palette.Text);
        button.GameObject.GetComponent<Image>()!.CornerRadius = 36;
        return button;
    }
}

/// <summary>How to play: a drawn push and a drawn merge, and the rules in a few lines.</summary>
public sealed class HowToPlayTemplate : ScreenTemplate
{
    /// <summary>
    /// Side of a drawn tile and the space between tiles, in canvas units. Neighbouring tiles are
    /// therefore 84 + 10 = 94 apart, a step the columns, the merge and the falling tile all use.
    /// </summary>
    private const float Cell = 84;
    private const float Gap = 10;

    /// <summary>
    /// One text block per entry, drawn in this order. The lines state game rules in words, so a
    /// change to the rules has to be repeated here by hand.
    /// </summary>
    private static readonly string[] Rules =
    {
        "Drag a tile from the tray onto an arrow at the board's edge and let go.",
        "The row or column moves one cell in: the far tile falls off, yours takes the free cell.",
        "Equal neighbours merge into the next value, pass after pass: each pass is a combo.",
        "A push that merges nothing costs an extra move; with none left, a new level starts.",
        "2048 on 3×3 (4096 on 4×4) earns a big bonus. The first 2048 opens the 4×4 board.",
    };

    /// <inheritdoc />
    public override string Name => "HowToPlayScreen";

    /// <inheritdoc />
    public override GUIScreenType ScreenType => GUIScreenType.HowToPlay;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var (root, _) = MenuStyle.Screen(this, scene, parent, 410);
        var card = MenuStyle.Card(scene, root.Transform, new Vector2(940, 1800), dimAlpha: 0.5f).Transform;
        MenuStyle.Title(scene, card, "How to play");

        var picture = Ui.Rect(scene, "Picture", card, MenuStyle.Top, new Vector2(0, -420), new Vector2(880, 460)).Transform;
        DrawPush(scene, picture);
        DrawMerge(scene, picture);

        // Each block is 160 tall and centred 80 below y, and y drops 165, which leaves 5 between
        // blocks. Five rules have centres from -750 to -1410 and end at -1490. The keys line
        // starts at about -1515 on this 1800-tall card, so a sixth rule needs a taller card.
        var y = -670f;
        foreach (var rule in Rules)
        {
            Ui.Text(scene, "Rule", card, MenuStyle.Top, new Vector2(0, y - 80), new Vector2(880, 160), rule, 44, Palette.Text);
            y -= 165;
        }
        Ui.Text(scene, "Keys", card, MenuStyle.Bottom, new Vector2(0, 230), new Vector2(880, 110), "Keys: 1 2 3 pick, arrows move, Enter push, U undo, Esc menu", 44, Palette.MutedText);
        AddBack(scene, root, card);
        return root;
    }

    /// <summary>A card's back button, focused and pressed by Esc.</summary>
    internal static void AddBack(Engine.Scene scene, SceneObject root, Transform card)
    {
        // Shared with the statistics card. The one button goes to the MenuCard, to the focus as
        // its only item, and to the focus again as the button for going back. Call this after the
        // rest of the card is built, so that the ring is drawn on top.
        var back = MenuStyle.Back(scene, card);
        root.AddComponent<MenuCard>().BackButton = back;
        var focus = MenuStyle.Focus(scene, root, card);
        focus.Items.Add(back);
        focus.BackButton = back;
    }

    // A column pushed up from the tray: before, and after with the top tile falling away.
    private static void DrawPush(Engine.Scene scene, Transform picture)
    {
        const float before = -350;
        const float after = -130;
        Ui.Text(scene, "PushCaption", picture, MenuStyle.Centre, new Vector2(-240, 225), new Vector2(400, 50), "Push", 44, Palette.Accent);
        // Columns are listed from the bottom up. Before the push it reads 4, 2, 8; a 2 enters from
        // below, every tile moves up one cell and the 8 leaves, so the column after it must read
        // 2, 4, 2. No equal neighbours meet in either column, so the picture shows a push without
        // a merge.
        Column(scene, picture, before, new[] { NodeType.Node_0004, NodeType.Node_0002, NodeType.Node_0008 });
        var arrow = Ui.Image(scene, "SlotArrow", picture, MenuStyle.Centre, new Vector2(before, -140), new Vector2(50, 50), Palette.Arrow);
        arrow.Shape = SpriteShape.Arrow;
        arrow.RaycastTarget = false;
        Tile(scene, picture, NodeType.Node_0002, new Vector2(before, -215), 0.75f);
        Ui.Text(scene, "Then", picture, MenuStyle.Centre, new Vector2((before + after) * 0.5f, 40), new Vector2(80, 80), ">", 64, Palette.MutedText);
        Column(scene, picture, after, new[] { NodeType.Node_0002, NodeType.Node_0004, NodeType.Node_0002 });
        // The height is 2 × 94 + 40 = 228, one step above the top tile at 134, where a fourth cell
        // would be. The 78 to the right moves it clear of the column, as if tipping over. Only the
        // tile's own colour is faded; its caption has a separate colour.
        var falling = Tile(scene, picture, NodeType.Node_0008, new Vector2(after + 78, 2 * (Cell + Gap) + 40), 0.7f);
        falling.Color = falling.Color.WithAlpha(0.55f);
    }

    // Two equal neighbours become one tile of the next value.
    private static void DrawMerge(Engine.Scene scene, Transform picture)
    {
        Ui.Text(scene, "MergeCaption", picture, MenuStyle.Centre, new Vector2(230, 225), new Vector2(400, 50), "Merge", 44, Palette.Accent);
        Tile(scene, picture, NodeType.Node_0004, new Vector2(90, 40), 1f);
        // One step of 94 to the right of the first tile, so the pair stands as neighbours do in a
        // column. The result must be the value that follows theirs: 4 and 4 give 8.
        Tile(scene, picture, NodeType.Node_0004, new Vector2(90 + Cell + Gap, 40), 1f);
        Ui.Text(scene, "Becomes", picture, MenuStyle.Centre, new Vector2(290, 40), new Vector2(80, 80), ">", 64, Palette.MutedText);
        Tile(scene, picture, NodeType.Node_0008, new Vector2(380, 40), 1f);
    }

    /// <summary>
    /// Draws a framed column of tiles, first entry lowest. Tile i is centred at -54 + 94i, so three
    /// tiles stand at -54, 40 and 134. The frame is centred on the middle one at 40 and is 3 × 84 +
    /// 4 × 10 = 292 tall, a gap around and between the tiles. That height is fixed for three
    /// entries, so a longer array would run out of the frame.
    /// </summary>
    private static void Column(Engine.Scene scene, Transform picture, float x, NodeType[] bottomUp)
    {
        var frame = Ui.Image(scene, "Frame", picture, MenuStyle.Centre, new Vector2(x, Cell + Gap - 54), new Vector2(Cell + 2 * Gap, 3 * Cell + 4 * Gap), Palette.Frame, 18);
        frame.RaycastTarget = false;
        for (var i = 0; i < bottomUp.Length; i++)
            Tile(scene, picture, bottomUp[i], new Vector2(x, -54 + i * (Cell + Gap)), 1f);
    }

    /// <summary>
    /// Takes text and colours from the same node data the configuration holds, so the drawings
    /// follow a change of palette. Scale affects the side and the corner radius (0.75 gives 63 and
    /// 10.5), but the caption stays at size 44. The image is returned so that a caller can adjust
    /// it, as DrawPush does to fade the falling tile.
    /// </summary>
    private static Image Tile(Engine.Scene scene, Transform picture, NodeType value, Vector2 at, float scale)
    {
        var data = AssetsConfiguration.instance.GetNodeData(value);
        var size = Cell * scale;
        var tile = Ui.Image(scene, "Tile" + data.NodeText, picture, MenuStyle.Centre, at, new Vector2(size, size), data.NodeColor, 14 * scale);
        tile.RaycastTarget = false;
        var caption = Ui.Fill(scene, "Caption", tile.Transform).GameObject.AddComponent<Text>();
        caption.Value = data.NodeText;
        caption.FontSize = 44;
        caption.Color = data.FontColor;
        return tile;
    }
}

/// <summary>The statistics: one line per count, its name on the left and its value on the right.</summary>
public sealed class StatisticsTemplate : ScreenTemplate
{
    /// <inheritdoc />
    public override string Name => "StatisticsScreen";

    /// <inheritdoc />
    public override GUIScreenType ScreenType => GUIScreenType.Statistics;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var (root, _) = MenuStyle.Screen(this, scene, parent, 410);
        var card = MenuStyle.Card(scene, root.Transform, new Vector2(900, 1260), dimAlpha: 0.5f).Transform;
        MenuStyle.Title(scene, card, "Statistics");
        var stats = root.AddComponent<StatisticsCard>();
        // Each call takes the current row and then advances it, so the order of these lines is the
        // order on the card. The last call uses row 6 and needs no increment; a line added after
        // it does.
        var row = 0;
        stats.LevelsPlayedText = Line(scene, card, row++, "Levels played");
        stats.BestScore3x3Text = Line(scene, card, row++, "Best score 3×3");
        stats.BestScore4x4Text = Line(scene, card, row++, "Best score 4×4");
        stats.HighestValueText = Line(scene, card, row++, "Highest tile");
        stats.MergesMadeText = Line(scene, card, row++, "Merges made");
        stats.LongestComboText = Line(scene, card, row++, "Longest combo");
        stats.TimePlayedText = Line(scene, card, row, "Time played");
        HowToPlayTemplate.AddBack(scene, root, card);
        // Runs after the last Line call, because the card's seven text fields must be set before
        // it is refreshed.
        stats.Refresh();
        return root;
    }

    /// <summary>
    /// Builds one row and returns only the value's text, since the name never changes. The value
    /// reads "0" until it is replaced.
    /// </summary>
    private static Text Line(Engine.Scene scene, Transform card, int row, string name)
    {
        // Row 0 is at -240 and row 6 at -948; bands 100 tall on a step of 118 leave 18 between
        // them. An eighth row would reach down to -1116, into the Back button, whose top is at
        // -1102 on this 1260-tall card.
        var y = -240 - row * 118f;
        // Even rows get the full frame colour and odd rows a fainter one, so the eye can follow a
        // line from name to value.
        var band = Ui.Image(scene, "Row", card, MenuStyle.Top, new Vector2(0, y), new Vector2(780, 100), row % 2 == 0 ? Palette.Frame : Palette.Frame.WithAlpha(0.45f), 24);
        band.RaycastTarget = false;
        // The offset is a margin of 40 plus half the text's width, because the position is that of
        // the text's centre. The value below mirrors it from the right edge with -40 - 160 for its
        // width of 320.
        Ui.Text(scene, "Name", band.Transform, new Vector2(0, 0.5f), new Vector2(40 + 240, 0), new Vector2(480, 80), name, 44, Palette.MutedText, TextAlign.Left);
        return Ui.Text(scene, "Value", band.Transform, new Vector2(1, 0.5f), new Vector2(-40 - 160, 0), new Vector2(320, 80), "0", 48, Palette.Text, TextAlign.Right);
    }
}
