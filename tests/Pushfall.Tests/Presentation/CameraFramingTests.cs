/*
 * Checks the camera's framing by projecting world positions to window pixels and comparing them
 * with UI rectangles converted to the same pixels. Corners and Bounds turn slots and tiles into a
 * screen box, while ScreenRect does the same for a UI element's vertical extent. In all of these y
 * grows downwards, so a "top" is the smaller number and "above" means less than.
 */
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Hud;
using Pushfall.Scene.Templates;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Presentation;

public class CameraFramingTests
{
    /// <summary>
    /// Each board holds at least one 9, the node that shows 1024, which the caption test looks for.
    /// </summary>
    public const string Board3 = "0 1 2 / 3 4 5 / 6 7 9";
    public const string Board4 = "0 1 2 3 / 4 5 6 7 / 8 9 0 1 / 2 3 4 9";

    // Half the edge of an input slot's marker, which is what the arrows show.
    private const float MarkerHalf = 0.36f;

    [Theory]
    [InlineData(3, 540, 960)] // the window as it opens
    [InlineData(4, 540, 960)]
    [InlineData(3, 960, 540)] // landscape
    [InlineData(4, 960, 540)]
    [InlineData(3, 180, 320)] // the smallest window
    [InlineData(4, 380, 900)] // narrower than it opens
    public void The_board_its_arrows_and_the_tray_fill_the_window_between_the_hud_and_the_bottom_buttons(int size, int width, int height)
    {
        using var game = TestGame.Start(board: size == 3 ? Board3 : Board4, tray: "0 1 2", progress: p => p.level4x4Unlocked = true);
        game.Scene.ScreenSize = new Vector2(width, height);
        // The new window size is set after the level has started, so a frame has to run before
        // positions are measured.
        game.Host.Step();
        var tutorialCard = GUIManager.instance.GetGUIScreen(GUIScreenType.Tutorial, true, true)!.GameObject.GetComponent<TutorialScreen>()!.TutorialBackImage!;

        // Takes the marker's corners, not the slot's centre, so an arrow cut off at the window's
        // edge fails the test.
        var board = Bounds(game.Board.InputSlots.SelectMany(s => Corners(s.WorldPosition, MarkerHalf, 0)).Select(game.ScreenOf));
        // Measures the tile's face, half its depth from the centre along negative z; under
        // perspective that face projects differently from the centre.
        var tray = Bounds(game.TrayNodes.SelectMany(n => Corners(n.Transform.Position, NodeTemplate.TileSize / 2, -NodeTemplate.TileDepth / 2)).Select(game.ScreenOf));
        var hud = game.Hud();
        // The lowest edge of the HUD is the largest bottom value, since y grows downwards; the
        // board has to start below whichever element reaches furthest.
        var hudBottom = new Graphic[] { hud.CurrentScoreText!, hud.BestScoreText!, game.Experience().PlayerLevelText! }
            .Select(g => ScreenRect(g.Rect!).Bottom)
            .Append(ScreenRect(game.Find<ExtraMoves>().HolderTR!).Bottom)
            .Append(ScreenRect(game.Experience().WhiteRT!).Bottom)
            .Max();
        // The smaller of the two tops is the button that reaches highest, and so the one the tray
        // would touch first.
        var buttonsTop = new Component[] { hud.RestartButton!, game.Sizes().Button3x3! }
            .Min(c => ScreenRect(c.GameObject.GetComponent<RectTransform>()!).Top);
        // The tutorial's card lies below the tray, or beside the board in a wide window: never over either.
        var cardRect = tutorialCard.Rect!;
        // ScreenRect gives only top and bottom, so the left edge is converted here from the
        // rectangle's minimum corner.
        var cardLeft = cardRect.Canvas!.CanvasToScreen(cardRect.CanvasRect.Min).X;
        var card = ScreenRect(cardRect);
        Assert.True(cardLeft >= board.Right || card.Top >= tray.Bottom, $"the tutorial's card at {cardLeft}, {card.Top} covers the board or the tray");

        Assert.InRange(board.Left, 0, width);
        Assert.InRange(board.Right, 0, width);
        Assert.InRange(tray.Left, 0, width);
        Assert.InRange(tray.Right, 0, width);
        Assert.True(board.Top >= hudBottom, $"the board's top {board.Top} reaches into the HUD, which ends at {hudBottom}");
        Assert.True(tray.Bottom <= buttonsTop, $"the tray's bottom {tray.Bottom} reaches the buttons or the tutorial's card at {buttonsTop}");
        Assert.True(board.Bottom < tray.Top);
        // Only a portrait window is limited by its width: at 540 px the board with its arrows must
        // span at least 432. In landscape the height limits it, and the sides may stay empty.
        if (height > width)
            Assert.True(board.Right - board.Left >= 0.8f * width, $"the board with its arrows spans {board.Right - board.Left} of {width} px");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void In_the_opening_window_a_four_digit_number_is_drawn_at_least_24_pixels_high(int size)
    {
        using var game = TestGame.Start(board: size == 3 ? Board3 : Board4, tray: "0 1 2");
        var node = game.Board.Cells.Select(c => c.CurrentNode!).First(n => n.NodeData.NodeType == NodeType.Node_1024);
        var caption = node.NodeText!;

        // As the backend sizes world text: the screen height of the caption's font size, at the caption's place.
        var at = caption.Transform.Position;
        // The point one font size higher has the smaller screen y, so subtracting it from the
        // lower point gives a positive height in pixels.
        var pixels = game.ScreenOf(at).Y - game.ScreenOf(at + Vector3.UnitY * caption.FontSize).Y;

        Assert.Equal("1024", caption.Text);
        Assert.True(pixels >= 24, $"four digits are drawn {pixels} px high");
    }

    private static IEnumerable<Vector3> Corners(Vector3 centre, float half, float z)
    {
        // The four sign pairs give a square facing along z: a half of 0.36 around x = 1 gives x
        // values of 0.64 and 1.36.
        foreach (var (x, y) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            yield return new Vector3(centre.X + x * half, centre.Y + y * half, centre.Z + z);
    }

    private static (float Left, float Right, float Top, float Bottom) Bounds(IEnumerable<Vector2> points)
    {
        // The points are copied to a list because they are walked four times and each walk would
        // project them again. An empty sequence makes Min throw.
        var list = points.ToList();
        return (list.Min(p => p.X), list.Max(p => p.X), list.Min(p => p.Y), list.Max(p => p.Y));
    }

    // A UI rectangle in window pixels, y down.
    private static (float Top, float Bottom) ScreenRect(RectTransform rect)
    {
        // Canvas y grows upwards, so the top edge is r.Y + r.Height and the bottom edge is r.Y;
        // CanvasToScreen turns them into window pixels, where the top becomes the smaller value.
        var r = rect.CanvasRect;
        var canvas = rect.Canvas!;
        return (canvas.CanvasToScreen(new Vector2(r.X, r.Y + r.Height)).Y, canvas.CanvasToScreen(new Vector2(r.X, r.Y)).Y);
    }
}
