using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// The window's size, position and full screen: restored from the stored settings at start (onto a monitor that
/// exists), switched with F11 or Alt+Enter, and stored again at quit.
/// </summary>
public sealed class WindowKeeper
{
    private readonly int minWidth;
    private readonly int minHeight;
    private WindowPlacement windowed;
    private bool fullScreenWhenShown;
    private bool altLastFrame;

    internal WindowKeeper(int width, int height, int minWidth, int minHeight)
    {
        this.minWidth = minWidth;
        this.minHeight = minHeight;
        windowed = new WindowPlacement(0, 0, width, height, false);
    }

    /// <summary>True while the window fills its monitor.</summary>
    public static bool IsFullScreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The placement to store: the windowed size and position, and whether it is full screen now.</summary>
    public WindowPlacement Current
    {
        get
        {
            if (!IsFullScreen)
                windowed = Measure();
            return windowed with { FullScreen = IsFullScreen };
        }
    }

    /// <summary>Every monitor's area on the desktop.</summary>
    public static List<ScreenArea> Monitors()
    {
        var monitors = new List<ScreenArea>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            var area = new ScreenArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            if (area.Width > 0 && area.Height > 0)
                monitors.Add(area);
        }
        return monitors;
    }

    /// <summary>Puts the window where it was, clamped onto a monitor that exists; nothing when none was stored.</summary>
    public void Restore(WindowPlacement? stored)
    {
        if (stored is not { } saved)
            return;
        var placement = saved.ClampTo(Monitors(), minWidth, minHeight);
        RL.SetWindowSize(placement.Width, placement.Height);
        RL.SetWindowPosition(placement.X, placement.Y);
        windowed = placement with { FullScreen = false };
        fullScreenWhenShown = placement.FullScreen;
    }

    /// <summary>A window opened hidden goes full screen once it shows, if it was full screen when it closed.</summary>
    internal void Shown()
    {
        if (fullScreenWhenShown && !IsFullScreen)
            RL.ToggleBorderlessWindowed();
        fullScreenWhenShown = false;
    }

    /// <summary>Stores the placement in the settings.</summary>
    public void Save() => Current.Save();

    /// <summary>Switches between full screen and the window as it was.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
            windowed = Measure();
        RL.ToggleBorderlessWindowed();
    }

    /// <summary>F11 or Alt+Enter switches full screen; the game does not see that Enter.</summary>
    internal void HandleKeys(Keyboard keys)
    {
        // Alt counts when it went down this frame or the one before too: a quick chord can be let go again before
        // the poll, or fall over two.
        var altEnter = keys.WasPressed(Key.Enter) && (keys.IsHeld(Key.Alt) || keys.WasPressed(Key.Alt) || altLastFrame);
        altLastFrame = keys.WasPressed(Key.Alt);
        if (altEnter)
            keys.SetPressed(Key.Enter, false);
        if (altEnter || keys.WasPressed(Key.F11))
            ToggleFullScreen();
    }

    private static WindowPlacement Measure()
    {
        var at = RL.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }
}
