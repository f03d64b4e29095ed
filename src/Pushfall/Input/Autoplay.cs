using System.Numerics;
using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Core.Policies;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Rules;

namespace Pushfall.Input;

/// <summary>
/// Plays the game by itself through the pointer a player uses: press a tray node, drag it onto a free arrow slot,
/// hold it there a moment, release. One move whenever input is open, chosen by a policy reading the rules of the level
/// in play (the strongest unless told otherwise). It must update before the input manager, so the scene creates it first.
/// </summary>
public sealed class Autoplay : Behaviour
{
    private readonly List<BoardSlot> freeSlots = new();
    private readonly ScriptedDrag drag = new();
    private Vector3 from;
    private Vector3 to;
    private float idle;
    private IPolicy? policy;

    /// <summary>Frames a drag takes from the tray to the slot.</summary>
    public int DragFrames = 14;

    /// <summary>Frames the node is held on the slot before the release.</summary>
    public int HoldFrames = 4;

    /// <summary>Seconds to wait once input is open before the next move.</summary>
    public float ThinkTime = 0.2f;

    /// <summary>The policy that picks the moves, by name.</summary>
    public string PolicyName = Policy.Strongest;

    /// <summary>The policy choosing the moves; seeded from the game's generator when first asked, so --seed replays it.</summary>
    public IPolicy Player => policy ??= Policy.Create(PolicyName, Rng.Range(int.MinValue, int.MaxValue));

    /// <summary>Moves started so far.</summary>
    public int MovesMade { get; private set; }

    /// <inheritdoc />
    protected override void Update()
    {
        // It plays by the clock, waiting and dragging frame by frame: the window must go on running frames for it.
        Scene.RequestNextFrame();
        if (drag.Busy)
        {
            if (drag.Step(Scene))
                idle = 0;
            return;
        }
        if (!InputOpen())
        {
            idle = 0;
            return;
        }
        idle += Time.DeltaTime;
        if (idle < ThinkTime || !ChooseMove())
            return;
        drag.Begin(Scene, from, to, DragFrames, HoldFrames);
        MovesMade++;
    }

    private static bool InputOpen() =>
        InputManager.instance.CanStartMove && GameplayManager.instance.NodeTray is { CurrentNodesInTray.Count: > 0 };

    private bool ChooseMove()
    {
        var rules = GameplayManager.instance;
        var board = rules.currentBoard;
        var tray = rules.NodeTray!.CurrentNodesInTray;
        if (board == null || board.IsDestroyed)
            return false;
        if (Player.Choose(rules.Core) is { } move && Place(move, board, rules.NodeTray))
            return true;
        // The move the policy wants is not open (the tutorial leaves one slot): any open slot will do.
        freeSlots.Clear();
        var inputs = board.InputSlots;
        for (var i = 0; i < inputs.Count; i++)
            if (inputs[i].CanBeAssigned())
                freeSlots.Add(inputs[i]);
        if (freeSlots.Count == 0)
            return false;
        var node = tray[Rng.Range(0, tray.Count)];
        from = node.Transform.Position;
        to = freeSlots[Rng.Range(0, freeSlots.Count)].Transform.Position;
        return true;
    }

    // The tray node and the free input slot of a move, as the scene shows them now.
    private bool Place(Move move, Board.Board board, NodeTray tray)
    {
        var node = MoveTarget.TrayNode(tray, move.TrayIndex);
        var slot = MoveTarget.InputSlot(board, move.Slot);
        if (node == null || slot == null || !slot.CanBeAssigned())
            return false;
        from = node.Transform.Position;
        to = slot.Transform.Position;
        return true;
    }
}
