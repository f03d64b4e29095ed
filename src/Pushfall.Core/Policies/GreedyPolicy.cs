namespace Pushfall.Core.Policies;

/// <summary>The move that earns the most experience now (the first such in the board's order); it looks no further.</summary>
public sealed class GreedyPolicy : IReusablePolicy
{
    /// <summary>The name it is picked by.</summary>
    public const string PolicyName = "greedy";

    private int seed;
    private Game? scratch;
    private Move[] moves = [];

    /// <summary>A greedy player; <paramref name="seed"/> salts the refills it imagines after a move.</summary>
    public GreedyPolicy(int seed) => this.seed = seed;

    /// <inheritdoc />
    public void Reseed(int seed) => this.seed = seed;

    /// <inheritdoc />
    public string Name => PolicyName;

    /// <inheritdoc />
    public Move? Choose(Game game)
    {
        if (moves.Length < Lookahead.MaxMoves(game))
            moves = new Move[Lookahead.MaxMoves(game)];
        var count = Lookahead.DistinctMoves(game, moves);
        if (count == 0)
            return null;
        if (scratch == null || !ReferenceEquals(scratch.Rules, game.Rules))
            scratch = new Game(game.Rules, 0);
        var at = Lookahead.Seed(game, seed);
        var best = 0;
        var bestExperience = long.MinValue;
        for (var i = 0; i < count; i++)
        {
            game.CopyTo(scratch);
            scratch.Reseed(at);
            var before = scratch.TotalExperience;
            scratch.Play(moves[i]);
            var earned = scratch.TotalExperience - before;
            if (earned > bestExperience)
                (best, bestExperience) = (i, earned);
        }
        return moves[best];
    }
}
