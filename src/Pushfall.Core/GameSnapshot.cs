namespace Pushfall.Core;

/// <summary>
/// What the save holds of a game at one moment: the level (board by cell, column 0 first and row 0 first in each
/// column; tray; extra moves; score) and the player's counters.
/// </summary>
public sealed record GameSnapshot
{
    /// <summary>Columns (and rows) of the board; 0 when no level is in play.</summary>
    public int LevelSize { get; init; }

    /// <summary>The value of every cell, column by column.</summary>
    public int[] Nodes { get; init; } = [];

    /// <summary>The values waiting in the tray, in tray order.</summary>
    public int[] TrayNodes { get; init; } = [];

    /// <summary>Extra moves left.</summary>
    public int ExtraMoves { get; init; }

    /// <summary>Score of the level so far.</summary>
    public int CurrentScore { get; init; }

    /// <summary>Player level, 0-based.</summary>
    public int PlayerLevel { get; init; }

    /// <summary>Experience towards the next player level.</summary>
    public int CurrentExp { get; init; }

    /// <summary>The 4×4 board is unlocked.</summary>
    public bool Level4x4Unlocked { get; init; }

    /// <summary>True when both hold the same values.</summary>
    public bool SameAs(GameSnapshot other) =>
        LevelSize == other.LevelSize && Nodes.AsSpan().SequenceEqual(other.Nodes) && TrayNodes.AsSpan().SequenceEqual(other.TrayNodes)
        && ExtraMoves == other.ExtraMoves && CurrentScore == other.CurrentScore && PlayerLevel == other.PlayerLevel
        && CurrentExp == other.CurrentExp && Level4x4Unlocked == other.Level4x4Unlocked;

    /// <inheritdoc />
    public override string ToString() =>
        $"{LevelSize}x{LevelSize} [{string.Join(' ', Nodes)}] tray [{string.Join(' ', TrayNodes)}] moves {ExtraMoves} score {CurrentScore} level {PlayerLevel} exp {CurrentExp} 4x4 {Level4x4Unlocked}";
}
