using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Presentation;

public class NodeAnimationTests
{
    [Fact]
    public void A_merge_flies_the_absorbed_node_in_bursts_on_the_survivor_and_grows_the_refill_in()
    {
        // The 3 pushed in at (0, 0) meets the 3 above it; the one above flies down into it.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "3 3 3");
        var absorbed = game.Cell(0, 1).CurrentNode!;
        var from = absorbed.Transform.Position;
        var survivor = game.TrayNodes[0];

        game.Drag(survivor, game.InputSlot(-1, 0));
        var to = game.Cell(0, 0).WorldPosition;
        var midFlight = false;
        ParticleBurst? burst = null;
        Node? refill = null;
        var refillScales = new List<float>();
        for (var frame = 0; frame < 240; frame++)
        {
            game.Host.Step();
            if (absorbed.IsAlive())
            {
                var p = absorbed.Transform.Position;
                var along = Vector3.Dot(p - from, to - from) / (to - from).LengthSquared();
                midFlight |= along is > 0.1f and < 0.9f && absorbed.NodeAnimator!.TrailRenderer!.GameObject.ActiveSelf;
            }
            burst ??= game.Scene.FindFirst<ParticleBurst>();
            var inCell = game.Cell(0, 1).CurrentNode;
            if (inCell != null && inCell != absorbed)
                refill ??= inCell;
            if (refill.IsAlive())
                refillScales.Add(refill!.NodeAnimator!.NodeMeshTR!.LocalScale.X);
        }

        Assert.True(midFlight, "the absorbed node was never seen on its way, trailing, into the node it merged with");
        Assert.False(absorbed.IsAlive());
        Assert.NotNull(burst);
        Assert.Equal(NodeType.Node_0032, survivor.NodeData.NodeType);
        Assert.Same(AssetsConfiguration.instance.GetNodeData(NodeType.Node_0032).MergePartcileMat, burst.Material);
        Assert.True(Vector2.Distance(new Vector2(to.X, to.Y), new Vector2(burst.Transform.Position.X, burst.Transform.Position.Y)) < 0.01f);
        Assert.NotNull(refill);
        Assert.Contains(refillScales, s => s is > 0.05f and < 0.95f);
        Assert.Equal(1f, refillScales[^1], 3);
    }

    [Fact]
    public void A_node_flying_into_another_draws_behind_it_caption_and_all()
    {
        // The second pass merges the played node, drawn in front since it was picked up, into the 2 it pushed along.
        using var game = TestGame.Start(board: "3 4 7 / 1 6 9 / 2 5 8", tray: "1 1 1");
        var survivor = game.Cell(0, 0).CurrentNode!;
        var played = game.TrayNodes[0];

        game.Drag(played, game.InputSlot(-1, 0));
        Assert.True(game.Host.StepUntil(() => !played.IsAlive() || played.NodeAnimator!.TrailRenderer!.GameObject.ActiveSelf, 600));

        Assert.True(played.IsAlive(), "the played node never flew");
        var front = survivor.BackMR!.SortingOrder;
        Assert.True(played.BackMR!.SortingOrder < front && played.NodeText!.SortingOrder < front,
            $"the flying node sorts at {played.BackMR.SortingOrder} (caption {played.NodeText!.SortingOrder}), the one it flies into at {front}");
    }

    [Fact]
    public void A_pushed_out_node_falls_behind_every_other_tile_and_number()
    {
        // Pushed down from the top, column 0 drops its bottom 6, which falls past the tray's two remaining nodes.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        var leaving = game.Cell(0, 0).CurrentNode!;
        var others = game.TrayNodes.Concat(game.Board.Cells.Select(c => c.CurrentNode!)).Where(n => n != leaving).ToList();

        var trayY = game.TrayNodes[0].Transform.Position.Y;
        game.Drag(game.TrayNodes[0], game.InputSlot(0, 3));
        var seenFalling = false;
        for (var frame = 0; leaving.IsAlive(); frame++)
        {
            // World text draws after the bodies of its own order, so only a lower order puts the falling number
            // under a tile: it leaves behind the board, and a half-covered 8 never reads as a tile of the board.
            var falling = Math.Max(leaving.BackMR!.SortingOrder, leaving.NodeText!.SortingOrder);
            var board = others.Where(n => n.IsAlive()).Min(n => Math.Min(n.BackMR!.SortingOrder, n.NodeText!.SortingOrder));
            Assert.True(falling < board, $"the falling node sorts at {falling}, a tile or number it passes at {board}");
            seenFalling |= leaving.Transform.Position.Y < trayY;
            game.Host.Step();
            Assert.True(frame < 2000, "the pushed-out node never shattered");
        }

        Assert.True(seenFalling, "the pushed-out node never fell past the tray");
    }

    [Fact]
    public void A_merge_bursts_in_front_of_the_tile_it_merges_into_however_many_tiles_came_to_the_front_before()
    {
        // Every node picked up or pushed out takes the next order; a long game hands out orders in the hundreds.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "3 3 3");
        Pushfall.Rules.GameplayManager.instance.nodeSortingLayer = 500;
        var survivor = game.TrayNodes[0];

        game.Drag(survivor, game.InputSlot(-1, 0));
        Assert.True(game.Host.StepUntil(() => game.Scene.FindFirst<ParticleBurst>() != null, 240), "no burst");

        var burst = game.Scene.FindFirst<ParticleBurst>()!;
        Assert.Equal(burst.SortingLayer, survivor.BackMR!.SortingLayer);
        Assert.True(burst.SortingOrder > survivor.BackMR.SortingOrder && burst.SortingOrder > survivor.NodeText!.SortingOrder,
            $"the burst sorts at {burst.SortingOrder}, the tile it bursts on at {survivor.BackMR.SortingOrder}");
    }
}
