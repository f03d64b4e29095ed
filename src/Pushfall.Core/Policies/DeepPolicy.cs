using Pushfall.Core.Search;

namespace Pushfall.Core.Policies;

/// <summary>
/// Looks two moves ahead on the search path and values the board it leaves by the merges still available there (a
/// level ends after four moves that merge nothing, so keeping merges in reach is what lets it go on earning) and by
/// the numbers on it (big nodes bring big tray nodes and the top value's bonus). Each
/// promising move is played on copies that draw their own refills and deals (the same draws for every move, so the
/// moves are compared on equal luck), and is worth the average over them of what it earns, plus the best reply and
/// the merges that reply leaves open. Deterministic: one position always gets the same samples. Boards wider than
/// the search path holds are left to <see cref="ExpectimaxPolicy"/>.
/// </summary>
public sealed class DeepPolicy : IReusablePolicy
{
    /// <summary>The name it is picked by.</summary>
    public const string PolicyName = "deep";

    private int seed;
    private readonly int[] rootFallback = new int[256];
    private readonly int[] sampleFallback = new int[256];
    private Move[] moves = [];
    private Move[] replies = [];
    private double[] worth = [];
    private int[] order = [];
    private ExpectimaxPolicy? wide;

    /// <summary>A look-ahead player; <paramref name="seed"/> salts the samples it draws.</summary>
    public DeepPolicy(int seed) => this.seed = seed;

    /// <summary>Samples of the randomness behind each move searched in full.</summary>
    public int Samples { get; init; } = 24;

    /// <summary>How many of the best moves at one glance are searched in full.</summary>
    public int Beam { get; init; } = 24;

    /// <summary>How much the best reply counts against the move itself.</summary>
    public double Discount { get; init; } = 0.9;

    /// <summary>What each distinct merging move left open is worth, up to <see cref="OpenMergesCounted"/> of them.</summary>
    public double OpenMergeWorth { get; init; } = 80;

    /// <summary>How many open merges count at most.</summary>
    public int OpenMergesCounted { get; init; } = 6;

    /// <summary>What a board with no merge open costs: its next move will most likely spend an extra move.</summary>
    public double NoMergePenalty { get; init; } = 600;

    /// <summary>
    /// What each point of the numbers on a 3×3 board is worth: big nodes make big tray nodes (the tray offers the
    /// board's second-highest value) and are the way to the top value's bonus, so pushing one off is a loss.
    /// </summary>
    public double MassWorth3x3 { get; init; } = 1.0;

    /// <summary>The same on wider boards, whose top value and bonus are twice as large.</summary>
    public double MassWorthWide { get; init; } = 4.0;

    /// <summary>What spending an extra move costs: a level lasts only while they last.</summary>
    public double ExtraMoveCost { get; init; } = Lookahead.ExtraMovePenalty;

    /// <summary>What losing the level costs: every move it would still have played.</summary>
    public double LossCost { get; init; } = Lookahead.LossPenalty;

    /// <inheritdoc />
    public void Reseed(int seed)
    {
        this.seed = seed;
        wide?.Reseed(seed);
    }

    /// <inheritdoc />
    public string Name => PolicyName;

    /// <inheritdoc />
    public Move? Choose(Game game)
    {
        if (!game.HasLevel || game.IsLost)
            return null;
        if (!game.FitsSearch)
            return (wide ??= new ExpectimaxPolicy(seed)).Choose(game);
        var root = Position.From(game, rootFallback);
        Prepare(root);
        var count = Distinct(root, moves);
        if (count <= 1)
            return count == 0 ? null : moves[0];
        var at = Lookahead.Seed(game, seed);

        // One glance at every move (its own worth and what it leaves open), then the full search of the few that look best.
        var glance = root;
        glance.Reseed(Lookahead.SampleSeed(at, 0), sampleFallback);
        for (var i = 0; i < count; i++)
        {
            var after = glance;
            var now = Worth(ref after, moves[i]);
            worth[i] = after.IsLost ? now : now + Discount * Leaf(after);
            order[i] = i;
        }
        Array.Sort(worth, order, 0, count, Descending.Instance);
        var searched = Math.Min(count, Math.Max(1, Beam));
        Array.Clear(worth, 0, searched);
        for (var s = 0; s < Samples; s++)
        {
            var sample = root;
            sample.Reseed(Lookahead.SampleSeed(at, s), sampleFallback);
            for (var k = 0; k < searched; k++)
                worth[k] += Expected(sample, moves[order[k]]);
        }
        var best = 0;
        for (var k = 1; k < searched; k++)
            if (worth[k] > worth[best])
                best = k;
        return moves[order[best]];
    }

    // One sample: the move's own worth, then the best reply on the board it left, with what that reply leaves open.
    private double Expected(Position sample, Move move)
    {
        var after = sample;
        var now = Worth(ref after, move);
        if (after.IsLost)
            return now;
        var count = Distinct(after, replies);
        var best = double.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            var next = after;
            var reply = Worth(ref next, replies[i]);
            best = Math.Max(best, next.IsLost ? reply : reply + Discount * Leaf(next));
        }
        return count == 0 ? now : now + Discount * best;
    }

    // What a board is worth beyond what was earned to reach it: the merges it leaves open.
    private double Leaf(in Position position)
    {
        var open = 0;
        var n = position.Size;
        var slots = 4 * n;
        for (var t = 0; t < position.TrayCount && open < OpenMergesCounted; t++)
        {
            if (Repeats(position, t))
                continue;
            for (var s = 0; s < slots && open < OpenMergesCounted; s++)
                if (position.Merges(t, Position.SlotAt(n, s)))
                    open++;
        }
        var mass = 0;
        for (var i = 0; i < n * n; i++)
            mass += Game.Number(position.Cell(i));
        return (open == 0 ? -NoMergePenalty : OpenMergeWorth * open) + (n <= 3 ? MassWorth3x3 : MassWorthWide) * mass;
    }

    // Experience earned less what the move cost in extra moves or the level.
    private double Worth(ref Position position, Move move)
    {
        var extra = position.ExtraMoves;
        var earned = (double)position.Play(move) - ExtraMoveCost * (extra - position.ExtraMoves);
        return position.IsLost ? earned - LossCost : earned;
    }

    // Tray places holding the same value play alike: only the first of them.
    private static int Distinct(in Position position, Move[] into)
    {
        var n = position.Size;
        var count = 0;
        for (var t = 0; t < position.TrayCount; t++)
        {
            if (Repeats(position, t))
                continue;
            for (var s = 0; s < 4 * n; s++)
                into[count++] = new Move(t, Position.SlotAt(n, s));
        }
        return count;
    }

    private static bool Repeats(in Position position, int place)
    {
        for (var k = 0; k < place; k++)
            if (position.Tray(k) == position.Tray(place))
                return true;
        return false;
    }

    private void Prepare(in Position root)
    {
        var max = SearchRules.MaxTray * 4 * SearchRules.MaxSize;
        if (moves.Length < max)
        {
            moves = new Move[max];
            replies = new Move[max];
            worth = new double[max];
            order = new int[max];
        }
    }

    private sealed class Descending : IComparer<double>
    {
        public static readonly Descending Instance = new();

        public int Compare(double x, double y) => y.CompareTo(x);
    }
}
