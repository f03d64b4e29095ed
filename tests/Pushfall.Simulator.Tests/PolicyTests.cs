/*
 * Tests the policies that choose moves, both alone against a `Game` and inside whole simulated
 * levels. The first tests drive a game by hand, alternating `Choose` and `Play`, and check that
 * choices are legal, repeatable and free of side effects. Others rebuild a position from a
 * snapshot under different seeds and compare the choices made there. The last two run full
 * simulations through `Simulation.Run`, collect the records in a `Tally` and compare median
 * scores. Seeds are fixed throughout, so a failure can be replayed.
 */
using Pushfall.Core;
using Pushfall.Core.Policies;
using Pushfall.Simulator;

namespace Pushfall.Simulator.Tests;

public class PolicyTests
{
    /// <summary>
    /// Both experience ladders are spelled out here, while every other rule keeps its default.
    /// </summary>
    private static readonly RuleSet Rules = RuleSet.Default with { ComboExperience = [0, 10, 25, 45, 70, 100], MaxNodeExperience = [0, 5, 10, 20, 30, 50, 80, 120, 180, 260, 400, 600] };

    /// <summary>
    /// Pairs each registered name with both board sizes, so a policy added to `Policy.Names` is
    /// tested without touching this file.
    /// </summary>
    public static TheoryData<string, int> EveryPolicyAndSize()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Policy.Names)
            foreach (var size in new[] { 3, 4 })
                data.Add(name, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPolicyAndSize))]
    public void A_policy_chooses_only_legal_moves_leaves_the_game_untouched_and_has_none_once_the_level_is_lost(string name, int size)
    {
        foreach (var seed in new[] { 3, 11 })
        {
            // A single life, in place of the default number, leaves less room before a loss, which
            // the check after the loop needs; 40 moves cap the games that last.
            var game = new Game(Rules with { PlayerLives = 1 }, size, seed);
            var policy = Policy.Create(name, seed);
            for (var m = 0; m < 40 && !game.IsLost; m++)
            {
                var before = game.Snapshot();
                var move = policy.Choose(game);
                // The pattern rejects null before `IsLegal` is asked, which is also what makes
                // `move!.Value` below valid.
                Assert.True(move is { } chosen && game.IsLegal(chosen), $"{name} chose {move} on {before}");
                // Compared before `Play`, so any difference can only come from `Choose`.
                Assert.True(game.Snapshot().SameAs(before), $"{name} changed the game it read");
                game.Play(move!.Value);
            }
            if (game.IsLost)
                Assert.Null(policy.Choose(game));
        }
    }

    [Theory]
    [InlineData("random")]
    [InlineData("greedy")]
    [InlineData("expectimax")]
    [InlineData("deep")]
    public void A_thread_that_played_other_levels_plays_a_level_as_a_new_game_and_policy_would(string name)
    {
        var options = new SimulationOptions { Variants = [new Variant("base", AuthoredValues.Of(Rules))], Size = 3, MaxMoves = 40 };
        // Timing is dropped on both sides because it differs from run to run even when the moves
        // are identical.
        var fresh = new LevelPlayer(options).Play(0, name, 5, null, out _).WithoutTiming();
        var reused = new LevelPlayer(options);
        // Two unrelated levels, one with a negative seed, give the reused player state that could
        // leak into the level compared below.
        reused.Play(0, name, 77, null, out _);
        reused.Play(0, name, -3, null, out _);
        Assert.Equal(fresh, reused.Play(0, name, 5, null, out _).WithoutTiming());
    }

    [Theory]
    [InlineData("expectimax")]
    [InlineData("deep")]
    public void A_look_ahead_asked_twice_about_one_position_answers_the_same(string name)
    {
        var game = new Game(Rules, 4, seed: 9);
        var policy = Policy.Create(name, 1);
        var first = policy.Choose(game);
        Assert.Equal(first, policy.Choose(game));
        // A new policy with the same seed, given a clone, must agree too, so the answer depends on
        // neither the policy's earlier calls nor the game's identity.
        Assert.Equal(first, Policy.Create(name, 1).Choose(game.Clone()));
    }

    [Theory]
    [InlineData("greedy")]
    [InlineData("expectimax")]
    [InlineData("deep")]
    public void A_look_ahead_sees_only_what_the_player_sees(string name)
    {
        // The same board, tray and counters in games whose generators and fallback lists differ: a policy that
        // peeked at the refills or deals to come would choose differently in some of them.
        var saved = new GameSnapshot { LevelSize = 3, Nodes = [0, 1, 0, 2, 3, 1, 4, 0, 2], TrayNodes = [2, 1, 1], ExtraMoves = 2, CurrentScore = 120 };
        // Equal moves collapse in the set, so six seeds leave one entry only if all six choices
        // agree.
        var choices = new HashSet<Move?>();
        for (var seed = 0; seed < 6; seed++)
        {
            var game = new Game(Rules, seed);
            game.ResumeLevel(saved);
            choices.Add(Policy.Create(name, 1).Choose(game));
        }
        Assert.Single(choices);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void After_quitting_and_resuming_the_strongest_player_sees_the_position_as_in_continuous_play(int size)
    {
        // The highest value already reached pays no experience again after a resume, and a look-ahead's refills come
        // from its own seed alone, so nothing a player cannot see tells the two games apart.
        for (var seed = 1; seed <= 4; seed++)
        {
            var played = new Game(Rules, size, seed);
            var player = Policy.Create(Policy.Strongest, seed);
            for (var m = 0; m < 12 && !played.IsLost; m++)
                played.Play(player.Choose(played)!.Value);
            // The seed is shifted by 100 so that the resumed game's generator differs from the
            // played one's.
            var resumed = new Game(Rules, seed + 100);
            resumed.ResumeLevel(played.Snapshot());

            Assert.Equal(played.MaxNodeOnLevel, resumed.MaxNodeOnLevel);
            // `player` has already chosen up to 12 moves while its counterpart is new, so earlier
            // choices must not sway this one either.
            Assert.Equal(player.Choose(played), Policy.Create(Policy.Strongest, seed).Choose(resumed));
        }
    }

    [Fact]
    public void Deep_scores_more_than_expectimax_over_the_same_levels()
    {
        var options = new SimulationOptions
        {
            Games = 8,
            Policies = ["expectimax", "deep"],
            Variants = [new Variant("base", AuthoredValues.Of(Rules))],
            Size = 3,
            Seed = 2024,
            MaxMoves = 150,
            Threads = 2,
        };
        var tally = new Tally(new Dictionary<string, int>());
        // Both policies' records go into one tally, from which each is read back by policy and
        // variant name.
        Simulation.Run(options, played => tally.Add(played.Record));
        // Scores are sorted before the median is taken; medians keep one runaway level among eight
        // from deciding the comparison.
        var expectimax = Intervals.Median(Report.Sorted(tally.Of("expectimax", "base")!, x => x.Score));
        var deep = Intervals.Median(Report.Sorted(tally.Of("deep", "base")!, x => x.Score));
        Assert.True(deep > expectimax, $"deep median {deep}, expectimax {expectimax}");
    }

    [Fact]
    public void Expectimax_scores_more_than_greedy_over_the_same_levels()
    {
        var options = new SimulationOptions
        {
            Games = 12,
            Policies = ["greedy", "expectimax"],
            Variants = [new Variant("base", AuthoredValues.Of(Rules))],
            Size = 3,
            Seed = 2024,
            MaxMoves = 100,
        };
        var tally = new Tally(new Dictionary<string, int>());
        Simulation.Run(options, played => tally.Add(played.Record));
        var greedy = Report.Sorted(tally.Of("greedy", "base")!, x => x.Score);
        var expectimax = Report.Sorted(tally.Of("expectimax", "base")!, x => x.Score);
        // The comparison is strict, so equal medians fail as well.
        Assert.True(Intervals.Median(expectimax) > Intervals.Median(greedy), $"expectimax median {Intervals.Median(expectimax)}, greedy {Intervals.Median(greedy)}");
    }
}
