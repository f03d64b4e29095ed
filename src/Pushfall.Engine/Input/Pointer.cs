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
    /// <summary>Escape.</summary>
    Escape,

    /// <summary>R.</summary>
    R,

    /// <summary>Space.</summary>
    Space,

    /// <summary>Enter (either one).</summary>
    Enter,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>The digit 1.</summary>
    One,

    /// <summary>The digit 2.</summary>
    Two,

    /// <summary>The digit 3.</summary>
    Three,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>W.</summary>
    W,

    /// <summary>A.</summary>
    A,

    /// <summary>S.</summary>
    S,

    /// <summary>D.</summary>
    D,

    /// <summary>P.</summary>
    P,

    /// <summary>M.</summary>
    M,

    /// <summary>H.</summary>
    H,

    /// <summary>Q.</summary>
    Q,

    /// <summary>F11.</summary>
    F11,

    /// <summary>Either Control key (read with <see cref="Keyboard.IsHeld"/>).</summary>
    Control,

    /// <summary>Either Alt key (read with <see cref="Keyboard.IsHeld"/>).</summary>
    Alt,

    /// <summary>Either Shift key (read with <see cref="Keyboard.IsHeld"/>).</summary>
    Shift,

    /// <summary>Z.</summary>
    Z,

    /// <summary>U.</summary>
    U,
}

/// <summary>The keyboard as seen this frame: keys that went down, and keys held.</summary>
public sealed class Keyboard
{
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];

    /// <summary>True when the key went down this frame.</summary>
    public bool WasPressed(Key key) => pressed[(int)key];

    /// <summary>True while the key is held down.</summary>
    public bool IsHeld(Key key) => held[(int)key];

    /// <summary>True when a key went down this frame or is held.</summary>
    public bool Any => Array.IndexOf(pressed, true) >= 0 || Array.IndexOf(held, true) >= 0;

    /// <summary>Sets whether a key went down this frame.</summary>
    public void SetPressed(Key key, bool value) => pressed[(int)key] = value;

    /// <summary>Sets whether a key is held.</summary>
    public void SetHeld(Key key, bool value) => held[(int)key] = value;

    /// <summary>Releases every key.</summary>
    public void Clear()
    {
        Array.Clear(pressed);
        Array.Clear(held);
    }
}
