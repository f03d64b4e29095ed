using BenchmarkDotNet.Attributes;
using Pushfall.Core;
using Pushfall.Core.Policies;

namespace Pushfall.Benchmarks;

/// <summary>
/// One decision of each policy on positions from real play, with the game's shipped tuning. The strongest must
/// decide a 4×4 move within 8 ms on one core, so it can play in the window at frame rate, and within twice the time
/// of <c>expectimax</c>.
/// </summary>
[MemoryDiagnoser]
public class PolicyBenchmarks
{
    private const int Positions = 32;
    private readonly Game[] positions = new Game[Positions];
    private IPolicy policy = null!;
    private int next;

    /// <summary>The board size.</summary>
    [Params(3, 4)]
    public int Size { get; set; }

    /// <summary>The policy deciding.</summary>
    [Params("greedy", "expectimax", "deep")]
    public string Name { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var rules = RuleSet.Default with
        {
            NumberOfNodesOnStart_4x4 = 4,
            LevelUpExperience = [100, 150, 200, 260, 330, 410, 500, 600, 710, 830, 960, 1100, 1250, 1400, 1600, 1800, 2000],
            ComboExperience = [0, 10, 25, 45, 70, 100],
            MaxNodeExperience = [0, 5, 10, 20, 30, 50, 80, 120, 180, 260, 400, 600],
        };
        // Positions a few to a few dozen moves into levels played well, where the boards hold many values.
        var player = new ExpectimaxPolicy(1);
        for (var i = 0; i < Positions; i++)
        {
            var game = new Game(rules, Size, seed: 100 + i);
            for (var m = 0; m < 5 + i * 2 && !game.IsLost; m++)
                game.Play(player.Choose(game)!.Value);
            if (game.IsLost)
                game.StartLevel(Size);
            positions[i] = game;
        }
        policy = Policy.Create(Name, 7);
        // Warm-up: the scratch copies reach their working size before anything is measured.
        foreach (var p in positions)
            policy.Choose(p);
    }

    [Benchmark]
    public Move? Decide()
    {
        next = (next + 1) % Positions;
        return policy.Choose(positions[next]);
    }
}
