using System.Numerics;
using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Core.Policies;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Rules;

namespace Pushfall.Hud;

/// <summary>
/// Shows the best move, as the strongest policy sees it, with the tutorial's hand and arrow: the hand drags from the
/// tray node to the input slot, where the arrow marks the push, until the player moves. It never plays for the player.
/// The hint button and the H key ask for it. The move is worked out on a worker thread, on a copy of the rules'
/// game, so no frame waits for the look-ahead; it shows in the first frame after it is known, unless the position
/// has changed meanwhile.
/// </summary>
public sealed class Hint : SingletonBehaviour<Hint>
{
    // In front of what they point at, as the tutorial's hand and arrow float.
    private const float InFront = 0.2f;

    /// <summary>The hand, placed in the world in front of the board.</summary>
    public Transform? HandHolder;

    /// <summary>The arrow marker cloned on the hinted input slot.</summary>
    public Template? Arrow_Prefab;

    /// <summary>The glow on the tray node to play.</summary>
    public HintGlow? Glow;

    /// <summary>The scene's tutorial: no hint shows while its hand does.</summary>
    public TutorialManager? Tutorial;

    /// <summary>The policy whose move is shown, by name.</summary>
    public string PolicyName = Policy.Strongest;

    /// <summary>Hand scale after the drag.</summary>
    public float ScaleUp = 1f;

    /// <summary>Hand scale while pressing and dragging.</summary>
    public float ScaleDown = 0.7f;

    /// <summary>Seconds of each scale change.</summary>
    public float ScaleTime = 0.3f;

    /// <summary>Seconds of the drag movement.</summary>
    public float MoveTime = 0.7f;

    private IPolicy? policy;
    private Sequence? handAnimSeq;
    private SceneObject? arrow;
    private Move? shown;
    private Task<Move?>? working;
    private int position;
    private int workingFor;
    private bool askedAgain;

    /// <summary>The move the hint shows now, or null when none is shown.</summary>
    public Move? Shown => shown;

    /// <summary>The look-ahead under way on its worker, or null; its move shows in the frame after it ends.</summary>
    public Task<Move?>? Working => working;

    /// <summary>
    /// The policy asked. Made from <see cref="PolicyName"/> when first needed and seeded, as the simulator seeds a
    /// level's player, from the seed of the rules' game; only the worker uses it while a look-ahead is under way.
    /// </summary>
    public IPolicy? Player
    {
        get => policy;
        set => policy = value;
    }

    /// <summary>The arrow on the hinted slot while a hint shows.</summary>
    public SceneObject? Arrow => arrow.IsAlive() ? arrow : null;

    /// <summary>
    /// Starts working out the best move; it shows as soon as it is known. Nothing happens while no move can start
    /// (the board settles, a screen is up) or while the tutorial shows its own; false then.
    /// </summary>
    public bool ShowHint()
    {
        if (!CanShow())
            return false;
        if (working != null)
        {
            // One look-ahead at a time (the policy serves one thread); one for a gone position is followed by a new one.
            askedAgain = workingFor != position;
            return true;
        }
        var core = GameplayManager.instance.Core;
        // Seeded alike every time: one position always gets the same hint, the one the simulator's player would see.
        var player = policy ??= Policy.Create(PolicyName, core.Seed);
        var copy = core.Clone();
        workingFor = position;
        working = Task.Run(() => player.Choose(copy));
        return true;
    }

    /// <summary>Takes the hint away: the hand hides and the arrow goes.</summary>
    public void HideHint()
    {
        shown = null;
        handAnimSeq?.Kill();
        handAnimSeq = null;
        HandHolder?.GameObject.SetActive(false);
        Glow?.Hide();
        if (arrow.IsAlive())
            SceneObject.Destroy(arrow!);
        arrow = null;
    }

    /// <summary>Listener of "OnInputDone": the player has moved, so the hint has done its work.</summary>
    public void OnInputDone(InputData inputData, bool validMove) => Moved();

    /// <summary>Listener of "OnBoardCreated": a hint for the old board means nothing on the new one.</summary>
    public void OnBoardCreated(Board.Board board) => Moved();

    /// <inheritdoc />
    protected override void Update()
    {
        if (working is { IsCompleted: true } done)
            Deliver(done);
        if (Scene.Keys.WasPressed(Key.H))
            ShowHint();
        // Once a node is let go on an arrow the move is made: a hand still dragging from its empty tray place
        // through the push would only mislead.
        else if (shown != null && InputManager.instance.IsPushInProgress)
            HideHint();
        // A window at rest runs no frames: while the worker thinks, keep them coming so its move shows when ready.
        if (working != null)
            Scene.RequestNextFrame();
    }

    /// <inheritdoc />
    protected override void OnDisable() => Moved();

    // A look-ahead still under way is for a position that is gone: its move will not show.
    private void Moved()
    {
        position++;
        HideHint();
    }

    // The worker's move, on the main thread: shown if it is still the position's and a move can start.
    private void Deliver(Task<Move?> done)
    {
        working = null;
        if (done.IsFaulted)
        {
            Log.Error("Hint: the look-ahead failed: {0}", done.Exception!.GetBaseException().Message);
            return;
        }
        if (workingFor != position)
        {
            if (askedAgain)
                ShowHint();
            askedAgain = false;
            return;
        }
        if (done.Result is not { } move || !CanShow())
            return;
        var rules = GameplayManager.instance;
        var node = MoveTarget.TrayNode(rules.NodeTray!, move.TrayIndex);
        var slot = MoveTarget.InputSlot(rules.currentBoard!, move.Slot);
        if (node == null || slot == null)
            return;
        HideHint();
        shown = move;
        Point(node.Transform.Position, slot);
        Glow?.Show(node);
    }

    private bool CanShow()
    {
        var rules = GameplayManager.instance;
        var board = rules.currentBoard;
        return InputManager.instance.CanStartMove && board != null && !board.IsDestroyed && rules.NodeTray != null && !TutorialShowing();
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnInputDone, OnInputDone);
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
    }

    private bool TutorialShowing()
    {
        var tutorial = Tutorial;
        return tutorial.IsAlive() && tutorial!.GameObject.ActiveInHierarchy && tutorial.IsTutorialInProgress
            && tutorial.TutorialStep != TutorialManager.FinishedStep;
    }

    // The tutorial's gesture: press on the node, drag to the slot, lift, blink, again.
    private void Point(Vector3 from, BoardSlot slot)
    {
        var inFront = new Vector3(0, 0, InFront);
        var to = slot.Transform.Position;
        if (Arrow_Prefab != null)
            arrow = Scene.Instantiate(Arrow_Prefab, to - inFront, Mathx.RotationZ(BoardSlot.ArrowAngle(slot.moveDirection, slot.directionSense)));
        if (HandHolder == null)
            return;
        handAnimSeq = HandGesture.Loop(Scene.Tweens, HandHolder, from - inFront, to - inFront, ScaleUp, ScaleDown, ScaleTime, MoveTime);
    }
}
