using Pushfall.Core.Search;

namespace Pushfall.Core;

public sealed partial class Game
{
    /// <summary>True when the level in play fits the search path (<see cref="Position"/>): at most 4 wide.</summary>
    public bool FitsSearch => size > 0 && SearchRules.Supports(Rules, size);

    internal static int[] NeighbourCells(int n) => NeighbourTable(n);

    // Everything a move reads and writes, the generator and the fallback list included.
    internal void WriteTo(ref Position position, int[]? fallbackBuffer)
    {
        if (!FitsSearch)
            throw new InvalidOperationException($"the search path holds boards up to {SearchRules.MaxSize} wide, not {size}");
        position.Load(SearchRules.For(Rules, size), Cells, Tray, random, randomized.AsSpan(0, randomizedCount), fallbackBuffer,
            loopIndex, playerLifes, currentScore, playerLevel, currentExp, totalExperience, maxNodeOnLevel, unlocked4x4, lost);
    }
}
