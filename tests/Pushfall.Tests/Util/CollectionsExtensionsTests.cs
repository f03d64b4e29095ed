/*
 * Checks an in-place shuffle and a random pick that avoids an excluded index. Where draws matter,
 * the test seeds the static Rng first, so the same seed replays the same numbers.
 */
using Pushfall.Engine;
using Pushfall.Util;

namespace Pushfall.Tests.Util;

public sealed class CollectionsExtensionsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_fewer_than_two_elements_draws_nothing(int count)
    {
        var list = Enumerable.Range(7, count).ToList();
        Rng.Seed(11);
        // Records the first draw after seed 11; if Shuffle drew anything, the draw after it would
        // be the second and could differ.
        var expectedNextDraw = Rng.Range(0, 1000);
        Rng.Seed(11);

        list.Shuffle();

        Assert.Equal(Enumerable.Range(7, count), list);
        Assert.Equal(expectedNextDraw, Rng.Range(0, 1000));
    }

    [Fact]
    public void A_seeded_shuffle_swaps_each_drawn_position_with_the_shrinking_end()
    {
        // Seed 5 draws 1 in [0, 4), 0 in [0, 3), 0 in [0, 2):
        // [a b c d] -swap 1,3-> [a d c b] -swap 0,2-> [c d a b] -swap 0,1-> [d c a b]
        Rng.Seed(5);
        Assert.Equal((1, 0, 0), (Rng.Range(0, 4), Rng.Range(0, 3), Rng.Range(0, 2)));
        // The check above used up three draws, so the seed is set again for Shuffle to meet 1, 0,
        // 0.
        Rng.Seed(5);

        var shuffled = new List<char> { 'a', 'b', 'c', 'd' }.Shuffle();

        Assert.Equal(['d', 'c', 'a', 'b'], shuffled);
    }

    [Fact]
    public void The_other_element_of_one_is_itself_and_keeps_the_index()
    {
        var excluded = 0;
        Assert.Equal("only", new[] { "only" }.RandomOtherElement(ref excluded));
        Assert.Equal(0, excluded);
    }

    [Fact]
    public void Picks_from_two_elements_alternate()
    {
        Rng.Seed(5);
        var pair = new[] { "left", "right" };
        var excluded = -1;
        // ToList makes the eight picks once; a lazy query would pick again, and move the index, on
        // each enumeration below.
        var picks = Enumerable.Range(0, 8).Select(_ => pair.RandomOtherElement(ref excluded)).ToList();

        Assert.All(picks.Zip(picks.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Equal(Array.IndexOf(pair, picks[^1]), excluded);
    }
}
