namespace Pushfall.Core;

public sealed partial class Game
{
    private enum ProcKind : byte
    {
        MoveDefault,
        MoveByValue,
        WholeBoard,
        Bonus,
    }

    // One timed routine or delayed call. Routines resume before delayed calls due at the same moment, and among
    // themselves in the order they started, as the scene's frame runs them.
    private struct Proc
    {
        public ProcKind Kind;
        public int Wake;
        public int Seq;
        public int Step;
        public int Combo;
        public int Count;
        public int Cell;
        public int Id;
        public int Value;
    }

    /// <summary>
    /// Starts a new level <paramref name="size"/> cells wide: score 0, the configured extra moves, a fresh board
    /// without equal neighbours, a dealt tray, and one whole-board check (a fresh board has nothing to merge, so a
    /// second one, as a resumed level runs, would find nothing either).
    /// </summary>
    public MoveResult StartLevel(int size)
    {
        BeginLevel(size);
        currentScore = 0;
        playerLifes = Rules.PlayerLives;
        Array.Fill(cells, Empty);
        Array.Fill(ids, 0);
        Fill(false);
        BoardReady();
        Run();
        return new MoveResult(this);
    }

    /// <summary>
    /// Resumes a saved level (the player's counters come from it too). A top-value node on the saved board,
    /// which only an older save can hold, pays its bonus at once.
    /// </summary>
    public MoveResult ResumeLevel(GameSnapshot saved)
    {
        var n = saved.LevelSize;
        if (n < 1 || n > MaxSize || saved.Nodes.Length != n * n)
            throw new ArgumentException($"a saved level of size {n} needs {n * n} values, not {saved.Nodes.Length}", nameof(saved));
        SetPlayer(saved.PlayerLevel, saved.CurrentExp, saved.Level4x4Unlocked);
        BeginLevel(n);
        currentScore = saved.CurrentScore;
        playerLifes = saved.ExtraMoves;
        for (var i = 0; i < n * n; i++)
        {
            cells[i] = Math.Clamp(saved.Nodes[i], 0, ValueCount - 1);
            ids[i] = ++nextId;
        }
        trayCount = Math.Min(saved.TrayNodes.Length, tray.Length);
        for (var i = 0; i < trayCount; i++)
            tray[i] = Math.Clamp(saved.TrayNodes[i], 0, ValueCount - 1);
        // The values on the saved board were paid for when first reached: only a higher one earns again.
        maxNodeOnLevel = HighestValue;
        var top = TopValue(n);
        for (var i = 0; i < n * n; i++)
            if (cells[i] == top)
                StartProc(new Proc { Kind = ProcKind.Bonus, Wake = 0, Cell = i, Id = ids[i], Value = top });
        BoardReady();
        BoardReady();
        Run();
        return new MoveResult(this);
    }

    /// <summary>
    /// Plays one move whole: the push, every merging pass, bonuses, refills, the tray deal, the extra move and the
    /// loss. An illegal move does nothing and returns no events.
    /// </summary>
    public MoveResult Play(Move move)
    {
        BeginCall();
        if (!IsLegal(move))
            return new MoveResult(this);
        var value = tray[move.TrayIndex];
        for (var i = move.TrayIndex; i < trayCount - 1; i++)
            tray[i] = tray[i + 1];
        trayCount--;

        var slot = move.Slot;
        var sense = slot.Sense;
        var n = size;
        Span<int> line = stackalloc int[n];
        for (var k = 0; k < n; k++)
            line[k] = slot.IsVertical ? slot.Index * n + k : k * n + slot.Index;
        var pushK = sense > 0 ? n - 1 : 0;
        var pushedOut = cells[line[pushK]];
        int entering;
        movingCount = 0;
        if (sense > 0)
        {
            for (var k = n - 1; k >= 1; k--)
            {
                cells[line[k]] = cells[line[k - 1]];
                ids[line[k]] = ids[line[k - 1]];
            }
            entering = line[0];
            for (var k = 1; k < n; k++)
                AddMoving(line[k]);
        }
        else
        {
            for (var k = 0; k < n - 1; k++)
            {
                cells[line[k]] = cells[line[k + 1]];
                ids[line[k]] = ids[line[k + 1]];
            }
            entering = line[n - 1];
            for (var k = 0; k < n - 1; k++)
                AddMoving(line[k]);
        }
        cells[entering] = value;
        ids[entering] = ++nextId;
        AddMoving(entering);
        Emit(new GameEvent { Kind = EventKind.Pushed, Cell = entering, Value = value, Amount = pushedOut, Slot = slot, TrayIndex = move.TrayIndex });

        StartProc(new Proc { Kind = Rules.CheckBoardFromLowerToHigher ? ProcKind.MoveByValue : ProcKind.MoveDefault, Wake = 0, Count = -1 });
        Run();
        return new MoveResult(this);
    }

    // Experience granted without a move, for the rules' own tests of the arithmetic: nothing outside the rules earns any.
    internal MoveResult AddExperience(int amount)
    {
        BeginCall();
        AddExp(amount, ExperienceSource.Grant, -1);
        return new MoveResult(this);
    }

    // A value counted as reached by a merge, for the rules' own tests: experience for a new highest value, maybe the unlock.
    internal MoveResult ReachValue(int value)
    {
        BeginCall();
        NodeMerged(value, -1);
        return new MoveResult(this);
    }

    private void BeginCall()
    {
        eventCount = 0;
        absorbedCount = 0;
        procCount = 0;
        now = 0;
        lastMoveMerged = false;
    }

    private void BeginLevel(int n)
    {
        if (n < 1 || n > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(n), n, "a board is 1 to 8 cells wide");
        BeginCall();
        size = n;
        Fit(ref cells, n * n);
        Fit(ref ids, n * n);
        Fit(ref marked, n * n);
        neighbours = NeighbourTable(n);
        trayCount = 0;
        maxNodeOnLevel = 0;
        lost = false;
        CreateNodeTypeRandomList(Rules.NumberOfNodeTypes(n));
    }

    private void CreateNodeTypeRandomList(int n)
    {
        n = Math.Max(1, n);
        var repeats = (int)Math.Round(150.0 / n, MidpointRounding.ToEven);
        var values = Math.Min(n, ValueCount);
        randomizedCount = Math.Max(1, repeats) * values;
        Fit(ref randomized, randomizedCount);
        var i = 0;
        for (var m = 0; m < Math.Max(1, repeats); m++)
            for (var v = 0; v < values; v++)
                randomized[i++] = v;
        uniqueMask = (1 << values) - 1;
        loopIndex = 0;
        random.Shuffle(randomized.AsSpan(0, randomizedCount));
    }

    private void AddMoving(int cell)
    {
        movingCells[movingCount] = cell;
        movingIds[movingCount] = ids[cell];
        movingCount++;
    }

    private void Run()
    {
        while (procCount > 0)
        {
            var best = 0;
            for (var i = 1; i < procCount; i++)
                if (Before(procs[i], procs[best]))
                    best = i;
            var p = procs[best];
            procs[best] = procs[--procCount];
            now = p.Wake;
            // A step may start routines of its own, filling the buffer up to its last place meanwhile.
            if (Step(ref p))
                Keep(p);
        }
    }

    private static bool Before(in Proc a, in Proc b) =>
        RoutineOrder.Before(a.Wake, a.Kind == ProcKind.Bonus, a.Seq, b.Wake, b.Kind == ProcKind.Bonus, b.Seq);

    private void StartProc(Proc p)
    {
        p.Seq = procSeq++;
        Keep(p);
    }

    private void Keep(in Proc p)
    {
        if (procCount == procs.Length)
            Array.Resize(ref procs, procs.Length * 2);
        procs[procCount++] = p;
    }

    // Runs a routine from its wake-up to its next wait; false when it has ended.
    private bool Step(ref Proc p)
    {
        switch (p.Kind)
        {
            case ProcKind.MoveDefault:
                {
                    var count = FindMergesForMove(-1, p.Combo + 1);
                    if (p.Count == -1)
                    {
                        p.Count = count;
                        lastMoveMerged = count > 0;
                    }
                    if (count > 0)
                    {
                        p.Combo++;
                        Emit(new GameEvent { Kind = EventKind.MergeStep, Phase = Phase.Move, Combo = p.Combo });
                        p.Wake = now + MergeWaitMs;
                        return true;
                    }
                    EndMoveCheck(p.Combo);
                    Emit(new GameEvent { Kind = EventKind.InputReleased, Phase = Phase.Move });
                    if (p.Count == 0)
                        CheckForGameOver();
                    return false;
                }
            case ProcKind.MoveByValue:
                {
                    if (p.Count == -1)
                        p.Count = 0;
                    while (p.Step < ValueCount)
                    {
                        var merged = FindMergesForMove(p.Step++, p.Combo + 1);
                        p.Count += merged;
                        if (merged > 0)
                        {
                            lastMoveMerged = true;
                            p.Combo++;
                            Emit(new GameEvent { Kind = EventKind.MergeStep, Phase = Phase.Move, Combo = p.Combo });
                            p.Wake = now + MergeWaitMs;
                            return true;
                        }
                    }
                    EndMoveCheck(p.Combo);
                    if (p.Count <= 0)
                        CheckForGameOver();
                    return false;
                }
            case ProcKind.WholeBoard:
                {
                    // Nothing can merge on a board without two equal neighbours: every pass would find nothing.
                    if (p.Step == 0 && Rules.NeightboursToMerge >= 2 && !AnyEqualNeighbours())
                    {
                        p.Step = ValueCount;
                        Searched(Phase.WholeBoard, ValueCount);
                    }
                    while (p.Step < ValueCount)
                    {
                        var merged = FindMergesInWholeBoard(p.Step++, p.Combo + 1);
                        p.Count += merged;
                        if (merged > 0)
                        {
                            p.Combo++;
                            Emit(new GameEvent { Kind = EventKind.MergeStep, Phase = Phase.WholeBoard, Combo = p.Combo });
                            p.Wake = now + MergeWaitMs;
                            return true;
                        }
                    }
                    Emit(new GameEvent { Kind = EventKind.InputReleased, Phase = Phase.WholeBoard });
                    if (p.Count > 0)
                        BoardCheckDone(Phase.WholeBoard);
                    return false;
                }
            default:
                {
                    if (ids[p.Cell] == p.Id && p.Value == TopValue(size))
                    {
                        var bonus = p.Value == 11 ? Rules.Bonus4096 : Rules.Bonus2048;
                        Emit(new GameEvent { Kind = EventKind.Bonus, Phase = Phase.Bonus, Cell = p.Cell, Value = p.Value, Amount = bonus });
                        AddExp(bonus, ExperienceSource.Bonus, p.Value, Phase.Bonus, p.Cell);
                        cells[p.Cell] = Empty;
                        ids[p.Cell] = 0;
                        BoardCheckDone(Phase.Bonus);
                    }
                    return false;
                }
        }
    }

    private void EndMoveCheck(int combo)
    {
        Emit(new GameEvent { Kind = EventKind.MoveChecked, Phase = Phase.Move, Combo = combo });
        AddExp(Rules.ComboExp(combo), ExperienceSource.Combo, combo, Phase.Move, -1);
        BoardCheckDone(Phase.Move);
    }

    private void CheckForGameOver()
    {
        if (!Rules.UsePlayerLives)
            return;
        playerLifes--;
        Emit(new GameEvent { Kind = EventKind.ExtraMoveSpent, Phase = Phase.Move, Amount = playerLifes });
        if (playerLifes < 0)
        {
            lost = true;
            Emit(new GameEvent { Kind = EventKind.Lost, Phase = Phase.Move });
        }
    }

    private void BoardCheckDone(Phase phase)
    {
        Emit(new GameEvent { Kind = EventKind.BoardChecked, Phase = phase });
        Fill(true);
        BoardReady();
    }

    // The listeners of a ready board: a whole-board check starts, and an empty tray is dealt.
    private void BoardReady()
    {
        Emit(new GameEvent { Kind = EventKind.BoardReady });
        StartProc(new Proc { Kind = ProcKind.WholeBoard, Wake = now + WholeBoardWaitMs });
        if (trayCount == 0)
            DealTray();
    }

    private void Emit(GameEvent e)
    {
        if (eventCount == events.Length)
            Array.Resize(ref events, events.Length * 2);
        events[eventCount++] = e with { Time = now };
    }

    private void AddExp(int amount, ExperienceSource source, int value, Phase phase = Phase.None, int cell = -1)
    {
        currentScore += amount;
        totalExperience += amount;
        var total = currentExp + amount;
        var threshold = Rules.ExperienceToLevelUp(playerLevel);
        var up = total >= threshold;
        var passed = threshold;
        if (up)
        {
            currentExp = total - threshold;
            playerLevel++;
        }
        else
        {
            currentExp = total;
        }
        Emit(new GameEvent
        {
            Kind = EventKind.Experience,
            Phase = phase,
            Source = source,
            Cell = cell,
            Value = value,
            Amount = amount,
            Score = currentScore,
            Exp = currentExp,
            Level = playerLevel,
            Threshold = Rules.ExperienceToLevelUp(playerLevel),
        });
        if (up)
            Emit(new GameEvent { Kind = EventKind.LevelUp, Phase = phase, Level = playerLevel, Amount = passed });
    }

    private void NodeMerged(int value, int cell, Phase phase = Phase.None)
    {
        if (value <= maxNodeOnLevel)
            return;
        maxNodeOnLevel = value;
        AddExp(Rules.MaxNodeExp(value), ExperienceSource.MaxNode, value, phase, cell);
        if (maxNodeOnLevel == 10 && !unlocked4x4)
        {
            unlocked4x4 = true;
            Emit(new GameEvent { Kind = EventKind.Unlocked4x4, Phase = phase });
        }
    }
}
