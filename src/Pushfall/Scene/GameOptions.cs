namespace Pushfall.Scene;

/// <summary>How the program asked the game to run.</summary>
public sealed record GameOptions
{
    /// <summary>The game plays itself through the pointer path a player uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The policy autoplay plays by (random, greedy or expectimax).</summary>
    public string AutoplayPolicy { get; init; } = Core.Policies.Policy.Strongest;

    /// <summary>A level the simulator recorded, to play through the pointer path instead of a player (or null).</summary>
    public Core.LevelRecording? Replay { get; init; }
}
