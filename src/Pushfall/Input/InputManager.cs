using System.Collections;
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Presentation;
using Pushfall.Rules;
using Pushfall.Util;

namespace Pushfall.Input;

/// <summary>
/// Turns the pointer, the keys and the gamepad into a move: pick a tray node, bring it onto a free input slot
/// (dragged, or stepped from arrow to arrow), let go there to push. The push plays as a short animation, then the move
/// is announced and input locks until the board check ends. Every way in shares one path from the pick to the push.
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

    /// <summary>True from the press to the release.</summary>
    public bool IsDragInProgress;

    /// <summary>A dragged node within this distance of a free input slot snaps onto it (the nearest one).</summary>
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

    private Tween? offsetTween;

    /// <summary>The node being dragged or pushed in.</summary>
    public NodeInput? CurrentNodeInput;

    /// <summary>The move in progress.</summary>
    public InputData? CurrentInputData;

    private Vector3 originalPosition;
    private Vector3 precisePosition;

    /// <summary>The single guide line, lent to each move.</summary>
    public LineVisuals? CurrentLineVisuals;

    /// <summary>Seconds a node let go away from every slot takes to ease back to its tray place.</summary>
    public float ReturnTime = 0.15f;

    /// <summary>Seconds a node dropped where the board refuses it shakes once back in its tray place.</summary>
    public float RefuseShakeTime = 0.3f;

    /// <summary>World units a refused node shakes to either side.</summary>
    public float RefuseShakeWidth = 0.12f;

    private float refuseShake;
    private Func<float>? refuseShakeGet;
    private Action<float>? refuseShakeSet;

    /// <summary>Where the node last picked up rests in the tray: its place, until the next pick-up.</summary>
    public Vector3 PickedFrom => originalPosition;

    /// <summary>True while the node in hand was picked with the keys or the gamepad, not the pointer.</summary>
    public bool HeldByKeys { get; private set; }

    // The keys that pick a tray node by its place, left to right.
    private static readonly Key[] PlaceKeys = { Key.One, Key.Two, Key.Three };

    private Tween? returnTween;
    private MenuKeys? menuKeys;
    private InputData? spareInputData;
    private PushSteps? pushSteps;
    private Routine? pushRoutine;
    private NodeInput? returning;
    private Vector3 returnHome;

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
        PickUp(nodeInput);
        var hit = PerformRaycast(Scene.Pointer.Position, InputLayerMask);
        dragOffset = nodeInput.Transform.Position - hit.Point;
        InputOffsetTween = EaseInputOffset();
    }

    // Kept and restarted (a running ease is dropped where it is), so a press builds no tween.
    private Tween EaseInputOffset()
    {
        if (offsetTween != null && offsetTween.ChangeEndValue(InputOffset).Restart())
            return offsetTween;
        offsetTween = Scene.Tweens.To(() => TmpInputOffset, v => TmpInputOffset = v, InputOffset, InputOffsetAniTime)
            .SetTarget(this)
            .SetAutoKill(false);
        return offsetTween;
    }

    // What a press and a key pick share: the node is in hand from here.
    private void PickUp(NodeInput nodeInput)
    {
        Unsnap();
        IsDragInProgress = true;
        CurrentNodeInput = nodeInput;
        Bus.Broadcast(Messages.OnInputStartedFeedback);
        var position = nodeInput.Transform.Position;
        // A node still easing back is picked where it is, but its home stays the tray place it left.
        if (returning == nodeInput && returnTween is { IsActive: true })
        {
            returnTween.Kill(false);
            returnTween = null;
            returning = null;
            originalPosition = returnHome;
        }
        else
        {
            originalPosition = position;
        }
        precisePosition = position;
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
        // Decided each step from where the node is, so no drag, however fast or short and at any frame rate,
        // can leave a node covering a free arrow unsnapped.
        var nearest = NearestFreeInputSlot(precisePosition, SnapDistance);
        if (nearest != null && nearest != CurrentSnappedSlot)
            OnSnapTriggerEnter(nearest);
        if (isSnapped && CurrentSnappedSlot != null)
        {
            nodeTransform.Position = CurrentSnappedSlot.Transform.Position;
            if (PlanarDistance(precisePosition, CurrentSnappedSlot.Transform.Position) > UnsnapDistance)
                Unsnap();
            return;
        }
        nodeTransform.Position = precisePosition;
    }

    /// <summary>The free input slot nearest to a world point within <paramref name="within"/>, or none.</summary>
    public BoardSlot? NearestFreeInputSlot(Vector3 point, float within = float.MaxValue)
    {
        var board = GameplayManager.instance.currentBoard;
        if (board == null || board.IsDestroyed)
            return null;
        BoardSlot? best = null;
        var bestDistance = within;
        var slots = board.InputSlots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.CanBeAssigned())
                continue;
            var d = PlanarDistance(point, slot.Transform.Position);
            if (d <= bestDistance)
            {
                best = slot;
                bestDistance = d;
            }
        }
        return best;
    }

    // The board lies in the x-y plane; a held node floats a little in front of it.
    private static float PlanarDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>The release step.</summary>
    public void OnMouseUp()
    {
        var wasHeld = IsDragInProgress;
        IsDragInProgress = false;
        HeldByKeys = false;
        InputOffsetTween?.Stop();
        InputOffsetTween = null;
        TmpInputOffset = Vector3.Zero;
        if (CurrentNodeInput == null || !wasHeld)
            return;
        CurrentNodeInput.PutDownAnimation();
        if (isSnapped && CurrentSnappedSlot != null && CurrentSnappedSlot.CanBeAssigned())
        {
            CreateInputData();
            return;
        }
        Unsnap();
        var refused = IsRefusedDrop(CurrentNodeInput.Transform.Position);
        ReturnHome(CurrentNodeInput, refused);
    }

    /// <summary>
    /// True when a node let go at a world point was dropped where the board refuses it: on an arrow that takes no
    /// node now (the tutorial's others), or on the board's cells.
    /// </summary>
    public bool IsRefusedDrop(Vector3 at)
    {
        var board = GameplayManager.instance.currentBoard;
        if (board == null || board.IsDestroyed || board.BoardColumns.Count == 0)
            return false;
        var slots = board.InputSlots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.CanBeAssigned() && PlanarDistance(at, slot.Transform.Position) <= SnapDistance)
                return true;
        }
        var first = board.BoardColumns[0].BoardSlots[0].Transform.Position;
        var lastColumn = board.BoardColumns[^1].BoardSlots;
        var last = lastColumn[^1].Transform.Position;
        return at.X >= MathF.Min(first.X, last.X) - 0.5f && at.X <= MathF.Max(first.X, last.X) + 0.5f
            && at.Y >= MathF.Min(first.Y, last.Y) - 0.5f && at.Y <= MathF.Max(first.Y, last.Y) + 0.5f;
    }

    // The node eases back to its tray place rather than jumping there; a refused drop then shakes its head there,
    // with a soft sound.
    private void ReturnHome(NodeInput nodeInput, bool refused = false)
    {
        returnTween?.Kill(true);
        if (refused)
            AudioManager.instance.PlaySfxOneShot(Sound.Jump);
        if (!refused && (ReturnTime <= 0 || Vector3.Distance(nodeInput.Transform.Position, originalPosition) < 1e-4f))
        {
            nodeInput.Transform.Position = originalPosition;
            return;
        }
        returning = nodeInput;
        returnHome = originalPosition;
        var back = nodeInput.Transform.MoveTo(originalPosition, MathF.Max(ReturnTime, 1e-3f)).SetEase(Ease.OutQuad);
        if (!refused)
        {
            returnTween = back;
            return;
        }
        refuseShakeGet ??= () => refuseShake;
        refuseShakeSet ??= SetRefuseShake;
        refuseShake = 0;
        returnTween = Scene.Tweens.Sequence()
            .Append(back)
            .Append(Scene.Tweens.To(refuseShakeGet, refuseShakeSet, 1f, RefuseShakeTime).SetEase(Ease.Linear))
            .SetTarget(nodeInput);
    }

    // Side to side, three times, fading out, around the tray place.
    private void SetRefuseShake(float t)
    {
        refuseShake = t;
        if (returning == null || returning.IsDestroyed)
            return;
        var offset = MathF.Sin(t * MathF.PI * 6) * RefuseShakeWidth * (1 - t);
        returning.Transform.Position = returnHome + new Vector3(offset, 0, 0);
    }

    /// <summary>Snaps the node in hand onto a free input slot.</summary>
    public void OnSnapTriggerEnter(BoardSlot slot)
    {
        // Only input slots take a dropped node: a cell emptied by a merge must never become a drop target.
        if (!slot.CanBeAssigned() || slot.IsOnBoard())
            return;
        SnapTo(slot);
        Transform.Position = slot.Transform.Position;
    }

    /// <summary>Snaps to a slot: the node settles on it with a small punch and the guide line shows what it would push.</summary>
    public void SnapTo(BoardSlot slot)
    {
        var changed = slot != CurrentSnappedSlot;
        CurrentSnappedSlot = slot;
        isSnapped = true;
        if (!changed)
            return;
        CurrentNodeInput?.SnapPunch();
        var board = GameplayManager.instance.currentBoard;
        if (board != null && CurrentLineVisuals != null)
            CurrentLineVisuals.ShowAlong(slot, slot.moveDirection == MoveDirection.Vertical ? board.Size.Y : board.Size.X);
    }

    /// <summary>Lets go of the snapped slot.</summary>
    public void Unsnap()
    {
        if (isSnapped && CurrentInputData == null)
            CurrentLineVisuals?.Hide();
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
        // One record and one push routine serve every move: a move starts only once the last one is done.
        if (spareInputData != null)
        {
            spareInputData.Setup(node, slot, CurrentNodeInput, CurrentLineVisuals);
            CurrentInputData = spareInputData;
            spareInputData = null;
        }
        else
        {
            CurrentInputData = new InputData(node, slot, CurrentNodeInput, CurrentLineVisuals);
        }
        var steps = pushSteps is { InUse: false } ? pushSteps : new PushSteps(this);
        pushSteps = steps;
        pushRoutine = StartRoutine(steps.Begin(), pushRoutine);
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
            spareInputData = move;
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
        var template = AssetsConfiguration.instance.LineVisual_Prefab?.Template;
        if (template != null)
        {
            CurrentLineVisuals = Scene.Instantiate(template).GetComponent<LineVisuals>();
            CurrentLineVisuals?.Hide();
        }
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnDisableInput, DisableInput);
        Bus.Listen(on, Messages.OnBoardReadyForInput, EnableInput);
        Bus.Listen(on, Messages.LockInput, LockInput);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // A board rebuilt under the hand (a switch of board size) takes the held node and its slot with it.
        if (IsDragInProgress && !IsPushInProgress && (CurrentNodeInput == null || CurrentNodeInput.IsDestroyed
            || (CurrentSnappedSlot != null && CurrentSnappedSlot.IsDestroyed)))
        {
            IsDragInProgress = false;
            HeldByKeys = false;
            Unsnap();
            CurrentNodeInput = null;
        }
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
            {
                // The pointer takes over from the keys.
                if (HeldByKeys)
                    PutBack();
                OnMouseDown(nodeInput);
                // A press and a release within one frame (a tap, a quick click) is a whole pick-up and let-go.
                if (pointer.Up)
                {
                    OnDrag();
                    OnMouseUp();
                }
            }
        }
        else if (pointer.Held && CurrentNodeInput != null && !HeldByKeys)
        {
            OnDrag();
        }
        else if (pointer.Up && !HeldByKeys)
        {
            if (IsPushInProgress)
                return;
            // The node follows the pointer to where it was let go before the drop is judged.
            if (IsDragInProgress)
                OnDrag();
            OnMouseUp();
        }
        if ((!IsDragInProgress || HeldByKeys) && !MenuHasKeys())
            ReadMoveKeys(Scene.Keys, Scene.Gamepad);
    }

    // A question or menu on screen takes the keys its focus reads.
    private bool MenuHasKeys() => (menuKeys ??= Scene.FindFirst<MenuKeys>())?.TopFocus != null;

    // Keys and gamepad, one action a frame: back, push, pick a place, cycle, step to another arrow.
    private void ReadMoveKeys(Keyboard keys, Gamepad pad)
    {
        if (keys.WasPressed(Key.Backspace) || pad.WasPressed(PadButton.B))
        {
            PutBack();
            return;
        }
        if (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space) || pad.WasPressed(PadButton.A))
        {
            if (HeldByKeys)
                PushWithKeys();
            else
                CycleWithKeys(1);
            return;
        }
        for (var place = 0; place < PlaceKeys.Length; place++)
        {
            if (keys.WasPressed(PlaceKeys[place]))
            {
                PickWithKeys(place);
                return;
            }
        }
        var back = keys.IsHeld(Key.Shift);
        if (keys.WasPressed(Key.Tab) || pad.WasPressed(PadButton.LeftShoulder) || pad.WasPressed(PadButton.RightShoulder))
        {
            CycleWithKeys(back || pad.WasPressed(PadButton.LeftShoulder) ? -1 : 1);
            return;
        }
        var step = Vector2.Zero;
        if (keys.WasPressed(Key.Left) || keys.WasPressed(Key.A) || pad.WasPressed(PadButton.Left))
            step = -Vector2.UnitX;
        else if (keys.WasPressed(Key.Right) || keys.WasPressed(Key.D) || pad.WasPressed(PadButton.Right))
            step = Vector2.UnitX;
        else if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.W) || pad.WasPressed(PadButton.Up))
            step = Vector2.UnitY;
        else if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.S) || pad.WasPressed(PadButton.Down))
            step = -Vector2.UnitY;
        if (step == Vector2.Zero)
            return;
        if (HeldByKeys)
            StepWithKeys(step);
        else if (step.X != 0)
            CycleWithKeys(step.X > 0 ? 1 : -1);
    }

    /// <summary>
    /// Picks the tray node at a place (0 is the leftmost) with the keys: it comes out onto the free arrow nearest to
    /// its place, or stays on the arrow the node it replaces sat on. Refused, like a press, while the board settles.
    /// </summary>
    public bool PickWithKeys(int place)
    {
        var tray = GameplayManager.instance.NodeTray;
        if (tray == null || place < 0 || place >= tray.NodePositions.Count)
            return false;
        var node = NodeAtPlace(tray, tray.NodePositions[place]);
        return node != null && PickWithKeys(node);
    }

    /// <summary>Picks the next tray node (or the previous one, with −1) after the one in hand, or the first.</summary>
    public bool CycleWithKeys(int direction)
    {
        var nodes = GameplayManager.instance.NodeTray?.CurrentNodesInTray;
        if (nodes == null || nodes.Count == 0)
            return false;
        var current = HeldByKeys && CurrentNodeInput?.MyNode != null ? nodes.IndexOf(CurrentNodeInput.MyNode) : -1;
        var next = current < 0
            ? (direction > 0 ? 0 : nodes.Count - 1)
            : ((current + direction) % nodes.Count + nodes.Count) % nodes.Count;
        return PickWithKeys(nodes[next]);
    }

    private bool PickWithKeys(Node node)
    {
        var nodeInput = node.NodeInput;
        if (nodeInput == null || !CanStartMove || (IsDragInProgress && !HeldByKeys))
            return false;
        if (HeldByKeys && CurrentNodeInput == nodeInput)
            return true;
        var keep = HeldByKeys ? CurrentSnappedSlot : null;
        if (HeldByKeys)
            PutBack();
        var home = HomeOf(nodeInput);
        var slot = keep != null && keep.CanBeAssigned() ? keep : NearestFreeInputSlot(home);
        if (slot == null)
            return false;
        PickUp(nodeInput);
        HeldByKeys = true;
        InputOffsetTween?.Stop();
        InputOffsetTween = null;
        TmpInputOffset = Vector3.Zero;
        PlaceOn(slot);
        return true;
    }

    /// <summary>Moves the node in hand to the free arrow that lies best in a direction on screen (x right, y up).</summary>
    public bool StepWithKeys(Vector2 direction)
    {
        if (!HeldByKeys || CurrentSnappedSlot == null)
            return false;
        var board = GameplayManager.instance.currentBoard;
        if (board == null || board.IsDestroyed)
            return false;
        var from = CurrentSnappedSlot.Transform.Position;
        BoardSlot? best = null;
        var bestScore = float.MaxValue;
        var slots = board.InputSlots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot == CurrentSnappedSlot || !slot.CanBeAssigned())
                continue;
            var delta = new Vector2(slot.Transform.Position.X - from.X, slot.Transform.Position.Y - from.Y);
            var along = Vector2.Dot(delta, direction);
            if (along < 0.1f)
                continue;
            // Straight on first; round a corner before crossing the board.
            var score = along + 2f * MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            if (score < bestScore - 1e-4f || (MathF.Abs(score - bestScore) <= 1e-4f && best != null
                && delta.Length() < PlanarDistance(best.Transform.Position, from)))
            {
                best = slot;
                bestScore = score;
            }
        }
        if (best == null)
            return false;
        PlaceOn(best);
        return true;
    }

    /// <summary>Pushes with the node in hand from the arrow it sits on, as a release there does.</summary>
    public bool PushWithKeys()
    {
        if (!HeldByKeys || !isSnapped || CurrentSnappedSlot == null || !CurrentSnappedSlot.CanBeAssigned())
            return false;
        OnMouseUp();
        return true;
    }

    /// <summary>Puts the node in hand back in its tray place.</summary>
    public void PutBack()
    {
        if (!IsDragInProgress || IsPushInProgress)
            return;
        Unsnap();
        OnMouseUp();
    }

    /// <summary>Puts the node in hand back in its tray place and settles it there at once, for a clock about to stop.</summary>
    public void PutBackAtOnce()
    {
        var nodeInput = CurrentNodeInput;
        if (!IsDragInProgress || IsPushInProgress || nodeInput == null)
            return;
        PutBack();
        returnTween?.Kill(true);
        // The text swell and the snap punch would otherwise hang half-way under the stopped clock.
        Scene.Tweens.Complete(nodeInput);
        if (nodeInput.MyNode?.NodeText is { } text)
            Scene.Tweens.Complete(text.Transform);
    }

    private void PlaceOn(BoardSlot slot)
    {
        OnSnapTriggerEnter(slot);
        precisePosition = slot.Transform.Position;
        if (CurrentNodeInput != null)
            CurrentNodeInput.Transform.Position = slot.Transform.Position;
    }

    private Vector3 HomeOf(NodeInput nodeInput) =>
        returning == nodeInput && returnTween is { IsActive: true } ? returnHome : nodeInput.Transform.Position;

    private Node? NodeAtPlace(NodeTray tray, Vector3 place)
    {
        var nodes = tray.CurrentNodesInTray;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.NodeInput == null)
                continue;
            var home = HeldByKeys && CurrentNodeInput == node.NodeInput ? originalPosition : HomeOf(node.NodeInput);
            if (PlanarDistance(home, place) < 0.5f)
                return node;
        }
        return null;
    }

    // The steps of the push animation and the end of the move, kept from move to move.
    private sealed class PushSteps(InputManager input) : KeptSteps
    {
        private GameplayConfiguration config = null!;
        private InputData? move;
        private Vector3 dir;
        private float timer;
        private float animTime;
        private bool started;

        public new PushSteps Begin()
        {
            base.Begin();
            started = false;
            Current = Wait.Frame;
            return this;
        }

        public override void Dispose()
        {
            base.Dispose();
            move = null;
        }

        protected override bool Step()
        {
            if (started)
                return Advance();
            started = true;
            return Setup() && Advance();
        }

        private bool Setup()
        {
            timer = 0f;
            config = GameplayConfiguration.instance;
            animTime = config.MoveNodesAnimTime;
            var slot = input.CurrentSnappedSlot;
            var sense = slot?.directionSense ?? 1;
            dir = slot?.moveDirection == MoveDirection.Horizontal ? new Vector3(sense, 0, 0) : new Vector3(0, sense, 0);
            move = input.CurrentInputData;
            if (input.CurrentNodeInput == null || move == null)
                return false;
            move.SetupGravityNode();
            return true;
        }

        private bool Advance()
        {
            if (timer < animTime)
            {
                timer += input.Time.DeltaTime;
                var progress = animTime > 0 ? timer / animTime : 1f;
                var curve = config.MoveNodesCurve;
                var eased = curve != null && curve.Keys.Count > 0 ? curve.Evaluate(progress) : progress;
                input.UpdateInputData(dir * Mathx.Clamp01(eased));
                return true;
            }
            move!.AddForceToPushNode();
            move = null;
            input.OnInputDone(true);
            return false;
        }
    }
}
