using System.Numerics;

namespace Pushfall.Core;

public sealed partial class Game
{
    private static readonly int[]?[] NeighbourTables = new int[]?[MaxSize + 1];

    // Neighbours of every cell in the order left, right, top, bottom; −1 past the edge.
    private static int[] NeighbourTable(int n)
    {
        var table = NeighbourTables[n];
        if (table != null)
            return table;
        table = new int[n * n * 4];
        for (var c = 0; c < n; c++)
        {
            for (var r = 0; r < n; r++)
            {
                var at = (c * n + r) * 4;
                table[at] = c >= 1 ? (c - 1) * n + r : -1;
                table[at + 1] = c + 1 < n ? (c + 1) * n + r : -1;
                table[at + 2] = r + 1 < n ? c * n + r + 1 : -1;
                table[at + 3] = r >= 1 ? c * n + r - 1 : -1;
            }
        }
        return NeighbourTables[n] = table;
    }

    // One pass from the moved nodes that still lie where the push put them (the pushed-out node is not among them).
    private int FindMergesForMove(int value, int pass)
    {
        var sum = 0;
        for (var i = 0; i < movingCount; i++)
        {
            var cell = movingCells[i];
            if (ids[cell] != movingIds[i] || (value >= 0 && cells[cell] != value))
                continue;
            sum += FindChainFromSlot(cell, pass, Phase.Move);
        }
        Array.Clear(marked, 0, size * size);
        Searched(Phase.Move, 1);
        return sum;
    }

    // One pass from every node of one value, column by column; a group's receiver is its first cell in that order.
    private int FindMergesInWholeBoard(int value, int pass)
    {
        var n = size * size;
        var starts = 0;
        Span<int> start = stackalloc int[n];
        for (var i = 0; i < n; i++)
            if (cells[i] == value)
                start[starts++] = i;
        var sum = 0;
        for (var i = 0; i < starts; i++)
            sum += FindChainFromSlot(start[i], pass, Phase.WholeBoard);
        Array.Clear(marked, 0, n);
        Searched(Phase.WholeBoard, 1);
        return sum;
    }

    private int FindChainFromSlot(int cell, int pass, Phase phase)
    {
        if (marked[cell] || cells[cell] == Empty)
            return 0;
        marked[cell] = true;
        var from = absorbedCount;
        Collect(cell, cells[cell]);
        var count = absorbedCount - from;
        if (count < Rules.NeightboursToMerge - 1)
        {
            // The visited cells stay marked for the rest of the pass; only the list is dropped.
            absorbedCount = from;
            return 0;
        }
        for (var i = from; i < absorbedCount; i++)
        {
            cells[absorbed[i]] = Empty;
            ids[absorbed[i]] = 0;
        }
        var reached = Next(cells[cell]);
        cells[cell] = reached;
        Emit(new GameEvent { Kind = EventKind.Merged, Phase = phase, Cell = cell, Value = reached, Combo = pass, FromStart = from, FromCount = count });
        NodeMerged(reached, cell, phase);
        if (reached == TopValue(size))
            StartProc(new Proc { Kind = ProcKind.Bonus, Wake = now + BonusWaitMs, Cell = cell, Id = ids[cell], Value = reached });
        return count;
    }

    // Depth first in the order left, right, top, bottom, each cell listed when first reached.
    private void Collect(int cell, int value)
    {
        var at = cell * 4;
        for (var k = 0; k < 4; k++)
        {
            var nb = neighbours[at + k];
            if (nb < 0 || marked[nb] || cells[nb] != value)
                continue;
            marked[nb] = true;
            if (absorbedCount == absorbed.Length)
                Array.Resize(ref absorbed, absorbed.Length * 2);
            absorbed[absorbedCount++] = nb;
            Collect(nb, value);
        }
    }

    // Passes that end together are told as one event.
    private void Searched(Phase phase, int passes)
    {
        if (eventCount > 0)
        {
            ref var last = ref events[eventCount - 1];
            if (last.Kind == EventKind.Searched && last.Phase == phase && last.Time == now)
            {
                last = last with { Amount = last.Amount + passes };
                return;
            }
        }
        Emit(new GameEvent { Kind = EventKind.Searched, Phase = phase, Amount = passes });
    }

    private bool AnyEqualNeighbours()
    {
        var n = size;
        for (var c = 0; c < n; c++)
        {
            for (var r = 0; r < n; r++)
            {
                var v = cells[c * n + r];
                if (v == Empty)
                    continue;
                if ((r + 1 < n && cells[c * n + r + 1] == v) || (c + 1 < n && cells[(c + 1) * n + r] == v))
                    return true;
            }
        }
        return false;
    }

    private int BoardMask()
    {
        var mask = 0;
        for (var i = 0; i < size * size; i++)
            if (cells[i] != Empty)
                mask |= 1 << cells[i];
        return mask;
    }

    // The candidates of a fill, ascending: the board's values (with the lowest ones while few are showing),
    // the highest held back when protected.
    private int PossibleNodes(bool useHighNodeProtection)
    {
        var mask = BoardMask();
        if (BitOperations.PopCount((uint)mask) < size * size - 2)
            mask |= uniqueMask;
        var count = 0;
        for (var v = 0; v < ValueCount; v++)
            if ((mask & (1 << v)) != 0)
                candidates[count++] = v;
        if (!useHighNodeProtection)
            return count;
        var remove = count >= 6 ? Rules.RemoveTopValuesFromRandomNodes : count >= 4 ? 1 : 0;
        return count - Math.Clamp(remove, 0, count);
    }

    private void Fill(bool useHighNodeProtection)
    {
        var count = PossibleNodes(useHighNodeProtection);
        var possible = candidates.AsSpan(0, count);
        for (var i = 0; i < size * size; i++)
        {
            if (cells[i] != Empty)
                continue;
            var v = NotMergeableValue(i, possible);
            cells[i] = v;
            ids[i] = ++nextId;
            Emit(new GameEvent { Kind = EventKind.Filled, Cell = i, Value = v });
        }
    }

    // A value unlike every present neighbour where a candidate allows it; else the next of the randomized list.
    private int NotMergeableValue(int cell, Span<int> possible)
    {
        var at = cell * 4;
        var near = 0;
        for (var k = 0; k < 4; k++)
        {
            var nb = neighbours[at + k];
            if (nb >= 0 && cells[nb] != Empty)
                near |= 1 << cells[nb];
        }
        random.Shuffle(possible);
        foreach (var v in possible)
            if ((near & (1 << v)) == 0)
                return v;
        loopIndex++;
        return randomized[loopIndex % randomizedCount];
    }

    /// <summary>The three values a fresh tray is drawn from: the board's second-highest value and the two below it.</summary>
    public (int A, int B, int C) TrayOffer()
    {
        var mask = BoardMask();
        var v = 0;
        if (mask != 0)
        {
            var highest = 31 - BitOperations.LeadingZeroCount((uint)mask);
            var rest = mask & ~(1 << highest);
            v = rest != 0 ? 31 - BitOperations.LeadingZeroCount((uint)rest) : highest;
        }
        return v switch { 0 => (0, 0, 0), 1 => (1, 0, 1), _ => (v, v - 1, v - 2) };
    }

    /// <summary>The values a fill of the board now would choose from, ascending; protected, as a refill after a check is.</summary>
    public int[] FillCandidates(bool useHighNodeProtection = true) => candidates.AsSpan(0, PossibleNodes(useHighNodeProtection)).ToArray();

    // Three values drawn from four copies of the offer.
    private void DealTray()
    {
        var (a, b, c) = TrayOffer();
        const int length = 12;
        for (var i = 0; i < length; i += 3)
        {
            deck[i] = a;
            deck[i + 1] = b;
            deck[i + 2] = c;
        }
        random.Shuffle(deck.AsSpan(0, length));
        trayCount = tray.Length;
        for (var i = 0; i < trayCount; i++)
            tray[i] = deck[i % length];
        Emit(new GameEvent { Kind = EventKind.TrayDealt });
    }
}
