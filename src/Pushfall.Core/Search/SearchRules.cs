using System.Runtime.CompilerServices;

namespace Pushfall.Core.Search;

/// <summary>
/// What a <see cref="Position"/> of one board size reads of a <see cref="RuleSet"/>, prepared once: the board's
/// bit masks, the neighbour table and the experience tables. Shared by every position of that size and rules.
/// </summary>
public sealed class SearchRules
{
    /// <summary>The widest board a position holds: 16 cells of 4 bits fill one 64-bit word.</summary>
    public const int MaxSize = 4;

    /// <summary>The most tray places a position holds (4 bits each in a 32-bit word).</summary>
    public const int MaxTray = 8;

    private static readonly ConditionalWeakTable<RuleSet, SearchRules?[]> Cache = new();

    private readonly int[] levelUp;
    private readonly int[] combo;

    private SearchRules(RuleSet rules, int size)
    {
        Rules = rules;
        Size = size;
        CellCount = size * size;
        BoardMask = (1u << CellCount) - 1;
        Neighbours = Game.NeighbourCells(size);
        Top = Game.TopValue(size);
        TrayPlaces = Math.Max(1, rules.NumberOfNodesInTray);
        UniqueMask = (1 << Math.Min(Math.Max(1, rules.NumberOfNodeTypes(size)), Game.ValueCount)) - 1;
        NeightboursToMerge = rules.NeightboursToMerge;
        RemoveTop = rules.RemoveTopValuesFromRandomNodes;
        UsePlayerLives = rules.UsePlayerLives;
        ByValue = rules.CheckBoardFromLowerToHigher;
        Bonus2048 = rules.Bonus2048;
        Bonus4096 = rules.Bonus4096;
        levelUp = rules.LevelUpExperience is { Length: > 0 } up ? up : [100];
        combo = rules.ComboExperience is { Length: > 0 } steps ? steps : [0];
        MaxNodeExp = new int[Game.ValueCount];
        for (var v = 0; v < Game.ValueCount; v++)
            MaxNodeExp[v] = rules.MaxNodeExp(v);
        Lines = new ulong[size * 2];
        CellsOfLine = new uint[size * 2];
        for (var i = 0; i < size; i++)
        {
            for (var k = 0; k < size; k++)
            {
                var column = i * size + k;
                var row = k * size + i;
                Lines[i] |= 0xFUL << (4 * column);
                Lines[size + i] |= 0xFUL << (4 * row);
                CellsOfLine[i] |= 1u << column;
                CellsOfLine[size + i] |= 1u << row;
            }
        }
        for (var c = 0; c < size; c++)
        {
            NotTopRow |= ((1u << (size - 1)) - 1) << (c * size);
            NotBottomRow |= ((1u << (size - 1)) - 1) << (c * size + 1);
        }
        NeighbourBits = new uint[CellCount];
        for (var i = 0; i < CellCount; i++)
            for (var k = 0; k < 4; k++)
                if (Neighbours[i * 4 + k] >= 0)
                    NeighbourBits[i] |= 1u << Neighbours[i * 4 + k];
        Moves = new Move[TrayPlaces * 4 * size];
        for (var i = 0; i < Moves.Length; i++)
            Moves[i] = new Move(i / (4 * size), Position.SlotAt(size, i % (4 * size)));
        var unused = 0UL;
        for (var i = CellCount; i < 16; i++)
            unused |= 0xFUL << (4 * i);
        UnusedCells = unused;
    }

    /// <summary>The rules these were prepared from.</summary>
    public RuleSet Rules { get; }

    /// <summary>Columns (and rows).</summary>
    public int Size { get; }

    /// <summary>Cells on the board.</summary>
    public int CellCount { get; }

    /// <summary>One bit per cell.</summary>
    public uint BoardMask { get; }

    /// <summary>Cells with a cell above them (row below the top).</summary>
    public uint NotTopRow { get; }

    /// <summary>Cells with a cell to their right.</summary>
    public uint NotRightColumn => BoardMask >> Size;

    /// <summary>Cells with a cell below them (row above the bottom).</summary>
    public uint NotBottomRow { get; }

    /// <summary>The 4-bit fields past the last cell, kept empty.</summary>
    public ulong UnusedCells { get; }

    /// <summary>Neighbours of every cell, left, right, top, bottom; −1 past the edge.</summary>
    public int[] Neighbours { get; }

    /// <summary>Every move of a full tray, in the order of <see cref="Game.LegalMoves"/>; a tray of k nodes has the first 4 × size × k.</summary>
    public Move[] Moves { get; }

    /// <summary>The neighbours of every cell, one bit each.</summary>
    public uint[] NeighbourBits { get; }

    /// <summary>The 4-bit fields of column i (i &lt; size) and of row i − size.</summary>
    public ulong[] Lines { get; }

    /// <summary>The cells of column i (i &lt; size) and of row i − size, one bit each.</summary>
    public uint[] CellsOfLine { get; }

    /// <summary>The value that earns the win bonus, or −1.</summary>
    public int Top { get; }

    /// <summary>Tray places.</summary>
    public int TrayPlaces { get; }

    /// <summary>The lowest values that feed the board's random lists, one bit each.</summary>
    public int UniqueMask { get; }

    /// <summary>The smallest group that merges.</summary>
    public int NeightboursToMerge { get; }

    /// <summary>Refill candidates held back from a list of six or more.</summary>
    public int RemoveTop { get; }

    /// <summary>Moves that merge nothing cost extra moves.</summary>
    public bool UsePlayerLives { get; }

    /// <summary>A move's check runs value by value.</summary>
    public bool ByValue { get; }

    /// <summary>The bonus of a 2048.</summary>
    public int Bonus2048 { get; }

    /// <summary>The bonus of a 4096.</summary>
    public int Bonus4096 { get; }

    /// <summary>Experience of a new highest value, by value.</summary>
    public int[] MaxNodeExp { get; }

    /// <summary>True when a position can hold a board this wide under these rules.</summary>
    public static bool Supports(RuleSet rules, int size) =>
        size >= 1 && size <= MaxSize && Math.Max(1, rules.NumberOfNodesInTray) <= MaxTray;

    /// <summary>The prepared rules for a board <paramref name="size"/> wide (made once per rules and size).</summary>
    public static SearchRules For(RuleSet rules, int size)
    {
        if (!Supports(rules, size))
            throw new ArgumentOutOfRangeException(nameof(size), size, $"the search path holds boards up to {MaxSize} wide and trays up to {MaxTray}");
        var bySize = Cache.GetValue(rules, static _ => new SearchRules?[MaxSize + 1]);
        return bySize[size] ??= new SearchRules(rules, size);
    }

    /// <summary>Experience to leave a player level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ExperienceToLevelUp(int playerLevel) => levelUp[Math.Clamp(playerLevel, 0, levelUp.Length - 1)];

    /// <summary>Experience of a move's check with this many merge steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ComboExp(int steps) => combo[Math.Clamp(steps, 0, combo.Length - 1)];
}
