using System.Globalization;

namespace Pushfall.Simulator;

/// <summary>One simulated level, as a row of games.csv.</summary>
internal readonly record struct LevelRecord(
    string Policy,
    int Size,
    int Seed,
    int Moves,
    int Score,
    int HighestValue,
    int LevelUps,
    bool Lost,
    int Merges,
    int MaxCombo)
{
    /// <summary>The header row of games.csv.</summary>
    public const string Header = "policy,size,seed,moves,score,highest_value,level_ups,lost,merges,max_combo";

    /// <summary>The row; the highest value as the number a tile shows (2048), lost as 1 or 0.</summary>
    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{Policy},{Size},{Seed},{Moves},{Score},{HighestValue},{LevelUps},{(Lost ? 1 : 0)},{Merges},{MaxCombo}");
}
