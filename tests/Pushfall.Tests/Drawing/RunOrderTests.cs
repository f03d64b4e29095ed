/*
 * Checks how a frame's items are regrouped into alternating runs of shapes and texts. Arrange
 * feeds the boxes to a RunOrder in drawing order and returns the runs together with their
 * flattened item indices. One test samples random frames and checks the general rules, the other
 * pins the exact result for a known layout.
 */
using System.Numerics;
using CsCheck;
using Pushfall.Engine.Raylib;

namespace Pushfall.Tests.Drawing;

/// <summary>A frame's shapes and texts sent in runs of one kind without changing a pixel.</summary>
public sealed class RunOrderTests
{
    // A frame's items: shape or text, and a box on a small screen, so that many overlap.
    private static readonly Gen<(bool IsText, Vector2 Min, Vector2 Max)[]> Frames =
        Gen.Select(Gen.Bool, Gen.Int[0, 40], Gen.Int[0, 40], Gen.Int[1, 20], Gen.Int[1, 20])
            .Select((text, x, y, w, h) => (text, new Vector2(x, y), new Vector2(x + w, y + h)))
            .Array[0, 60];

    [Fact]
    public void Every_item_is_sent_once_in_runs_of_one_kind_and_overlapping_items_keep_their_order()
    {
        Frames.Sample(frame =>
        {
            var (sent, runs) = Arrange(frame);
            // Sorted, the sent indices must be exactly 0 to length - 1, which rules out both lost
            // and repeated items. An empty frame passes with no indices.
            Assert.Equal(Enumerable.Range(0, frame.Length), sent.Order());
            Assert.All(runs, run => Assert.All(run.Items, i => Assert.Equal(run.IsText, frame[i].IsText)));
            // Two neighbouring runs of the same kind should have been one run.
            Assert.All(runs.Zip(runs.Skip(1)), pair => Assert.NotEqual(pair.First.IsText, pair.Second.IsText));
            // Inverts the sent list: position[i] tells when item i was sent, so a pair's order can
            // be compared directly.
            var position = new int[frame.Length];
            for (var k = 0; k < sent.Count; k++)
                position[sent[k]] = k;
            for (var i = 0; i < frame.Length; i++)
                for (var j = 0; j < i; j++)
                    if (Overlap(frame[i], frame[j]))
                        Assert.True(position[j] < position[i], $"items {j} and {i} overlap but were sent the other way round");
        });
    }

    [Fact]
    public void Panels_with_their_captions_go_in_two_runs_and_a_card_over_them_in_two_more()
    {
        // Three panels side by side, each with its caption, then a card over all of them with its own caption.
        var frame = new List<(bool, Vector2, Vector2)>();
        // The panels span 0-90, 100-190 and 200-290, so none touches its neighbour and their order
        // among themselves is free.
        for (var x = 0; x < 300; x += 100)
        {
            frame.Add((false, new Vector2(x, 0), new Vector2(x + 90, 50)));
            frame.Add((true, new Vector2(x + 10, 10), new Vector2(x + 80, 40)));
        }
        // The card covers every earlier caption, so it can't join the first shape run without
        // ending up beneath them. Its own caption must in turn follow the card, which makes four
        // runs.
        frame.Add((false, new Vector2(0, 0), new Vector2(300, 50)));
        frame.Add((true, new Vector2(100, 10), new Vector2(200, 40)));

        var (sent, runs) = Arrange([.. frame]);
        Assert.Equal([false, true, false, true], runs.Select(r => r.IsText));
        Assert.Equal([0, 2, 4, 1, 3, 5, 6, 7], sent);
    }

    private static (List<int> Sent, List<(bool IsText, int[] Items)> Runs) Arrange((bool IsText, Vector2 Min, Vector2 Max)[] frame)
    {
        var order = new RunOrder();
        foreach (var (isText, min, max) in frame)
            order.Add(isText, min, max);
        order.Arrange();
        var runs = Enumerable.Range(0, order.Runs).Select(r => (order.RunIsText(r), order.Run(r).ToArray())).ToList();
        return (runs.SelectMany(r => r.Item2).ToList(), runs);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge, such as 0-10 and 10-20,
    /// don't overlap and may swap.
    /// </summary>
    private static bool Overlap((bool, Vector2 Min, Vector2 Max) a, (bool, Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
