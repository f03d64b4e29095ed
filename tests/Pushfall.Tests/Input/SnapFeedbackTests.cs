/*
 * Drives a hosted game with simulated pointer and keys and inspects what a node snapped to an
 * arrow shows and costs. The first class drags a node to each arrow in turn and measures the guide
 * line, then follows the node's scale through a snap and counts the colliders on nodes. The second
 * holds a snapped node still and measures the memory allocated while frames go by. Input is seen
 * by the game when the host steps, so each press, move or tap is followed by a step before
 * anything is read.
 */
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Input;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Input;

/// <summary>What a player sees of a snap: the node settles with a punch and the guide line covers the board only.</summary>
public class SnapFeedbackTests
{
    /// <summary>
    /// Rows are separated by slashes: one 3×3 and one 4×4 board, since the limits of the line
    /// depend on the board size.
    /// </summary>
    public static TheoryData<string> Boards => new() { "0 1 2 / 3 4 5 / 6 7 8", "0 1 2 3 / 4 5 6 7 / 8 9 10 0 / 1 2 3 4" };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_guide_line_stays_inside_the_board_and_its_arrows_from_the_snap_to_the_end_of_the_push(string board)
    {
        // No group on these boards can reach 99 neighbours, so pushes do not set off merges, and
        // the large stock of extra moves lets a single game go through all the arrows.
        using var game = TestGame.Start(board: board, tray: "9 9 9", extraMoves: 1000, gameplay: g => g.NeightboursToMerge = 99, record: false);
        var input = InputManager.instance;
        var n = game.Board.Size.X;
        var outside = new List<string>();

        // The loop runs over a copy, so a push that changes the board's slots cannot break the
        // enumeration.
        foreach (var arrow in game.Board.InputSlots.ToList())
        {
            // Taken anew on each pass, because the node of the pass before has been pushed onto
            // the board.
            var node = game.TrayNodes[0];
            game.Host.Pointer.Press(game.ScreenOf(node.Transform.Position));
            game.Host.Step();
            for (var i = 1; i <= 10; i++)
            {
                // Each target is measured from where the node is at that moment, so i / 10 is a
                // share of the way still left if the node follows the pointer. The tenth share is
                // 1, which puts the pointer exactly on the arrow.
                game.Host.Pointer.MoveTo(game.ScreenOf(Vector3.Lerp(node.Transform.Position, arrow.Transform.Position, i / 10f)));
                game.Host.Step();
            }
            Assert.Same(arrow, input.CurrentSnappedSlot);
            Check(game, arrow.BoardCoord.ToString(), "on the arrow", n, outside);
            game.Host.Pointer.Release();
            // Half a second after the release the push is still meant to be showing: Check also
            // fails if the line has already gone.
            game.Host.StepSeconds(0.5f);
            Check(game, arrow.BoardCoord.ToString(), "late in the push", n, outside);
            game.StepUntilInputOpen();
        }

        // Points outside are gathered over all arrows, so one failure lists each of them instead
        // of stopping at the first.
        Assert.Empty(outside);
    }

    [Fact]
    public void A_snap_swells_the_node_a_moment_and_it_settles_back()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        var node = game.TrayNodes[0];
        game.Host.Keys.Tap(Key.One);
        game.Host.Step();
        // Starts at the resting scale, so a snap without a swell leaves 1 and misses the lower
        // bound of 1.05.
        var peak = 1f;
        for (var i = 0; i < 10; i++)
        {
            game.Host.Step();
            peak = MathF.Max(peak, node.VisualsTR!.LocalScale.X);
        }
        // Time for the punch to run out, so that the scale read below is the settled one, compared
        // to three decimals.
        game.Host.StepSeconds(0.3f);

        Assert.InRange(peak, 1.05f, 1.2f);
        Assert.Equal(1f, node.VisualsTR!.LocalScale.X, 3);
    }

    [Fact]
    public void No_node_carries_a_live_snap_trigger()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        foreach (var node in AllOf<Node>(game))
        {
            var colliders = new List<Collider>();
            // Inactive children are searched too, so a trigger that is merely switched off would
            // still be counted.
            node.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
            Assert.Single(colliders);
        }
    }

    private static List<T> AllOf<T>(TestGame game) where T : Component
    {
        var found = new List<T>();
        game.Scene.FindAll(found);
        return found;
    }

    // The board's cells span 0..n−1 and its arrows one more each way: nothing of the line may reach past them.
    private static void Check(TestGame game, string arrow, string when, int n, List<string> outside)
    {
        // Reads the line the input manager shows at this moment and adds each point outside the
        // limits to the caller's list. A hidden line fails at once, since its points would prove
        // nothing.
        var line = InputManager.instance.CurrentLineVisuals!;
        Assert.True(line.Visuals!.ActiveInHierarchy, $"no line {when} for {arrow}");
        var renderer = line.Visuals.GetComponent<LineRenderer>()!;
        foreach (var p in renderer.Points)
        {
            // Points are local to the line and must be turned into board coordinates first. Arrow
            // centres lie at −1 and n, and half a unit more is allowed around them: for n = 3 that
            // is −1.5 to 3.5. The extra 0.001 absorbs float rounding.
            var w = line.Visuals.Transform.TransformPoint(p);
            if (w.X < -1.5f - 1e-3f || w.X > n + 0.5f + 1e-3f || w.Y < -1.5f - 1e-3f || w.Y > n + 0.5f + 1e-3f)
                outside.Add($"{arrow} {when}: {w}");
        }
    }
}

/// <summary>Holding a node, by the pointer or the keys, costs no allocation frame after frame.</summary>
public class HeldNodeAllocationTests
{
    /// <summary>
    /// Pointer and keys reach the snapped state by different input steps, so each is measured by
    /// itself.
    /// </summary>
    public static TheoryData<string> Hands => new() { "pointer", "keys" };

    [Theory]
    [MemberData(nameof(Hands))]
    public void A_node_held_on_an_arrow_allocates_nothing_per_frame(string hand)
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", record: false);
        var arrow = game.InputSlot(-1, 1);
        if (hand == "keys")
        {
            // Each tap gets a step of its own, so the node is taken up before the arrow key has to
            // act on it.
            game.Host.Keys.Tap(Key.One);
            game.Host.Step();
            game.Host.Keys.Tap(Key.Left);
            game.Host.Step();
        }
        else
        {
            game.Host.Pointer.Press(game.ScreenOf(game.TrayNodes[0].Transform.Position));
            game.Host.Step();
            // A little off the arrow's centre, so the snap has to hold while pointer and arrow are
            // at different points.
            game.Host.Pointer.MoveTo(game.ScreenOf(arrow.Transform.Position + new Vector3(0.1f, 0.1f, 0)));
        }
        // Past the snap's punch and the pick-up tweens, into the steady state.
        game.Host.Step(120);
        // Checked before and after the measurement: if the snap were lost, the frames counted
        // would not be those of a held node.
        Assert.True(InputManager.instance.isSnapped);

        // The counter belongs to the current thread, so work by other tests does not disturb it.
        // It covers the game because the host is stepped on this same thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(InputManager.instance.isSnapped);
        Assert.Equal(0, allocated);
    }
}
