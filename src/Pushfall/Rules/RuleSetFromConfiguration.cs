using Pushfall.Core;
using Pushfall.Flow;

namespace Pushfall.Rules;

/// <summary>Copies the authored tuning into the plain values the rules core reads.</summary>
public static class RuleSetFromConfiguration
{
    /// <summary>The rules as this configuration sets them.</summary>
    public static RuleSet ToRuleSet(this GameplayConfiguration configuration) => new()
    {
        NeightboursToMerge = configuration.NeightboursToMerge,
        CheckBoardFromLowerToHigher = configuration.CheckBoardFromLowerToHigher,
        RemoveTopValuesFromRandomNodes = configuration.RemoveTopValuesFromRandomNodes,
        NumberOfNodesOnStart_3x3 = configuration.NumberOfNodesOnStart_3x3,
        NumberOfNodesOnStart_4x4 = configuration.NumberOfNodesOnStart_4x4,
        NumberOfNodesInTray = configuration.NumberOfNodesInTray,
        UsePlayerLives = configuration.UsePlayerLives,
        PlayerLives = configuration.PlayerLives,
        // The configuration's getters report an empty list once and fall back; the core falls back the same way.
        LevelUpExperience = configuration.LevelUpExperience?.ToArray() ?? [],
        ComboExperience = configuration.ComboExperience?.ToArray() ?? [],
        MaxNodeExperience = configuration.MaxNodeExperience?.ToArray() ?? [],
    };
}
