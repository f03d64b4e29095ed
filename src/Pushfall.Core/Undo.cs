namespace Pushfall.Core;

/// <summary>
/// Takes the last move back whole: it keeps the game as it stood before the move (board, tray, extra moves, score,
/// experience, player level and the generator, so the same move played again deals the same) and puts it back on
/// request. A level grants <see cref="PerLevel"/> undos (0: none). A move that paid the win bonus, unlocked the 4×4
/// board or lost the level cannot be taken back, and neither can a move already taken back.
/// </summary>
public sealed class Undo
{
    private readonly Game before;
    private bool kept;

    /// <summary>An undo for games of <paramref name="rules"/>, granting <paramref name="perLevel"/> undos a level.</summary>
    public Undo(RuleSet rules, int perLevel)
    {
        before = new Game(rules, 0);
        PerLevel = Math.Max(0, perLevel);
        Left = PerLevel;
    }

    /// <summary>Undos a level grants.</summary>
    public int PerLevel { get; }

    /// <summary>Undos left in the level in play.</summary>
    public int Left { get; private set; }

    /// <summary>True when the last move can be taken back now.</summary>
    public bool CanUndo => kept && Left > 0;

    /// <summary>A new level (or a resumed one): the undos are granted afresh, and nothing is kept to take back.</summary>
    public void NewLevel()
    {
        Left = PerLevel;
        kept = false;
    }

    /// <summary>Plays a move on <paramref name="game"/>, keeping the game as it was before so the move can be taken back.</summary>
    public MoveResult Play(Game game, Move move)
    {
        game.CopyTo(before);
        var result = game.Play(move);
        kept = !game.IsLost && CanBeTakenBack(result.Events);
        return result;
    }

    /// <summary>Forgets the move kept: whatever changed the game since cannot be taken back.</summary>
    public void Forget() => kept = false;

    /// <summary>Puts <paramref name="game"/> back as it was before the last move, spending one undo; false when it cannot.</summary>
    public bool TakeBack(Game game)
    {
        if (!CanUndo)
            return false;
        before.CopyTo(game);
        kept = false;
        Left--;
        return true;
    }

    private static bool CanBeTakenBack(ReadOnlySpan<GameEvent> events)
    {
        foreach (var e in events)
            if (e.Kind is EventKind.Bonus or EventKind.Unlocked4x4 or EventKind.Lost)
                return false;
        return true;
    }
}
