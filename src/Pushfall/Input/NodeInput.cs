using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;

namespace Pushfall.Input;

/// <summary>A node's input target: the press finds it, and it plays the pick-up and put-down text animations.</summary>
public sealed class NodeInput : Behaviour
{
    private const float TextAnimTime = 0.2f;
    private const float PunchScale = 1.12f;
    private const float PunchTime = 0.07f;
    // Kept (auto-kill off) and restarted, so picking up, putting down and snapping build no new tweens.
    private Tween? textTween;
    private Tween? punchTween;
    private Transform? punchedVisuals;

    /// <summary>The node on the same object.</summary>
    public Node? MyNode;

    /// <summary>The position the node is offset from during a push.</summary>
    public Vector3 OriginalPosition;

    /// <summary>The node's value text grows while the node is held.</summary>
    public void PickUpAnimation()
    {
        var text = MyNode?.NodeText;
        if (text == null)
            return;
        ScaleText(text.Transform, GameplayConfiguration.instance.FontScaleOnPickUp);
    }

    /// <summary>The value text eases back to its size.</summary>
    public void PutDownAnimation()
    {
        var text = MyNode?.NodeText;
        if (text == null)
            return;
        ScaleText(text.Transform, 1f);
    }

    /// <summary>A short swell and settle of the tile, so a snap onto a slot is felt.</summary>
    public void SnapPunch()
    {
        var visuals = MyNode?.VisualsTR;
        if (visuals == null)
            return;
        visuals.LocalScale = Vector3.One;
        if (punchTween != null && punchedVisuals == visuals && punchTween.Restart())
            return;
        punchTween?.Kill(false);
        punchedVisuals = visuals;
        punchTween = Scene.Tweens.Sequence()
            .Append(visuals.ScaleTo(PunchScale, PunchTime).SetEase(Ease.OutQuad))
            .Append(visuals.ScaleTo(1f, PunchTime * 1.5f).SetEase(Ease.InOutQuad))
            .SetTarget(this)
            .SetAutoKill(false);
    }

    /// <summary>Makes the input as the template builds it, for a node tree used again.</summary>
    public void ResetForReuse()
    {
        // The kept tweens stay: putting the tree aside stopped them, and the next node restarts them.
        OriginalPosition = default;
    }

    // A new play from the text's scale now, as a new tween would start; the running one is dropped where it is.
    private void ScaleText(Transform text, float scale)
    {
        if (textTween != null && textTween.Target == text && textTween.ChangeEndValue(new Vector3(scale)).Restart())
            return;
        textTween?.Kill(false);
        textTween = text.ScaleTo(scale, TextAnimTime).SetAutoKill(false);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        MyNode = GameObject.GetComponent<Node>();
        if (MyNode != null)
            MyNode.NodeInput = this;
    }
}
