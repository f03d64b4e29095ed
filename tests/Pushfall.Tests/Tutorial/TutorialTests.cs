/*
 * Runs the tutorial in the real scene and checks its texts, hand, arrows and open input slots step
 * by step, as well as how it is skipped, ended and restarted. A test either starts a new player at
 * stored level 0 or resumes a fixture board through StartTutorial, then plays moves that advance
 * TutorialManager. Results are read through the helpers at the end, which separate live objects
 * from those switched off or about to be destroyed.
 */
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Hud;
using Pushfall.Persistence;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Tutorial;

public class TutorialTests
{
    // No two neighbours are equal, and a 9 pushed in anywhere stays alone, so "9 9 9" moves merge nothing.
    private const string Unmergeable = "0 1 2 / 3 4 5 / 6 7 8";
    /// <summary>
    /// A 3x3 board has three input slots on each of its four sides, so 12 open slots means that
    /// nothing is restricted.
    /// </summary>
    private const int InputSlotCount = 12;
    /// <summary>
    /// Column 1, row -1: below the middle column, so a node played here pushes up.
    /// </summary>
    private static readonly Vector2Int FirstSlot = new(1, -1);
    /// <summary>
    /// Column -1, row 1: left of the middle row, so a node played here pushes right.
    /// </summary>
    private static readonly Vector2Int SecondSlot = new(-1, 1);

    /// <summary>
    /// No board is passed, so the game builds the level after the stored one: 1 gives level 2, and
    /// 0 gives level 1. Skipping raises finishedTutorials as well, from 0 to 1 and from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)] // the new level is level 2
    [InlineData(0, 3, 4)] // level 1, but the tutorial has already ended three times
    public void Off_level_1_or_after_three_tutorials_it_is_skipped_counted_and_closes_the_screen_the_level_opened(
        int storedLevel, int finished, int expectedFinished)
    {
        // Three tutorial levels, so the level manager opens the screen for both boards.
        using var game = TestGame.Start(progress: p => { p.Level = storedLevel; p.finishedTutorials = finished; },
            gameplay: Levels(l => l.NumberOfTutorialLevels = 3));
        // Right after the start the screen still exists but is already closing; the half second
        // that follows lets it finish, so the later checks can expect none.
        Assert.True(Assert.Single(Live<TutorialScreen>(game)).Screen!.IsClosing);
        game.Host.StepSeconds(0.5f);

        var manager = Manager(game);
        Assert.Equal(storedLevel + 1, game.Progress.Level);
        Assert.Equal(expectedFinished, game.Progress.finishedTutorials);
        Assert.False(manager.IsTutorialInProgress);
        Assert.Equal(TutorialManager.FinishedStep, manager.TutorialStep);
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.False(manager.HandHolder!.GameObject.ActiveSelf);
        Assert.DoesNotContain(GUIManager.instance.AllOpenedUIScreens, s => s.GUIScreenType == GUIScreenType.Tutorial);
        Assert.Empty(Live<TutorialScreen>(game));
        Assert.Empty(Live<TutorialArrow>(game));
        Assert.Equal(InputSlotCount, OpenSlots(game).Count);
    }

    [Fact]
    public void A_new_player_sees_the_first_text_the_hand_and_the_arrow_and_only_the_slot_below_column_1_is_open()
    {
        using var game = TestGame.Start(progress: p => { p.Level = 0; p.finishedTutorials = 0; });
        game.Host.StepSeconds(0.5f);

        var manager = Manager(game);
        Assert.True(manager.IsTutorialInProgress);
        Assert.Equal(0, manager.TutorialStep);
        // The screen the level manager opened is the one the tutorial writes into.
        var screen = Assert.Single(GUIManager.instance.AllOpenedUIScreens, s => s.GUIScreenType == GUIScreenType.Tutorial);
        var tutorialScreen = Assert.Single(Live<TutorialScreen>(game));
        Assert.Same(screen, tutorialScreen.Screen);
        Assert.Equal(LevelsConfiguration.instance.TutorialTexts[0], tutorialScreen.TutorialText!.Value);
        Assert.True(manager.HandHolder!.GameObject.ActiveSelf);
        Assert.Equal(new[] { FirstSlot }, OpenSlots(game));

        // The arrow was made while the first of the level start's two messages was delivered, so it heard only the second.
        var arrow = Assert.Single(Live<TutorialArrow>(game));
        Assert.Equal(1, arrow.onBoardReadyCounter);
        AssertNear(game.InputSlot(1, -1).Transform.Position - new Vector3(0, 0, 0.2f), arrow.Transform.Position);
        // An unturned arrow points up, along +Y, which is the way a node pushed in from below the
        // board travels.
        Assert.Equal(Quaternion.Identity, arrow.Transform.Rotation);

        // The card lets every touch through to the board and the HUD.
        var card = tutorialScreen.TutorialBackImage!.Rect!;
        var centre = card.Canvas!.CanvasToScreen(card.CanvasRect.Center);
        // The hit test takes screen points, so the card's centre is converted from canvas space
        // first; null means that no UI element claims the touch there.
        Assert.Null(game.Scene.FindFirst<UiEvents>()!.HitTest(centre));
    }

    /// <summary>
    /// The fixture fulfils the other conditions for a tutorial, level 1 and none finished, so the
    /// tray of two instead of three is what ends it. It counts as finished all the same.
    /// </summary>
    [Fact]
    public void A_tray_of_two_at_the_first_board_ready_message_ends_it_at_once_without_a_text()
    {
        using var game = TestGame.Start(board: Unmergeable, tray: "9 9", progress: NewTutorial);

        var manager = Manager(game);
        Assert.Equal(1, game.Progress.finishedTutorials);
        Assert.Equal(TutorialManager.FinishedStep, manager.TutorialStep);
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.False(manager.HandHolder!.GameObject.ActiveSelf);
        Assert.Empty(Live<TutorialScreen>(game));
        Assert.Empty(Live<TutorialArrow>(game));
        Assert.Equal(InputSlotCount, OpenSlots(game).Count);
    }

    /// <summary>
    /// The number of texts sets the number of steps. With one text, the check after the first move
    /// finds no step left, so the tutorial ends there.
    /// </summary>
    [Fact]
    public void With_one_text_the_first_moves_check_ends_it_reopening_every_slot_and_later_moves_change_nothing()
    {
        using var game = StartTutorial("9 9 9", "Push it in!");
        Assert.Equal(new[] { FirstSlot }, OpenSlots(game));

        game.Play(1, 1, -1);

        var manager = Manager(game);
        Assert.Equal(1, game.Progress.finishedTutorials);
        Assert.Equal(TutorialManager.FinishedStep, manager.TutorialStep);
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.False(manager.HandHolder!.GameObject.ActiveSelf);
        Assert.DoesNotContain(GUIManager.instance.AllOpenedUIScreens, s => s.GUIScreenType == GUIScreenType.Tutorial);
        Assert.Equal(InputSlotCount, OpenSlots(game).Count);

        // A second move must not wake the ended tutorial: the count stays at 1, and no hand,
        // arrow, screen or slot restriction returns.
        game.Play(0, -1, 1);
        game.Host.StepSeconds(0.5f);

        Assert.Equal(1, game.Progress.finishedTutorials);
        Assert.Equal(TutorialManager.FinishedStep, manager.TutorialStep);
        Assert.False(manager.HandHolder.GameObject.ActiveSelf);
        Assert.Empty(Live<TutorialScreen>(game));
        Assert.Empty(Live<TutorialArrow>(game));
        Assert.Equal(InputSlotCount, OpenSlots(game).Count);
    }

    /// <summary>
    /// Pushed up column 1, a 9 meets no equal and the move costs a life. A 6 turns the bottom row
    /// from 6 7 8 into 6 6 8, so it merges with its left neighbour and the lives stay as they were.
    /// </summary>
    [Theory]
    [InlineData("9 9 9", false)] // step 1 starts inside the drop, before the board reopens its slots
    [InlineData("6 6 6", true)] // step 1 starts after the merge passes, once the slots were reopened
    public void Step_1_points_at_the_slot_left_of_row_1_and_keeps_it_the_only_one_open_only_after_a_merging_move(string tray, bool restricted)
    {
        using var game = StartTutorial(tray, "one", "two", "three");
        var lives = Pushfall.Rules.GameplayManager.instance.playerLifes;

        game.Play(1, 1, -1);

        // This confirms that the tray values gave the intended kind of move before the slots are
        // judged by it.
        Assert.Equal(restricted ? lives : lives - 1, Pushfall.Rules.GameplayManager.instance.playerLifes);
        var manager = Manager(game);
        Assert.Equal(1, manager.TutorialStep);
        Assert.Equal("two", Assert.Single(Live<TutorialScreen>(game)).TutorialText!.Value);
        // The first arrow went with this move's refill; the new one marks the second slot, turned to push right.
        var arrow = Assert.Single(Live<TutorialArrow>(game));
        AssertNear(game.InputSlot(-1, 1).Transform.Position - new Vector3(0, 0, 0.2f), arrow.Transform.Position);
        // The arrow's own up direction, turned by its rotation, must come out as +X.
        AssertNear(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, arrow.Transform.Rotation));
        if (restricted)
            Assert.Equal(new[] { SecondSlot }, OpenSlots(game));
        else
            Assert.Equal(InputSlotCount, OpenSlots(game).Count);

        // The second slot is open in both cases, so the same move leads both on to step 2, where
        // no slot is restricted.
        game.Play(0, -1, 1);

        Assert.Equal(2, manager.TutorialStep);
        Assert.Equal(InputSlotCount, OpenSlots(game).Count);
    }

    [Fact]
    public void With_three_texts_the_third_step_shows_only_its_text_and_the_third_check_ends_it()
    {
        using var game = StartTutorial("9 9 9", "one", "two", "three");
        game.Play(1, 1, -1);
        game.Play(0, -1, 1);
        game.Host.StepSeconds(0.5f);

        var manager = Manager(game);
        Assert.Equal(2, manager.TutorialStep);
        Assert.Equal("three", Assert.Single(Live<TutorialScreen>(game)).TutorialText!.Value);
        Assert.False(manager.HandHolder!.GameObject.ActiveSelf);
        Assert.Empty(Live<TutorialArrow>(game));
        Assert.Equal(InputSlotCount, OpenSlots(game).Count);
        // Reaching the last step is not finishing: the count rises only with the check after the
        // next move.
        Assert.Equal(0, game.Progress.finishedTutorials);

        // Two moves have left one node in the tray, hence index 0; slot (2, 3) lies above the last
        // column and pushes down.
        game.Play(0, 2, 3);

        Assert.Equal(TutorialManager.FinishedStep, manager.TutorialStep);
        Assert.Equal(1, game.Progress.finishedTutorials);
        Assert.False(manager.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hand_presses_on_tray_node_1_drags_to_the_slot_lets_go_blinks_and_starts_over()
    {
        using var game = StartTutorial("9 9 9", "one", "two");
        var manager = Manager(game);
        var hand = manager.HandHolder!;
        // The hand moves 0.2 lower in z than the node and the slot, the same offset the arrow has.
        var from = game.TrayNodes[1].Transform.Position - new Vector3(0, 0, 0.2f);
        var to = game.InputSlot(1, -1).Transform.Position - new Vector3(0, 0, 0.2f);

        // Starting the animation here sets its time to zero, so the steps below add up from a
        // known moment: pressed by 0.3 s, at the slot by 1.0 s, let go by 1.3 s, hidden at 1.65 s.
        manager.StartHandAnim();
        AssertNear(from, hand.Position);
        Assert.Equal(Vector3.One, hand.LocalScale);

        game.Host.StepSeconds(0.3f); // pressed
        AssertNear(new Vector3(manager.ScaleDown), hand.LocalScale);
        AssertNear(from, hand.Position);
        game.Host.StepSeconds(0.7f); // dragged
        AssertNear(to, hand.Position);
        game.Host.StepSeconds(0.3f); // let go
        AssertNear(new Vector3(manager.ScaleUp), hand.LocalScale);
        Assert.True(hand.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.35f);
        Assert.False(hand.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.25f); // 1.9 s: the second round has begun on the tray node
        Assert.True(hand.GameObject.ActiveSelf);
        AssertNear(from, hand.Position);
        // A scale below ScaleUp shows that the second round did not carry over the size from the
        // release.
        Assert.True(hand.LocalScale.X < manager.ScaleUp);
    }

    [Fact]
    public void An_arrow_removes_itself_on_the_second_board_ready_message_after_it_was_made()
    {
        using var game = TestGame.Start(board: Unmergeable, tray: "9 9 9");
        // The arrow is made after the level start, so it has heard none of that start's messages.
        // The two broadcasts below are the ones it counts: it outlives the first and goes with the
        // second.
        var arrow = game.Scene.Instantiate(TemplateRegistry.Find("TutorialArrow")!).GetComponent<TutorialArrow>()!;

        game.Scene.Bus.Broadcast(Message.OnBoardReady);
        game.Host.Step();
        Assert.True(arrow.IsAlive());

        game.Scene.Bus.Broadcast(Message.OnBoardReady);
        game.Host.Step();
        Assert.False(arrow.IsAlive());
    }

    [Fact]
    public void A_text_fades_out_to_transparent_black_is_swapped_and_fades_back()
    {
        using var game = StartTutorial("9 9 9", "one", "two");
        game.Host.StepSeconds(0.5f);
        var screen = Assert.Single(Live<TutorialScreen>(game));
        var text = screen.TutorialText!;
        var colour = text.Color;

        screen.SetText("next");
        // The looks at 0.1 s, 0.25 s and 0.45 s bracket the fade: the old text still fading, the
        // new text swapped in, and the first colour restored.
        game.Host.StepSeconds(0.1f);
        Assert.Equal("one", text.Value);
        Assert.InRange(text.Color.A, 0.01f, colour.A - 0.01f);
        // Alpha alone would not show this: the red channel must drop too, since the fade goes to
        // transparent black and not just to a clear version of the same colour.
        Assert.True(text.Color.R < colour.R, "fading towards black");
        game.Host.StepSeconds(0.15f);
        Assert.Equal("next", text.Value);
        game.Host.StepSeconds(0.2f);
        Assert.Equal(colour, text.Color);
    }

    [Fact]
    public void A_new_text_during_a_fade_drops_the_old_one_and_returns_to_the_colour_it_found()
    {
        using var game = StartTutorial("9 9 9", "one", "two");
        game.Host.StepSeconds(0.5f);
        var screen = Assert.Single(Live<TutorialScreen>(game));
        var text = screen.TutorialText!;
        var full = text.Color;

        screen.SetText("dropped");
        game.Host.StepSeconds(0.1f);
        var halfway = text.Color;
        // The second call comes 0.1 s into the first fade and starts a fade of its own. After
        // another 0.1 s the text is still "one", so the swap to "dropped" never showed.
        screen.SetText("kept");
        game.Host.StepSeconds(0.1f);
        Assert.Equal("one", text.Value);
        game.Host.StepSeconds(0.4f);

        Assert.Equal("kept", text.Value);
        // The second call takes the colour it finds, here the half-faded one, as the colour to
        // return to, so the text ends at halfway and not at full.
        Assert.Equal(halfway, text.Color);
        // Without a visible difference between the two colours, the check above would prove
        // nothing about which one was kept.
        Assert.True(halfway.A < full.A);
    }

    [Fact]
    public void Restart_during_the_tutorial_starts_the_tutorial_again_on_level_1()
    {
        using var game = TestGame.Start(progress: p => { p.Level = 0; p.finishedTutorials = 0; });
        game.Host.StepSeconds(0.5f);
        game.Play(1, FirstSlot.X, FirstSlot.Y);
        // The restart has to begin from a tutorial that has moved on, or being back at step 0
        // would show nothing.
        Assert.Equal(1, Manager(game).TutorialStep);

        // Past the first step, Restart asks first.
        game.Click(game.Hud().RestartButton);
        game.Click(game.Hud().RestartYesButton);
        game.Host.StepSeconds(0.5f);

        var manager = Manager(game);
        // Restarting neither advances the level nor counts the broken-off tutorial as finished.
        Assert.Equal((1, 0), (game.Progress.Level, game.Progress.finishedTutorials));
        Assert.True(manager.IsTutorialInProgress);
        Assert.Equal(0, manager.TutorialStep);
        Assert.Equal(LevelsConfiguration.instance.TutorialTexts[0], Assert.Single(Live<TutorialScreen>(game)).TutorialText!.Value);
        Assert.Equal(new[] { FirstSlot }, OpenSlots(game));
    }

    // Level 1 resumed from the save, before any tutorial has ended: the tutorial runs on the fixture board.
    private static void NewTutorial(PlayerProgress p)
    {
        // TestGame.Start calls this after it has captured the board and before it saves the
        // record, so these values replace its defaults. Its default of three finished tutorials
        // would skip the tutorial.
        p.Level = 1;
        p.finishedTutorials = 0;
    }

    /// <summary>
    /// Starts the tutorial on the unmergeable board with one step for each text given. The tray
    /// needs three nodes, since two end the tutorial at the first board-ready message.
    /// </summary>
    private static TestGame StartTutorial(string tray, params string[] texts) =>
        TestGame.Start(board: Unmergeable, tray: tray, progress: NewTutorial, gameplay: Levels(l => l.TutorialTexts = texts.ToList()));

    // The harness resets the configuration before its gameplay hook, so the hook is where a test sets level values.
    private static Action<GameplayConfiguration> Levels(Action<LevelsConfiguration> change) => _ => change(LevelsConfiguration.instance);

    /// <summary>
    /// Inactive objects are included because the manager switches its own object off when the
    /// tutorial ends, and tests read its step after that.
    /// </summary>
    private static TutorialManager Manager(TestGame game) => Assert.Single(All<TutorialManager>(game, includeInactive: true));

    /// <summary>
    /// Leaves out objects that are inactive or marked for destruction, so a screen or arrow on its
    /// way out does not count as present.
    /// </summary>
    private static List<T> Live<T>(TestGame game) where T : Component =>
        All<T>(game, includeInactive: false).Where(c => !c.GameObject.IsDestroyPending).ToList();

    private static List<T> All<T>(TestGame game, bool includeInactive) where T : class
    {
        var list = new List<T>();
        game.Scene.FindAll(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Keeps the order of the board's input slots. Comparing the list with a single coordinate
    /// therefore checks both that this slot is open and that no other is.
    /// </summary>
    private static List<Vector2Int> OpenSlots(TestGame game) =>
        game.Board.InputSlots.Where(s => s.CanBeAssigned()).Select(s => s.BoardCoord).ToList();

    /// <summary>
    /// Compares by distance, so small errors from stepped animation pass. It serves positions,
    /// scales and directions alike.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
