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
/// The hint button and the H key ask for it.
/// </summary>
public sealed class Hint : SingletonBehaviour<Hint>
{
    // In front of what they point at, as the tutorial's hand and arrow float.
    private const float InFront = 0.2f;

    /// <summary>The hand, placed in the world in front of the board.</summary>
    public Transform? HandHolder;

    /// <summary>The arrow marker cloned on the hinted input slot.</summary>
    public Template? Arrow_Prefab;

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

    /// <summary>The move the hint shows now, or null when none is shown.</summary>
    public Move? Shown => shown;

    /// <summary>The arrow on the hinted slot while a hint shows.</summary>
    public SceneObject? Arrow => arrow.IsAlive() ? arrow : null;

    /// <summary>
    /// Shows the best move now. Nothing happens while no move can start (the board settles, a screen is up) or while
    /// the tutorial shows its own; false then.
    /// </summary>
    public bool ShowHint()
    {
        var rules = GameplayManager.instance;
        var board = rules.currentBoard;
        if (!InputManager.instance.CanStartMove || board == null || board.IsDestroyed || rules.NodeTray == null || TutorialShowing())
            return false;
        // Seeded alike every time: one position always gets the same hint.
        policy ??= Policy.Create(PolicyName, 0);
        if (policy.Choose(rules.Core) is not { } move)
            return false;
        var node = MoveTarget.TrayNode(rules.NodeTray, move.TrayIndex);
        var slot = MoveTarget.InputSlot(board, move.Slot);
        if (node == null || slot == null)
            return false;
        HideHint();
        shown = move;
        Point(node.Transform.Position, slot);
        return true;
    }

    /// <summary>Takes the hint away: the hand hides and the arrow goes.</summary>
    public void HideHint()
    {
        shown = null;
        handAnimSeq?.Kill();
        handAnimSeq = null;
        HandHolder?.GameObject.SetActive(false);
        if (arrow.IsAlive())
            SceneObject.Destroy(arrow!);
        arrow = null;
    }

    /// <summary>Listener of "OnInputDone": the player has moved, so the hint has done its work.</summary>
    public void OnInputDone(InputData inputData, bool validMove) => HideHint();

    /// <summary>Listener of "OnBoardCreated": a hint for the old board means nothing on the new one.</summary>
    public void OnBoardCreated(Board.Board board) => HideHint();

    /// <inheritdoc />
    protected override void Update()
    {
        if (Scene.Keys.WasPressed(Key.H))
            ShowHint();
        // Once a node is let go on an arrow the move is made: a hand still dragging from its empty tray place
        // through the push would only mislead.
        else if (shown != null && InputManager.instance.IsPushInProgress)
            HideHint();
    }

    /// <inheritdoc />
    protected override void OnDisable() => HideHint();

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnInputDone, OnInputDone);
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
    }

    private bool TutorialShowing()
    {
        var tutorial = Scene.FindFirst<TutorialManager>();
        return tutorial != null && tutorial.IsAlive() && tutorial.GameObject.ActiveInHierarchy && tutorial.IsTutorialInProgress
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
