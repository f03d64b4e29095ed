using System.Numerics;
using System.Runtime.CompilerServices;
using Pushfall.Engine;
using Pushfall.Input;
using Pushfall.Presentation;
using Pushfall.Scene.Templates;

namespace Pushfall.Board;

/// <summary>
/// Keeps the object trees of nodes that merged away, so a refill does not build a new tree each time. Only the tree
/// is kept: the <see cref="Node"/> on it is destroyed as before, so whoever held the old node sees it gone, and every
/// node handed out is a new one on a tree put back as the template builds it.
/// </summary>
public static class NodePool
{
    private static readonly ConditionalWeakTable<Engine.Scene, Queue<Node>> Pools = new();

    /// <summary>A node under <paramref name="parent"/>: a kept tree whose old node is gone, otherwise a new clone.</summary>
    public static Node Take(Engine.Scene scene, Template template, Transform parent)
    {
        var pool = Pools.GetOrCreateValue(scene);
        // Oldest first. A node retired this frame (the old board's, as a new level fills) would be destroyed only at the
        // frame's end: it goes now, as its tree is wanted, so a new level builds no trees of its own.
        while (pool.TryDequeue(out var old))
        {
            if (old.GameObject.IsDestroyed || old.GameObject.IsDestroyPending)
                continue;
            Component.DestroyImmediate(old);
            return Revive(old, parent);
        }
        return scene.Instantiate(template, parent).GetComponent<Node>()!;
    }

    /// <summary>
    /// Takes the node off the scene: its tweens stop without calling back, its tree is switched off and its
    /// <see cref="Node"/> destroyed at the end of the frame, as <see cref="SceneObject.Destroy"/> would. The fall and
    /// the body of a node that fell stay on the tree, switched off, for the next node on it that falls. A tree already
    /// going, or not built by the node template, is simply destroyed.
    /// </summary>
    public static void Retire(Node node)
    {
        var obj = node.GameObject;
        if (obj.IsDestroyPending || obj.IsDestroyed || node.NodeAnimator == null || node.NodeInput == null)
        {
            SceneObject.Destroy(obj);
            return;
        }
        obj.Scene.Tweens.Discard(obj);
        obj.SetActive(false);
        obj.Transform.SetParent(null, false);
        obj.GetComponent<NodeGravity>()?.PutAway();
        Component.Destroy(node);
        Pools.GetOrCreateValue(obj.Scene).Enqueue(node);
    }

    // Puts the tree back as the node template builds it and gives it a new node; the caller sets the node up.
    private static Node Revive(Node old, Transform parent)
    {
        var obj = old.GameObject;
        var root = obj.Transform;
        root.SetParent(parent, false);
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.Identity;
        root.LocalScale = Vector3.One;
        obj.Name = NodeTemplate.ObjectName;
        obj.Layer = 0;
        // A node that fell was made a solid body.
        var box = obj.GetComponent<BoxCollider>();
        if (box != null)
            box.IsTrigger = true;

        var animator = old.NodeAnimator!;
        var input = old.NodeInput!;
        if (old.VisualsTR != null)
        {
            old.VisualsTR.LocalPosition = Vector3.Zero;
            old.VisualsTR.LocalRotation = Quaternion.Identity;
            old.VisualsTR.LocalScale = Vector3.One;
        }
        if (old.BackMR != null)
        {
            old.BackMR.SortingOrder = 0;
            var t = old.BackMR.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
        }
        if (old.NodeText != null)
        {
            old.NodeText.SortingOrder = 0;
            old.NodeText.Transform.LocalRotation = Quaternion.Identity;
            old.NodeText.Transform.LocalScale = Vector3.One;
        }
        if (old.NodeMaskSR != null)
            old.NodeMaskSR.Color = Color.Clear;
        animator.ResetForReuse();
        input.ResetForReuse();

        // Added while the tree is off, so it wakes with the tree, its references in place.
        var node = obj.AddComponent<Node>();
        node.VisualsTR = old.VisualsTR;
        node.BackMR = old.BackMR;
        node.NodeText = old.NodeText;
        node.NodeMaskSR = old.NodeMaskSR;
        node.NodeAnimator = animator;
        node.NodeInput = input;
        input.MyNode = node;
        obj.SetActive(true);
        return node;
    }
}
