using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pushfall.Core.Search;

/// <summary>
/// A game on the search path: the same push, merge passes, experience, bonus, refills, tray deal and loss as
/// <see cref="Game.Play"/>, drawing exactly what it would, but on a board of 4-bit cells in one 64-bit word and with
/// no events or times. A plain value: assigning it copies it, so a look-ahead branches by copying. Boards up to 4×4.
/// </summary>
public partial struct Position
{
    private const ulong EmptyCell = 0xF;
    private const ulong Nibbles = 0x1111_1111_1111_1111UL;

    private SearchRules rules;
    private ulong cells;
    private GameRandom random;
    private int[] fallback;
    private int fallbackCount;
    private int loopIndex;
    private uint tray;
    private int trayCount;
    private int extraMoves;
    private int score;
    private int playerLevel;
    private int experience;
    private long totalExperience;
    private int maxNode;
    private bool unlocked;
    private bool lost;

    /// <summary>The game <paramref name="game"/> as it stands (its generator and fallback list too), on the search path.</summary>
    /// <param name="game">A game whose level is at most 4 wide.</param>
    /// <param name="fallback">Where to keep the copy of the fallback list; a new array when null or too short.</param>
    public static Position From(Game game, int[]? fallback = null)
    {
        var p = default(Position);
        game.WriteTo(ref p, fallback);
        return p;
    }

    internal void Load(SearchRules rules, ReadOnlySpan<int> board, ReadOnlySpan<int> trayValues, GameRandom random,
        ReadOnlySpan<int> fallbackValues, int[]? fallbackBuffer, int loopIndex, int extraMoves, int score, int playerLevel,
        int experience, long totalExperience, int maxNode, bool unlocked, bool lost)
    {
        this.rules = rules;
        cells = rules.UnusedCells;
        for (var i = 0; i < board.Length; i++)
            cells = (cells & ~(EmptyCell << (4 * i))) | ((ulong)(board[i] & 0xF) << (4 * i));
        tray = 0;
        trayCount = trayValues.Length;
        for (var i = 0; i < trayValues.Length; i++)
            tray |= (uint)(trayValues[i] & 0xF) << (4 * i);
        this.random = random;
        fallback = fallbackBuffer != null && fallbackBuffer.Length >= fallbackValues.Length ? fallbackBuffer : new int[Math.Max(1, fallbackValues.Length)];
        fallbackValues.CopyTo(fallback);
        fallbackCount = fallbackValues.Length;
        this.loopIndex = loopIndex;
        this.extraMoves = extraMoves;
        this.score = score;
        this.playerLevel = playerLevel;
        this.experience = experience;
        this.totalExperience = totalExperience;
        this.maxNode = maxNode;
        this.unlocked = unlocked;
        this.lost = lost;
    }

    /// <summary>The prepared rules it plays by.</summary>
    public readonly SearchRules Rules => rules;

    /// <summary>Columns (and rows).</summary>
    public readonly int Size => rules.Size;

    /// <summary>The board: cell i (column × size + row) in bits 4i to 4i + 3.</summary>
    public readonly ulong Board => cells;

    /// <summary>The value of cell i.</summary>
    public readonly int Cell(int i) => (int)((cells >> (4 * i)) & EmptyCell);

    /// <summary>Nodes waiting in the tray.</summary>
    public readonly int TrayCount => trayCount;

    /// <summary>The tray's values, place i in bits 4i to 4i + 3.</summary>
    public readonly uint TrayBits => tray;

    /// <summary>The value at tray place i.</summary>
    public readonly int Tray(int i) => (int)((tray >> (4 * i)) & 0xF);

    /// <summary>Extra moves left; below 0 the level is lost.</summary>
    public readonly int ExtraMoves => extraMoves;

    /// <summary>Score of the level.</summary>
    public readonly int Score => score;

    /// <summary>Player level, 0-based.</summary>
    public readonly int PlayerLevel => playerLevel;

    /// <summary>Experience towards the next player level.</summary>
    public readonly int Experience => experience;

    /// <summary>Every point of experience earned, over all levels.</summary>
    public readonly long TotalExperience => totalExperience;

    /// <summary>The highest value reached by a merge in the level.</summary>
    public readonly int MaxNodeOnLevel => maxNode;

    /// <summary>The 4×4 board is unlocked.</summary>
    public readonly bool Is4x4Unlocked => unlocked;

    /// <summary>The level is lost.</summary>
    public readonly bool IsLost => lost;

    /// <summary>Moves there are now: every tray place with every slot (the order of <see cref="Game.LegalMoves"/>).</summary>
    public readonly int MoveCount => lost ? 0 : trayCount * 4 * rules.Size;

    /// <summary>The move of that number, in the order of <see cref="Game.LegalMoves"/>.</summary>
    public readonly Move MoveAt(int index) => rules.Moves[index];

    /// <summary>Slot i of a board <paramref name="size"/> wide: below then above each column, then left and right of each row.</summary>
    public static Slot SlotAt(int size, int i) => i < 2 * size
        ? new Slot((i & 1) == 0 ? Side.Bottom : Side.Top, i >> 1)
        : new Slot((i & 1) == 0 ? Side.Left : Side.Right, (i - 2 * size) >> 1);

    /// <summary>The highest value on the board.</summary>
    public readonly int HighestValue
    {
        get
        {
            var best = 0;
            for (var i = 0; i < rules.CellCount; i++)
                best = Math.Max(best, Cell(i));
            return best;
        }
    }

    /// <summary>
    /// Draws from a fresh generator from now on and deals the fallback list afresh, as <see cref="Game.Reseed"/> does, into
    /// <paramref name="into"/> (a new array when null or too short), so a look-ahead never sees the game's own
    /// future. Copies made before keep the list they had; a buffer passed here must not be shared with positions
    /// still in use.
    /// </summary>
    public void Reseed(int seed, int[]? into = null)
    {
        random = new GameRandom(seed);
        var list = into != null && into.Length >= fallbackCount ? into : new int[Math.Max(1, fallbackCount)];
        fallback = list;
        Game.RedealFallback(list.AsSpan(0, fallbackCount), BitOperations.PopCount((uint)rules.UniqueMask), seed);
        loopIndex = 0;
    }

    /// <summary>Cells holding <paramref name="value"/>, one bit each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly uint CellsOf(int value) => CellsOf(cells, value) & rules.BoardMask;

    /// <summary>True when two neighbouring cells hold equal values: a merge is there for the taking.</summary>
    public readonly bool AnyEqualNeighbours() => (PairedCells(cells, rules) & ~CellsOf((int)EmptyCell)) != 0;

    // Cells with a neighbour of the same value (two empty neighbours count too), one bit each: equal values give a
    // zero field in the board xor the board moved by one cell.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint PairedCells(ulong board, SearchRules r)
    {
        var n = r.Size;
        var up = ZeroFields(board ^ (board >> 4)) & r.NotTopRow;
        var right = ZeroFields(board ^ (board >> (4 * n))) & r.NotRightColumn;
        return up | (up << 1) | right | (right << n);
    }

    /// <summary>
    /// True when pushing the tray node at <paramref name="trayIndex"/> in at <paramref name="slot"/> would merge in the
    /// move's first pass (so it costs no extra move), without playing it.
    /// </summary>
    public readonly bool Merges(int trayIndex, Slot slot)
    {
        var r = rules;
        var n = r.Size;
        var line = slot.IsVertical ? slot.Index : n + slot.Index;
        var fields = r.Lines[line];
        var step = slot.IsVertical ? 4 : 4 * n;
        var entering = slot.Sense > 0
            ? (slot.IsVertical ? slot.Index * n : slot.Index)
            : (slot.IsVertical ? slot.Index * n + n - 1 : (n - 1) * n + slot.Index);
        var moved = slot.Sense > 0 ? ((cells & fields) << step) & fields : ((cells & fields) >> step) & fields;
        var board = (cells & ~fields) | moved | ((ulong)Tray(trayIndex) << (4 * entering));
        var lineCells = r.CellsOfLine[line];
        var need = r.NeightboursToMerge;
        if (need <= 1)
            return true;
        if (need == 2)
            return (PairedCells(board, r) & lineCells) != 0;
        for (var m = lineCells; m != 0; m &= m - 1)
        {
            var cell = BitOperations.TrailingZeroCount(m);
            var value = (int)((board >> (4 * cell)) & EmptyCell);
            if (BitOperations.PopCount(GrowIn(1u << cell, CellsOf(board, value) & r.BoardMask)) >= need)
                return true;
        }
        return false;
    }

    // One bit per 4-bit field equal to value.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint CellsOf(ulong board, int value) => ZeroFields(board ^ (Nibbles * (ulong)value));

    // One bit per zero 4-bit field: field i gives bit i.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ZeroFields(ulong x)
    {
        var t = x | (x >> 1);
        t |= t >> 2;
        var z = ~t & Nibbles;
        z = (z | (z >> 3)) & 0x0303_0303_0303_0303UL;
        z = (z | (z >> 6)) & 0x000F_000F_000F_000FUL;
        z = (z | (z >> 12)) & 0x0000_00FF_0000_00FFUL;
        return (uint)((z | (z >> 24)) & 0xFFFF);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetCell(int i, int value) => cells = (cells & ~(EmptyCell << (4 * i))) | ((ulong)value << (4 * i));

    // The distinct values on the board, one bit each.
    private readonly int ValueMask()
    {
        // Empty cells land on bit 15, dropped at the end: no branch on what a cell holds.
        var mask = 0;
        var board = cells;
        for (var i = 0; i < rules.CellCount; i++, board >>= 4)
            mask |= 1 << (int)(board & EmptyCell);
        return mask & ((1 << Game.ValueCount) - 1);
    }
}
