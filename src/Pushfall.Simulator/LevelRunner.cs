using Pushfall.Core;
using Pushfall.Core.Policies;

namespace Pushfall.Simulator;

/// <summary>Plays one level to its end (lost, or the move cap) with one policy and tells what happened.</summary>
internal static class LevelRunner
{
    /// <summary>The seed of game <paramref name="index"/> of a run: the same for every policy, so they meet the same starts.</summary>
    public static int GameSeed(int runSeed, int index)
    {
        var x = (ulong)(uint)runSeed << 32 | (uint)index;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return (int)(x ^ (x >> 31));
    }

    /// <summary>One level of a fresh player on a board <paramref name="size"/> wide.</summary>
    public static LevelRecord Play(RuleSet rules, string policyName, int size, int seed, int maxMoves)
    {
        var game = new Game(rules, seed);
        var policy = Policy.Create(policyName, seed);
        var start = game.StartLevel(size);
        var highest = 0;
        var merges = 0;
        var levelUps = 0;
        var maxCombo = 0;
        Count(start, ref highest, ref merges, ref levelUps, ref maxCombo);
        highest = Math.Max(highest, game.HighestValue);
        var moves = 0;
        while (moves < maxMoves && !game.IsLost)
        {
            if (policy.Choose(game) is not { } move || !game.IsLegal(move))
                break;
            Count(game.Play(move), ref highest, ref merges, ref levelUps, ref maxCombo);
            moves++;
        }
        return new LevelRecord(policyName, size, seed, moves, game.Score, Game.Number(highest), levelUps, game.IsLost, merges, maxCombo);
    }

    private static void Count(MoveResult result, ref int highest, ref int merges, ref int levelUps, ref int maxCombo)
    {
        foreach (var e in result.Events)
        {
            switch (e.Kind)
            {
                case EventKind.Merged:
                    merges++;
                    highest = Math.Max(highest, e.Value);
                    break;
                case EventKind.LevelUp:
                    levelUps++;
                    break;
                case EventKind.MoveChecked:
                    maxCombo = Math.Max(maxCombo, e.Combo);
                    break;
            }
        }
    }
}
