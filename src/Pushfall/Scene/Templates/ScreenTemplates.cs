/*
 * Builds the object trees for four screens: gameplay, bonus, lose and example. Each Build gets its
 * root and GUIScreen from Ui.Screen, which copies in the template's Name and ScreenType, then lays
 * out children and wires them into the screen's own component before returning the root. The sort
 * orders decide the stacking: gameplay at 0, the example at 100, and the bonus and lose screens at
 * 200, above the tutorial's 150.
 */
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Gui;

namespace Pushfall.Scene.Templates;

/// <summary>The gameplay screen, open for the whole run.</summary>
public sealed class GameplayScreenTemplate : ScreenTemplate
{
    /// <inheritdoc />
    public override string Name => "GameplayScreen";

    /// <inheritdoc />
    public override GUIScreenType ScreenType => GUIScreenType.Gameplay;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var (root, screen) = Ui.Screen(this, scene, parent, 0);
        screen.ShowAnimTime = 0.4f;
        // The HUD hangs under this root, so it shares the root's canvas and its order of 0,
        // beneath the other screens.
        GameplayHud.Build(scene, root);
        return root;
    }
}

/// <summary>The bonus screen: the number reached and the bonus, over the board for a moment.</summary>
public sealed class WinScreenTemplate : ScreenTemplate
{
    /// <inheritdoc />
    public override string Name => "WinScreen";

    /// <inheritdoc />
    public override GUIScreenType ScreenType => GUIScreenType.GameoverWin;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var (root, screen) = Ui.Screen(this, scene, parent, 200);
        // As on the tutorial screen, touches pass through, so the board stays playable under the
        // card.
        screen.ScreenIsInteractable = false;
        var center = new Vector2(0.5f, 0.5f);
        // Ui.Card adds the dim before the card and returns only the card. Parent the texts to it,
        // not to the root, so they move with it; their 760 width leaves 30 on each side of its
        // 820.
        var panel = Ui.Card(scene, root.Transform, new Vector2(0, 120), new Vector2(820, 520));
        Ui.Text(scene, "Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(760, 90), "BONUS!", 84, Palette.Accent);
        var number = Ui.Text(scene, "NodeText", panel.Transform, center, new Vector2(0, -10), new Vector2(760, 170), "2048", 150, Palette.Text);
        Ui.Text(scene, "Hint", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(760, 60), "The tile leaves the board. Play on!", 44, Palette.MutedText);
        var win = root.AddComponent<WinScreen>();
        // Set after AddComponent returns, so code that runs during AddComponent can't rely on it.
        win.NodeText = number;
        return root;
    }
}

/// <summary>The lose screen: out of extra moves; the next level starts by itself.</summary>
public sealed class LoseScreenTemplate : ScreenTemplate
{
    /// <inheritdoc />
    public override string Name => "LoseScreen";

    /// <inheritdoc />
    public override GUIScreenType ScreenType => GUIScreenType.GameoverLose;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var (root, screen) = Ui.Screen(this, scene, parent, 200);
        // Unlike the bonus screen, this one holds input for as long as it is open.
        screen.LockInputWhileOpen = true;
        var centre = new Vector2(0.5f, 0.5f);
        var panel = Ui.Card(scene, root.Transform, new Vector2(0, 120), new Vector2(820, 640));
        Ui.Text(scene, "Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(760, 100), "Out of moves", 88, Palette.Text);
        Ui.Text(scene, "ScoreCaption", panel.Transform, centre, new Vector2(0, 105), new Vector2(760, 56), "Final score", 46, Palette.MutedText);
        var score = Ui.Text(scene, "ScoreText", panel.Transform, centre, new Vector2(0, 10), new Vector2(760, 130), "0", 120, Palette.Accent);
        // With offsets taken at rectangle centres, the score spans -55 to 75 and this line -125 to
        // -55. They meet exactly, so a taller score needs this line moved down.
        var best = Ui.Text(scene, "NewBest", panel.Transform, centre, new Vector2(0, -90), new Vector2(760, 70), "New best!", 60, HudPalette.XpFill);
        Ui.Text(scene, "Hint", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(760, 60), "A new board is on its way...", 44, Palette.MutedText);
        var lose = root.AddComponent<LoseScreen>();
        lose.ScoreText = score;
        // Takes the whole object, not its Text as the score does; it is left active here.
        lose.NewBestGO = best.GameObject;
        return root;
    }
}

/// <summary>The example screen with its close button.</summary>
public sealed class ExampleScreenTemplate : ScreenTemplate
{
    /// <inheritdoc />
    public override string Name => "ExampleScreen";

    /// <inheritdoc />
    public override GUIScreenType ScreenType => GUIScreenType.Example;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        // The GUIScreen is discarded because nothing beyond its type and order is set.
        var (root, _) = Ui.Screen(this, scene, parent, 100);
        // A plain image instead of Ui.Card: no dim behind it, and the panel colour's alpha of E6
        // (230 of 255) lets the board show faintly through.
        var panel = Ui.Image(scene, "Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 400), Palette.Panel, 40f);
        // Ui.Button rounds by half the height, here 50, which gives fully round ends.
        var close = Ui.Button(scene, "Close", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(300, 100), "Close", 48, Palette.Accent, Palette.Background);
        root.AddComponent<ExampleGUIScreen>().CloseButton = close;
        return root;
    }
}
