using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pushfall.Core.Search;

public partial struct Position
{
    private const int Values = Game.ValueCount;

    [ThreadStatic]
    private static Proc[]? procBuffer;

    private enum ProcKind : byte
    {
        MoveDefault,
        MoveByValue,
        WholeBoard,
        Bonus,
        Done,
    }

    // A timed routine or delayed call of one move, as the game runs them: by wake time, routines before delayed
    // calls due at the same moment, then in the order they started.
    private struct Proc
    {
        public int Wake;
        public int Seq;
        public ProcKind Kind;
        public byte Step;
        public byte Combo;
        public sbyte First;
        public bool Merged;
        public byte Cell;
        public byte Value;
    }

    // What one move's routines share while it is played.
    private struct Turn
    {
        public Proc[] Procs;
        public int Count;
        public int Seq;
        public int Now;
        public uint Moving;
        public uint Entering;
        public uint Bonuses;
    }

    /// <summary>Plays <paramref name="move"/>; see <see cref="Play(int, Slot)"/>.</summary>
    public int Play(Move move) => Play(move.TrayIndex, move.Slot);

    /// <summary>
    /// Plays one move whole, exactly as <see cref="Game.Play"/> would: the push, every pass, bonuses, refills, the
    /// tray deal, the extra move and the loss. Returns the experience it earned, or −1 (and changes nothing) when
    /// the move is not legal.
    /// </summary>
    public int Play(int trayIndex, Slot slot)
    {
        var r = rules;
        var n = r.Size;
        if (lost || (uint)trayIndex >= (uint)trayCount || (uint)slot.Index >= (uint)n || (uint)slot.Side > (uint)Side.Right)
            return -1;
        var before = totalExperience;
        var value = (tray >> (4 * trayIndex)) & 0xF;
        var low = (1u << (4 * trayIndex)) - 1;
        tray = (tray & low) | ((tray >> 4) & ~low);
        trayCount--;

        var t = default(Turn);
        t.Procs = procBuffer ??= new Proc[16];
        PushLine(slot, value, ref t);
        if (r.ByValue)
        {
            Start(ref t, new Proc { Kind = ProcKind.MoveByValue, First = -1 });
            Run(ref t);
        }
        else
        {
            PlayPasses(ref t);
        }
        return (int)(totalExperience - before);
    }

    // The move's passes straight through while its routine is the only one running; the scheduler takes over from
    // the first pass that leaves a bonus due, and for the whole-board check that follows.
    private void PlayPasses(ref Turn t)
    {
        var p = new Proc { Kind = ProcKind.MoveDefault, First = -1 };
        while (true)
        {
            var count = MovePass(-1, ref t);
            if (p.First == -1)
                p.First = (sbyte)(count > 0 ? 1 : 0);
            if (count == 0)
                break;
            p.Combo++;
            t.Now += Game.MergeWaitMs;
            if (t.Count > 0)
            {
                p.Wake = t.Now;
                Start(ref t, p);
                Run(ref t);
                return;
            }
        }
        EndMoveCheck(p.Combo, ref t);
        if (p.First == 0)
            CheckForGameOver();
        // Mostly the refill left nothing to merge: the whole-board check it started ends at once.
        if (t.Count == 1 && rules.NeightboursToMerge >= 2 && (PairedCells(cells, rules) & ~CellsOf((int)EmptyCell)) == 0)
            return;
        Run(ref t);
    }

    private void PushLine(Slot slot, uint value, ref Turn t)
    {
        var r = rules;
        var n = r.Size;
        var line = slot.IsVertical ? slot.Index : n + slot.Index;
        var fields = r.Lines[line];
        var lineCells = r.CellsOfLine[line];
        var step = slot.IsVertical ? 4 : 4 * n;
        var kept = cells & ~fields;
        var moved = cells & fields;
        int entering;
        if (slot.Sense > 0)
        {
            entering = slot.IsVertical ? slot.Index * n : slot.Index;
            moved = (moved << step) & fields;
        }
        else
        {
            entering = slot.IsVertical ? slot.Index * n + n - 1 : (n - 1) * n + slot.Index;
            moved = (moved >> step) & fields;
        }
        cells = kept | moved | ((ulong)value << (4 * entering));
        t.Entering = 1u << entering;
        t.Moving = lineCells;
    }

    private void Run(ref Turn t)
    {
        while (t.Count > 0)
        {
            var procs = t.Procs;
            var best = 0;
            for (var i = 1; i < t.Count; i++)
                if (Before(procs[i], procs[best]))
                    best = i;
            var p = procs[best];
            procs[best] = procs[--t.Count];
            t.Now = p.Wake;
            if (Step(ref p, ref t))
                Start(ref t, p, keepSeq: true);
        }
    }

    private static bool Before(in Proc a, in Proc b) =>
        RoutineOrder.Before(a.Wake, a.Kind == ProcKind.Bonus, a.Seq, b.Wake, b.Kind == ProcKind.Bonus, b.Seq);

    private static void Start(ref Turn t, Proc p, bool keepSeq = false)
    {
        if (!keepSeq)
            p.Seq = t.Seq++;
        if (t.Count == t.Procs.Length)
        {
            Array.Resize(ref t.Procs, t.Procs.Length * 2);
            procBuffer = t.Procs;
        }
        t.Procs[t.Count++] = p;
    }

    // Runs a routine from its wake-up to its next wait; false when it has ended.
    private bool Step(ref Proc p, ref Turn t)
    {
        switch (p.Kind)
        {
            case ProcKind.MoveDefault:
                {
                    var count = MovePass(-1, ref t);
                    if (p.First == -1)
                        p.First = (sbyte)(count > 0 ? 1 : 0);
                    if (count > 0)
                    {
                        p.Combo++;
                        p.Wake = t.Now + Game.MergeWaitMs;
                        return true;
                    }
                    EndMoveCheck(p.Combo, ref t);
                    if (p.First == 0)
                        CheckForGameOver();
                    return false;
                }
            case ProcKind.MoveByValue:
                {
                    while (p.Step < Values)
                    {
                        var merged = MovePass(p.Step++, ref t);
                        if (merged > 0)
                        {
                            p.Merged = true;
                            p.Combo++;
                            p.Wake = t.Now + Game.MergeWaitMs;
                            return true;
                        }
                    }
                    EndMoveCheck(p.Combo, ref t);
                    if (!p.Merged)
                        CheckForGameOver();
                    return false;
                }
            case ProcKind.WholeBoard:
                {
                    // Until a pass merges the board stands still, so the cells that can group are known at once.
                    var live = rules.NeightboursToMerge >= 2 ? PairedCells(cells, rules) & ~CellsOf((int)EmptyCell) : rules.BoardMask;
                    if (live == 0)
                        p.Step = Values;
                    while (p.Step < Values)
                    {
                        var merged = WholeBoardPass(p.Step++, live, ref t);
                        if (merged > 0)
                        {
                            p.Merged = true;
                            p.Combo++;
                            p.Wake = t.Now + Game.MergeWaitMs;
                            return true;
                        }
                    }
                    if (p.Merged)
                        BoardCheckDone(ref t);
                    return false;
                }
            case ProcKind.Bonus:
                {
                    var bit = 1u << p.Cell;
                    t.Bonuses &= ~bit;
                    t.Moving &= ~bit;
                    t.Entering &= ~bit;
                    AddExp(p.Value == 11 ? rules.Bonus4096 : rules.Bonus2048);
                    cells |= EmptyCell << (4 * p.Cell);
                    BoardCheckDone(ref t);
                    return false;
                }
            default:
                return false;
        }
    }

    // One pass from the moved nodes still where the push put them, the line in cell order and the new node last.
    private int MovePass(int value, ref Turn t)
    {
        var marked = 0u;
        var sum = 0;
        // A merge in the pass changes only cells it marks, so a start with no equal neighbour now never groups.
        var live = rules.NeightboursToMerge >= 2 ? PairedCells(cells, rules) : rules.BoardMask;
        if ((t.Moving & live) == 0)
            return 0;
        var starts = t.Moving & ~t.Entering & live;
        while (starts != 0)
        {
            var cell = BitOperations.TrailingZeroCount(starts);
            starts &= starts - 1;
            if (value < 0 || Cell(cell) == value)
                sum += Chain(cell, ref marked, ref t);
        }
        if ((t.Entering & live) != 0)
        {
            var cell = BitOperations.TrailingZeroCount(t.Entering);
            if (value < 0 || Cell(cell) == value)
                sum += Chain(cell, ref marked, ref t);
        }
        return sum;
    }

    // One pass over every node of one value: each group merges into its first cell in column order.
    private int WholeBoardPass(int value, uint live, ref Turn t)
    {
        var marked = 0u;
        var sum = 0;
        var starts = CellsOf(value) & live;
        while (starts != 0)
        {
            var cell = BitOperations.TrailingZeroCount(starts);
            starts &= starts - 1;
            sum += Chain(cell, ref marked, ref t);
        }
        return sum;
    }

    // The group at a cell merges into it when large enough; its cells stay marked for the rest of the pass.
    private int Chain(int cell, ref uint marked, ref Turn t)
    {
        var bit = 1u << cell;
        if ((marked & bit) != 0)
            return 0;
        var value = Cell(cell);
        if (value == (int)EmptyCell)
            return 0;
        var same = CellsOf(value) & ~marked;
        // Most starts have no equal neighbour: no flood fill for them.
        var group = (same & rules.NeighbourBits[cell]) == 0 ? bit : Grow(bit, same);
        marked |= group;
        var count = BitOperations.PopCount(group) - 1;
        if (count < rules.NeightboursToMerge - 1)
            return 0;
        var absorbed = group & ~bit;
        for (var a = absorbed; a != 0; a &= a - 1)
            cells |= EmptyCell << (4 * BitOperations.TrailingZeroCount(a));
        t.Moving &= ~absorbed;
        t.Entering &= ~absorbed;
        if ((t.Bonuses & absorbed) != 0)
            DropBonuses(absorbed, ref t);
        var reached = Game.Next(value);
        SetCell(cell, reached);
        NodeMerged(reached);
        if (reached == rules.Top)
        {
            t.Bonuses |= bit;
            Start(ref t, new Proc { Kind = ProcKind.Bonus, Wake = t.Now + Game.BonusWaitMs, Cell = (byte)cell, Value = (byte)reached });
        }
        return count;
    }

    // Flood fill within the cells allowed.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly uint Grow(uint from, uint allowed) => GrowIn(from, allowed);

    private readonly uint GrowIn(uint from, uint allowed)
    {
        var n = rules.Size;
        var up = rules.NotTopRow;
        var down = rules.NotBottomRow;
        var group = from;
        while (true)
        {
            var next = (group | ((group & up) << 1) | ((group & down) >> 1) | (group << n) | (group >> n)) & allowed;
            if (next == group)
                return group;
            group = next;
        }
    }

    // A node merged away before its bonus was due takes the bonus with it.
    private static void DropBonuses(uint cellsGone, ref Turn t)
    {
        for (var i = 0; i < t.Count; i++)
        {
            ref var p = ref t.Procs[i];
            if (p.Kind == ProcKind.Bonus && (cellsGone & (1u << p.Cell)) != 0)
                p.Kind = ProcKind.Done;
        }
        t.Bonuses &= ~cellsGone;
    }

    private void EndMoveCheck(int combo, ref Turn t)
    {
        AddExp(rules.ComboExp(combo));
        BoardCheckDone(ref t);
    }

    private void CheckForGameOver()
    {
        if (!rules.UsePlayerLives)
            return;
        extraMoves--;
        if (extraMoves < 0)
            lost = true;
    }

    private void BoardCheckDone(ref Turn t)
    {
        Fill();
        Start(ref t, new Proc { Kind = ProcKind.WholeBoard, Wake = t.Now + Game.WholeBoardWaitMs });
        if (trayCount == 0)
            DealTray();
    }

    // Refills the empty cells, each with a candidate unlike its neighbours where one allows it.
    private void Fill()
    {
        var r = rules;
        var empty = CellsOf((int)EmptyCell);
        if (empty == 0)
            return;
        var mask = ValueMask();
        if (BitOperations.PopCount((uint)mask) < r.CellCount - 2)
            mask |= r.UniqueMask;
        Span<int> candidates = stackalloc int[Values];
        var count = 0;
        for (var m = (uint)mask; m != 0; m &= m - 1)
            candidates[count++] = BitOperations.TrailingZeroCount(m);
        var remove = count >= 6 ? r.RemoveTop : count >= 4 ? 1 : 0;
        var possible = candidates[..(count - Math.Clamp(remove, 0, count))];
        // The generator in a local stays in registers through the draws.
        var rng = random;
        for (; empty != 0; empty &= empty - 1)
        {
            var cell = BitOperations.TrailingZeroCount(empty);
            // An empty neighbour lands on bit 15, which no candidate has.
            var near = 0;
            for (var nb = r.NeighbourBits[cell]; nb != 0; nb &= nb - 1)
                near |= 1 << Cell(BitOperations.TrailingZeroCount(nb));
            rng.Shuffle(possible);
            var chosen = -1;
            foreach (var v in possible)
            {
                if ((near & (1 << v)) == 0)
                {
                    chosen = v;
                    break;
                }
            }
            if (chosen < 0)
            {
                loopIndex++;
                chosen = fallback[loopIndex % fallbackCount];
            }
            SetCell(cell, chosen);
        }
        random = rng;
    }

    // Three values drawn from four copies of the offer: the board's second-highest value and the two below it.
    private void DealTray()
    {
        var mask = ValueMask();
        var v = 0;
        if (mask != 0)
        {
            var highest = 31 - BitOperations.LeadingZeroCount((uint)mask);
            var rest = mask & ~(1 << highest);
            v = rest != 0 ? 31 - BitOperations.LeadingZeroCount((uint)rest) : highest;
        }
        var (a, b, c) = v switch { 0 => (0, 0, 0), 1 => (1, 0, 1), _ => (v, v - 1, v - 2) };
        // The deck of twelve in 4-bit fields, shuffled as GameRandom.Shuffle does, with the generator in registers.
        var three = (uint)a | ((uint)b << 4) | ((uint)c << 8);
        var deck = three | ((ulong)three << 12) | ((ulong)three << 24) | ((ulong)three << 36);
        var rng = random;
        for (var n = 12; n > 1;)
        {
            var k = rng.Range(0, n);
            n--;
            var x = ((deck >> (4 * k)) ^ (deck >> (4 * n))) & 0xF;
            deck ^= (x << (4 * k)) | (x << (4 * n));
        }
        random = rng;
        trayCount = rules.TrayPlaces;
        tray = 0;
        for (var i = 0; i < trayCount; i++)
            tray |= (uint)((deck >> (4 * (i % 12))) & 0xF) << (4 * i);
    }

    private void AddExp(int amount)
    {
        score += amount;
        totalExperience += amount;
        var total = experience + amount;
        var threshold = rules.ExperienceToLevelUp(playerLevel);
        if (total >= threshold)
        {
            experience = total - threshold;
            playerLevel++;
        }
        else
        {
            experience = total;
        }
    }

    private void NodeMerged(int value)
    {
        if (value <= maxNode)
            return;
        maxNode = value;
        AddExp(rules.MaxNodeExp[value]);
        if (value == 10 && !unlocked)
            unlocked = true;
    }
}
