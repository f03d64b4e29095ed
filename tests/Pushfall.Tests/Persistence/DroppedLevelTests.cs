/*
 * Checks what becomes of a saved level that can be read but does not fit the game's rules. Each
 * case starts a game on a record with one fault put into its level, then decodes the file kept
 * aside and looks for that fault in it. After that the save file is read again, which must show a
 * new playable level beside the old coins and best score.
 */
using System.Text;
using System.Text.Json;
using Pushfall.Board;
using Pushfall.Persistence;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Persistence;

/// <summary>A saved level the game cannot resume: a new level starts, and the file that held it is kept aside first.</summary>
public class DroppedLevelTests
{
    /// <summary>
    /// Each fault alone makes the level impossible to resume; the rest of the record stays as it
    /// was.
    /// </summary>
    public enum Fault
    {
        TrayOfFour,
        SixteenNodesOnThreeByThree,
        SizeFive,
    }

    [Theory]
    [InlineData(Fault.TrayOfFour)]
    [InlineData(Fault.SixteenNodesOnThreeByThree)]
    [InlineData(Fault.SizeFive)]
    public void A_level_that_cannot_be_resumed_is_kept_aside_byte_for_byte_and_the_counters_stay(Fault fault)
    {
        // The callback alters the record before the game starts from it, so the fault is met while
        // the game is starting.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "1 2 3", progress: p =>
        {
            (p.coins, p.BestScore) = (12, 480);
            var level = p.levelProgress;
            switch (fault)
            {
                case Fault.TrayOfFour:
                    level.TrayNodes.Add(NodeType.Node_0004);
                    break;
                case Fault.SixteenNodesOnThreeByThree:
                    // The nine nodes of the board and seven more make 16, enough for a 4×4 board,
                    // while LevelSize still says 3.
                    level.Nodes.AddRange(Enumerable.Repeat(NodeType.Node_0002, 7));
                    break;
                case Fault.SizeFive:
                    level.LevelSize = 5;
                    break;
            }
        });

        // The kept file is Base64 of JSON, as a save is, so it can be decoded to show that it
        // holds the faulty level and not the one that replaced it.
        var kept = File.ReadAllText(Path.Combine(game.DataFolder, PlayerProgressHelper.CorruptFileName));
        using var original = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(kept)));
        var level = original.RootElement.GetProperty("levelProgress");
        Assert.Equal(fault == Fault.TrayOfFour ? 4 : 3, level.GetProperty("TrayNodes").GetArrayLength());
        Assert.Equal(fault == Fault.SixteenNodesOnThreeByThree ? 16 : 9, level.GetProperty("Nodes").GetArrayLength());
        Assert.Equal(fault == Fault.SizeFive ? 5 : 3, level.GetProperty("LevelSize").GetInt32());
        Assert.Single(game.LogLines, l => l.Contains("cannot be resumed", StringComparison.Ordinal) && l.Contains("kxpp.corrupt", StringComparison.Ordinal));

        // The new level is saved over the file; the counters went with it.
        var saved = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Assert.Equal((true, 3, 12, 480), (saved.levelSaved, saved.levelProgress.LevelSize, saved.coins, saved.BestScore));
        // Compared again after the save has been read, as a second copy or a rewrite would lose
        // the player's only record of the old level.
        Assert.Equal(kept, File.ReadAllText(Path.Combine(game.DataFolder, PlayerProgressHelper.CorruptFileName)));
    }
}
