/*
 * Checks that Undo restores a game completely after a move, refuses moves that must stand, and
 * counts its undos per level. Moves have to go through undo.Play, which plays them on the game and
 * keeps what TakeBack needs. Game.Snapshot and SameAs judge whether the state came back, and
 * replaying the same move checks the random generator, since new deals and fills depend on it.
 */
using Pushfall.Core;

namespace Pushfall.Core.Tests;

public class UndoTests
{
    private static readonly RuleSet NoLives = RuleSet.Default with { UsePlayerLives = false };
    /// <summary>
    /// With a threshold of 1, a single point of experience is enough to level up.
    /// </summary>
    private static readonly RuleSet QuickLevels = RuleSet.Default with { LevelUpExperience = [1], ComboExperience = [5] };

    /// <summary>
    /// Each row leads to a different kind of change that an undo has to reverse. In "merging" the
    /// middle row 2 0 2 becomes 2 2 0 and joins the 2s above and below it. The last row plays the
    /// only tray node, so the tray is dealt again as well.
    /// </summary>
    public static TheoryData<string, string, string, string, int, int> Moves() => new()
    {
        // what, board, tray, the move's side, its row or column, its tray place
        { "plain", "0 1 2 / 3 4 5 / 6 7 8", "9 9 9", "Left", 1, 0 },
        { "merging", "0 2 0 / 2 0 2 / 0 2 0", "2 5 9", "Left", 1, 0 },
        { "combo", "3 4 7 / 1 6 9 / 2 5 8", "1 1 1", "Left", 0, 2 },
        { "levelling up", "0 1 2 / 3 4 5 / 6 7 8", "9 9 9", "Bottom", 2, 1 },
        { "spending an extra move", "0 1 2 / 3 4 5 / 6 7 8", "9", "Right", 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Undo_takes_a_move_back_whole_and_the_same_move_then_plays_the_same(string what, string board, string tray, string side, int index, int place)
    {
        // Without player lives the plain move costs no extra move, which keeps it free of the
        // other effects.
        var rules = what switch { "plain" => NoLives, "levelling up" => QuickLevels, _ => RuleSet.Default };
        var game = Fixture.Resume(board, tray, rules, score: 40, playerLevel: 2, exp: 0);
        var before = game.Snapshot();
        var undo = new Undo(rules, perLevel: 1);
        var move = new Move(place, new Slot(Enum.Parse<Side>(side), index));

        var played = undo.Play(game, move);
        var events = played.Events.ToArray();
        var lines = Fixture.Lines(played);
        // Guards the fixtures: if a board no longer produced the effect it is named for, the undo
        // below would pass without testing it.
        Assert.True(what switch
        {
            "plain" => !events.Any(e => e.Kind is EventKind.Merged or EventKind.ExtraMoveSpent),
            "merging" => events.Any(e => e.Kind == EventKind.Merged) && events.Single(e => e.Kind == EventKind.MoveChecked).Combo == 1,
            "combo" => events.Single(e => e.Kind == EventKind.MoveChecked).Combo >= 2,
            "levelling up" => events.Any(e => e.Kind == EventKind.LevelUp),
            _ => events.Any(e => e.Kind == EventKind.ExtraMoveSpent) && game.Tray.Length == 3,
        }, $"the fixture is no {what} move: {string.Join("; ", lines)}");
        Assert.False(game.Snapshot().SameAs(before));
        Assert.True(undo.CanUndo);

        Assert.True(undo.TakeBack(game));

        Assert.True(game.Snapshot().SameAs(before), $"{game.Snapshot()} after the undo, {before} before the move");
        // The single undo granted is used up, and nothing is left to take back.
        Assert.Equal(0, undo.Left);
        Assert.False(undo.CanUndo);
        // The generator went back too: the same move deals and refills the same.
        Assert.Equal(lines, Fixture.Lines(undo.Play(game, move)));
        // The replayed move could be reversed, but the level's one undo is spent.
        Assert.False(undo.TakeBack(game));
    }

    [Theory]
    [InlineData("the win bonus", "0 1 2 / 3 4 5 / 9 6 7", "9 9 9", true, 3)]
    [InlineData("the 4x4 unlock", "0 1 2 3 / 4 5 6 7 / 8 1 2 3 / 9 5 6 7", "9 9 9", false, 3)]
    [InlineData("the loss", "0 1 2 / 3 4 5 / 6 7 8", "9 9 9", true, 0)]
    public void A_move_that_paid_the_bonus_unlocked_4x4_or_lost_cannot_be_taken_back(string what, string board, string tray, bool unlocked, int extraMoves)
    {
        // The first two boards join two 9s into a 10, which pays the bonus on the 3x3 board and
        // unlocks on the 4x4 one. The third has no merge and no extra moves left, so the count
        // falls below 0 and the level is lost.
        var game = Fixture.Resume(board, tray, RuleSet.Default with { LevelUpExperience = [1000000] }, extraMoves: extraMoves, unlocked: unlocked);
        var undo = new Undo(game.Rules, perLevel: 3);

        var events = undo.Play(game, new Move(0, new Slot(Side.Left, 0))).Events.ToArray();

        Assert.Contains(events, e => e.Kind == what switch { "the win bonus" => EventKind.Bonus, "the loss" => EventKind.Lost, _ => EventKind.Unlocked4x4 });
        Assert.False(undo.CanUndo);
        Assert.False(undo.TakeBack(game));
        // A refused undo costs nothing.
        Assert.Equal(3, undo.Left);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_level_grants_its_undos_afresh_and_0_switches_undo_off(int perLevel, int taken)
    {
        // Without player lives, moves that are not taken back cannot lose the level, so all four
        // can be played.
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 6 7 8", "9 9 9", NoLives);
        var undo = new Undo(game.Rules, perLevel);
        for (var level = 0; level < 2; level++)
        {
            var count = 0;
            // There are more moves than undos: with two per level, the first two moves are taken
            // back and the other two stand.
            for (var move = 0; move < 4; move++)
            {
                undo.Play(game, new Move(0, new Slot(Side.Left, 1)));
                count += undo.TakeBack(game) ? 1 : 0;
            }
            Assert.Equal(taken, count);
            // The second round must reach the same count, which it can only do if the undos were
            // granted again. With 0 per level it stays at 0.
            undo.NewLevel();
            game.StartLevel(3);
        }
    }
}
