using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>Turns the mouse and the keyboard into the scene's pointer and keys, once before each frame.</summary>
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
    };

    /// <summary>Fills the scene's pointer and keys for the coming frame.</summary>
    public static void Poll(Scene scene)
    {
        scene.Pointer.Set(
            RL.GetMousePosition(),
            RL.IsMouseButtonPressed(MouseButton.Left),
            RL.IsMouseButtonDown(MouseButton.Left),
            RL.IsMouseButtonReleased(MouseButton.Left));
        foreach (var (key, first, second) in KeyMap)
        {
            scene.Keys.SetPressed(key, RL.IsKeyPressed(first) || (second != KeyboardKey.Null && RL.IsKeyPressed(second)));
            scene.Keys.SetHeld(key, RL.IsKeyDown(first) || (second != KeyboardKey.Null && RL.IsKeyDown(second)));
        }
    }
}
