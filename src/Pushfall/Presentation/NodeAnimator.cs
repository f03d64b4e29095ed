using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;

namespace Pushfall.Presentation;

/// <summary>A node's animations: the grow-in, the level-up shake with its particles, and the flight into a merge.</summary>
public sealed class NodeAnimator : Behaviour
{
    /// <summary>The node's body.</summary>
    public Transform? NodeMeshTR;

    /// <summary>The node's number text.</summary>
    public Transform? NodeTextRT;

    /// <summary>The trail drawn behind a node flying into a merge.</summary>
    public TrailRenderer? TrailRenderer;

    /// <summary>Seconds of the grow-in.</summary>
    public float ShowAnimTime = 0.3f;

    /// <summary>Easing of the grow-in; unset uses the default easing.</summary>
    public AnimationCurve? ShowEase;

    // Kept (auto-kill off) and restarted: a node tree lives many node lives, and every grow-in, shake and flight would
    // otherwise build its tween again. They take the authored times and easings when first built.
    private Tween? nodeShowTween;
    private Tween? textShowTween;
    private Tween? nodeShake;
    private Tween? textShake;
    private Tween? flight;
    private bool isNodeSetup;
    private Node? flyingNode;
    private Action? removeAfterFlight;

    /// <summary>Seconds of the body's level-up shake.</summary>
    public float NodeAnimTime = 1f;

    /// <summary>Strength of the body's shake.</summary>
    public float NodeScaleStrenght = 2f;

    /// <summary>Seconds of the text's level-up shake.</summary>
    public float TextAnimTime = 1f;

    /// <summary>Strength of the text's shake.</summary>
    public float TextScaleStrenght = 2f;

    /// <summary>Seconds of the flight into a merge.</summary>
    public float MoveTime = 0.75f;

    /// <summary>Easing of the flight; unset uses the default easing.</summary>
    public AnimationCurve? MoveEase;

    /// <summary>Grows the node in, once per node.</summary>
    public void OnSetupNode()
    {
        if (isNodeSetup)
            return;
        isNodeSetup = true;
        if (NodeMeshTR != null)
        {
            NodeMeshTR.LocalScale = Vector3.Zero;
            nodeShowTween = GrowIn(nodeShowTween, NodeMeshTR);
        }
        if (NodeTextRT != null)
        {
            NodeTextRT.LocalScale = Vector3.Zero;
            textShowTween = GrowIn(textShowTween, NodeTextRT);
        }
    }

    /// <summary>The level-up effect: a particle burst in the new value's colour and a shake from the unshaken scale.</summary>
    public void OnLevelUpAnim(NodeData nodeData)
    {
        var template = AssetsConfiguration.instance.MergeParticle_Prefab?.Template;
        if (template != null)
        {
            var effect = EffectPool.Spawn(Scene, template, Transform.Position, Quaternion.Identity);
            var burst = effect.GetComponentInChildren<ParticleBurst>(true);
            if (burst != null)
                burst.Material = nodeData.MergePartcileMat;
        }
        nodeShowTween?.Complete();
        textShowTween?.Complete();
        if (NodeMeshTR != null)
        {
            Scene.Tweens.Rewind(NodeMeshTR);
            nodeShake = Shake(nodeShake, NodeMeshTR, NodeAnimTime, NodeScaleStrenght);
        }
        if (NodeTextRT != null)
        {
            Scene.Tweens.Rewind(NodeTextRT);
            textShake = Shake(textShake, NodeTextRT, TextAnimTime, TextScaleStrenght);
        }
    }

    /// <summary>Flies this node with a trail to where the destination is now, then removes it.</summary>
    public void AnimateAndRemoveNode(Node destinationNode, Node removeNode)
    {
        if (TrailRenderer != null)
        {
            TrailRenderer.Material = removeNode.NodeData.TrailMaterial;
            TrailRenderer.GameObject.SetActive(true);
        }
        SendBehind(removeNode, destinationNode);
        var target = destinationNode.Transform.Position + new Vector3(0, 0, 0.1f);
        flyingNode = removeNode;
        removeAfterFlight ??= RemoveFlyingNode;
        if (flight == null || !flight.ChangeEndValue(target).Restart())
            flight = Eased(Transform.MoveTo(target, MoveTime), MoveEase).OnComplete(removeAfterFlight).SetAutoKill(false);
    }

    /// <summary>Makes the animator as the template builds it, for a node tree used again.</summary>
    public void ResetForReuse()
    {
        // The kept tweens stay: putting the tree aside stopped them, and the next node restarts them.
        isNodeSetup = false;
        flyingNode = null;
        if (TrailRenderer != null)
        {
            TrailRenderer.GameObject.SetActive(false);
            TrailRenderer.Clear();
        }
    }

    private void RemoveFlyingNode()
    {
        var node = flyingNode;
        flyingNode = null;
        node?.RemoveNode(true);
    }

    /// <summary>Plays the level-up animation with the node's current data.</summary>
    public void DEV_Anim()
    {
        var node = GameObject.GetComponent<Node>();
        if (node != null)
            OnLevelUpAnim(node.NodeData);
    }

    // The flight ends just behind the node it merges into. World text is drawn after the bodies of its own order, so
    // the flying node's body and caption sort below the destination's, or its number would show over the other one.
    private static void SendBehind(Node flying, Node destination)
    {
        var order = (destination.BackMR?.SortingOrder ?? 0) - 1;
        if (flying.BackMR != null)
            flying.BackMR.SortingOrder = order;
        if (flying.NodeText != null)
            flying.NodeText.SortingOrder = order;
    }

    private Tween GrowIn(Tween? kept, Transform t) =>
        kept != null && kept.Target == t && kept.Restart() ? kept : Eased(t.ScaleTo(1f, ShowAnimTime), ShowEase).SetAutoKill(false);

    private static Tween Shake(Tween? kept, Transform t, float time, float strength) =>
        kept != null && kept.Target == t && kept.Restart() ? kept : t.ShakeScale(time, strength, 10, 90, true).SetAutoKill(false);

    private static Tween Eased(Tween tween, AnimationCurve? curve) => curve != null ? tween.SetEase(curve) : tween;
}
