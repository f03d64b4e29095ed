namespace Pushfall.Simulator;

/// <summary>What the report and the charts need of one level, kept compactly.</summary>
internal readonly record struct Sample(int Seed, int Score, int Moves, byte Highest, bool Lost, bool Capped);

/// <summary>
/// One policy under one tuning: counts over every level, and the levels themselves (compactly) up to
/// <see cref="Series.MaxSamples"/>, from which the medians, intervals and charts come. Levels are alike whatever their
/// number, so the first ones stand for the rest when a run is larger.
/// </summary>
internal sealed class Series(string policy, string variant)
{
    /// <summary>The most levels kept per series: 16 bytes each.</summary>
    public const int MaxSamples = 2_000_000;

    private readonly List<Sample> samples = new();

    /// <summary>The policy.</summary>
    public string Policy { get; } = policy;

    /// <summary>The tuning.</summary>
    public string Variant { get; } = variant;

    /// <summary>Board width of its levels.</summary>
    public int Size { get; private set; }

    /// <summary>Levels counted.</summary>
    public long Levels { get; private set; }

    /// <summary>Levels lost.</summary>
    public long Lost { get; private set; }

    /// <summary>Levels stopped by the move cap.</summary>
    public long Capped { get; private set; }

    /// <summary>Levels reaching a 2048.</summary>
    public long Reached2048 { get; private set; }

    /// <summary>Levels reaching a 4096.</summary>
    public long Reached4096 { get; private set; }

    /// <summary>Moves played in all.</summary>
    public long Moves { get; private set; }

    /// <summary>Win bonuses paid in all.</summary>
    public long Bonuses { get; private set; }

    /// <summary>Experience from combo steps, in all.</summary>
    public long ComboExperience { get; private set; }

    /// <summary>Experience from new highest values, in all.</summary>
    public long MaxNodeExperience { get; private set; }

    /// <summary>Experience from win bonuses, in all.</summary>
    public long BonusExperience { get; private set; }

    /// <summary>Milliseconds spent choosing moves, in all.</summary>
    public double DecideMs { get; private set; }

    /// <summary>Levels that paid no bonus yet scored more than one bonus is worth: their score is combos farmed.</summary>
    public long Farming { get; private set; }

    /// <summary>The highest-scoring level that paid no bonus (seed, score), if any.</summary>
    public (int Seed, int Score)? TopFarmer { get; private set; }

    /// <summary>The lowest-scoring level (seed, score).</summary>
    public (int Seed, int Score) Worst { get; private set; } = (0, int.MaxValue);

    /// <summary>The levels kept, in the order counted.</summary>
    public IReadOnlyList<Sample> Samples => samples;

    /// <summary>Counts one level; <paramref name="bonus"/> is what one win bonus pays on its board.</summary>
    public void Add(in LevelRecord r, int bonus)
    {
        Size = r.Size;
        Levels++;
        Lost += r.Lost ? 1 : 0;
        Capped += r.Capped ? 1 : 0;
        Reached2048 += r.HighestValue >= 2048 ? 1 : 0;
        Reached4096 += r.HighestValue >= 4096 ? 1 : 0;
        Moves += r.Moves;
        Bonuses += r.Bonuses;
        ComboExperience += r.ComboExperience;
        MaxNodeExperience += r.MaxNodeExperience;
        BonusExperience += r.BonusExperience;
        DecideMs += r.DecideMs * r.Moves;
        if (r.Bonuses == 0 && r.Score > bonus)
        {
            Farming++;
            if (TopFarmer is not { } top || r.Score > top.Score)
                TopFarmer = (r.Seed, r.Score);
        }
        if (r.Score < Worst.Score)
            Worst = (r.Seed, r.Score);
        if (samples.Count < MaxSamples)
            samples.Add(new Sample(r.Seed, r.Score, r.Moves, (byte)Math.Max(0, (int)Math.Log2(Math.Max(2, r.HighestValue)) - 1), r.Lost, r.Capped));
    }

    /// <summary>A share of the levels counted.</summary>
    public double Share(long count) => Levels == 0 ? 0 : count / (double)Levels;
}

/// <summary>Every series of a run, in the order their first level came.</summary>
internal sealed class Tally
{
    private readonly Dictionary<(string Policy, string Variant), Series> index = new();
    private readonly List<Series> series = new();
    private readonly Dictionary<string, int> bonusOfVariant;

    /// <summary>A tally for the given tunings' bonuses (variant name → what a win bonus pays on the run's board).</summary>
    public Tally(Dictionary<string, int> bonusOfVariant) => this.bonusOfVariant = bonusOfVariant;

    /// <summary>The series, in the order their first level came.</summary>
    public IReadOnlyList<Series> All => series;

    /// <summary>The policies, in order of appearance.</summary>
    public IReadOnlyList<string> Policies => series.Select(s => s.Policy).Distinct().ToList();

    /// <summary>The tunings, in order of appearance.</summary>
    public IReadOnlyList<string> Variants => series.Select(s => s.Variant).Distinct().ToList();

    /// <summary>The series of one policy and tuning, or null.</summary>
    public Series? Of(string policy, string variant) => index.GetValueOrDefault((policy, variant));

    /// <summary>Counts one level.</summary>
    public void Add(in LevelRecord r)
    {
        if (!index.TryGetValue((r.Policy, r.Variant), out var s))
        {
            s = new Series(r.Policy, r.Variant);
            index[(r.Policy, r.Variant)] = s;
            series.Add(s);
        }
        s.Add(r, bonusOfVariant.GetValueOrDefault(r.Variant, r.Size >= 4 ? 10_000 : 5_000));
    }
}
