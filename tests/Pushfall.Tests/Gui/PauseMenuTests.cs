/*
 * Drives the pause menu by keys, gamepad and pointer, and checks that it stops the game, gives it
 * back unchanged, and carries out its buttons. Most tests start a fixed 3x3 board, open the menu
 * with Tap or Pad, act, and read the menu back through Menu, which returns null once it is closed.
 * Input is queued on the host and takes effect only when frames are stepped, so the helpers always
 * step after queuing. Tap and Menu also serve tests in other classes.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Input;
using Pushfall.Presentation;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Gui;

public class PauseMenuTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_menu_stops_the_clock_mid_push_and_the_same_key_resumes_it(Key key)
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        // Drag returns while the push is still playing, which the next line makes sure of;
        // otherwise the menu would open on a settled board and prove nothing.
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1), moveFrames: 10);
        Assert.True(InputManager.instance.IsPushInProgress);
        game.ClearMessages();

        Tap(game, key);
        // Read after Tap has run its frames, when the clock should already stand still.
        var time = game.Scene.Clock.Time;
        game.Host.StepSeconds(3);

        Assert.NotNull(Menu(game));
        Assert.Equal(time, game.Scene.Clock.Time);
        Assert.True(InputManager.instance.IsPushInProgress);
        // OnInputDone comes at the end of a push, so its absence shows that the push is held and
        // not finished behind the menu.
        Assert.Empty(game.Messages.Named(Message.OnInputDone));

        Tap(game, key);
        game.StepUntilInputOpen();

        Assert.Null(Menu(game));
        Assert.Single(game.Messages.Named(Message.OnInputDone));
        // The 9 entered the middle row from the left: 3 4 5 became 9 3 4 and the 5 was pushed off.
        // It happened once, though the menu interrupted it.
        Assert.Equal("0 1 2 / 9 3 4 / 6 7 8", game.BoardText());
    }

    [Fact]
    public void While_the_menu_is_open_neither_a_press_nor_the_move_keys_pick_a_tray_node_up()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        Tap(game, Key.Escape);
        game.ClearMessages();

        // The same drag makes a move when the menu is closed, so only the open menu can be what
        // stops it here.
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1), moveFrames: 10);
        // Enter and Space are the menu's own: they press the focused button (Resume).
        foreach (var key in new[] { Key.One, Key.Two, Key.Backspace })
            Tap(game, key);
        game.Host.StepSeconds(1);

        Assert.Empty(game.Messages.Named(Message.OnInputStartedFeedback, Message.OnInputDone));
        Assert.False(InputManager.instance.HeldByKeys);
        // Closing the menu must leave the board ready and the tray full, with nothing from the
        // ignored input carried out late.
        Tap(game, Key.Escape);
        Assert.True(game.InputOpen);
        Assert.Equal(3, game.TrayNodes.Count);
    }

    [Theory]
    [InlineData("lose")]
    [InlineData("bonus")]
    public void A_result_screen_waits_under_the_open_menu_and_runs_the_time_it_had_left_after_Resume(string result)
    {
        // The lose screen starts the next level after its 2 s; the bonus screen, for the two 1024s that merge as the
        // level starts, closes after its 2 s. Each is watched from the frame it opens.
        using var game = result == "lose"
            ? TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", extraMoves: 0)
            : TestGame.Start(board: "0 1 2 / 3 4 5 / 9 9 6", tray: "0 1 2", frames: 1);
        // Only the lose case needs a move. The bonus merge comes with the level start, and that
        // game was started with a single frame so that its screen is not missed.
        if (result == "lose")
            game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
        Assert.True(game.Host.StepUntil(() => ResultScreen(game) != null, 600), "no result screen");
        var screen = ResultScreen(game)!;
        var state = GameManager.instance.GameState;
        // Uses up half a second of the screen's two before the menu opens.
        game.Host.StepSeconds(0.5f);

        Tap(game, Key.Escape);
        // Five seconds is longer than the screen had left, so a timer that ignored the menu would
        // run out here.
        game.Host.StepSeconds(5);

        // A screen that went on may be closing or already destroyed, depending on the frame, so
        // both are looked at.
        Assert.False(screen.IsClosing || screen.IsDestroyed, "the screen went on behind the menu");
        Assert.Equal(state, GameManager.instance.GameState);

        Tap(game, Key.Escape);
        Assert.Null(Menu(game));
        // 0.5 s before the menu and 1.3 s after it make 1.8 s, still under two; the 0.4 s that
        // follow bring it to 2.2 s.
        game.Host.StepSeconds(1.3f);
        Assert.False(screen.IsClosing || screen.IsDestroyed, "the screen took the menu's time off its own");
        game.Host.StepSeconds(0.4f);
        Assert.True(screen.IsClosing || screen.IsDestroyed, "the screen never went on");
        // Both cases end in Gameplay: the lose screen has started a new level, and the bonus
        // screen has closed over the level in play.
        Assert.Equal(GameState.Gameplay, GameManager.instance.GameState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_the_menu_puts_the_node_in_hand_back_in_its_tray_place_and_no_move_is_made(bool byKeys)
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        var node = game.TrayNodes[0];
        var home = node.Transform.Position;
        // Both ways end with the node snapped to an arrow and not yet let go, the moment at which
        // the menu has most to undo.
        if (byKeys)
        {
            Tap(game, Key.One);
        }
        else
        {
            var to = game.InputSlot(-1, 1).Transform.Position;
            game.Host.Pointer.Press(game.ScreenOf(home));
            game.Host.Step();
            // One frame per step lets the input code see the pointer travel, as in a real drag,
            // and not jump to the arrow.
            for (var i = 1; i <= 10; i++)
            {
                game.Host.Pointer.MoveTo(game.ScreenOf(Vector3.Lerp(home, to, i / 10f)));
                game.Host.Step();
            }
            game.Host.Step(3);
        }
        Assert.True(InputManager.instance.isSnapped);
        game.ClearMessages();

        // In the pointer case the button is still down while the menu opens and closes; it is
        // released only further on.
        Tap(game, Key.Escape);

        Assert.False(InputManager.instance.IsDragInProgress);
        Assert.False(InputManager.instance.HeldByKeys);
        // Compared exactly: the node must be back in its place by the end of Tap's two frames.
        Assert.Equal(home, node.Transform.Position);

        // The button let go after the menu closed is no release onto the arrow.
        Tap(game, Key.Escape);
        game.Host.Pointer.Release();
        game.Host.StepSeconds(1);

        Assert.Empty(game.Messages.Named(Message.OnInputDone));
        Assert.Equal("0 1 2 / 3 4 5 / 6 7 8", game.BoardText());
        Assert.Equal(3, game.TrayNodes.Count);
        Assert.Equal(home, node.Transform.Position);
        Assert.True(game.InputOpen);
    }

    [Fact]
    public void The_switches_flipped_in_the_menu_are_written_in_the_save_and_read_at_the_next_start()
    {
        string saved;
        // The inner scope disposes the first game before the second one starts.
        using (var game = TestGame.Start())
        {
            Tap(game, Key.Escape);
            var menu = Menu(game)!;
            game.Click(menu.SoundButton);
            game.Click(menu.MusicButton);
            game.Click(menu.VibrationButton);
            Assert.Equal("Sound\nOff", Label(menu.SoundButton));
            game.Host.Quit();
            // The save is JSON in UTF-8, encoded as Base64, so it is decoded before it can be
            // searched.
            saved = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(game.DataFolder, "kxpp"))));
        }
        using var save = JsonDocument.Parse(saved);
        // The three switches keep their places in the record.
        Assert.Contains("\"coins\":0,\"musicOn\":false,\"sfxOn\":false,\"hapticOn\":false,\"appQuitTime\":", saved);

        // The second game gets its switches from the first one's save through the progress
        // callback, so these checks rest on what was really written.
        using var next = TestGame.Start(progress: p =>
        {
            p.sfxOn = save.RootElement.GetProperty("sfxOn").GetBoolean();
            p.musicOn = save.RootElement.GetProperty("musicOn").GetBoolean();
            p.hapticOn = save.RootElement.GetProperty("hapticOn").GetBoolean();
        });
        var audio = AudioManager.instance;
        Assert.False(audio.sfxIsOn);
        Assert.False(audio.musicAS!.IsPlaying);
        Assert.False(audio.Haptics.Enabled);
        Tap(next, Key.Escape);
        // One click on each switch turned it off, so all three labels must read Off in the new
        // game's menu.
        Assert.Equal(new[] { "Sound\nOff", "Music\nOff", "Vibration\nOff" }, new[] { Label(Menu(next)!.SoundButton), Label(Menu(next)!.MusicButton), Label(Menu(next)!.VibrationButton) });
    }

    [Fact]
    public void Esc_then_Enter_resumes_from_the_focus_that_starts_on_Resume()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        Tap(game, Key.Escape);
        var menu = Menu(game)!;
        var focus = menu.GameObject.GetComponent<MenuFocus>()!;
        // A menu opens with Resume focused, which is why Enter straight after Escape resumes.
        Assert.Same(menu.ResumeButton, focus.Focused);
        Assert.True(focus.Ring!.IsActiveAndEnabled);

        Tap(game, Key.Enter);

        Assert.Null(Menu(game));
        // The stopped clock must run at its normal rate again.
        Assert.Equal(1f, game.Scene.Clock.TimeScale);
        game.Host.Step(2);
        // The Enter that resumed is not taken by the board as well.
        Assert.False(InputManager.instance.HeldByKeys);
        Assert.True(game.InputOpen);
    }

    [Fact]
    public void Esc_Down_three_times_and_Enter_switch_the_sound_off_and_the_save_holds_it()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        Tap(game, Key.Escape);
        var menu = Menu(game)!;
        // From Resume, three steps down pass Restart and How to play and stop on Sound.
        for (var i = 0; i < 3; i++)
            Tap(game, Key.Down);
        Assert.Same(menu.SoundButton, menu.GameObject.GetComponent<MenuFocus>()!.Focused);

        Tap(game, Key.Enter);

        Assert.False(game.Progress.sfxOn);
        Assert.Equal("Sound\nOff", Label(menu.SoundButton));
        // A switch acts in place: unlike Resume, it leaves the menu open.
        Assert.NotNull(Menu(game));
        game.Host.Quit();
        var saved = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(game.DataFolder, "kxpp"))));
        Assert.Contains("\"sfxOn\":false", saved);
    }

    /// <summary>
    /// Focus starts on Resume. One step down is Restart, two are How to play and four are Music;
    /// one step up wraps to Quit at the other end, and two reach Statistics.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down }, "RestartButton")]
    [InlineData(new[] { Key.S, Key.S }, "HowToPlayButton")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "MusicButton")]
    [InlineData(new[] { Key.Up }, "QuitButton")]
    [InlineData(new[] { Key.W, Key.W }, "StatisticsButton")]
    public void Up_Down_W_S_and_Tab_walk_the_menu_round_its_ends(Key[] taps, string focused)
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        Tap(game, Key.Escape);
        foreach (var key in taps)
            Tap(game, key);
        Assert.Equal(focused, Menu(game)!.GameObject.GetComponent<MenuFocus>()!.Focused!.GameObject.Name);

        // Shift+Tab goes one back.
        game.Host.Keys.Hold(Key.Shift);
        // Shift stays held over the frames of this tap, which is what turns Tab round.
        Tap(game, Key.Tab);
        game.Host.Keys.Release(Key.Shift);
        var items = Menu(game)!.GameObject.GetComponent<MenuFocus>()!;
        Assert.NotEqual(focused, items.Focused!.GameObject.Name);
    }

    [Fact]
    public void The_gamepad_walks_the_menu_opens_a_card_and_B_comes_back_to_the_menu_then_to_the_game()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        // Start opens the menu, two steps down reach How to play, and A presses it.
        Pad(game, PadButton.Start);
        Assert.NotNull(Menu(game));
        Pad(game, PadButton.Down);
        Pad(game, PadButton.Down);
        Pad(game, PadButton.A);
        var card = game.Scene.FindFirst<MenuCard>();
        Assert.NotNull(card);
        // The card has a MenuFocus of its own, starting on Back, so the menu's focus underneath is
        // not disturbed.
        Assert.Same(card!.BackButton, card.GameObject.GetComponent<MenuFocus>()!.Focused);

        // Enter on the card's Back closes it; the menu's focus is where it was.
        Tap(game, Key.Enter);
        Assert.Null(game.Scene.FindFirst<MenuCard>());
        Assert.Equal("HowToPlayButton", Menu(game)!.GameObject.GetComponent<MenuFocus>()!.Focused!.GameObject.Name);

        Pad(game, PadButton.B);
        Assert.Null(Menu(game));
        Assert.True(game.InputOpen);
    }

    [Fact]
    public void The_pointer_moving_over_a_button_moves_the_same_focus()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        Tap(game, Key.Escape);
        var menu = Menu(game)!;
        var rect = menu.StatisticsButton!.GameObject.GetComponent<RectTransform>()!;
        // The pointer works in screen coordinates and the button's rectangle in canvas units, so
        // its centre is converted first.
        game.Host.Pointer.MoveTo(rect.Canvas!.CanvasToScreen(rect.CanvasRect.Center));
        game.Host.Step(2);
        Assert.Same(menu.StatisticsButton, menu.GameObject.GetComponent<MenuFocus>()!.Focused);

        // Space presses whatever has the focus. That the statistics card opens shows that pointer
        // and keys share one focus.
        Tap(game, Key.Space);
        Assert.NotNull(game.Scene.FindFirst<StatisticsCard>());
    }

    [Fact]
    public void M_mutes_and_unmutes_the_sound()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        var effects = AudioManager.instance.sfxAS!;

        Tap(game, Key.M);
        // Counted after the key tap, so that only sounds of the muted push could raise it.
        var before = effects.PlayCount;
        game.Play(0, -1, 1);
        Assert.False(game.Progress.sfxOn);
        Assert.Equal(before, effects.PlayCount);

        Tap(game, Key.M);
        // The same push with the sound on must raise the count; without this, the muted check
        // could pass on a push that makes no sound.
        game.Play(0, -1, 1);
        Assert.True(game.Progress.sfxOn);
        Assert.True(effects.PlayCount > before);
    }

    [Fact]
    public void Restart_in_the_menu_restarts_as_the_HUDs_button_does_and_the_new_game_runs()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        Tap(game, Key.Escape);
        // Restarting replaces the scene object, so the old one is kept to compare with. From then
        // on game.Scene and Menu look at the new scene.
        var old = game.Scene;

        game.Click(Menu(game)!.RestartButton);

        Assert.NotSame(old, game.Scene);
        Assert.Null(Menu(game));
        // The menu had stopped the old scene's clock; the new scene must not start stopped.
        Assert.Equal(1f, game.Scene.Clock.TimeScale);
        game.Host.StepSeconds(1);
        Assert.True(game.InputOpen);
        // A new board, not the one in play resumed (the save follows the new level as soon as it starts).
        Assert.NotEqual("0 1 2 / 3 4 5 / 6 7 8", game.BoardText());
    }

    [Fact]
    public void Ctrl_Q_and_the_menus_Quit_quit_and_save()
    {
        using (var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9"))
        {
            // As a quick chord gives it: both keys went down, and are up again, before the frame; or over two frames.
            game.Host.Keys.Tap(Key.Control);
            // Keys.Tap runs no frame by itself, so Control and Q both arrive in the first frame
            // that Tap steps.
            Tap(game, Key.Q);
            Assert.True(game.Host.HasQuit);
        }
        using (var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9"))
        {
            // Control alone must not quit.
            Tap(game, Key.Control);
            Assert.False(game.Host.HasQuit);
            game.Host.Keys.Tap(Key.Control);
            // A single frame between the two keys still makes a chord, although Control is already
            // up when Q arrives.
            game.Host.Step();
            Tap(game, Key.Q);
            Assert.True(game.Host.HasQuit);
        }
        using (var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9"))
        {
            // Control down for a frame or two, then its letter comes in the same read of the window as its release.
            game.Host.Keys.Hold(Key.Control);
            game.Host.Step(2);
            game.Host.Keys.Release(Key.Control);
            Tap(game, Key.Q);
            Assert.True(game.Host.HasQuit);
        }
        using var other = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        // Removed so that the file found at the end can only come from quitting through the menu.
        File.Delete(Path.Combine(other.DataFolder, "kxpp"));
        Tap(other, Key.Escape);
        var quit = Menu(other)!.QuitButton!;
        var rect = quit.GameObject.GetComponent<RectTransform>()!;
        other.Host.Pointer.Press(rect.Canvas!.CanvasToScreen(rect.CanvasRect.Center));
        other.Host.Step();
        other.Host.Pointer.Release();
        other.Host.Step();
        Assert.True(other.Host.HasQuit);
        Assert.True(File.Exists(Path.Combine(other.DataFolder, "kxpp")));
    }

    [Fact]
    public void Frames_under_the_open_menu_allocate_nothing()
    {
        // Message recording is off, and 120 frames run before measuring, so that the cost of
        // opening the menu is not counted.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", record: false);
        Tap(game, Key.Escape);
        game.Host.Step(120);

        // The counter covers only the calling thread, so work on other threads does not disturb
        // it, and the exact zero below allows not a single byte over 300 frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A key tap as a person gives it: pressed and released within one frame.</summary>
    internal static void Tap(TestGame game, Key key)
    {
        // Only queues the tap; the two frames after it let the game read the key and act on it.
        // For a chord, queue the other key on the host before calling this.
        game.Host.Keys.Tap(key);
        game.Host.Step(2);
    }

    /// <summary>A gamepad button tapped within one frame.</summary>
    internal static void Pad(TestGame game, PadButton button)
    {
        game.Host.Gamepad.Tap(button);
        game.Host.Step(2);
    }

    /// <summary>
    /// Finds the lose screen or, failing that, the bonus screen, and returns the GUIScreen on the
    /// same object, which carries the closing state. Null means neither is there, so callers can
    /// poll it.
    /// </summary>
    private static GUIScreen? ResultScreen(TestGame game)
    {
        Component? result = game.Scene.FindFirst<LoseScreen>();
        result ??= game.Scene.FindFirst<WinScreen>();
        return result?.GameObject.GetComponent<GUIScreen>();
    }

    /// <summary>
    /// Goes through MenuKeys, which must be in the scene; null means that no menu is open.
    /// </summary>
    internal static PauseMenu? Menu(TestGame game) => game.Scene.FindFirst<MenuKeys>()!.OpenMenu();

    /// <summary>
    /// Takes the first text under the button; a switch shows its name and its state on two lines.
    /// </summary>
    private static string Label(Button? button) => button!.GameObject.GetComponentInChildren<Text>()!.Value;
}
