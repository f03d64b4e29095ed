using Pushfall.Core;
using Pushfall.Core.Policies;
using Pushfall.Simulator;

namespace Pushfall.Simulator.Tests;

public class PolicyTests
{
    private static readonly RuleSet Rules = RuleSet.Default with { ComboExperience = [0, 10, 25, 45, 70, 100], MaxNodeExperience = [0, 5, 10, 20, 30, 50, 80, 120, 180, 260, 400, 600] };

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
            var game = new Game(Rules with { PlayerLives = 1 }, size, seed);
            var policy = Policy.Create(name, seed);
            for (var m = 0; m < 40 && !game.IsLost; m++)
            {
                var before = game.Snapshot();
                var move = policy.Choose(game);
                Assert.True(move is { } chosen && game.IsLegal(chosen), $"{name} chose {move} on {before}");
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
    public void The_same_seed_plays_the_same_level(string name)
    {
        var a = LevelRunner.Play(Rules, name, 3, seed: 5, maxMoves: 40);
        var b = LevelRunner.Play(Rules, name, 3, seed: 5, maxMoves: 40);
        Assert.Equal(a, b);
    }

    [Fact]
    public void Expectimax_asked_twice_about_one_position_answers_the_same()
    {
        var game = new Game(Rules, 4, seed: 9);
        var policy = new ExpectimaxPolicy(1);
        var first = policy.Choose(game);
        Assert.Equal(first, policy.Choose(game));
        Assert.Equal(first, new ExpectimaxPolicy(1).Choose(game.Clone()));
    }

    [Fact]
    public void Expectimax_scores_more_than_greedy_over_the_same_levels()
    {
        var options = new SimulationOptions { Games = 12, Policies = ["greedy", "expectimax"], Size = 3, Seed = 2024, MaxMoves = 100 };
        var records = Simulation.Run(options, Rules);
        var greedy = Summary.Of("greedy", records);
        var expectimax = Summary.Of("expectimax", records);
        Assert.True(expectimax.Score.Median > greedy.Score.Median, $"expectimax median {expectimax.Score.Median}, greedy {greedy.Score.Median}");
        Assert.True(expectimax.Moves.Median >= greedy.Moves.Median);
    }
}
