/*
 * Exercises the game's rules through Game: how boards, refill lists and trays are drawn, and how
 * copies, snapshots and move lists behave. Fixed seeds and arithmetic move choices make a failing
 * run repeat exactly. Tests of particular positions build them from text with Fixture.Resume, rows
 * separated by slashes, while the others start a seeded game and play on. Equality of whole games
 * is judged by comparing snapshots with SameAs.
 */
using Pushfall.Core;

namespace Pushfall.Core.Tests;

public class BoardTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void A_new_board_holds_only_the_lowest_values_and_never_equal_neighbours(int size, int values)
    {
        // Both start counts are set, so the same rules serve whichever board size the case uses.
        var rules = RuleSet.Default with { NumberOfNodesOnStart_3x3 = values, NumberOfNodesOnStart_4x4 = values };
        for (var seed = 1; seed <= 50; seed++)
        {
            var game = new Game(rules, size, seed);
            for (var c = 0; c < size; c++)
            {
                for (var r = 0; r < size; r++)
                {
                    Assert.InRange(game.Cell(c, r), 0, values - 1);
                    // Looking only right and down still covers every neighbouring pair, once each.
                    if (c + 1 < size)
                        Assert.NotEqual(game.Cell(c, r), game.Cell(c + 1, r));
                    if (r + 1 < size)
                        Assert.NotEqual(game.Cell(c, r), game.Cell(c, r + 1));
                }
            }
            Assert.Equal(3, game.Tray.Length);
        }
    }

    [Theory]
    [InlineData(3, 150)]
    [InlineData(4, 152)]
    [InlineData(5, 150)]
    [InlineData(6, 150)]
    public void The_randomized_list_repeats_the_values_150_over_n_times_rounded_to_even(int n, int length)
    {
        var game = new Game(RuleSet.Default with { NumberOfNodesOnStart_3x3 = n }, 3, seed: 7);
        var list = game.RandomizedValues.ToArray();

        // For n = 4, 150 / 4 is 37.5, which rounds to 38 copies of each value, hence 152 entries;
        // 3, 5 and 6 divide 150 evenly.
        Assert.Equal((length, n), (list.Length, game.NumberOfNodeTypes));
        Assert.All(Enumerable.Range(0, n), v => Assert.Equal(length / n, list.Count(t => t == v)));
    }

    /// <summary>
    /// A highest value of 4 holds back only itself, while 5 holds back 4 and 5. The board of fives
    /// and sixes keeps 5, and still offers 0, 1 and 2 although it contains none of them.
    /// </summary>
    [Theory]
    [InlineData("0 1 2 / 1 2 0 / 2 0 1", "0 1 2")]
    [InlineData("0 1 2 / 3 0 1 / 2 3 0", "0 1 2")]
    [InlineData("0 1 2 / 3 4 0 / 1 2 3", "0 1 2 3")]
    [InlineData("0 1 2 / 3 4 5 / 0 1 2", "0 1 2 3")]
    [InlineData("0 1 2 / 3 4 5 / 6 0 1", "0 1 2 3 4")]
    [InlineData("5 6 5 / 6 5 6 / 5 6 5", "0 1 2 5")]
    [InlineData("0 1 2 / 3 4 5 / 6 7 8", "0 1 2 3 4 5 6")] // seven values on 3x3: the board's own, minus the two highest
    public void Refill_candidates_hold_back_the_highest_values(string board, string expected)
    {
        var game = Fixture.Resume(board, "0 1 2");

        Assert.Equal(expected, string.Join(' ', game.FillCandidates()));
    }

    /// <summary>
    /// With 5 as the highest value the offer is 4, 3, 2. With 2 as the highest, only 1 and 0 lie
    /// below it and the third entry is 1 again; with 1 as the highest, all three are 0.
    /// </summary>
    [Theory]
    [InlineData("0 1 2 / 1 2 0 / 2 0 1", 1, 0, 1)]
    [InlineData("0 1 0 / 1 0 1 / 0 1 0", 0, 0, 0)]
    [InlineData("0 1 2 / 3 4 5 / 0 1 2", 4, 3, 2)]
    public void A_fresh_tray_is_drawn_from_the_second_highest_value_and_the_two_below(string board, int a, int b, int c)
    {
        Assert.Equal((a, b, c), Fixture.Resume(board, "0 1 2").TrayOffer());
    }

    [Fact]
    public void A_copy_plays_exactly_as_the_original_and_apart_from_it()
    {
        var game = new Game(RuleSet.Default, 3, seed: 11);
        var copy = game.Clone();
        // Built with another size and seed, so CopyTo has to replace both for the later comparison
        // to hold.
        var reused = new Game(RuleSet.Default, 4, seed: 2);
        game.CopyTo(reused);

        for (var i = 0; i < 40 && !game.IsLost; i++)
        {
            // The move is picked before any of the three games plays it, because the list follows
            // the tray.
            var move = game.LegalMoves()[i * 7 % game.LegalMoves().Count];
            game.Play(move);
            copy.Play(move);
            reused.Play(move);
        }

        Assert.True(game.Snapshot().SameAs(copy.Snapshot()));
        Assert.True(game.Snapshot().SameAs(reused.Snapshot()));
        var before = game.Snapshot();
        // Restarting the copy in another size would show up in the game's snapshot if they shared
        // state.
        copy.StartLevel(4);
        Assert.True(before.SameAs(game.Snapshot()));
    }

    [Fact]
    public void A_game_kept_before_a_move_and_copied_back_plays_that_move_again_exactly_as_before()
    {
        var game = new Game(RuleSet.Default, 3, seed: 5);
        var kept = new Game(RuleSet.Default, 0);
        for (var i = 0; i < 30 && !game.IsLost; i++)
        {
            var move = game.LegalMoves()[i * 5 % game.LegalMoves().Count];
            game.CopyTo(kept);
            // The events are turned into text at once, so the comparison does not depend on the
            // result staying unchanged through the next Play.
            var first = Describe(game.Play(move));
            var after = game.Snapshot();

            // The replay matches only if the kept copy also restores whatever the move's random
            // draws depend on.
            kept.CopyTo(game);
            Assert.Equal(first, Describe(game.Play(move)));
            Assert.True(after.SameAs(game.Snapshot()));
        }
    }

    private static string[] Describe(MoveResult result) => result.Events.ToArray().Select(e => e.ToString()).ToArray();

    [Fact]
    public void A_reseeded_copy_reshuffles_its_fallback_list_and_leaves_the_original_alone()
    {
        var game = new Game(RuleSet.Default, 3, seed: 11);
        var original = game.RandomizedValues.ToArray();
        var copy = game.Clone();
        Assert.Equal(original, copy.RandomizedValues.ToArray());

        copy.Reseed(5);

        Assert.NotEqual(original, copy.RandomizedValues.ToArray());
        // Sorted, the lists agree: reseeding changes the order but not how often a value occurs.
        Assert.Equal(original.Order(), copy.RandomizedValues.ToArray().Order());
        Assert.Equal(original, game.RandomizedValues.ToArray());
    }

    [Fact]
    public void The_legal_moves_are_one_kept_list_that_follows_the_tray()
    {
        var game = new Game(RuleSet.Default, 3, seed: 11);
        var first = game.LegalMoves();
        Assert.Same(first, game.LegalMoves());
        // Three tray entries with 12 placements each make 36; after one is played, two remain and
        // give 24.
        Assert.Equal(36, first.Count);

        game.Play(first[0]);

        Assert.Equal(24, game.LegalMoves().Count);
        Assert.All(game.LegalMoves(), m => Assert.InRange(m.TrayIndex, 0, 1));
    }

    [Fact]
    public void A_snapshot_resumes_to_the_same_board_tray_and_counters()
    {
        var game = new Game(RuleSet.Default, 4, seed: 5);
        game.Play(game.LegalMoves()[3]);
        var saved = game.Snapshot();

        // A different seed ensures that a match comes from the snapshot and not from equal draws.
        var resumed = new Game(RuleSet.Default, seed: 99);
        resumed.ResumeLevel(saved);

        Assert.True(saved.SameAs(resumed.Snapshot()), $"{saved} vs {resumed.Snapshot()}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Moves_allocate_nothing_once_the_buffers_have_grown(int size)
    {
        var game = new Game(RuleSet.Default with { LevelUpExperience = [100, 400] }, size, seed: 3);
        var step = 0;
        void Run(int moves)
        {
            for (var i = 0; i < moves; i++)
            {
                if (game.IsLost)
                    game.StartLevel(size);
                var legal = game.LegalMoves();
                // Strides through the move lists in a fixed, scattered order: the first step is
                // 7919, which picks index 35 of 36 moves. The counter carries over, so the
                // measured run continues the sequence instead of repeating the warm-up.
                step = (step + 7919) % 1_000_003;
                game.Play(legal[step % legal.Count]);
            }
        }

        Run(5000);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // Restarts after a lost game fall inside the measurement too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(5000);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
