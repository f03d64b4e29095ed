using System.Globalization;

namespace Pushfall.Simulator;

/// <summary>One simulated level, as a row of games.csv.</summary>
internal readonly record struct LevelRecord(
    string Policy,
    string Variant,
    int Size,
    int Seed,
    int Moves,
    int Score,
    int HighestValue,
    int LevelUps,
    bool Lost,
    bool Capped,
    int Merges,
    int MaxCombo,
    int Bonuses,
    int ComboExperience,
    int MaxNodeExperience,
    int BonusExperience,
    double DecideMs)
{
    /// <summary>The header row of games.csv.</summary>
    public const string Header =
        "policy,variant,size,seed,moves,score,highest_value,level_ups,lost,capped,merges,max_combo,bonuses,combo_exp,highest_value_exp,bonus_exp,decide_ms";

    private static readonly int Columns = Header.Split(',').Length;

    /// <summary>The row; the highest value as the number a tile shows (2048), lost and capped as 1 or 0.</summary>
    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{Policy},{Variant},{Size},{Seed},{Moves},{Score},{HighestValue},{LevelUps},{(Lost ? 1 : 0)},{(Capped ? 1 : 0)},{Merges},{MaxCombo},{Bonuses},{ComboExperience},{MaxNodeExperience},{BonusExperience},{DecideMs:0.####}");

    /// <summary>A row of games.csv, or null when the line is not one.</summary>
    public static LevelRecord? Parse(string line)
    {
        var f = line.Split(',');
        if (f.Length != Columns)
            return null;
        var n = new int[Columns];
        for (var i = 2; i < Columns - 1; i++)
            if (!int.TryParse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                return null;
        if (f[0].Length == 0 || f[1].Length == 0 || !double.TryParse(f[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
            return null;
        return new LevelRecord(f[0], f[1], n[2], n[3], n[4], n[5], n[6], n[7], n[8] != 0, n[9] != 0, n[10], n[11], n[12], n[13], n[14], n[15], ms);
    }

    /// <summary>The row without its time per decision: what every run of the same levels writes alike.</summary>
    public LevelRecord WithoutTiming() => this with { DecideMs = 0 };
}
