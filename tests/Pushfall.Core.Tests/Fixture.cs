using System.Globalization;
using Pushfall.Core;

namespace Pushfall.Core.Tests;

/// <summary>Boards written like the screen: rows top to bottom, values as numbers 0 (a 2) to 11 (a 4096).</summary>
internal static class Fixture
{
    /// <summary>A game resumed on the given board and tray, with the given rules (the defaults when null).</summary>
    public static Game Resume(string board, string tray, RuleSet? rules = null, int extraMoves = 3, int score = 0, int seed = 7,
        int playerLevel = 0, int exp = 0, bool unlocked = false)
    {
        var game = new Game(rules ?? RuleSet.Default, seed);
        var rows = board.Split('/', StringSplitOptions.TrimEntries).Select(Values).ToArray();
        var n = rows.Length;
        var nodes = new int[n * n];
        for (var c = 0; c < n; c++)
            for (var r = 0; r < n; r++)
                nodes[c * n + r] = rows[n - 1 - r][c];
        game.ResumeLevel(new GameSnapshot
        {
            LevelSize = n,
            Nodes = nodes,
            TrayNodes = Values(tray),
            ExtraMoves = extraMoves,
            CurrentScore = score,
            PlayerLevel = playerLevel,
            CurrentExp = exp,
            Level4x4Unlocked = unlocked,
        });
        return game;
    }

    /// <summary>The board as a fixture string.</summary>
    public static string Text(Game game)
    {
        var rows = new List<string>();
        for (var r = game.Size - 1; r >= 0; r--)
            rows.Add(string.Join(' ', Enumerable.Range(0, game.Size).Select(c => game.Cell(c, r))));
        return string.Join(" / ", rows);
    }

    /// <summary>Space-separated values.</summary>
    public static int[] Values(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The events of a result as text, one per event.</summary>
    public static List<string> Lines(MoveResult result)
    {
        var lines = new List<string>();
        foreach (var e in result.Events)
            lines.Add(e.ToString());
        return lines;
    }

    /// <summary>The events of a result, copied.</summary>
    public static GameEvent[] Events(MoveResult result) => result.Events.ToArray();

    /// <summary>(column, row) as a cell index.</summary>
    public static int At(Game game, int column, int row) => column * game.Size + row;
}
