using System.Numerics;
using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Rules;

namespace Pushfall.Input;

/// <summary>How a replay ended, or that it has not yet.</summary>
public enum ReplayOutcome
{
    /// <summary>Still playing.</summary>
    Playing,

    /// <summary>Every recorded move was played and the game reached the recorded state at each.</summary>
    Done,

    /// <summary>The game reached a state other than the recorded one, or could not play a recorded move.</summary>
    Diverged,
}

/// <summary>
/// Plays a level the simulator recorded through the pointer a player uses, as autoplay does: press the recorded tray
/// node, drag it onto the recorded arrow, hold it there a moment, release. The level is the recording's own: a fresh
/// player past the tutorial, the recorded board size and rules, and the rules' game made with the level's seed, so
/// it starts the same board and deals the same trays. Before each move and at the end the rules' state must be the
/// recorded one; when it is not, the replay stops there. It asks the scene to quit one frame after it is over. It must update
/// before the input manager, so the scene creates it first.
/// </summary>
public sealed class Replay : Behaviour
{
    private readonly ScriptedDrag drag = new();
    private bool over;
    private int next;
    private float idle;
    private float stalled;

    /// <summary>Frames a drag takes from the tray to the slot.</summary>
    public int DragFrames = 14;

    /// <summary>Frames the node is held on the slot before the release.</summary>
    public int HoldFrames = 4;

    /// <summary>Seconds to wait once input is open before the next move.</summary>
    public float ThinkTime = 0.2f;

    /// <summary>Game seconds without the board taking a move after which the replay gives up.</summary>
    public float StallSeconds = 60f;

    /// <summary>The level to play; set by the composition root before the first frame.</summary>
    public LevelRecording? Recording;

    /// <summary>How the replay ended, or <see cref="ReplayOutcome.Playing"/>.</summary>
    public ReplayOutcome Outcome { get; private set; }

    /// <summary>The line that says how it ended ("replay: 120 moves, score 3415"), or null while playing.</summary>
    public string? Message { get; private set; }

    /// <summary>Moves played so far.</summary>
    public int MovesPlayed => next;

    /// <summary>
    /// Reads a recording without blocking or filling memory (a pipe or a device is refused, a file is read up to its
    /// bound); null with <paramref name="error"/> naming the file when it cannot be read or is not a recording.
    /// </summary>
    public static LevelRecording? Load(string path, out string? error)
    {
        var read = Storage.TryReadSmallFile(path, (int)Math.Min(int.MaxValue - 1, LevelRecording.MaxBytes), out var bytes, out var problem);
        if (read != SmallFileRead.Read)
        {
            error = $"--replay: cannot read {path}: {(read == SmallFileRead.Missing ? "no such file" : problem)}";
            return null;
        }
        var recording = LevelRecording.Parse(System.Text.Encoding.UTF8.GetString(bytes), out var why);
        error = recording == null ? $"--replay: {path} is not a recording of the simulator: {why}" : null;
        return recording;
    }

    /// <summary>Makes the authored tuning the recording's rules, so the tray and the extra moves the scene shows follow them.</summary>
    public static void ApplyRules(RuleSet rules, GameplayConfiguration configuration)
    {
        configuration.NeightboursToMerge = rules.NeightboursToMerge;
        configuration.CheckBoardFromLowerToHigher = rules.CheckBoardFromLowerToHigher;
        configuration.RemoveTopValuesFromRandomNodes = rules.RemoveTopValuesFromRandomNodes;
        configuration.NumberOfNodesOnStart_3x3 = rules.NumberOfNodesOnStart_3x3;
        configuration.NumberOfNodesOnStart_4x4 = rules.NumberOfNodesOnStart_4x4;
        configuration.NumberOfNodesInTray = rules.NumberOfNodesInTray;
        configuration.UsePlayerLives = rules.UsePlayerLives;
        configuration.PlayerLives = rules.PlayerLives;
        configuration.LevelUpExperience = [.. rules.LevelUpExperience];
        configuration.ComboExperience = [.. rules.ComboExperience];
        configuration.MaxNodeExperience = [.. rules.MaxNodeExperience];
        configuration.useDevLevelSettings = false;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // Runs before the game manager's first frame builds the level (this object is created before the managers).
        if (Recording is not { } recording)
        {
            End(ReplayOutcome.Diverged, "replay: no recording was given");
            return;
        }
        ApplyRules(recording.Rules, GameplayConfiguration.instance);
        var progress = new PlayerProgress { Level = Math.Max(1, LevelsConfiguration.instance.NumberOfTutorialLevels), finishedTutorials = 3 };
        progress.FillData();
        GameManager.instance.Progress = progress;
        LevelManager.instance.SetBoardSize(new Vector2Int(recording.Size, recording.Size));
        GameplayManager.instance.Core = new Game(recording.Rules, recording.Seed);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (over)
        {
            // A frame after the end, so that the program can take its last screenshot of the final board.
            Scene.RequestQuit();
            return;
        }
        if (Recording is not { } recording)
            return;
        // It plays by the clock, waiting and dragging frame by frame: the window must go on running frames for it.
        Scene.RequestNextFrame();
        if (!drag.Busy)
        {
            Wait(recording);
            return;
        }
        if (!drag.Step(Scene))
            return;
        idle = 0;
        stalled = 0;
        next++;
    }

    private void Wait(LevelRecording recording)
    {
        var core = GameplayManager.instance.Core;
        var expected = next == 0 ? recording.Start : recording.Moves[next - 1].After;
        if (next == recording.Moves.Count && core.IsLost && recording.Lost)
        {
            // The last move lost the level: over once the lose screen shows it.
            if (GameManager.instance.GameState == GameState.GameOverLose)
                Finish(core, expected);
            return;
        }
        if (core.IsLost && next > 0)
        {
            End(ReplayOutcome.Diverged, $"replay: the level was lost at move {next}, but the recording {(recording.Lost ? "loses it at move " + recording.Moves.Count : "goes on to move " + recording.Moves.Count)}");
            return;
        }
        if (!InputOpen())
        {
            idle = 0;
            stalled += Time.DeltaTime;
            if (stalled > StallSeconds)
                End(ReplayOutcome.Diverged, $"replay: the board took no move for {StallSeconds:0} s after move {next}");
            return;
        }
        if (next == recording.Moves.Count)
        {
            Finish(core, expected);
            return;
        }
        idle += Time.DeltaTime;
        if (idle < ThinkTime)
            return;
        if (!Same(core, expected, out var found))
        {
            End(ReplayOutcome.Diverged, $"replay: before move {next + 1} the game is at {found}, the recording at {expected}");
            return;
        }
        var move = recording.Moves[next].Move;
        var rules = GameplayManager.instance;
        var node = rules.NodeTray == null ? null : MoveTarget.TrayNode(rules.NodeTray, move.TrayIndex);
        var slot = rules.currentBoard == null || rules.currentBoard.IsDestroyed ? null : MoveTarget.InputSlot(rules.currentBoard, move.Slot);
        if (node == null || slot == null || !slot.CanBeAssigned())
        {
            End(ReplayOutcome.Diverged, $"replay: move {next + 1} ({move}) cannot be played on the board the game shows");
            return;
        }
        drag.Begin(Scene, node.Transform.Position, slot.Transform.Position, DragFrames, HoldFrames);
    }

    private void Finish(Game core, string expected)
    {
        if (Same(core, expected, out var found))
            End(ReplayOutcome.Done, $"replay: {next} moves, score {core.Score}");
        else
            End(ReplayOutcome.Diverged, $"replay: after move {next} the game is at {found}, the recording at {expected}");
    }

    private void End(ReplayOutcome outcome, string message)
    {
        Outcome = outcome;
        Message = message;
        over = true;
    }

    private static bool Same(Game core, string expected, out string found)
    {
        found = LevelRecording.State(core);
        return found == expected;
    }

    private static bool InputOpen() =>
        InputManager.instance.CanStartMove && GameplayManager.instance.NodeTray is { CurrentNodesInTray.Count: > 0 };
}
