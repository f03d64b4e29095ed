/*
 * Turns a RuleSet into text and back, one named field at a time. Writing goes from Fields through
 * FieldNames to Get; reading goes from TryRead, which starts at the defaults, to TrySet for each
 * pair. TrySet picks a parser by the field's kind, checks the limits RuleSet sets, and only then
 * replaces the caller's record with a changed copy. Both directions use the invariant culture, so
 * text written on one machine reads back on another. A new rule field has to be added to
 * FieldNames, Get and TrySet together, since Fields throws on a listed name that Get does not
 * know.
 */
using System.Globalization;

namespace Pushfall.Core;

/// <summary>
/// The rules as "Field=Value" text (a whole number, true or false, or a list "0,10,25"): how a recording and the
/// simulator's run files write them, and how the simulator's --set reads one.
/// </summary>
public static class RuleText
{
    /// <summary>Every field of the rules, in the order the rules declare them.</summary>
    public static IReadOnlyList<string> FieldNames { get; } =
    [
        nameof(RuleSet.NeightboursToMerge), nameof(RuleSet.CheckBoardFromLowerToHigher), nameof(RuleSet.RemoveTopValuesFromRandomNodes),
        nameof(RuleSet.NumberOfNodesOnStart_3x3), nameof(RuleSet.NumberOfNodesOnStart_4x4), nameof(RuleSet.NumberOfNodesInTray),
        nameof(RuleSet.UsePlayerLives), nameof(RuleSet.PlayerLives), nameof(RuleSet.LevelUpExperience), nameof(RuleSet.ComboExperience),
        nameof(RuleSet.MaxNodeExperience), nameof(RuleSet.Bonus2048), nameof(RuleSet.Bonus4096),
    ];

    /// <summary>Each field with its value as text.</summary>
    public static IEnumerable<(string Field, string Value)> Fields(RuleSet rules)
    {
        // Runs lazily: each value is read from the rules only when the caller's enumeration
        // reaches it.
        foreach (var name in FieldNames)
            yield return (name, Get(rules, name));
    }

    /// <summary>The value of one field as text.</summary>
    public static string Get(RuleSet rules, string field) => field switch
    {
        nameof(RuleSet.NeightboursToMerge) => Int(rules.NeightboursToMerge),
        nameof(RuleSet.CheckBoardFromLowerToHigher) => rules.CheckBoardFromLowerToHigher ? "true" : "false",
        nameof(RuleSet.RemoveTopValuesFromRandomNodes) => Int(rules.RemoveTopValuesFromRandomNodes),
        nameof(RuleSet.NumberOfNodesOnStart_3x3) => Int(rules.NumberOfNodesOnStart_3x3),
        nameof(RuleSet.NumberOfNodesOnStart_4x4) => Int(rules.NumberOfNodesOnStart_4x4),
        nameof(RuleSet.NumberOfNodesInTray) => Int(rules.NumberOfNodesInTray),
        nameof(RuleSet.UsePlayerLives) => rules.UsePlayerLives ? "true" : "false",
        nameof(RuleSet.PlayerLives) => Int(rules.PlayerLives),
        nameof(RuleSet.LevelUpExperience) => string.Join(',', rules.LevelUpExperience.Select(Int)),
        nameof(RuleSet.ComboExperience) => string.Join(',', rules.ComboExperience.Select(Int)),
        nameof(RuleSet.MaxNodeExperience) => string.Join(',', rules.MaxNodeExperience.Select(Int)),
        nameof(RuleSet.Bonus2048) => Int(rules.Bonus2048),
        nameof(RuleSet.Bonus4096) => Int(rules.Bonus4096),
        _ => throw new ArgumentException($"the rules have no field '{field}'", nameof(field)),
    };

    /// <summary>
    /// <paramref name="rules"/> with one field set from text; false with <paramref name="error"/> when the field is
    /// unknown, the text is not of its kind, or the value is one the game does not play with.
    /// </summary>
    public static bool TrySet(ref RuleSet rules, string field, string text, out string? error)
    {
        error = null;
        text = text.Trim();
        switch (field)
        {
            // Parsing ignores case, so "True" is accepted too, though Get writes only lower case.
            case nameof(RuleSet.CheckBoardFromLowerToHigher):
            case nameof(RuleSet.UsePlayerLives):
                if (!bool.TryParse(text, out var flag))
                {
                    error = $"{field} needs true or false, not '{text}'";
                    return false;
                }
                // The copy leaves the record passed in untouched, which matters because TryRead
                // starts from the shared RuleSet.Default.
                rules = field == nameof(RuleSet.UsePlayerLives) ? rules with { UsePlayerLives = flag } : rules with { CheckBoardFromLowerToHigher = flag };
                return true;
            case nameof(RuleSet.LevelUpExperience):
            case nameof(RuleSet.ComboExperience):
            case nameof(RuleSet.MaxNodeExperience):
                // Brackets, spaces and empty entries drop out: "[0, 10,,25]" gives 0, 10, 25.
                // Blank text gives an empty list, which is also how Get writes one, so it survives
                // a round trip.
                var parts = text.Trim('[', ']').Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                var list = new int[parts.Length];
                for (var i = 0; i < parts.Length; i++)
                {
                    // Entries may be negative, as lists have no limits; "1.5" or a number too big
                    // for an int fails. The rules are assigned only after the whole list has
                    // parsed, so a bad entry changes nothing.
                    if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out list[i]))
                    {
                        error = $"{field} needs a list of whole numbers like 0,10,25, not '{text}'";
                        return false;
                    }
                }
                rules = field switch
                {
                    nameof(RuleSet.LevelUpExperience) => rules with { LevelUpExperience = list },
                    nameof(RuleSet.ComboExperience) => rules with { ComboExperience = list },
                    _ => rules with { MaxNodeExperience = list },
                };
                return true;
        }
        // Flags and lists have returned by now, so a name that passes here is a whole-number
        // field.
        if (!FieldNames.Contains(field))
        {
            error = $"the rules have no field '{field}' (they have {string.Join(", ", FieldNames)})";
            return false;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            error = $"{field} needs a whole number, not '{text}'";
            return false;
        }
        // The two bonuses have no limits, so any int passes for them. NumberOfNodesInTray=9 fails
        // here, its range being 1 to 8.
        if (RuleSet.LimitProblem(field, value) is { } problem)
        {
            error = problem;
            return false;
        }
        // The last arm takes whatever is not named above it, so a new whole-number field without
        // its own arm would overwrite Bonus4096.
        rules = field switch
        {
            nameof(RuleSet.NeightboursToMerge) => rules with { NeightboursToMerge = value },
            nameof(RuleSet.RemoveTopValuesFromRandomNodes) => rules with { RemoveTopValuesFromRandomNodes = value },
            nameof(RuleSet.NumberOfNodesOnStart_3x3) => rules with { NumberOfNodesOnStart_3x3 = value },
            nameof(RuleSet.NumberOfNodesOnStart_4x4) => rules with { NumberOfNodesOnStart_4x4 = value },
            nameof(RuleSet.NumberOfNodesInTray) => rules with { NumberOfNodesInTray = value },
            nameof(RuleSet.PlayerLives) => rules with { PlayerLives = value },
            nameof(RuleSet.Bonus2048) => rules with { Bonus2048 = value },
            _ => rules with { Bonus4096 = value },
        };
        return true;
    }

    /// <summary>Rules from "Field" → "Value" text, the defaults for any field not given; false with <paramref name="error"/> for a bad one.</summary>
    public static bool TryRead(IReadOnlyDictionary<string, string> fields, out RuleSet rules, out string? error)
    {
        // After a failure this holds the defaults plus the fields set before the bad one, so use
        // it only when the result is true.
        rules = RuleSet.Default;
        error = null;
        foreach (var (field, value) in fields)
        {
            if (!TrySet(ref rules, field, value, out error))
                return false;
        }
        return true;
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
