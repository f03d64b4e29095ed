namespace Pushfall.Core.Policies;

/// <summary>
/// What the look-ahead policies share: the distinct moves of a game, a move tried on a copy whose generator is
/// reseeded (so a policy never sees the refills the real game will draw), and what a move is worth.
/// </summary>
internal static class Lookahead
{
    /// <summary>What one extra move spent is worth in experience: a level lasts only as long as they do.</summary>
    public const double ExtraMovePenalty = 400;

    /// <summary>What losing the level is worth: every move it would still have played.</summary>
    public const double LossPenalty = 20_000;

    /// <summary>
    /// The legal moves of <paramref name="game"/> that can differ: tray places holding the same value play alike, so
    /// only the first of them is kept. Writes into <paramref name="moves"/> and returns the count.
    /// </summary>
    public static int DistinctMoves(Game game, Move[] moves)
    {
        var legal = game.LegalMoves();
        var tray = game.Tray;
        var count = 0;
        for (var i = 0; i < legal.Count; i++)
        {
            var t = legal[i].TrayIndex;
            var repeat = false;
            for (var k = 0; k < t && !repeat; k++)
                repeat = tray[k] == tray[t];
            if (!repeat && count < moves.Length)
                moves[count++] = legal[i];
        }
        return count;
    }

    /// <summary>The most moves a game of this size can offer.</summary>
    public static int MaxMoves(Game game) => Math.Max(1, game.Rules.NumberOfNodesInTray) * 4 * Game.MaxSize;

    /// <summary>
    /// Plays <paramref name="move"/> on <paramref name="scratch"/>, a copy of <paramref name="from"/> drawing from
    /// <paramref name="seed"/>, and returns the experience it earned less what it cost in extra moves or the level.
    /// </summary>
    public static double Try(Game from, Game scratch, Move move, int seed)
    {
        from.CopyTo(scratch);
        scratch.Reseed(seed);
        return Play(scratch, move);
    }

    /// <summary>Plays <paramref name="move"/> on <paramref name="game"/> itself and returns what it was worth.</summary>
    public static double Play(Game game, Move move)
    {
        var score = game.Score;
        var extra = game.ExtraMoves;
        game.Play(move);
        var worth = (double)(game.Score - score) - ExtraMovePenalty * (extra - game.ExtraMoves);
        return game.IsLost ? worth - LossPenalty : worth;
    }

    /// <summary>A seed that depends on everything a player sees, so one position always gets the same samples.</summary>
    public static int Seed(Game game, int salt)
    {
        var h = 0x9E3779B9u ^ (uint)salt;
        foreach (var v in game.Cells)
            h = Mix(h, (uint)v);
        foreach (var v in game.Tray)
            h = Mix(h, (uint)v + 16);
        h = Mix(h, (uint)game.Score);
        h = Mix(h, (uint)game.ExtraMoves);
        return (int)Mix(h, (uint)game.Size);
    }

    /// <summary>The seed of one sample of a position.</summary>
    public static int SampleSeed(int seed, int sample) => (int)Mix((uint)seed, (uint)sample + 0x85EBCA6Bu);

    private static uint Mix(uint h, uint v)
    {
        h ^= v * 0xCC9E2D51u;
        h = (h << 13) | (h >> 19);
        h = h * 5 + 0xE6546B64u;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        return h ^ (h >> 13);
    }
}
