namespace Pushfall.Core;

/// <summary>
/// Which of two of a move's routines runs first, for the timed play and the search path alike: the earlier wake-up,
/// then at the same moment a bonus after the rest, then the one started first.
/// </summary>
internal static class RoutineOrder
{
    /// <summary>True when routine a runs before routine b.</summary>
    public static bool Before(int wakeA, bool bonusA, int seqA, int wakeB, bool bonusB, int seqB)
    {
        if (wakeA != wakeB)
            return wakeA < wakeB;
        return bonusA != bonusB ? !bonusA : seqA < seqB;
    }
}
