using Pushfall.Core;

namespace Pushfall.Simulator;

/// <summary>One tuning of a run: its name in games.csv and the values it plays by.</summary>
internal sealed record Variant(string Name, AuthoredValues Values)
{
    /// <summary>The rules it plays by.</summary>
    public RuleSet Rules => Values.Rules;
}

/// <summary>What one run of the simulator plays and where it writes.</summary>
internal sealed record SimulationOptions
{
    /// <summary>The move cap's default: high enough that the strongest player rarely reaches it.</summary>
    public const int DefaultMaxMoves = 20_000;

    /// <summary>Levels per policy and variant (in the whole run, over every shard).</summary>
    public int Games { get; init; } = 1000;

    /// <summary>The policies, in the order they are reported.</summary>
    public IReadOnlyList<string> Policies { get; init; } = ["greedy"];

    /// <summary>The tunings played, the first the one the others are compared with.</summary>
    public IReadOnlyList<Variant> Variants { get; init; } = [];

    /// <summary>The field --vary changes, or null.</summary>
    public string? Varied { get; init; }

    /// <summary>Board width, 3 or 4.</summary>
    public int Size { get; init; } = 3;

    /// <summary>The run's seed; each level's seed comes from it and the level's number.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A level not lost after this many moves ends here.</summary>
    public int MaxMoves { get; init; } = DefaultMaxMoves;

    /// <summary>Threads to play on; 0 for every core.</summary>
    public int Threads { get; init; }

    /// <summary>This run's part of the levels: shard <see cref="ShardIndex"/> (from 1) of <see cref="ShardCount"/>.</summary>
    public int ShardIndex { get; init; } = 1;

    /// <summary>How many parts the levels are split into.</summary>
    public int ShardCount { get; init; } = 1;

    /// <summary>The folder written to.</summary>
    public string Out { get; init; } = "simulation";

    /// <summary>A folder to write one recording per level into, or null.</summary>
    public string? Record { get; init; }

    /// <summary>A file to write a row per move into, or null.</summary>
    public string? MovesCsv { get; init; }

    /// <summary>The level seeds --record and --moves-csv keep; empty for every level.</summary>
    public IReadOnlySet<int> Pick { get; init; } = new HashSet<int>();

    /// <summary>The level numbers this shard plays: [first, end).</summary>
    public (int First, int End) Levels => (Part(ShardIndex - 1), Part(ShardIndex));

    /// <summary>True when the moves of the level with this seed are kept (recorded or written per move).</summary>
    public bool Keeps(int seed) => (Record != null || MovesCsv != null) && (Pick.Count == 0 || Pick.Contains(seed));

    private int Part(int k) => (int)((long)Games * k / ShardCount);
}
