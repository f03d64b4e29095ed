using System.Numerics;
using Pushfall.Input;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Input;

/// <summary>A node let go over a free arrow pushes, whichever tray place it came from, at any frame rate.</summary>
public class DropTableTests
{
    private const string Board3 = "0 1 2 / 3 4 5 / 6 7 8";
    private const string Board4 = "0 1 2 3 / 4 5 6 7 / 8 9 10 0 / 1 2 3 4";

    // Frame times of a steady 30, 60 and 144 frames per second, and of a machine that stutters.
    public static TheoryData<int, string> Timings => new()
    {
        { 3, "30" }, { 3, "60" }, { 3, "144" }, { 3, "uneven" },
        { 4, "30" }, { 4, "60" }, { 4, "144" }, { 4, "uneven" },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_drop_on_any_arrow_from_any_tray_place_pushes(int size, string timing)
    {
        using var game = TestGame.Start(board: size == 3 ? Board3 : Board4, tray: "9 9 9", extraMoves: 100_000,
            gameplay: g => g.NeightboursToMerge = 99, record: false);
        var frames = new FrameTimes(timing);
        game.Host.FrameTime = frames.Steady;
        var input = InputManager.instance;
        var arrows = game.Board.InputSlots.ToList();
        var misses = new List<string>();

        foreach (var arrow in arrows)
        {
            for (var place = 0; place < 3; place++)
            {
                var node = game.TrayNodes[0];
                // Let go a little off the arrow's centre, still covering it, the moment the pointer gets there.
                var release = arrow.Transform.Position + new Vector3(0.22f, -0.18f, 0);
                Drag(game, node.Transform.Position, release, frames);
                if (input.CurrentInputData == null || input.CurrentSnappedSlot != arrow)
                    misses.Add($"place {place} to {arrow.BoardCoord}");
                game.StepUntilInputOpen();
            }
        }

        Assert.Empty(misses);
    }

    // A quarter-second drag in a straight line, released in the frame the pointer arrives.
    private static void Drag(TestGame game, Vector3 from, Vector3 to, FrameTimes frames)
    {
        var pointer = game.Host.Pointer;
        pointer.Press(game.ScreenOf(from));
        game.Host.RunFrame(frames.Next());
        const float DragSeconds = 0.25f;
        for (var t = 0f; t < DragSeconds;)
        {
            var dt = frames.Next();
            t = Math.Min(DragSeconds, t + dt);
            pointer.MoveTo(game.ScreenOf(Vector3.Lerp(from, to, t / DragSeconds)));
            if (t >= DragSeconds)
                pointer.Release();
            game.Host.RunFrame(dt);
        }
    }

    private sealed class FrameTimes(string timing)
    {
        private static readonly float[] Stutter = { 1 / 60f, 1 / 144f, 1 / 24f, 1 / 90f, 1 / 60f, 0.05f, 1 / 144f, 1 / 30f };
        private int next;

        public float Steady => timing == "uneven" ? 1 / 60f : 1f / int.Parse(timing, System.Globalization.CultureInfo.InvariantCulture);

        public float Next() => timing == "uneven" ? Stutter[next++ % Stutter.Length] : Steady;
    }
}
