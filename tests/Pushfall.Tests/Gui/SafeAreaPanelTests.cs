/*
 * Checks that KX_SafeAreaPanel turns the safe area, given in pixels, into anchors that are shares
 * of the screen, and that it does so once. AddPanel sets the screen size and the safe area before
 * it adds the component, and the next frame lets the component apply them. The safe area is a
 * static function, so a test that replaces it must put the whole screen back.
 */
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Gui;

public class SafeAreaPanelTests
{
    /// <summary>
    /// In the first case the bottom anchor is 96 / 2340 = 0.041 and the top one (96 + 2148) / 2340
    /// = 0.959. In the second they are 102 / 2532 = 0.040 and 2487 / 2532 = 0.982.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0, 96, 1080, 2148, 0, 0.041, 1, 0.959)] // a phone with a notch and a home bar
    [InlineData(1170, 2532, 0, 102, 1170, 2385, 0, 0.040, 1, 0.982)] // a taller top cut-out than bottom
    public void The_panel_is_anchored_to_the_safe_areas_share_of_the_screen_once_when_the_scene_starts(
        float width, float height, float x, float y, float w, float h,
        double minX, double minY, double maxX, double maxY)
    {
        using var game = TestGame.Start();
        try
        {
            var panel = AddPanel(game, new Vector2(width, height), _ => new Rect(x, y, w, h));
            game.Host.Step();

            Assert.Equal(minX, panel.AnchorMin.X, 3);
            Assert.Equal(minY, panel.AnchorMin.Y, 3);
            Assert.Equal(maxX, panel.AnchorMax.X, 3);
            Assert.Equal(maxY, panel.AnchorMax.Y, 3);
            // With zero size and position offsets the anchors alone decide the panel's edges.
            Assert.Equal(Vector2.Zero, panel.SizeDelta);
            Assert.Equal(Vector2.Zero, panel.AnchoredPosition);

            // A later change of the safe area is not followed.
            KX_SafeAreaPanel.SafeArea = KX_SafeAreaPanel.WholeScreen;
            game.Host.Step();
            Assert.Equal(maxY, panel.AnchorMax.Y, 3);
        }
        finally
        {
            // Runs even after a failed assertion, so the phone's safe area does not reach later
            // tests.
            KX_SafeAreaPanel.SafeArea = KX_SafeAreaPanel.WholeScreen;
        }
    }

    [Fact]
    public void On_the_desktop_the_panel_covers_the_whole_window()
    {
        using var game = TestGame.Start();
        // Null leaves the static function alone, which gives the whole screen.
        var panel = AddPanel(game, new Vector2(1280, 720), null);

        game.Host.Step();

        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }

    // A panel with zero offsets under the gameplay screen, where the HUD's content lives.
    private static RectTransform AddPanel(TestGame game, Vector2 screen, Func<Vector2, Rect>? safeArea)
    {
        game.Scene.ScreenSize = screen;
        if (safeArea != null)
            KX_SafeAreaPanel.SafeArea = safeArea;
        // Exactly one gameplay screen must be open, so the game has to be started before this is
        // called.
        var root = GUIManager.instance.AllOpenedUIScreens.Single(s => s.GUIScreenType == GUIScreenType.Gameplay);
        var obj = game.Scene.CreateObject("SafeArea", root.Transform);
        var rect = obj.AddComponent<RectTransform>();
        // Both anchors start in the centre, so values of 0 and 1 found later can only come from
        // the component.
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        obj.AddComponent<KX_SafeAreaPanel>();
        return rect;
    }
}
