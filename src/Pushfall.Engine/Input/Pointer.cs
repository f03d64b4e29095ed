using System.Numerics;

namespace Pushfall.Engine;

/// <summary>The primary pointer (mouse button 0 or the first touch) as seen this frame.</summary>
public sealed class Pointer
{
    /// <summary>Screen position in pixels, origin at the top-left corner, y down.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Went down this frame.</summary>
    public bool Down { get; set; }

    /// <summary>Is held at the end of this frame.</summary>
    public bool Held { get; set; }

    /// <summary>Went up this frame.</summary>
    public bool Up { get; set; }

    /// <summary>Sets the whole state at once (backends call this before each frame).</summary>
    public void Set(Vector2 position, bool down, bool held, bool up)
    {
        Position = position;
        Down = down;
        Held = held;
        Up = up;
    }
}

/// <summary>Keys the game reacts to.</summary>
public enum Key
{
    /// <summary>Escape: quits the desktop program.</summary>
    Escape,

    /// <summary>R.</summary>
    R,

    /// <summary>Space.</summary>
    Space,
}

/// <summary>Keys pressed this frame.</summary>
public sealed class Keyboard
{
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];

    /// <summary>True when the key went down this frame.</summary>
    public bool WasPressed(Key key) => pressed[(int)key];

    /// <summary>Sets a key's state for this frame.</summary>
    public void SetPressed(Key key, bool value) => pressed[(int)key] = value;

    /// <summary>Releases every key.</summary>
    public void Clear() => Array.Clear(pressed);
}
