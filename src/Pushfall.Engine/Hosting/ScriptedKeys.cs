namespace Pushfall.Engine.Hosting;

/// <summary>
/// Keys driven by a script instead of a keyboard. A tap presses and releases before the same step, as a quick key
/// tap does: the next frame sees the key go down and no longer held.
/// </summary>
public sealed class ScriptedKeys
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();

    /// <summary>Presses and releases a key at once.</summary>
    public void Tap(Key key) => pressed.Add(key);

    /// <summary>Presses a key and keeps it held until <see cref="Release"/>.</summary>
    public void Hold(Key key)
    {
        pressed.Add(key);
        held.Add(key);
    }

    /// <summary>Releases a held key.</summary>
    public void Release(Key key) => held.Remove(key);

    internal void ApplyTo(Keyboard keys)
    {
        keys.Clear();
        foreach (var key in pressed)
            keys.SetPressed(key, true);
        foreach (var key in held)
            keys.SetHeld(key, true);
        pressed.Clear();
    }
}

/// <summary>A gamepad driven by a script: a tap presses and releases a button before the same step.</summary>
public sealed class ScriptedGamepad
{
    private readonly HashSet<PadButton> pressed = new();
    private System.Numerics.Vector2 stick;
    private bool used;

    /// <summary>Presses and releases a button at once.</summary>
    public void Tap(PadButton button)
    {
        used = true;
        pressed.Add(button);
    }

    /// <summary>Holds the left stick where it is put (x right, y up).</summary>
    public void MoveStick(System.Numerics.Vector2 to)
    {
        used = true;
        stick = to;
    }

    internal void ApplyTo(Gamepad pad)
    {
        pad.Connected = used;
        for (var b = PadButton.Left; b <= PadButton.RightShoulder; b++)
        {
            pad.SetPressed(b, pressed.Contains(b));
            pad.SetHeld(b, false);
        }
        pad.SetStick(stick);
        pressed.Clear();
    }
}
