using Pushfall.Board;

namespace Pushfall.Persistence;

/// <summary>A settled level as the save file records it.</summary>
public sealed record LevelSnapshot(int LevelSize, NodeType[] Nodes, int ExtraMoves, int CurrentScore, NodeType[] TrayNodes);

/// <summary>Captures the level in progress into the progress record before a write.</summary>
public static class LevelCapture
{
    /// <summary>
    /// Captures the level that <paramref name="gameplay"/> holds: with no board (or a lost level) no level is saved;
    /// the level and the player's counters are the rules' state at one moment, after their last whole move.
    /// </summary>
    public static void SaveLevel(this PlayerProgress progress, Rules.GameplayManager gameplay)
    {
        gameplay.CapturePlayer(progress);
        // Read from the rules in place: the save follows every move.
        if (gameplay.SettledRules() is not { } rules)
        {
            progress.CaptureNoLevel();
            return;
        }
        progress.CaptureLevel(rules.Size, rules.Cells, rules.ExtraMoves, rules.Score, rules.Tray);
    }
}
