/*
 * Checks what a game pays and keeps count of: experience, levels, score, the bonus for the top
 * value, the 4x4 unlock, extra moves and tray deals. Some tests call AddExperience or ReachValue
 * directly to isolate one rule, while others play or resume a board that leads to the event. Level
 * thresholds are often set far out of reach, because a level-up subtracts from Experience and
 * would blur the amount under test.
 */
using Pushfall.Core;

namespace Pushfall.Core.Tests;

public class ProgressTests
{
    /// <summary>
    /// A threshold of 99 exceeds the 16 cells of the largest board used here, so no group can ever
    /// merge.
    /// </summary>
    private static readonly RuleSet NoMerges = RuleSet.Default with { NeightboursToMerge = 99 };

    [Theory]
    [InlineData(new[] { 100 }, 0, 90, 10, 1, 0)] // equality levels up
    [InlineData(new[] { 100 }, 0, 90, 9, 0, 99)]
    [InlineData(new[] { 100 }, 0, 0, 10000, 1, 9900)] // one level at most; the rest is kept
    [InlineData(new[] { 100, 200 }, 5, 190, 9, 5, 199)] // past the list's end the last entry is the threshold
    [InlineData(new[] { 100, 200 }, 5, 190, 10, 6, 0)]
    public void A_gain_adds_to_the_score_and_raises_at_most_one_level(int[] levelUp, int level, int exp, int gain, int expectedLevel, int expectedExp)
    {
        // Score starts at 5 and takes the full gain, while experience loses the threshold on a
        // level-up: 90 + 10 reaches 100 and leaves 0, and 10000 leaves 9900 after one level.
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 6 7 8", "9", RuleSet.Default with { LevelUpExperience = levelUp }, score: 5, playerLevel: level, exp: exp);

        var result = game.AddExperience(gain);

        Assert.Equal((expectedLevel, expectedExp, 5 + gain), (game.PlayerLevel, game.Experience, game.Score));
        Assert.Equal(expectedLevel != level, result.Events.ToArray().Any(e => e.Kind == EventKind.LevelUp));
    }

    [Fact]
    public void A_new_highest_value_pays_once_per_level_and_again_on_the_next_level()
    {
        // The payment is looked up by value, so entry 9 pays 90. The threshold of 100000 keeps the
        // sum in Experience whole.
        var rules = RuleSet.Default with { LevelUpExperience = [100000], MaxNodeExperience = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110] };
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 6 7 8", "9", rules);

        // The second 9 equals the highest value so far and the 8 is below it, so only the first
        // call pays.
        game.ReachValue(9);
        game.ReachValue(9);
        game.ReachValue(8);
        Assert.Equal(90, game.Experience);

        // A new level forgets the highest value but keeps the experience, so the same 9 pays
        // again: 90 + 90 = 180.
        game.StartLevel(3);
        game.ReachValue(9);
        Assert.Equal(180, game.Experience);
    }

    [Theory]
    [InlineData(6, 0)] // a 128 is on the saved board already: paid when it was first reached
    [InlineData(7, 70)]
    public void A_resumed_level_pays_only_for_values_above_the_highest_on_its_board(int reached, int paid)
    {
        var rules = RuleSet.Default with { LevelUpExperience = [100000], MaxNodeExperience = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110] };
        // The highest value on this board is 6, and that sets the mark on resuming. Reaching 6
        // pays nothing, reaching 7 pays entry 7, which is 70.
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 6 0 1", "9", rules);

        game.ReachValue(reached);

        Assert.Equal(paid, game.Experience);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Reaching_2048_unlocks_the_4x4_board_only_while_it_is_locked(bool unlocked, int events)
    {
        // The bottom row 9 6 7 becomes 9 9 6, and the two 9s merge into a 10, the 2048. The flag
        // ends up true in both cases; only the event tells whether this move unlocked the board.
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 9 6 7", "9 9 9", unlocked: unlocked);

        var result = game.Play(new Move(0, new Slot(Side.Left, 0)));

        Assert.Equal(events, result.Events.ToArray().Count(e => e.Kind == EventKind.Unlocked4x4));
        Assert.True(game.Is4x4Unlocked);
    }

    [Fact]
    public void The_top_value_pays_its_bonus_and_leaves_the_board_0_7_s_after_its_merge()
    {
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 9 6 7", "9 9 9", RuleSet.Default with { LevelUpExperience = [1000000] });

        var result = game.Play(new Move(0, new Slot(Side.Left, 0)));

        // The merge happens at time 0, so the bonus falls at 700. It is paid at column 1, where
        // the older 9 stood after the shift and where the merged node landed.
        var bonus = result.Events.ToArray().Single(e => e.Kind == EventKind.Bonus);
        // The move can pay experience for other reasons too, so the source picks out the bonus
        // payment.
        var gain = result.Events.ToArray().Single(e => e.Source == ExperienceSource.Bonus && e.Kind == EventKind.Experience);
        Assert.Equal((700, Fixture.At(game, 1, 0), 10), (bonus.Time, bonus.Cell, bonus.Value));
        Assert.Equal(5000, gain.Amount);
        // The emptied cell is filled again, so the board must hold some other value there.
        Assert.DoesNotContain(10, game.Cells.ToArray());
        Assert.Equal(game.TotalExperience, game.Score);
    }

    [Fact]
    public void A_2048_on_the_4x4_board_stays()
    {
        // The same 9 9 pair as on the 3x3 board, but a 10 is not the top value of this size, so it
        // pays no bonus and remains.
        var game = Fixture.Resume("0 1 2 3 / 4 5 6 7 / 8 1 2 3 / 9 5 6 7", "9 9 9");

        var result = game.Play(new Move(0, new Slot(Side.Left, 0)));

        Assert.DoesNotContain(result.Events.ToArray(), e => e.Kind == EventKind.Bonus);
        Assert.Contains(10, game.Cells.ToArray());
    }

    [Fact]
    public void A_resumed_board_holding_the_top_value_pays_its_bonus_at_once()
    {
        var game = new Game(RuleSet.Default, 3);

        // The 10 is cell 0, the bottom left. With no merge before it there is no delay, so the
        // bonus comes at time 0, and a score of exactly 5000 means that nothing else was earned
        // with this seed.
        var result = game.ResumeLevel(new GameSnapshot { LevelSize = 3, Nodes = [10, 3, 0, 6, 4, 1, 8, 5, 2], TrayNodes = [1] });

        var bonus = result.Events.ToArray().Single(e => e.Kind == EventKind.Bonus);
        Assert.Equal((0, 0), (bonus.Time, bonus.Cell));
        Assert.DoesNotContain(10, game.Cells.ToArray());
        Assert.Equal(5000, game.Score);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resumed_board_of_many_top_values_pays_every_bonus_however_many_run_at_once(bool byValue)
    {
        // Six bonuses and the merges among them wait together: more routines than the first buffer holds while one
        // of them is running.
        var game = new Game(RuleSet.Default with { CheckBoardFromLowerToHigher = byValue }, 3);

        // Six cells hold a 10, and the 9s at cells 5 and 8 are neighbours that can merge into one
        // more. The test runs with both ways of checking the board, since each has to finish with
        // no 10 left.
        var result = game.ResumeLevel(new GameSnapshot { LevelSize = 3, Nodes = [6, 10, 10, 10, 10, 9, 10, 10, 9], TrayNodes = [6, 10, 9] });

        Assert.Contains(result.Events.ToArray(), e => e.Kind == EventKind.Bonus);
        Assert.DoesNotContain(10, game.Cells.ToArray());
    }

    [Fact]
    public void Four_moves_without_a_merge_use_up_the_extra_moves_and_lose_the_level()
    {
        var game = new Game(NoMerges, 3, seed: 1);
        var spent = new List<int>();

        // A fresh level has 3 extra moves. Spending the last one leaves 0 and the level goes on;
        // the fourth move takes the count to -1, and that is the loss.
        for (var move = 0; move < 4; move++)
            foreach (var e in game.Play(new Move(0, new Slot(Side.Left, 1))).Events)
                if (e.Kind is EventKind.ExtraMoveSpent)
                    spent.Add(e.Amount);

        Assert.Equal(new[] { 2, 1, 0, -1 }, spent);
        Assert.True(game.IsLost);
        Assert.Empty(game.LegalMoves());
        // Starting a level clears the loss and restores the extra moves and the score.
        game.StartLevel(3);
        Assert.Equal((false, 3, 0), (game.IsLost, game.ExtraMoves, game.Score));
    }

    [Fact]
    public void The_tray_is_dealt_again_only_once_its_last_node_is_played()
    {
        var game = new Game(NoMerges, 3, seed: 4);
        var deals = new List<int>();

        // Place 0 is legal each time because the remaining nodes close up. Three moves without a
        // merge bring the extra moves to 0, one short of losing.
        for (var move = 0; move < 3; move++)
            deals.Add(game.Play(new Move(0, new Slot(Side.Bottom, move))).Events.ToArray().Count(e => e.Kind == EventKind.TrayDealt));

        Assert.Equal(new[] { 0, 0, 1 }, deals);
        // The new tray may repeat a value, so the test checks only that each node is one of the
        // three on offer.
        var (a, b, c) = game.TrayOffer();
        Assert.Equal(3, game.Tray.Length);
        Assert.All(game.Tray.ToArray(), v => Assert.Contains(v, new[] { a, b, c }));
    }
}
