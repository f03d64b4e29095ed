namespace Pushfall.Util;

/// <summary>Offsets from the four sides of a rectangle, in UI units.</summary>
public sealed class RectOffset
{
    /// <summary>From the left side.</summary>
    public int Left;

    /// <summary>From the right side.</summary>
    public int Right;

    /// <summary>From the top side.</summary>
    public int Top;

    /// <summary>From the bottom side.</summary>
    public int Bottom;
}
