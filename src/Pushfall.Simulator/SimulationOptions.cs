namespace Pushfall.Simulator;

/// <summary>What one run of the simulator plays and where it writes.</summary>
internal sealed record SimulationOptions
{
    /// <summary>Levels per policy.</summary>
    public int Games { get; init; } = 1000;

    /// <summary>The policies, in the order they are reported.</summary>
    public IReadOnlyList<string> Policies { get; init; } = ["greedy"];

    /// <summary>Board width, 3 or 4.</summary>
    public int Size { get; init; } = 3;

    /// <summary>The run's seed; each level's seed comes from it and the level's number.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A level not lost after this many moves ends here.</summary>
    public int MaxMoves { get; init; } = 500;

    /// <summary>Threads to play on; 0 for every core.</summary>
    public int Threads { get; init; }

    /// <summary>The folder written to.</summary>
    public string Out { get; init; } = "simulation";
}
