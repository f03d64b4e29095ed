namespace Pushfall.Core.Policies;

/// <summary>
/// Looks two moves ahead over the game's randomness: each promising move is played on copies that draw their own
/// refills and tray deals, and is worth the average, over those samples, of what it earns plus the best that can
/// follow it. Spending an extra move or losing the level costs heavily, since a level lasts only while they last.
/// Deterministic: one position always gets the same samples, so the hint and autoplay agree.
/// </summary>
public sealed class ExpectimaxPolicy : IReusablePolicy
{
    /// <summary>The name it is picked by.</summary>
    public const string PolicyName = "expectimax";

    private int seed;
    private Game? first;
    private Game? second;
    private Move[] moves = [];
    private Move[] replies = [];
    private double[] worth = [];
    private int[] order = [];

    /// <summary>A look-ahead player; <paramref name="seed"/> salts the samples it draws.</summary>
    public ExpectimaxPolicy(int seed) => this.seed = seed;

    /// <summary>Samples of the randomness behind each move searched in full.</summary>
    public int Samples { get; init; } = 16;

    /// <summary>How many of the best moves at one glance are searched in full.</summary>
    public int Beam { get; init; } = 24;

    /// <summary>How much the best reply counts against the move itself.</summary>
    public double Discount { get; init; } = 0.9;

    /// <inheritdoc />
    public void Reseed(int seed) => this.seed = seed;

    /// <inheritdoc />
    public string Name => PolicyName;

    /// <inheritdoc />
    public Move? Choose(Game game)
    {
        Prepare(game);
        var count = Lookahead.DistinctMoves(game, moves);
        if (count <= 1)
            return count == 0 ? null : moves[0];
        var at = Lookahead.Seed(game, seed);

        // One glance at every move, then the full search of the few that look best.
        for (var i = 0; i < count; i++)
        {
            worth[i] = Lookahead.Try(game, first!, moves[i], Lookahead.SampleSeed(at, 0));
            order[i] = i;
        }
        Array.Sort(worth, order, 0, count, Descending.Instance);
        var searched = Math.Min(count, Math.Max(1, Beam));
        var best = order[0];
        var bestWorth = double.NegativeInfinity;
        for (var k = 0; k < searched; k++)
        {
            var i = order[k];
            var total = 0.0;
            for (var s = 0; s < Samples; s++)
                total += Expected(game, moves[i], Lookahead.SampleSeed(at, s));
            var mean = total / Math.Max(1, Samples);
            // Ties keep the move the glance ranked first, so the choice is the same every time.
            if (mean > bestWorth)
                (best, bestWorth) = (i, mean);
        }
        return moves[best];
    }

    // One sample: the move's own worth, then the best reply on the board it left.
    private double Expected(Game game, Move move, int sampleSeed)
    {
        var now = Lookahead.Try(game, first!, move, sampleSeed);
        if (first!.IsLost)
            return now;
        var count = Lookahead.DistinctMoves(first, replies);
        var best = double.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            first.CopyTo(second!);
            best = Math.Max(best, Lookahead.Play(second!, replies[i]));
        }
        return count == 0 ? now : now + Discount * best;
    }

    private void Prepare(Game game)
    {
        var max = Lookahead.MaxMoves(game);
        if (moves.Length < max)
        {
            moves = new Move[max];
            replies = new Move[max];
            worth = new double[max];
            order = new int[max];
        }
        if (first == null || !ReferenceEquals(first.Rules, game.Rules))
        {
            first = new Game(game.Rules, 0);
            second = new Game(game.Rules, 0);
        }
    }

    private sealed class Descending : IComparer<double>
    {
        public static readonly Descending Instance = new();

        public int Compare(double x, double y) => y.CompareTo(x);
    }
}
