namespace Pushfall.Core;

/// <summary>What happened, in the order the game shows it.</summary>
public enum EventKind : byte
{
    /// <summary>A tray node entered the board at <see cref="GameEvent.Cell"/>; the value <see cref="GameEvent.Amount"/> was pushed off.</summary>
    Pushed,

    /// <summary>The cells <see cref="MoveResult.Absorbed"/> merged into <see cref="GameEvent.Cell"/>, which rose to <see cref="GameEvent.Value"/>.</summary>
    Merged,

    /// <summary><see cref="GameEvent.Amount"/> search passes ended ("OnDeselectAllBoardSlots" after each).</summary>
    Searched,

    /// <summary>A pass merged something: step <see cref="GameEvent.Combo"/> of its routine ("OnMergeFeedback").</summary>
    MergeStep,

    /// <summary>The move's routine ended with <see cref="GameEvent.Combo"/> merging passes ("OnMergeFeedbackFinal").</summary>
    MoveChecked,

    /// <summary>
    /// <see cref="GameEvent.Amount"/> experience (and as much score) was earned from <see cref="GameEvent.Source"/>
    /// (for a combo, <see cref="GameEvent.Value"/> is its step count; for a new highest value or the bonus, the value
    /// and its <see cref="GameEvent.Cell"/>); the counters after it are on the event.
    /// </summary>
    Experience,

    /// <summary>
    /// The gain just before raised the player to level <see cref="GameEvent.Level"/>, passing a threshold of
    /// <see cref="GameEvent.Amount"/>.
    /// </summary>
    LevelUp,

    /// <summary>The 4×4 board was unlocked.</summary>
    Unlocked4x4,

    /// <summary>
    /// The top-value node at <see cref="GameEvent.Cell"/> earned the win bonus of <see cref="GameEvent.Amount"/> and
    /// left the board; the experience event that pays it follows.
    /// </summary>
    Bonus,

    /// <summary>A check ended and the board refills ("OnBoardCheckDone").</summary>
    BoardChecked,

    /// <summary>The empty cell <see cref="GameEvent.Cell"/> was filled with <see cref="GameEvent.Value"/>.</summary>
    Filled,

    /// <summary>A fill ended: the board is full again ("OnBoardReady").</summary>
    BoardReady,

    /// <summary>The empty tray was dealt afresh (see <see cref="Game.Tray"/> for the values after the whole result).</summary>
    TrayDealt,

    /// <summary>A routine released the input ("OnLockInput" false).</summary>
    InputReleased,

    /// <summary>A move that merged nothing cost an extra move; <see cref="GameEvent.Amount"/> are left.</summary>
    ExtraMoveSpent,

    /// <summary>The level is lost.</summary>
    Lost,
}

/// <summary>Which timed routine an event belongs to.</summary>
public enum Phase : byte
{
    /// <summary>The level start or the push itself.</summary>
    None,

    /// <summary>The check after a move.</summary>
    Move,

    /// <summary>The check of the whole board that follows every fill.</summary>
    WholeBoard,

    /// <summary>The win bonus, 0.7 s after a node reached the top value.</summary>
    Bonus,
}

/// <summary>Where experience came from.</summary>
public enum ExperienceSource : byte
{
    /// <summary>A move's check, by its combo.</summary>
    Combo,

    /// <summary>A new highest value in the level.</summary>
    MaxNode,

    /// <summary>The win bonus.</summary>
    Bonus,

    /// <summary>Granted without a move (the rules' own tests only).</summary>
    Grant,
}

/// <summary>One thing that happened during a move or a level start, with its time from the start in milliseconds.</summary>
public readonly struct GameEvent
{
    /// <summary>What happened.</summary>
    public EventKind Kind { get; init; }

    /// <summary>The routine it belongs to.</summary>
    public Phase Phase { get; init; }

    /// <summary>Milliseconds after the move's data moved (or the level started).</summary>
    public int Time { get; init; }

    /// <summary>The cell (column × size + row) concerned, or −1.</summary>
    public int Cell { get; init; }

    /// <summary>The value concerned (0 is a 2, 11 a 4096).</summary>
    public int Value { get; init; }

    /// <summary>The pass number (merges, steps) or the total (move checked).</summary>
    public int Combo { get; init; }

    /// <summary>Experience earned, extra moves left, or the value pushed off.</summary>
    public int Amount { get; init; }

    /// <summary>Experience events: where it came from.</summary>
    public ExperienceSource Source { get; init; }

    /// <summary>Experience events: the level's score after it.</summary>
    public int Score { get; init; }

    /// <summary>Experience events: experience towards the next level after it.</summary>
    public int Exp { get; init; }

    /// <summary>Experience and level-up events: the player level after it.</summary>
    public int Level { get; init; }

    /// <summary>Experience events: the experience the player level after it needs to rise.</summary>
    public int Threshold { get; init; }

    /// <summary>Pushed: the slot of the push.</summary>
    public Slot Slot { get; init; }

    /// <summary>Pushed: which tray place was played.</summary>
    public int TrayIndex { get; init; }

    internal int FromStart { get; init; }

    internal int FromCount { get; init; }

    /// <inheritdoc />
    public override string ToString() => Kind switch
    {
        EventKind.Pushed => $"{Time}ms Pushed {Slot} value {Value} into {Cell}, {Amount} off",
        EventKind.Merged => $"{Time}ms Merged {Phase} pass {Combo} into {Cell} -> {Value}",
        EventKind.MergeStep or EventKind.MoveChecked => $"{Time}ms {Kind} {Phase} {Combo}",
        EventKind.Experience => $"{Time}ms Experience {Source} {Value} +{Amount} (score {Score}, exp {Exp}/{Threshold}, level {Level})",
        EventKind.LevelUp => $"{Time}ms LevelUp {Level} past {Amount}",
        EventKind.Bonus => $"{Time}ms Bonus {Cell} {Value} +{Amount}",
        EventKind.Filled => $"{Time}ms Filled {Cell} {Value}",
        EventKind.ExtraMoveSpent => $"{Time}ms ExtraMoveSpent {Amount}",
        _ => $"{Time}ms {Kind} {Phase}",
    };
}

/// <summary>
/// The events of one move or level start, in order. It reads the game's own buffers: valid until the game plays again.
/// </summary>
public readonly struct MoveResult
{
    private readonly Game game;

    internal MoveResult(Game game) => this.game = game;

    /// <summary>Every event, in the order the game shows them.</summary>
    public ReadOnlySpan<GameEvent> Events => game == null ? default : game.EventSpan;

    /// <summary>The cells a merge absorbed, in the order the search found them.</summary>
    public ReadOnlySpan<int> Absorbed(in GameEvent merged) => game.AbsorbedSpan(merged.FromStart, merged.FromCount);

    /// <summary>True when the move's own check merged something (a move that merges nothing costs an extra move).</summary>
    public bool Merged => game != null && game.LastMoveMerged;
}
