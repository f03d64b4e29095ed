/*
 * Plays random games and checks rules that must hold after any move, whatever the seed, board size
 * or choices. Each test takes a copy of the cells or the score, plays a legal move and compares
 * the game's new state with one worked out from the events alone. Replay is that second reckoning:
 * it applies the events to the old board, with Push, Neighbours and Candidates restating the
 * game's rules independently. A lost game has no legal moves, so the loops start a new level
 * before choosing again.
 */
using CsCheck;
using Pushfall.Core;

namespace Pushfall.Core.Tests;

public class PropertyTests
{
    // A seed, a board size and a sequence of choices among the legal moves.
    private static readonly Gen<(int Seed, int Size, int[] Choices)> Games =
        Gen.Select(Gen.Int, Gen.Int[3, 4], Gen.Int[0, 1000].Array[1, 80]);

    [Fact]
    public void The_events_of_every_move_rebuild_its_board_which_stays_full_and_in_range()
    {
        Games.Sample(t =>
        {
            var game = new Game(RuleSet.Default, t.Size, t.Seed);
            foreach (var choice in t.Choices)
            {
                if (game.IsLost)
                    game.StartLevel(t.Size);
                // The copy must be taken before the move, since Play changes the board and Replay
                // needs the old one.
                var before = game.Cells.ToArray();
                // The remainder maps any choice onto the list: with 36 legal moves, choice 100
                // plays move 28.
                var result = game.Play(game.LegalMoves()[choice % game.LegalMoves().Count]);
                var replayed = Replay(game, before, result);
                Assert.Equal(game.Cells.ToArray(), replayed);
                // An empty cell is -1 in the replay, so the range check also proves that no gap is
                // left after the refill.
                Assert.All(replayed, v => Assert.InRange(v, 0, Game.ValueCount - 1));
                Assert.DoesNotContain(Game.TopValue(t.Size), replayed);
            }
        }, iter: 300);
    }

    [Fact]
    public void Experience_always_equals_the_score_earned()
    {
        // The low thresholds and nonzero tables make level-ups, combos and new highest values pay
        // often. A level-up lowers Experience, which is why the test compares TotalExperience.
        var rules = RuleSet.Default with { LevelUpExperience = [50, 200, 800], ComboExperience = [0, 5, 15, 40], MaxNodeExperience = [0, 1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024] };
        Games.Sample(t =>
        {
            var game = new Game(rules, t.Size, t.Seed);
            // TotalExperience runs on across levels while Score restarts, so their difference
            // marks where the level began. If a level starts at a total of 500 and the total is
            // now 530, the score must be 30.
            var levelStart = game.TotalExperience - game.Score;
            foreach (var choice in t.Choices)
            {
                if (game.IsLost)
                {
                    game.StartLevel(t.Size);
                    levelStart = game.TotalExperience - game.Score;
                }
                var score = game.Score;
                var result = game.Play(game.LegalMoves()[choice % game.LegalMoves().Count]);
                var earned = 0;
                foreach (var e in result.Events)
                    if (e.Kind == EventKind.Experience)
                        earned += e.Amount;
                Assert.Equal(score + earned, game.Score);
                Assert.Equal(game.TotalExperience - levelStart, game.Score);
            }
        }, iter: 300);
    }

    [Fact]
    public void A_refill_never_places_a_neighbours_value_where_another_candidate_was_possible()
    {
        Games.Sample(t =>
        {
            var game = new Game(RuleSet.Default, t.Size, t.Seed);
            foreach (var choice in t.Choices)
            {
                if (game.IsLost)
                    game.StartLevel(t.Size);
                var before = game.Cells.ToArray();
                var result = game.Play(game.LegalMoves()[choice % game.LegalMoves().Count]);
                // The assertions are inside Replay; the rebuilt board is not needed here.
                Replay(game, before, result, checkFill: true);
            }
        }, iter: 300);
    }

    // Applies the events to the board before the move, checking each fill against the candidates of its refill.
    private static int[] Replay(Game game, int[] board, MoveResult result, bool checkFill = false)
    {
        // The board passed in is changed in place and returned, so callers have to hand over a
        // copy.
        var n = game.Size;
        int[]? candidates = null;
        foreach (var e in result.Events)
        {
            switch (e.Kind)
            {
                case EventKind.Pushed:
                    Push(board, n, e.Slot, e.Value);
                    break;
                case EventKind.Merged:
                    // The absorbed cells are emptied first and the start then takes the new value,
                    // so the result stands even if the start were among the absorbed.
                    foreach (var cell in result.Absorbed(e))
                        board[cell] = -1;
                    board[e.Cell] = e.Value;
                    break;
                case EventKind.Bonus:
                    board[e.Cell] = -1;
                    break;
                case EventKind.BoardChecked:
                    // The candidates are fixed here, after merging and before the first fill, so
                    // that values placed by the refill do not widen the choice for later cells.
                    candidates = Candidates(game.Rules, board, n);
                    break;
                case EventKind.Filled:
                    // A fill may only go into a cell that a merge or a bonus has emptied.
                    Assert.Equal(-1, board[e.Cell]);
                    if (checkFill && candidates != null)
                    {
                        // The neighbours are read afresh for each fill because earlier fills of
                        // the same refill count as neighbours too. If they already show all the
                        // candidates, a repeat cannot be avoided and any value passes.
                        var near = Neighbours(board, n, e.Cell);
                        if (candidates.Any(v => !near.Contains(v)))
                        {
                            Assert.DoesNotContain(e.Value, near);
                            Assert.Contains(e.Value, candidates);
                        }
                    }
                    board[e.Cell] = e.Value;
                    break;
            }
        }
        return board;
    }

    private static void Push(int[] board, int n, Slot slot, int value)
    {
        // Lists the line's cells from the bottom up or from left to right. With n = 3, column 1 is
        // 3 4 5 and row 1 is 1 4 7.
        var line = Enumerable.Range(0, n).Select(k => slot.IsVertical ? slot.Index * n + k : k * n + slot.Index).ToArray();
        var values = line.Select(i => board[i]).ToList();
        // A positive sense enters at the low end and drops the last value: 6 7 8 with a 9 becomes
        // 9 6 7. Otherwise it enters at the high end and gives 7 8 9.
        if (slot.Sense > 0)
            values = values.Take(n - 1).Prepend(value).ToList();
        else
            values = values.Skip(1).Append(value).ToList();
        for (var k = 0; k < n; k++)
            board[line[k]] = values[k];
    }

    private static int[] Neighbours(int[] board, int n, int cell)
    {
        // Cells are numbered up each column, so the neighbours are n away sideways and 1 away
        // vertically. The edge tests matter because cells 2 and 3 of a 3x3 board follow each other
        // in number but lie in different columns. Empty cells are left out.
        int c = cell / n, r = cell % n;
        var near = new List<int>();
        if (c > 0) near.Add(board[cell - n]);
        if (c < n - 1) near.Add(board[cell + n]);
        if (r < n - 1) near.Add(board[cell + 1]);
        if (r > 0) near.Add(board[cell - 1]);
        return near.Where(v => v >= 0).ToArray();
    }

    // The board's values, with the lowest values while few are showing, minus the highest ones.
    private static int[] Candidates(RuleSet rules, int[] board, int n)
    {
        var set = board.Where(v => v >= 0).ToHashSet();
        // On a 3x3 board the low values join while fewer than 7 distinct values are showing, on a
        // 4x4 board while fewer than 14 are.
        if (set.Count < n * n - 2)
            set.UnionWith(Enumerable.Range(0, rules.NumberOfNodeTypes(n)));
        var list = set.Order().ToList();
        // How many of the highest go depends on the number of candidates: none below four, one at
        // four or five, the rule's own number from six. So 0 1 2 3 5 loses its 5.
        var remove = list.Count >= 6 ? rules.RemoveTopValuesFromRandomNodes : list.Count >= 4 ? 1 : 0;
        return list.Take(list.Count - remove).ToArray();
    }
}
