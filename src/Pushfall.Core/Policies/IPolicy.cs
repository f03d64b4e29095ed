namespace Pushfall.Core.Policies;

/// <summary>
/// A player: given a game, the move it would make now. It reads the game and never changes it; an instance keeps
/// scratch copies for its look-ahead, so it serves one thread at a time.
/// </summary>
public interface IPolicy
{
    /// <summary>The name it is picked by (on the command line, in reports).</summary>
    string Name { get; }

    /// <summary>The move to play, or null when no move is legal (no level, or the level is lost).</summary>
    Move? Choose(Game game);
}
