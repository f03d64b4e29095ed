namespace Pushfall.Engine;

/// <summary>A rectangle of the desktop in pixels: a monitor's area, or a window's.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>Pixels this area shares with <paramref name="other"/>.</summary>
    public long Overlap(ScreenArea other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window stood, its size and whether it filled its screen, kept in the stored settings so the next start
/// opens it the same way.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    private const string XKey = "window.x";
    private const string YKey = "window.y";
    private const string WidthKey = "window.width";
    private const string HeightKey = "window.height";
    private const string FullScreenKey = "window.fullScreen";

    /// <summary>The window's area.</summary>
    public ScreenArea Area => new(X, Y, Width, Height);

    /// <summary>The stored placement, or null when none (or only part of one) is stored.</summary>
    public static WindowPlacement? Load()
    {
        if (!Settings.HasKey(XKey) || !Settings.HasKey(YKey))
            return null;
        var width = Settings.GetInt(WidthKey);
        var height = Settings.GetInt(HeightKey);
        if (width <= 0 || height <= 0)
            return null;
        return new WindowPlacement(Settings.GetInt(XKey), Settings.GetInt(YKey), width, height, Settings.GetInt(FullScreenKey) != 0);
    }

    /// <summary>Stores the placement.</summary>
    public void Save() => Settings.SetInts(
        (XKey, X), (YKey, Y), (WidthKey, Width), (HeightKey, Height), (FullScreenKey, FullScreen ? 1 : 0));

    /// <summary>
    /// The placement moved onto a monitor that exists: the one it overlaps most, or the first one when it overlaps
    /// none (a monitor since unplugged). It shrinks to fit that monitor, but not below the smallest size given.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<ScreenArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
            return this;
        var monitor = monitors[0];
        long best = 0;
        foreach (var m in monitors)
        {
            var overlap = Area.Overlap(m);
            if (overlap > best)
            {
                best = overlap;
                monitor = m;
            }
        }
        var width = Math.Clamp(Width, Math.Min(minWidth, monitor.Width), monitor.Width);
        var height = Math.Clamp(Height, Math.Min(minHeight, monitor.Height), monitor.Height);
        var x = Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width);
        var y = Math.Clamp(Y, monitor.Y, monitor.Y + monitor.Height - height);
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}
