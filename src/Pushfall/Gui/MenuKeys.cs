using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Presentation;

namespace Pushfall.Gui;

/// <summary>
/// The desktop's menu keys: Esc, P or the gamepad's Start opens the pause menu; while a menu, a card or a question
/// is on screen the topmost one's focus takes the keys, and Esc, P, B or Start goes back (Resume, Back, No);
/// M mutes all sound and brings it back; Ctrl+Q quits, saving as a window close does.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    // The keys a focus reads: taken out of the frame once the focus has used them, so the board below never sees them.
    private static readonly Key[] FocusKeys = { Key.Enter, Key.Space, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Escape, Key.P };
    private static readonly PadButton[] FocusButtons = { PadButton.A, PadButton.B, PadButton.Start, PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right, PadButton.LeftShoulder, PadButton.RightShoulder };

    private readonly List<MenuFocus> focuses = new();
    private bool controlLastFrame;

    /// <summary>The focus that takes the keys: the one on the highest canvas, the latest among equals; or null.</summary>
    public MenuFocus? TopFocus
    {
        get
        {
            MenuFocus? top = null;
            for (var i = 0; i < focuses.Count; i++)
            {
                var focus = focuses[i];
                if (focus.TakesKeys && (top == null || focus.Order >= top.Order))
                    top = focus;
            }
            return top;
        }
    }

    /// <summary>Lists a focus switched on.</summary>
    internal void Register(MenuFocus focus)
    {
        if (!focuses.Contains(focus))
            focuses.Add(focus);
    }

    /// <summary>Forgets a focus switched off.</summary>
    internal void Unregister(MenuFocus focus) => focuses.Remove(focus);

    /// <summary>The open pause menu, or null.</summary>
    public PauseMenu? OpenMenu()
    {
        var screen = OpenScreen(GUIScreenType.PauseMenu);
        var menu = screen?.GameObject.GetComponent<PauseMenu>();
        return menu != null && menu.IsOpen ? menu : null;
    }

    /// <summary>Opens the pause menu, or takes one step back out of it.</summary>
    public void Toggle()
    {
        var gui = GUIManager.instance;
        if (OpenScreen(GUIScreenType.HowToPlay) != null)
        {
            gui.RemoveGUIScreen(GUIScreenType.HowToPlay);
            return;
        }
        if (OpenScreen(GUIScreenType.Statistics) != null)
        {
            gui.RemoveGUIScreen(GUIScreenType.Statistics);
            return;
        }
        var menu = OpenMenu();
        if (menu != null)
            menu.Resume();
        else
            gui.GetGUIScreen(GUIScreenType.PauseMenu, true, true);
    }

    /// <summary>Mutes all sound or brings it back, and shows it on an open menu.</summary>
    public void ToggleMute()
    {
        AudioManager.instance.ToggleMute();
        OpenMenu()?.RefreshSwitches();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var keys = Scene.Keys;
        // A quick chord can be pressed and let go between two frames, even split over two: a modifier that is down,
        // or went down or was down the frame before, counts (its letter may come in the same read as its release).
        var control = keys.IsHeld(Key.Control) || keys.WasPressed(Key.Control) || controlLastFrame;
        controlLastFrame = keys.IsHeld(Key.Control) || keys.WasPressed(Key.Control);
        if (control)
        {
            if (keys.WasPressed(Key.Q))
                Scene.RequestQuit();
            return;
        }
        if (keys.IsHeld(Key.Alt) || keys.WasPressed(Key.Alt))
            return;
        var pad = Scene.Gamepad;
        var focus = TopFocus;
        if (focus != null)
        {
            var back = keys.WasPressed(Key.Escape) || keys.WasPressed(Key.P) || pad.WasPressed(PadButton.B) || pad.WasPressed(PadButton.Start);
            if (back)
                focus.Back();
            else if (!focus.ReadKeys(keys, pad) && keys.WasPressed(Key.M))
                ToggleMute();
            // Whatever the focus read is spent: the board below, which may read keys later this frame, never sees it.
            Consume(keys, pad);
            return;
        }
        if (keys.WasPressed(Key.Escape) || keys.WasPressed(Key.P) || pad.WasPressed(PadButton.Start))
            Toggle();
        else if (keys.WasPressed(Key.M))
            ToggleMute();
    }

    private static void Consume(Keyboard keys, Gamepad pad)
    {
        for (var i = 0; i < FocusKeys.Length; i++)
            keys.SetPressed(FocusKeys[i], false);
        for (var i = 0; i < FocusButtons.Length; i++)
            pad.SetPressed(FocusButtons[i], false);
    }

    // Without the list walk allocating: screens being closed are no longer listed.
    private static GUIScreen? OpenScreen(GUIScreenType type)
    {
        var screens = GUIManager.instance.AllOpenedUIScreens;
        for (var i = 0; i < screens.Count; i++)
        {
            var screen = screens[i];
            if (screen.GUIScreenType == type && !screen.IsDestroyed && !screen.IsClosing)
                return screen;
        }
        return null;
    }
}
