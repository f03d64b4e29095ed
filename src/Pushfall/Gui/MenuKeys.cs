using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Presentation;

namespace Pushfall.Gui;

/// <summary>
/// The desktop's menu keys: Esc or P opens the pause menu and closes it again (from a card, back to the menu);
/// M mutes all sound and brings it back; Ctrl+Q quits, saving as a window close does.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    private bool controlLastFrame;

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
        // A quick chord can be pressed and let go between two frames, even split over two: a modifier that went down
        // this frame or the one before counts.
        var control = keys.IsHeld(Key.Control) || keys.WasPressed(Key.Control) || controlLastFrame;
        controlLastFrame = keys.WasPressed(Key.Control);
        if (control)
        {
            if (keys.WasPressed(Key.Q))
                Scene.RequestQuit();
            return;
        }
        if (keys.IsHeld(Key.Alt) || keys.WasPressed(Key.Alt))
            return;
        if (keys.WasPressed(Key.Escape) || keys.WasPressed(Key.P))
            Toggle();
        else if (keys.WasPressed(Key.M))
            ToggleMute();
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
