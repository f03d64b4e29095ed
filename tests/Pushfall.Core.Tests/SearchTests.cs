/*
 * Compares the two ways of playing a move: Game, which reports events, and Position, which the
 * search uses and which must not allocate. The first test plays the same random moves on both and
 * calls Same after each one, so the first difference shows at the move that caused it. The second
 * runs thousands of moves on a Position alone and measures the memory taken on its thread.
 * Agreement includes the random generator, because refills and deals would otherwise soon differ.
 */
using CsCheck;
using Pushfall.Core;
using Pushfall.Core.Search;

namespace Pushfall.Core.Tests;

public class SearchTests
{
    /// <summary>
    /// The low level thresholds and nonzero payments make level-ups and combo gains happen within
    /// short games, so an error in either shows in the totals.
    /// </summary>
    private static readonly RuleSet Tuned = RuleSet.Default with
    {
        NumberOfNodesOnStart_4x4 = 4,
        LevelUpExperience = [30, 60, 100, 150],
        ComboExperience = [0, 10, 25, 45, 70],
        MaxNodeExperience = [0, 5, 10, 20, 30, 50, 80, 120, 180, 260, 400, 600],
    };

    // Rule sets whose differences reach every branch of a move: the value-by-value check, larger groups, no extra
    // moves, no protection, more starting values, a two-place tray.
    private static readonly RuleSet[] Variants =
    [
        Tuned,
        Tuned with { CheckBoardFromLowerToHigher = true },
        Tuned with { NeightboursToMerge = 3 },
        Tuned with { UsePlayerLives = false, RemoveTopValuesFromRandomNodes = 0 },
        Tuned with { NumberOfNodesOnStart_3x3 = 5, NumberOfNodesInTray = 2, PlayerLives = 1 },
    ];

    // A start (a fresh level, or a saved board of high values where merges reach the top value and bonuses
    // overlap), a sequence of choices among the legal moves, and a move after which both reseed alike.
    private static readonly Gen<(int Rules, int Size, int Seed, int[]? Board, int[] Choices, int ReseedAt)> Games =
        Gen.Select(Gen.Int[0, Variants.Length - 1], Gen.Int[3, 4], Gen.Int, Gen.Int[5, 10].Array[16].Null(0.5), Gen.Int[0, 1000].Array[1, 60], Gen.Int[-1, 60]);

    [Fact]
    public void The_search_path_agrees_with_Play_after_every_move()
    {
        Games.Sample(t =>
        {
            var rules = Variants[t.Rules];
            var game = new Game(rules, t.Seed);
            // About half the samples have no board and start a fresh level. The others use the
            // first 9 or all 16 of the generated values, depending on the size.
            if (t.Board == null)
                game.StartLevel(t.Size);
            else
                game.ResumeLevel(new GameSnapshot { LevelSize = t.Size, Nodes = t.Board[..(t.Size * t.Size)], TrayNodes = [t.Board[0], t.Board[1], 9], PlayerLevel = 1, CurrentExp = 20 });
            // The position is taken after the level has started, so merges and bonuses that
            // resuming sets off are already in it.
            var position = Position.From(game);
            Same(game, position);
            for (var i = 0; i < t.Choices.Length && !game.IsLost; i++)
            {
                // Both sides get the same new seed at the same move. A value of -1, or one past
                // the last move played, means no reseeding in this sample.
                if (i == t.ReseedAt)
                {
                    game.Reseed(t.Seed ^ i);
                    position.Reseed(t.Seed ^ i);
                }
                var legal = game.LegalMoves();
                var move = legal[t.Choices[i] % legal.Count];
                // The moves have to agree in number and in order, since the search names a move by
                // its index.
                Assert.Equal(legal.Count, position.MoveCount);
                Assert.Equal(move, position.MoveAt(t.Choices[i] % legal.Count));
                var total = game.TotalExperience;
                game.Play(move);
                // Play on a position returns the experience gained by the move, which the game
                // shows only as a change in its total.
                Assert.Equal(game.TotalExperience - total, position.Play(move));
                Same(game, position);
            }
            // On a lost position the result is -1, which no real gain can be confused with.
            if (game.IsLost)
                Assert.Equal(-1, position.Play(new Move(0, new Slot(Side.Left, 0))));
        }, iter: 2000);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Moves_on_the_search_path_allocate_nothing(int size)
    {
        var position = Position.From(new Game(Tuned, size, seed: 3));
        // Assignment copies the whole position, so start stays as it was and can replace a lost
        // game without allocating.
        var start = position;
        // A first run keeps one-time costs, such as compiling the methods, out of the measurement.
        Play(ref position, ref start, 200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(ref position, ref start, 5000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static void Play(ref Position position, ref Position start, int moves)
        {
            for (var i = 0; i < moves; i++)
            {
                // A lost position has no moves, and the remainder below would divide by zero.
                if (position.IsLost)
                    position = start;
                // The multiplier spreads the picks over the move list. At 5000 moves the product
                // stays near 40 million, well inside an int.
                position.Play(position.MoveAt(i * 7919 % position.MoveCount));
            }
        }
    }

    /// <summary>
    /// Position gives its cells and tray one at a time, so they are copied into arrays to compare.
    /// The last assertion covers the counters and flags, which a matching board would not reveal as
    /// wrong.
    /// </summary>
    private static void Same(Game game, Position position)
    {
        var board = new int[game.Size * game.Size];
        for (var i = 0; i < board.Length; i++)
            board[i] = position.Cell(i);
        var tray = new int[position.TrayCount];
        for (var i = 0; i < tray.Length; i++)
            tray[i] = position.Tray(i);
        Assert.Equal(game.Cells.ToArray(), board);
        Assert.Equal(game.Tray.ToArray(), tray);
        Assert.Equal(
            (game.ExtraMoves, game.Score, game.Experience, game.PlayerLevel, game.TotalExperience, game.MaxNodeOnLevel, game.Is4x4Unlocked, game.IsLost),
            (position.ExtraMoves, position.Score, position.Experience, position.PlayerLevel, position.TotalExperience, position.MaxNodeOnLevel, position.Is4x4Unlocked, position.IsLost));
    }
}
