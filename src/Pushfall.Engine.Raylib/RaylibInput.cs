using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Turns the mouse, the keyboard and the first gamepad into the scene's pointer, keys and gamepad, once before each
/// frame. A press and a release that fall between two polls still make one click or one key tap.
/// </summary>
internal static class RaylibInput
{
    // Each of the game's keys and the Raylib keys that stand for it.
    private static readonly (Key Key, KeyboardKey First, KeyboardKey Second)[] KeyMap =
    {
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.One, KeyboardKey.One, KeyboardKey.Kp1),
        (Key.Two, KeyboardKey.Two, KeyboardKey.Kp2),
        (Key.Three, KeyboardKey.Three, KeyboardKey.Kp3),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null),
        (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.H, KeyboardKey.H, KeyboardKey.Null),
        (Key.Q, KeyboardKey.Q, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl),
        (Key.Alt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt),
        (Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (Key.Z, KeyboardKey.Z, KeyboardKey.Null),
        (Key.U, KeyboardKey.U, KeyboardKey.Null),
    };

    // Each gamepad button and the Raylib button that stands for it.
    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    {
        (PadButton.Left, GamepadButton.LeftFaceLeft),
        (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.Up, GamepadButton.LeftFaceUp),
        (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    };

    // The game's key for each Raylib key code, so the queue of keys pressed this frame can be read without a search.
    private static readonly Key?[] ByCode = BuildCodes();
    private static readonly bool[] Queued = new bool[KeyMap.Length];
    private static RawClicks? raw;
    private static int accountedPresses;
    private static bool latchedDown;
    private static bool latchedUp;

    /// <summary>Set by any raw input the X server reports, and by <see cref="RaylibBackend.Wake"/>: a wait for input ends on it.</summary>
    public static ManualResetEventSlim Activity { get; } = new(false);

    /// <summary>True once raw input is reported, so a wait for input can rest on <see cref="Activity"/> alone.</summary>
    public static bool HearsRawInput => raw?.Listening ?? false;

    /// <summary>Fills the scene's pointer, keys and gamepad for the coming frame.</summary>
    public static void Poll(Scene scene)
    {
        PollPointer(scene.Pointer);
        PollKeys(scene.Keys);
        PollGamepad(scene.Gamepad);
    }

    private static void PollPointer(Pointer pointer)
    {
        // Started once the window exists: a connection opened earlier could make a lone X server reset.
        raw ??= RawClicks.Start(Activity);
        var down = RL.IsMouseButtonPressed(MouseButton.Left) || latchedDown;
        var up = RL.IsMouseButtonReleased(MouseButton.Left) || latchedUp;
        latchedDown = latchedUp = false;
        var held = RL.IsMouseButtonDown(MouseButton.Left);
        var position = RL.GetMousePosition();
        if (down)
            accountedPresses++;
        var presses = raw.Presses;
        // A click the server saw whole while Raylib saw nothing fell between two polls: it counts as one click here.
        if (!down && !up && !held && presses > accountedPresses && raw.Releases >= presses)
        {
            accountedPresses = presses;
            // The server counts clicks anywhere (a title bar, another window): only one over our focused window counts.
            var inside = RL.IsCursorOnScreen() && position.X >= 0 && position.Y >= 0
                && position.X < RL.GetScreenWidth() && position.Y < RL.GetScreenHeight();
            if (inside && RL.IsWindowFocused())
                down = up = true;
        }
        pointer.Set(position, down, held, up);
    }

    /// <summary>
    /// Keeps what the last poll of the window's events brought for the next frame, and says whether it brought input:
    /// the pointer moved, the button or one of the game's keys went down or up or is held, a gamepad button is held.
    /// Called after each poll of a wait between frames, where the next poll would otherwise drop a key tap or a click.
    /// </summary>
    public static bool Latch()
    {
        var any = QueueKeys();
        if (RL.IsMouseButtonPressed(MouseButton.Left))
            latchedDown = any = true;
        if (RL.IsMouseButtonReleased(MouseButton.Left))
            latchedUp = any = true;
        // A click pressed and let go within one poll leaves Raylib no edge to see; the server's count of it does.
        if (raw != null && raw.Presses > accountedPresses && raw.Releases >= raw.Presses)
            any = true;
        if (RL.GetMouseDelta() != System.Numerics.Vector2.Zero || RL.GetMouseWheelMove() != 0 || RL.IsMouseButtonDown(MouseButton.Left))
            any = true;
        for (var i = 0; i < KeyMap.Length && !any; i++)
        {
            var (_, first, second) = KeyMap[i];
            any = RL.IsKeyDown(first) || (second != KeyboardKey.Null && RL.IsKeyDown(second));
        }
        if (!any && RL.IsGamepadAvailable(0))
        {
            foreach (var (_, raylib) in PadMap)
                any |= RL.IsGamepadButtonDown(0, raylib);
        }
        return any;
    }

    // Raylib queues every key that went down since the last poll, even one already let go again; true when one of
    // the game's keys was there.
    private static bool QueueKeys()
    {
        var any = false;
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (code > 0 && code < ByCode.Length && ByCode[code] is { } key)
                any = Queued[IndexOf(key)] = true;
        }
        return any;
    }

    private static void PollKeys(Keyboard keys)
    {
        QueueKeys();
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (key, first, second) = KeyMap[i];
            var pressed = Queued[i] || RL.IsKeyPressed(first) || (second != KeyboardKey.Null && RL.IsKeyPressed(second));
            keys.SetPressed(key, pressed);
            keys.SetHeld(key, RL.IsKeyDown(first) || (second != KeyboardKey.Null && RL.IsKeyDown(second)));
        }
        Array.Clear(Queued);
    }

    private static void PollGamepad(Gamepad pad)
    {
        const int First = 0;
        pad.Connected = RL.IsGamepadAvailable(First);
        if (!pad.Connected)
        {
            pad.Clear();
            return;
        }
        foreach (var (button, raylib) in PadMap)
        {
            pad.SetPressed(button, RL.IsGamepadButtonPressed(First, raylib));
            pad.SetHeld(button, RL.IsGamepadButtonDown(First, raylib));
        }
        // Raylib's stick y grows downward; the game's grows upward.
        pad.SetStick(new System.Numerics.Vector2(
            RL.GetGamepadAxisMovement(First, GamepadAxis.LeftX),
            -RL.GetGamepadAxisMovement(First, GamepadAxis.LeftY)));
    }

    private static int IndexOf(Key key)
    {
        for (var i = 0; i < KeyMap.Length; i++)
            if (KeyMap[i].Key == key)
                return i;
        return 0;
    }

    private static Key?[] BuildCodes()
    {
        var codes = new Key?[400];
        foreach (var (key, first, second) in KeyMap)
        {
            codes[(int)first] = key;
            if (second != KeyboardKey.Null)
                codes[(int)second] = key;
        }
        return codes;
    }
}
