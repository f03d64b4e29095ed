using System.Collections;
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Rules;
using Pushfall.Util;

namespace Pushfall.Input;

/// <summary>
/// Turns the pointer into a move: press a tray node, drag it, snap it onto a free input slot, release to push.
/// The push plays as a short animation, then the move is announced and input locks until the board check ends.
/// </summary>
public sealed class InputManager : SingletonBehaviour<InputManager>
{
    /// <summary>Input is handled only while true.</summary>
    public bool InputEnabled;

    /// <summary>Input is ignored while true.</summary>
    public bool InputLocked;

    /// <summary>Layers the press and drag rays consider.</summary>
    public int InputLayerMask = (1 << Layers.USER_NODE_INT) | (1 << Layers.DRAG_OBJECT_INT);

    private Camera? camera;

    /// <summary>The last ray cast from the pointer.</summary>
    public Ray ray;

    /// <summary>Node position minus the ray hit at the press.</summary>
    public Vector3 dragOffset;

    /// <summary>Greatest speed at which the dragged node follows the pointer, world units per second.</summary>
    public float dragSpeed = 100f;

    /// <summary>Tuning value; nothing reads it.</summary>
    public float smoothTime = 0.3f;

    /// <summary>Nothing reads it.</summary>
    public Vector3 velocity;

    /// <summary>True from the press to the release.</summary>
    public bool IsDragInProgress;

    /// <summary>Tuning value; snapping begins on contact and does not consult it.</summary>
    public float SnapDistance = 0.6f;

    /// <summary>Distance from the snapped slot beyond which a snapped node lets go.</summary>
    public float UnsnapDistance = 0.8f;

    /// <summary>The dragged node rests on <see cref="CurrentSnappedSlot"/>.</summary>
    public bool isSnapped;

    /// <summary>The free slot the node is snapped to.</summary>
    public BoardSlot? CurrentSnappedSlot;

    /// <summary>Offset added to the drag target once the lift has run.</summary>
    public Vector3 InputOffset;

    /// <summary>Seconds of the pick-up lift.</summary>
    public float InputOffsetAniTime;

    /// <summary>The current lift.</summary>
    public Vector3 TmpInputOffset;

    /// <summary>The lift tween.</summary>
    public Tween? InputOffsetTween;

    /// <summary>The node being dragged or pushed in.</summary>
    public NodeInput? CurrentNodeInput;

    /// <summary>The move in progress.</summary>
    public InputData? CurrentInputData;

    private Vector3 originalPosition;
    private Vector3 precisePosition;
#pragma warning disable CS0414 // declared with the manager's record; nothing reads it
    private float currentNodeOffset;
#pragma warning restore CS0414

    /// <summary>The single guide line, lent to each move.</summary>
    public LineVisuals? CurrentLineVisuals;

    /// <summary>True while the push animation of a released node runs.</summary>
    public bool IsPushInProgress => CurrentInputData != null;

    /// <summary>
    /// True when a press may start a move: input enabled and unlocked, no push playing, the board not changing by
    /// itself, and the level in play (a lost level takes no move, whatever unlocks input later).
    /// </summary>
    public bool CanStartMove => InputEnabled && !InputLocked && !IsPushInProgress
        && !GameplayManager.instance.IsResolving && GameManager.instance.GameState == GameState.Gameplay;

    /// <summary>Casts the pointer ray against a layer mask; a miss gives an empty hit.</summary>
    public RaycastHit PerformRaycast(Vector2 screenPosition, int layerMask)
    {
        camera ??= Camera.Main(Scene);
        if (camera == null)
            return default;
        ray = camera.ScreenPointToRay(screenPosition);
        Scene.Physics.Raycast(ray, out var hit, 200f, layerMask);
        return hit;
    }

    /// <summary>The press step.</summary>
    public void OnMouseDown(NodeInput nodeInput)
    {
        isSnapped = false;
        IsDragInProgress = true;
        CurrentNodeInput = nodeInput;
        Bus.Broadcast(Messages.OnInputStartedFeedback);
        var hit = PerformRaycast(Scene.Pointer.Position, InputLayerMask);
        var position = nodeInput.Transform.Position;
        dragOffset = position - hit.Point;
        originalPosition = position;
        precisePosition = position;
        InputOffsetTween?.Kill(false);
        InputOffsetTween = Scene.Tweens.To(() => TmpInputOffset, v => TmpInputOffset = v, InputOffset, InputOffsetAniTime).SetTarget(this);
        // The held node draws over the board's tiles and captions it passes.
        nodeInput.MyNode?.BringToFront(true);
        nodeInput.PickUpAnimation();
    }

    /// <summary>The drag step.</summary>
    public void OnDrag()
    {
        if (!IsDragInProgress || CurrentNodeInput == null)
            return;
        var hit = PerformRaycast(Scene.Pointer.Position, InputLayerMask);
        var target = new Vector3(hit.Point.X + dragOffset.X + TmpInputOffset.X, hit.Point.Y + dragOffset.Y + TmpInputOffset.Y, -0.025f);
        precisePosition = Mathx.MoveTowards(precisePosition, target, dragSpeed * Time.DeltaTime);
        var nodeTransform = CurrentNodeInput.Transform;
        if (isSnapped && CurrentSnappedSlot != null)
        {
            nodeTransform.Position = CurrentSnappedSlot.Transform.Position;
            if (Vector3.Distance(precisePosition, CurrentSnappedSlot.Transform.Position) > UnsnapDistance)
                Unsnap();
            return;
        }
        nodeTransform.Position = precisePosition;
    }

    /// <summary>The release step.</summary>
    public void OnMouseUp()
    {
        IsDragInProgress = false;
        InputOffsetTween?.Kill(false);
        InputOffsetTween = null;
        TmpInputOffset = Vector3.Zero;
        if (CurrentNodeInput == null)
            return;
        CurrentNodeInput.PutDownAnimation();
        if (isSnapped && CurrentSnappedSlot != null && CurrentSnappedSlot.CanBeAssigned())
        {
            CreateInputData();
            return;
        }
        isSnapped = false;
        CurrentSnappedSlot = null;
        CurrentNodeInput.Transform.Position = originalPosition;
    }

    /// <summary>Called by a node's snap trigger when it touches a free slot.</summary>
    public void OnSnapTriggerEnter(BoardSlot slot)
    {
        // Only input slots take a dropped node: a cell emptied by a merge must never become a drop target.
        if (!slot.CanBeAssigned() || slot.IsOnBoard())
            return;
        SnapTo(slot);
        Transform.Position = slot.Transform.Position;
    }

    /// <summary>Snaps to a slot.</summary>
    public void SnapTo(BoardSlot slot)
    {
        CurrentSnappedSlot = slot;
        isSnapped = true;
    }

    /// <summary>Lets go of the snapped slot.</summary>
    public void Unsnap()
    {
        CurrentSnappedSlot = null;
        isSnapped = false;
    }

    /// <summary>Commits the drop: the node takes the slot, the move is recorded and the push plays.</summary>
    public void CreateInputData()
    {
        var node = CurrentNodeInput?.MyNode;
        var slot = CurrentSnappedSlot;
        if (node == null || slot == null)
            return;
        node.AssignToBoardSlot(slot);
        CurrentInputData = new InputData(node, slot, CurrentNodeInput, CurrentLineVisuals);
        StartRoutine(AnimateInputData());
    }

    /// <summary>The push animation, then the end of the move.</summary>
    public IEnumerator AnimateInputData()
    {
        var timer = 0f;
        var config = GameplayConfiguration.instance;
        var animTime = config.MoveNodesAnimTime;
        var slot = CurrentSnappedSlot;
        var sense = slot?.directionSense ?? 1;
        var dir = slot?.moveDirection == MoveDirection.Horizontal ? new Vector3(sense, 0, 0) : new Vector3(0, sense, 0);
        var move = CurrentInputData;
        if (CurrentNodeInput == null || move == null)
            yield break;
        move.SetupGravityNode();
        while (true)
        {
            if (timer < animTime)
            {
                timer += Time.DeltaTime;
                var progress = animTime > 0 ? timer / animTime : 1f;
                var curve = config.MoveNodesCurve;
                var eased = curve != null && curve.Keys.Count > 0 ? curve.Evaluate(progress) : progress;
                UpdateInputData(dir * Mathx.Clamp01(eased));
                yield return Wait.Frame;
                continue;
            }
            move.AddForceToPushNode();
            OnInputDone(true);
            yield break;
        }
    }

    /// <summary>Passes the push offset to the move.</summary>
    public void UpdateInputData(Vector3 offset)
    {
        if (CurrentNodeInput != null && CurrentInputData != null)
            CurrentInputData.UpdatePositions(offset);
    }

    /// <summary>Ends the move: locks input, announces it and hands the guide line back.</summary>
    public void OnInputDone(bool validMove)
    {
        if (validMove)
            Bus.Broadcast(Messages.LockInput, true);
        var move = CurrentInputData;
        if (move != null)
        {
            Bus.Broadcast(Messages.OnInputDone, move, validMove);
            move.DestroyObjects(validMove);
            CurrentInputData = null;
        }
        CurrentNodeInput = null;
        isSnapped = false;
        CurrentSnappedSlot = null;
    }

    /// <summary>Listener of "OnDisableInput".</summary>
    public void DisableInput() => InputEnabled = false;

    /// <summary>Listener of "OnBoardReadyForInput".</summary>
    public void EnableInput() => InputEnabled = true;

    /// <summary>Listener of "OnLockInput".</summary>
    public void LockInput(bool _lock) => InputLocked = _lock;

    /// <inheritdoc />
    protected override void Awake()
    {
        camera = Camera.Main(Scene);
        isSnapped = false;
        InputEnabled = false;
        currentNodeOffset = 0;
        var template = AssetsConfiguration.instance.LineVisual_Prefab?.Template;
        if (template != null)
        {
            CurrentLineVisuals = Scene.Instantiate(template).GetComponent<LineVisuals>();
            CurrentLineVisuals?.Hide();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Bus.AddListener(Messages.OnDisableInput, DisableInput);
        Bus.AddListener(Messages.OnBoardReadyForInput, EnableInput);
        Bus.AddListener(Messages.LockInput, LockInput);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Bus.RemoveListener(Messages.OnDisableInput, DisableInput);
        Bus.RemoveListener(Messages.OnBoardReadyForInput, EnableInput);
        Bus.RemoveListener(Messages.LockInput, LockInput);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!InputEnabled || InputLocked)
            return;
        var pointer = Scene.Pointer;
        if (pointer.Down)
        {
            // One node and one move at a time: a press while a push plays or the board still settles is refused.
            if (!CanStartMove)
                return;
            var hit = PerformRaycast(pointer.Position, InputLayerMask);
            var nodeInput = hit.Collider?.GameObject.GetComponent<NodeInput>();
            if (nodeInput != null && nodeInput.MyNode != null && nodeInput.MyNode.UserNode && nodeInput.MyNode.CurrentBoardSlot == null)
                OnMouseDown(nodeInput);
        }
        else if (pointer.Held && CurrentNodeInput != null)
        {
            OnDrag();
        }
        else if (pointer.Up)
        {
            if (IsPushInProgress)
                return;
            OnMouseUp();
        }
    }
}
