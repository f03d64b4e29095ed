using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Input;
using Pushfall.Presentation;
using Pushfall.Rules;
using Pushfall.Util;

namespace Pushfall.Board;

/// <summary>A tile carrying one value, lying in a cell or waiting in the tray.</summary>
public sealed class Node : Behaviour
{
    /// <summary>The entry of the node's current value.</summary>
    public NodeData NodeData = NodeData.Unset;

    /// <summary>The slot the node lies in; null for a tray node.</summary>
    public BoardSlot? CurrentBoardSlot;

    /// <summary>The slot it lay in before the last change.</summary>
    public BoardSlot? PreviewBoardSlot;

    /// <summary>The node's input target.</summary>
    public NodeInput? NodeInput;

    /// <summary>True for a node set up in the tray.</summary>
    public bool UserNode;

    /// <summary>The node's rest position.</summary>
    public Vector3 OrignalPosition;

    /// <summary>The node's animations.</summary>
    public NodeAnimator? NodeAnimator;

    /// <summary>The visual part, scaled by <see cref="UpdateScale"/>.</summary>
    public Transform? VisualsTR;

    /// <summary>The body.</summary>
    public MeshRenderer? BackMR;

    /// <summary>The caption.</summary>
    public TextMesh? NodeText;

    private Transform? NodeTextRT;
    private int lastLayerMask;

    /// <summary>The dimming mask drawn over the node.</summary>
    public SpriteRenderer? NodeMaskSR;

    /// <summary>The mask colour while dimmed.</summary>
    public Color MaskColor = new(0, 0, 0, 0.55f);

    private Tween? maskColorTween;
    private Action? onBoardCheckDone;

    /// <summary>Seconds of the mask fade.</summary>
    public float MaskAnimTime = 0.2f;

    /// <summary>The body's sorting order before the last <see cref="BringToFront"/>.</summary>
    public int LastLayerMask => lastLayerMask;

    /// <summary>Makes a freshly cloned node a board node in <paramref name="boardSlot"/>.</summary>
    public void SetupNodeOnBoard(BoardSlot boardSlot, NodeData nodeData)
    {
        NodeData = nodeData;
        CurrentBoardSlot = boardSlot;
        PreviewBoardSlot = boardSlot;
        UserNode = false;
        OrignalPosition = Transform.Position;
        ChangeLayerToNode();
        NodeAnimator?.OnSetupNode();
        UpdateVisuals();
    }

    /// <summary>Makes a freshly cloned node a tray node.</summary>
    public void SetupNodeOnTray(NodeData nodeData)
    {
        NodeData = nodeData;
        CurrentBoardSlot = null;
        PreviewBoardSlot = null;
        UserNode = true;
        OrignalPosition = Transform.Position;
        GameObject.Layer = Layers.USER_NODE_INT;
        NodeAnimator?.OnSetupNode();
        UpdateVisuals();
    }

    /// <summary>Puts the node's own object on the board layer.</summary>
    public void ChangeLayerToNode() => GameObject.Layer = Layers.NODE_INT;

    /// <summary>Redraws the node from its node data; the name grows by one part per refresh.</summary>
    public void UpdateVisuals()
    {
        if (NodeText != null)
        {
            NodeText.Text = NodeData.NodeText;
            NodeText.FontSize = NodeData.FontSize;
            // The caption colour is authored per value so that every tile stays legible.
            NodeText.Color = NodeData.FontColor;
        }
        if (NodeTextRT != null)
        {
            var p = NodeTextRT.LocalPosition;
            NodeTextRT.LocalPosition = new Vector3(p.X, NodeData.FontPosY, p.Z);
        }
        if (BackMR != null)
            BackMR.SharedMaterial = NodeData.NodeMeshMaterial;
        GameObject.Name = KeptText.Join(GameObject.Name, NodeData.NodeText);
    }

    /// <summary>Moves the node's bookkeeping to a slot and re-parents it there, keeping its world position.</summary>
    public void AssignToBoardSlot(BoardSlot currentSnappedSlot)
    {
        Bus.Broadcast(Messages.OnUserNodePutDown, null);
        PreviewBoardSlot = CurrentBoardSlot;
        CurrentBoardSlot = currentSnappedSlot;
        currentSnappedSlot.AssignNode(this);
        OrignalPosition = currentSnappedSlot.WorldPosition;
        Transform.SetParent(currentSnappedSlot.Transform, true);
    }

    /// <summary>Raises the node to the next value, with its effect and the merge message; the rules time its win bonus.</summary>
    public void LevelUp()
    {
        NodeData = AssetsConfiguration.instance.GetLevelUpNodeData(NodeData);
        NodeAnimator?.OnLevelUpAnim(NodeData);
        Bus.Broadcast(Messages.OnNodeMerge, NodeData.NodeType);
        UpdateVisuals();
    }

    /// <summary>Opens the win screen with the bonus the rules paid, <paramref name="amount"/>, and frees the cell; the refill is the caller's.</summary>
    public void PayBonusAndLeave(NodeType nodeType, int amount)
    {
        var screen = GUIManager.instance.GetGUIScreen(GUIScreenType.GameoverWin, true, true);
        screen?.GameObject.GetComponent<WinScreen>()?.AddBonusExperience(nodeType, amount);
        RemoveNode(true);
    }

    /// <summary>Destroys the node (its tree is kept for a refill); with <paramref name="UpdateSlot"/> its slot lets go of it if it still holds it.</summary>
    public void RemoveNode(bool UpdateSlot)
    {
        if (UpdateSlot && CurrentBoardSlot != null)
        {
            if (CurrentBoardSlot.CurrentNode == this)
                CurrentBoardSlot.UnassignNode();
            PreviewBoardSlot = CurrentBoardSlot;
            CurrentBoardSlot = null;
        }
        NodePool.Retire(this);
    }

    /// <summary>Flies this node into <paramref name="destinationNode"/>, removing it on arrival.</summary>
    public void AnimateAndRemoveNode(Node destinationNode)
    {
        if (NodeAnimator != null)
            NodeAnimator.AnimateAndRemoveNode(destinationNode, this);
        else
            RemoveNode(true);
    }

    /// <summary>Fades the dimming mask in or out.</summary>
    public void SetMask(bool show)
    {
        // Every assignment of a node fades every mask out; a mask already clear and still needs no new tween.
        if (!show && NodeMaskSR != null && NodeMaskSR.Color.A <= 0 && (maskColorTween == null || !maskColorTween.IsActive))
            return;
        maskColorTween?.Kill(false);
        if (NodeMaskSR != null)
            maskColorTween = NodeMaskSR.ColorTo(show ? MaskColor : new Color(0, 0, 0, 0), MaskAnimTime);
    }

    /// <summary>Brings the body (and its caption) to the front, or keeps its order.</summary>
    public void BringToFront(bool toFront)
    {
        if (BackMR == null)
            return;
        lastLayerMask = BackMR.SortingOrder;
        BackMR.SortingOrder = toFront ? GameplayManager.instance.GetNextSortingLayer() : lastLayerMask;
        if (NodeText != null)
            NodeText.SortingOrder = BackMR.SortingOrder;
    }

    /// <summary>Places the node at its rest position plus an offset.</summary>
    public void MoveByOffset(Vector3 offset) => Transform.Position = OrignalPosition + offset;

    /// <summary>Places the node at <paramref name="fromPosition"/> and makes it the rest position.</summary>
    public void SetPositions(Vector3 fromPosition, Vector3 toPosition)
    {
        Transform.Position = fromPosition;
        OrignalPosition = fromPosition;
    }

    /// <summary>Scales the visual part uniformly.</summary>
    public void UpdateScale(float v)
    {
        if (VisualsTR != null)
            VisualsTR.LocalScale = new Vector3(v, v, v);
    }

    /// <summary>Listener of "OnBoardCheckDone": visuals back to full size.</summary>
    public void OnBoardCheckDone() => UpdateScale(1);

    /// <inheritdoc />
    protected override void Awake() => NodeTextRT = NodeText?.Transform;

    /// <inheritdoc />
    protected override void Listen(bool on) => Bus.Listen(on, Messages.OnBoardCheckDone, onBoardCheckDone ??= OnBoardCheckDone);
}
