using BenchmarkDotNet.Attributes;
using Pushfall.Core;
using Pushfall.Core.Search;

namespace Pushfall.Benchmarks;

/// <summary>
/// One move applied by the rules core alone, with its merge passes, bonus, refills and tray deal; a lost level
/// starts the next one, as a simulator would. Moves cycle through the legal ones in a fixed scattered order.
/// <see cref="Move"/> is the timed <c>Game.Play</c> the scene plays back; <see cref="SearchMove"/> the same move on
/// the search path (<see cref="Position"/>), with no events, which the look-ahead policies use.
/// </summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private const int Moves = 10_000;
    private Game game = null!;
    private Position position;
    private Position start;
    private int step;

    /// <summary>The board size.</summary>
    [Params(3, 4)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var rules = RuleSet.Default with
        {
            LevelUpExperience = [100, 200, 400, 800, 1600],
            ComboExperience = [0, 10, 30, 60],
            MaxNodeExperience = [0, 1, 2, 5, 10, 20, 50, 100, 200, 500, 1000, 2000],
        };
        game = new Game(rules, Size, seed: 7);
        start = Position.From(game);
        position = start;
        // Warm-up: every buffer reaches its working size before anything is measured.
        Play(Moves);
        Search(Moves);
    }

    [Benchmark(OperationsPerInvoke = Moves)]
    public int Move() => Play(Moves);

    [Benchmark(OperationsPerInvoke = Moves)]
    public int SearchMove() => Search(Moves);

    private int Search(int count)
    {
        var earned = 0;
        for (var i = 0; i < count; i++)
        {
            if (position.IsLost)
                position = start;
            step = (step + 7919) % 1_000_003;
            earned += position.Play(position.MoveAt(step % position.MoveCount));
        }
        return earned;
    }

    private int Play(int count)
    {
        var events = 0;
        for (var i = 0; i < count; i++)
        {
            if (game.IsLost)
                game.StartLevel(Size);
            var legal = game.LegalMoves();
            step = (step + 7919) % 1_000_003;
            events += game.Play(legal[step % legal.Count]).Events.Length;
        }
        return events;
    }
}
