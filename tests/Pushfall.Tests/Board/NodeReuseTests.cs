/*
 * Checks that scene objects can carry one Node after another without traces of the earlier one
 * showing. Two tests let Autoplay play sixty turns, counting OnMergeFeedbackFinal messages as
 * turns, and watch which objects and fall components come back. The third rebuilds the board by
 * hand in the middle of a merge. A Node is thus not the same as its scene object, here called a
 * tree: the object may live on while the Node on it is replaced, and LooksNew lists the state a
 * replacement must show.
 */
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Presentation;
using Pushfall.Tests.Support;
using Pushfall.Util;

namespace Pushfall.Tests.Board;

public class NodeReuseTests
{
    [Fact]
    public void Nodes_built_on_the_trees_of_merged_and_fallen_nodes_look_like_new_ones()
    {
        using var game = TestGame.Start(seed: 5, autoplay: true, record: false);
        var autoplay = game.Scene.FindFirst<Autoplay>()!;
        autoplay.ThinkTime = 0;
        var finals = 0;
        game.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        // Maps a scene object to the Node last seen on it, which is how a later Node on the same
        // object is recognised.
        var trees = new Dictionary<SceneObject, Node>();
        var reused = 0;

        for (var turn = 1; turn <= 60; turn++)
        {
            Assert.True(game.Host.StepUntil(() => finals >= turn, 2000), $"turn {turn} never finished");
            // The board is inspected once input is open again, when the turn's movement is over.
            // Leaving Gameplay also ends the wait, and such a turn is skipped below.
            game.Host.StepUntil(() => game.InputOpen || GameManager.instance.GameState != GameState.Gameplay, 2000);
            if (GameManager.instance.GameState != GameState.Gameplay)
                continue;
            foreach (var cell in game.Board.Cells)
            {
                var node = cell.CurrentNode!;
                // An object seen for the first time, or still carrying the same Node, is no reuse.
                // If it held A after turn 3 and holds B after turn 9, that counts once, and A must
                // no longer be alive.
                if (trees.TryGetValue(node.GameObject, out var before) && before != node)
                {
                    reused++;
                    Assert.False(before.IsAlive());
                    LooksNew(node);
                }
                trees[node.GameObject] = node;
            }
        }

        // Without this count the test would also pass if no tree had ever been used again.
        Assert.True(reused > 10, $"only {reused} nodes were built on kept trees");
    }

    [Fact]
    public void Nodes_pushed_out_fall_with_the_falls_their_trees_kept()
    {
        using var game = TestGame.Start(seed: 9, autoplay: true, record: false);
        game.Scene.FindFirst<Autoplay>()!.ThinkTime = 0;
        var finals = 0;
        game.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        var falls = new HashSet<NodeGravity>();
        var found = new List<NodeGravity>();

        for (var turn = 1; turn <= 60; turn++)
        {
            Assert.True(game.Host.StepUntil(() =>
            {
                // The search sits inside the wait condition, so it runs while the turn is still
                // being played and catches falls that are over by its end. The set keeps a
                // component found repeatedly just once.
                game.Scene.FindAll(found);
                falls.UnionWith(found);
                return finals >= turn;
            }, 2000), $"turn {turn} never finished");
        }

        // One node falls each turn; the falls are far fewer, as few as the trees that ever fell.
        Assert.InRange(falls.Count, 1, 20);
    }

    [Fact]
    public void A_board_rebuilt_while_a_node_flies_into_a_merge_brings_nothing_of_the_old_one_along()
    {
        // The 3 pushed in at (0, 0) meets the 3 above it, which flies down into it.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "3 3 3");
        // Fetched before the push, because the cell will hold another node once the level is
        // rebuilt.
        var flying = game.Cell(0, 1).CurrentNode!;
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        // The trail is switched on during the flight, so its object becoming active marks the
        // moment to rebuild.
        Assert.True(game.Host.StepUntil(() => flying.NodeAnimator!.TrailRenderer!.GameObject.ActiveSelf, 600), "the node never flew");

        LevelManager.instance.CreateLevel();
        // Gives whatever is left of the interrupted merge 120 frames to show up on the new board.
        game.Host.Step(120);

        Assert.False(flying.IsAlive());
        foreach (var slot in game.Board.Cells.Concat(game.Board.InputSlots))
        {
            // Looks at the children themselves, not just at CurrentNode, so a stray node left
            // under a slot is found too. Children without a Node give null, which OfType drops.
            var nodes = slot.Transform.Children.Select(c => c.GameObject.GetComponent<Node>()).OfType<Node>().ToList();
            Assert.Equal(slot.CurrentNode is { } n ? [n] : [], nodes);
        }
    }

    private static void LooksNew(Node node)
    {
        var obj = node.GameObject;
        Assert.True(obj.ActiveInHierarchy);
        Assert.Equal(Layers.NODE_INT, obj.Layer);
        Assert.StartsWith("Node_", obj.Name);
        Assert.Same(node, obj.GetComponent<Node>());
        Assert.Same(node, node.NodeInput!.MyNode);
        // A tree whose node fell keeps the fall and its body for the next fall, switched off.
        Assert.False(obj.GetComponent<RigidBody>() is { Enabled: true } or { IsActiveAndEnabled: true });
        // A tree that has not fallen yet has no such component; null matches neither pattern, so
        // it passes as well.
        Assert.False(obj.GetComponent<NodeGravity>() is { Enabled: true } or { IsActiveAndEnabled: true });
        Assert.True(obj.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(Vector3.One, node.VisualsTR!.LocalScale);
        // Compared to three decimals, since an animated scale may end a rounding error away from
        // 1.
        Assert.Equal(1f, node.NodeAnimator!.NodeMeshTR!.LocalScale.X, 3);
        Assert.Equal(1f, node.NodeAnimator.NodeTextRT!.LocalScale.X, 3);
        Assert.Equal(0f, node.NodeMaskSR!.Color.A, 3);
        Assert.False(node.NodeAnimator.TrailRenderer!.GameObject.ActiveSelf);
        Assert.Single(NodeColliders(obj));
        Assert.Same(node.CurrentBoardSlot!.Transform, obj.Transform.Parent);
    }

    private static List<Collider> NodeColliders(SceneObject obj)
    {
        var found = new List<Collider>();
        // Inactive children are included, so a second collider counts even when it is switched
        // off.
        obj.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
