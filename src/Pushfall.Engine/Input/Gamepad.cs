using System.Numerics;

namespace Pushfall.Engine;

/// <summary>Gamepad buttons the game reads.</summary>
public enum PadButton
{
    /// <summary>D-pad left.</summary>
    Left,

    /// <summary>D-pad right.</summary>
    Right,

    /// <summary>D-pad up.</summary>
    Up,

    /// <summary>D-pad down.</summary>
    Down,

    /// <summary>The lower face button (A on an Xbox pad, cross on a PlayStation pad).</summary>
    A,

    /// <summary>The right face button (B on an Xbox pad, circle on a PlayStation pad).</summary>
    B,

    /// <summary>Start (the menu button).</summary>
    Start,

    /// <summary>The left shoulder button.</summary>
    LeftShoulder,

    /// <summary>The right shoulder button.</summary>
    RightShoulder,
}

/// <summary>
/// The first gamepad as seen this frame: buttons that went down, buttons held, and the left stick, whose push past
/// half way counts as one press of the D-pad direction it points in (until it comes back near the middle).
/// </summary>
public sealed class Gamepad
{
    private const float PushedAt = 0.6f;
    private const float ReleasedAt = 0.3f;
    private static readonly int Count = Enum.GetValues<PadButton>().Length;
    private readonly bool[] pressed = new bool[Count];
    private readonly bool[] held = new bool[Count];
    private bool stickOut;

    /// <summary>True while a gamepad is connected.</summary>
    public bool Connected { get; set; }

    /// <summary>The left stick, x right and y up, each from −1 to 1.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>True when the button went down this frame (a stick push counts for the D-pad).</summary>
    public bool WasPressed(PadButton button) => pressed[(int)button];

    /// <summary>True while the button is held.</summary>
    public bool IsHeld(PadButton button) => held[(int)button];

    /// <summary>Sets whether a button went down this frame.</summary>
    public void SetPressed(PadButton button, bool value) => pressed[(int)button] = value;

    /// <summary>Sets whether a button is held.</summary>
    public void SetHeld(PadButton button, bool value) => held[(int)button] = value;

    /// <summary>Sets the stick after the buttons; a fresh push past half way presses the direction it points in.</summary>
    public void SetStick(Vector2 stick)
    {
        Stick = stick;
        var length = stick.Length();
        if (stickOut)
        {
            stickOut = length > ReleasedAt;
            return;
        }
        if (length < PushedAt)
            return;
        stickOut = true;
        var direction = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (stick.X < 0 ? PadButton.Left : PadButton.Right)
            : (stick.Y < 0 ? PadButton.Down : PadButton.Up);
        pressed[(int)direction] = true;
    }

    /// <summary>True when a button went down this frame or is held, or the stick is pushed out of its centre.</summary>
    public bool Any => Array.IndexOf(pressed, true) >= 0 || Array.IndexOf(held, true) >= 0 || Stick.LengthSquared() > 0.04f;

    /// <summary>Releases every button and centres the stick.</summary>
    public void Clear()
    {
        Array.Clear(pressed);
        Array.Clear(held);
        Stick = Vector2.Zero;
        stickOut = false;
    }
}
