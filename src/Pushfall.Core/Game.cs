namespace Pushfall.Core;

/// <summary>
/// The rules of Pushfall for one player: the board's values by cell, the tray, extra moves, score, experience,
/// player level and the 4×4 unlock. A move is applied whole in one call and returns what happened as events, with
/// the times the scene shows them at. Deterministic given the seed; <see cref="Clone"/> copies it for look-ahead.
/// </summary>
public sealed partial class Game
{
    /// <summary>Seconds-as-milliseconds the passes and bonus wait, as the scene plays them.</summary>
    public const int MergeWaitMs = 350, WholeBoardWaitMs = 250, BonusWaitMs = 700;

    /// <summary>The number of values: 0 is a 2, 11 a 4096.</summary>
    public const int ValueCount = 12;

    /// <summary>The largest board the rules are built for.</summary>
    public const int MaxSize = 8;

    private const int Empty = -1;

    private GameRandom random;
    private int size;
    private int[] cells = new int[16];
    private int[] ids = new int[16];
    private int nextId;
    private int[] neighbours = [];
    private int[] tray;
    private int trayCount;
    private int[] randomized = new int[160];
    private int randomizedCount;
    private int uniqueMask;
    private int loopIndex;
    private int playerLifes;
    private int currentScore;
    private int playerLevel;
    private int currentExp;
    private bool unlocked4x4;
    private int maxNodeOnLevel;
    private bool lost;
    private long totalExperience;

    // Per-call scratch, reused so that a move allocates nothing once the buffers have grown.
    private GameEvent[] events = new GameEvent[64];
    private int eventCount;
    private int[] absorbed = new int[64];
    private int absorbedCount;
    private bool[] marked = new bool[16];
    private Proc[] procs = new Proc[8];
    private int procCount;
    private int procSeq;
    private int now;
    private readonly int[] movingCells = new int[MaxSize + 1];
    private readonly int[] movingIds = new int[MaxSize + 1];
    private int movingCount;
    private readonly int[] candidates = new int[ValueCount];
    private readonly int[] deck = new int[ValueCount * 4];
    private readonly List<Move> legal = new();
    private int legalKey;
    private bool lastMoveMerged;

    /// <summary>A game with no level yet; <see cref="StartLevel"/> or <see cref="ResumeLevel"/> begins one.</summary>
    public Game(RuleSet rules, int seed)
    {
        Rules = rules;
        Seed = seed;
        random = new GameRandom(seed);
        tray = new int[Math.Max(1, rules.NumberOfNodesInTray)];
    }

    /// <summary>A game whose first level, <paramref name="size"/> cells wide, has started (its start events are dropped).</summary>
    public Game(RuleSet rules, int size, int seed)
        : this(rules, seed) => StartLevel(size);

    /// <summary>The rules this game plays by.</summary>
    public RuleSet Rules { get; }

    /// <summary>The seed this game was made with (a copy keeps its original's); policies for it are seeded from it.</summary>
    public int Seed { get; private set; }

    /// <summary>True once a level has started.</summary>
    public bool HasLevel => size > 0;

    /// <summary>Columns (and rows) of the board; 0 before the first level.</summary>
    public int Size => size;

    /// <summary>Every cell's value (−1 never shows between calls), column by column: index = column × size + row.</summary>
    public ReadOnlySpan<int> Cells => cells.AsSpan(0, size * size);

    /// <summary>The value at (column, row).</summary>
    public int Cell(int column, int row) => cells[column * size + row];

    /// <summary>The values waiting in the tray, in tray order.</summary>
    public ReadOnlySpan<int> Tray => tray.AsSpan(0, trayCount);

    /// <summary>Extra moves left; below 0 the level is lost.</summary>
    public int ExtraMoves => playerLifes;

    /// <summary>Score of the level in progress.</summary>
    public int Score => currentScore;

    /// <summary>Player level, 0-based.</summary>
    public int PlayerLevel => playerLevel;

    /// <summary>Experience gathered towards the next player level.</summary>
    public int Experience => currentExp;

    /// <summary>The experience the player's current level needs to rise.</summary>
    public int ExperienceToLevelUp => Rules.ExperienceToLevelUp(playerLevel);

    /// <summary>Every point of experience this game has earned, over all levels.</summary>
    public long TotalExperience => totalExperience;

    /// <summary>The 4×4 board is unlocked.</summary>
    public bool Is4x4Unlocked => unlocked4x4;

    /// <summary>The highest value reached by a merge in this level (0 until one is).</summary>
    public int MaxNodeOnLevel => maxNodeOnLevel;

    /// <summary>The highest value on the board now.</summary>
    public int HighestValue
    {
        get
        {
            var best = 0;
            for (var i = 0; i < size * size; i++)
                best = Math.Max(best, cells[i]);
            return best;
        }
    }

    /// <summary>The board's shuffled list a fill draws from when no candidate fits, in its order.</summary>
    public ReadOnlySpan<int> RandomizedValues => randomized.AsSpan(0, randomizedCount);

    /// <summary>How many of the lowest values feed this board's random lists.</summary>
    public int NumberOfNodeTypes => System.Numerics.BitOperations.PopCount((uint)uniqueMask);

    /// <summary>The level is lost: no move is legal until the next level starts.</summary>
    public bool IsLost => lost;

    /// <summary>The value that earns the win bonus on a board this many columns wide (2048 on 3, 4096 on 4), or −1.</summary>
    public static int TopValue(int columns) => columns switch { 3 => 10, 4 => 11, _ => -1 };

    /// <summary>The number a value shows: 2 for 0, 4096 for 11.</summary>
    public static int Number(int value) => 2 << value;

    /// <summary>The value one step up; the top of the table wraps to the first entry, as the value table does.</summary>
    public static int Next(int value) => value >= ValueCount - 1 ? 0 : value + 1;

    /// <summary>Sets the player's counters (from the save) without any event.</summary>
    public void SetPlayer(int playerLevel, int currentExp, bool level4x4Unlocked)
    {
        this.playerLevel = playerLevel;
        this.currentExp = currentExp;
        unlocked4x4 = level4x4Unlocked;
    }

    /// <summary>True when <paramref name="move"/> can be played now.</summary>
    public bool IsLegal(Move move)
    {
        if (size == 0 || lost || move.TrayIndex < 0 || move.TrayIndex >= trayCount)
            return false;
        if (move.Slot.Index < 0 || move.Slot.Index >= size || (uint)move.Slot.Side > (uint)Side.Right)
            return false;
        for (var i = 0; i < size * size; i++)
            if (cells[i] == Empty)
                return false;
        return true;
    }

    /// <summary>
    /// Every legal move: each tray place with each slot, slots in the board's order (below then above each column,
    /// then left and right of each row). The list is this game's own, kept while the board's size and the tray's
    /// count stay the same.
    /// </summary>
    public IReadOnlyList<Move> LegalMoves()
    {
        // The moves depend only on the board's size and how many nodes the tray holds.
        var key = lost ? 0 : size * 64 + trayCount;
        if (key == legalKey)
            return legal;
        legalKey = key;
        legal.Clear();
        if (size == 0 || lost || trayCount == 0)
            return legal;
        for (var t = 0; t < trayCount; t++)
        {
            for (var c = 0; c < size; c++)
            {
                legal.Add(new Move(t, new Slot(Side.Bottom, c)));
                legal.Add(new Move(t, new Slot(Side.Top, c)));
            }
            for (var r = 0; r < size; r++)
            {
                legal.Add(new Move(t, new Slot(Side.Left, r)));
                legal.Add(new Move(t, new Slot(Side.Right, r)));
            }
        }
        return legal;
    }

    /// <summary>A copy that plays on independently, its generator included.</summary>
    public Game Clone()
    {
        var copy = new Game(Rules, 0);
        CopyTo(copy);
        return copy;
    }

    /// <summary>
    /// Draws from a fresh generator from now on, and deals the fallback list of refill values afresh (the same values,
    /// in an order drawn from the seed alone), so that a look-ahead on a copy samples refills and deals the player
    /// cannot foresee instead of replaying the ones this game will draw, and sees the same whatever game it copied.
    /// The list is shuffled by a generator of its own, so the game's draws go on exactly as a new game's of that seed.
    /// </summary>
    public void Reseed(int seed)
    {
        random = new GameRandom(seed);
        RedealFallback(randomized.AsSpan(0, randomizedCount), NumberOfNodeTypes, seed);
        loopIndex = 0;
    }

    /// <summary>The fallback list as a level builds it (each value in turn), shuffled by the reseed's own generator.</summary>
    internal static void RedealFallback(Span<int> list, int values, int seed)
    {
        for (var i = 0; i < list.Length; i++)
            list[i] = i % Math.Max(1, values);
        GameRandom.ForList(seed).Shuffle(list);
    }

    /// <summary>Makes <paramref name="target"/> (a game of the same rules) equal to this one, reusing its buffers.</summary>
    public void CopyTo(Game target)
    {
        if (!ReferenceEquals(target.Rules, Rules) && target.Rules != Rules)
            throw new ArgumentException("a game copies only into a game of the same rules", nameof(target));
        target.random = random;
        target.Seed = Seed;
        target.size = size;
        Fit(ref target.cells, cells.Length);
        Fit(ref target.ids, ids.Length);
        Fit(ref target.marked, marked.Length);
        Fit(ref target.randomized, randomized.Length);
        Fit(ref target.tray, tray.Length);
        cells.AsSpan().CopyTo(target.cells);
        ids.AsSpan().CopyTo(target.ids);
        tray.AsSpan().CopyTo(target.tray);
        randomized.AsSpan(0, randomizedCount).CopyTo(target.randomized);
        target.neighbours = neighbours;
        target.nextId = nextId;
        target.trayCount = trayCount;
        target.randomizedCount = randomizedCount;
        target.uniqueMask = uniqueMask;
        target.loopIndex = loopIndex;
        target.playerLifes = playerLifes;
        target.currentScore = currentScore;
        target.playerLevel = playerLevel;
        target.currentExp = currentExp;
        target.unlocked4x4 = unlocked4x4;
        target.maxNodeOnLevel = maxNodeOnLevel;
        target.lost = lost;
        target.totalExperience = totalExperience;
        target.eventCount = 0;
        target.absorbedCount = 0;
    }

    /// <summary>What the save holds now.</summary>
    public GameSnapshot Snapshot() => new()
    {
        LevelSize = size,
        Nodes = cells.AsSpan(0, size * size).ToArray(),
        TrayNodes = Tray.ToArray(),
        ExtraMoves = playerLifes,
        CurrentScore = currentScore,
        PlayerLevel = playerLevel,
        CurrentExp = currentExp,
        Level4x4Unlocked = unlocked4x4,
    };

    internal ReadOnlySpan<GameEvent> EventSpan => events.AsSpan(0, eventCount);

    internal bool LastMoveMerged => lastMoveMerged;

    internal ReadOnlySpan<int> AbsorbedSpan(int start, int count) => absorbed.AsSpan(start, count);

    private static void Fit<T>(ref T[] array, int length)
    {
        if (array.Length < length)
            array = new T[length];
    }
}
