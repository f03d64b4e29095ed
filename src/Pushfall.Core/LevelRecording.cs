using System.Globalization;
using System.Text;

namespace Pushfall.Core;

/// <summary>
/// One level as the simulator played it, enough to play it again: the rules, the board size, the level's seed, and
/// each move with the state it left (board, tray, extra moves, score), so a replay can tell where it went another way.
/// A new <see cref="Game"/>(rules, seed) whose level starts at this size deals exactly the recorded boards and trays.
/// </summary>
/// <remarks>
/// The file is text, one line per item: "pushfall-moves 1", "policy P", "size N", "seed S", "rule Field=Value" per
/// rule, "start STATE", one "move T SIDE INDEX STATE" per move, and "end N SCORE lost|going". A STATE is the cells
/// column by column and then the tray as hexadecimal digits (0 for a 2, b for a 4096), the extra moves and the score:
/// "012201120/121 3 150".
/// </remarks>
public sealed class LevelRecording
{
    /// <summary>The first line of every recording.</summary>
    public const string Magic = "pushfall-moves 1";

    /// <summary>The largest recording a reader takes, so that a wrong file (a device, a huge log) is refused quickly.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>The policy that played it.</summary>
    public string Policy { get; init; } = "";

    /// <summary>Board width.</summary>
    public int Size { get; init; }

    /// <summary>The level's seed: the seed of the game whose level this is.</summary>
    public int Seed { get; init; }

    /// <summary>The rules it was played by.</summary>
    public RuleSet Rules { get; init; } = RuleSet.Default;

    /// <summary>The state once the level had started.</summary>
    public string Start { get; init; } = "";

    /// <summary>The moves, in order, each with the state it left.</summary>
    public List<(Move Move, string After)> Moves { get; init; } = new();

    /// <summary>The level was lost at its last move (otherwise it stopped at the move cap).</summary>
    public bool Lost { get; init; }

    /// <summary>The score at the end.</summary>
    public int Score { get; init; }

    /// <summary>The state of <paramref name="game"/> as a recording writes it.</summary>
    public static string State(Game game)
    {
        var text = new StringBuilder(48);
        foreach (var v in game.Cells)
            text.Append(Digit(v));
        text.Append('/');
        foreach (var v in game.Tray)
            text.Append(Digit(v));
        text.Append(CultureInfo.InvariantCulture, $" {game.ExtraMoves} {game.Score}");
        return text.ToString();
    }

    /// <summary>The recording as its file's text.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(Magic).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"policy {Policy}\nsize {Size}\nseed {Seed}\n");
        foreach (var (field, value) in RuleText.Fields(Rules))
            text.Append(CultureInfo.InvariantCulture, $"rule {field}={value}\n");
        text.Append("start ").Append(Start).Append('\n');
        foreach (var (move, after) in Moves)
            text.Append(CultureInfo.InvariantCulture, $"move {move.TrayIndex} {SideName(move.Slot.Side)} {move.Slot.Index} {after}\n");
        text.Append(CultureInfo.InvariantCulture, $"end {Moves.Count} {Score} {(Lost ? "lost" : "going")}\n");
        return text.ToString();
    }

    /// <summary>Reads a recording's text; null with <paramref name="error"/> ("line 7: ...") when it is not one.</summary>
    public static LevelRecording? Parse(string text, out string? error)
    {
        var lines = text.Split('\n');
        var at = 0;
        string? Next() => at < lines.Length ? lines[at++].TrimEnd('\r') : null;
        error = null;
        if (Next() != Magic)
        {
            error = $"line 1: not a Pushfall recording (it starts with \"{Magic}\")";
            return null;
        }
        string policy = "";
        int size = 0, seed = 0;
        var rules = new Dictionary<string, string>(StringComparer.Ordinal);
        string? start = null;
        var moves = new List<(Move, string)>();
        var ended = false;
        var lost = false;
        var score = 0;
        while (Next() is { } line)
        {
            if (line.Length == 0)
                continue;
            var word = line.Split(' ', 2);
            var rest = word.Length > 1 ? word[1] : "";
            var ok = true;
            switch (word[0])
            {
                case "policy":
                    policy = rest;
                    break;
                case "size":
                    ok = int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out size) && size is >= 3 and <= 4;
                    break;
                case "seed":
                    ok = int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed);
                    break;
                case "rule":
                    var eq = rest.IndexOf('=');
                    ok = eq > 0 && rules.TryAdd(rest[..eq], rest[(eq + 1)..]);
                    break;
                case "start":
                    ok = start == null && StateIsWellFormed(rest, size);
                    start = rest;
                    break;
                case "move":
                    var move = default(Move);
                    var after = "";
                    ok = start != null && !ended && TryParseMove(rest, size, out move, out after);
                    if (ok)
                        moves.Add((move, after));
                    break;
                case "end":
                    var parts = rest.Split(' ');
                    ok = !ended && parts.Length == 3 && parts[0] == moves.Count.ToString(CultureInfo.InvariantCulture)
                        && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score) && parts[2] is "lost" or "going";
                    lost = parts.Length == 3 && parts[2] == "lost";
                    ended = true;
                    break;
                default:
                    ok = false;
                    break;
            }
            if (!ok)
            {
                error = $"line {at}: cannot read \"{Shorten(line)}\"";
                return null;
            }
        }
        if (size == 0 || start == null || !ended)
        {
            error = size == 0 ? "no size line" : start == null ? "no start line" : "no end line: the recording is cut off";
            return null;
        }
        if (!RuleText.TryRead(rules, out var ruleSet, out var ruleError))
        {
            error = ruleError;
            return null;
        }
        return new LevelRecording { Policy = policy, Size = size, Seed = seed, Rules = ruleSet, Start = start, Moves = moves, Lost = lost, Score = score };
    }

    /// <summary>The side's one-letter name in a recording: B, T, L or R.</summary>
    public static char SideName(Side side) => side switch { Side.Bottom => 'B', Side.Top => 'T', Side.Left => 'L', _ => 'R' };

    private static bool TryParseMove(string text, int size, out Move move, out string after)
    {
        move = default;
        after = "";
        var parts = text.Split(' ', 4);
        if (parts.Length != 4 || parts[1].Length != 1 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var tray)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= size || tray >= RuleSet.MaxTrayPlaces)
            return false;
        Side? side = parts[1][0] switch { 'B' => Side.Bottom, 'T' => Side.Top, 'L' => Side.Left, 'R' => Side.Right, _ => null };
        if (side == null || !StateIsWellFormed(parts[3], size))
            return false;
        move = new Move(tray, new Slot(side.Value, index));
        after = parts[3];
        return true;
    }

    private static bool StateIsWellFormed(string state, int size)
    {
        var parts = state.Split(' ');
        if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            return false;
        var slash = parts[0].IndexOf('/');
        if (slash != size * size || parts[0].Length - slash - 1 > RuleSet.MaxTrayPlaces)
            return false;
        foreach (var c in parts[0])
            if (c != '/' && c is not (>= '0' and <= '9' or 'a' or 'b'))
                return false;
        return true;
    }

    private static char Digit(int value) => value is >= 0 and < 16 ? "0123456789abcdef"[value] : '?';

    private static string Shorten(string line) => line.Length <= 60 ? line : line[..60] + "…";
}
