/*
 * Checks the progress record in memory and the text encoding used for it, without touching a file.
 * The record tests capture a level or change coins and look at the resulting fields. The encoding
 * tests cover text that cannot be converted, which must give empty text in either direction.
 */
using Pushfall.Board;
using Pushfall.Persistence;

namespace Pushfall.Tests.Persistence;

public sealed class ProgressRecordTests
{
    [Fact]
    public void Capturing_a_4x4_level_keeps_the_column_order_and_an_empty_tray()
    {
        // Column by column, row 0 first: column 0 is 2, 4, 8, 16.
        var nodes = Enumerable.Range(0, 16).Select(i => (NodeType)(i % 12)).ToArray();
        var p = new PlayerProgress();

        // The tray is left empty on purpose: the record must keep an empty list and not fill it
        // up.
        p.CaptureLevel(4, nodes, extraMoves: 1, currentScore: 75, trayNodes: []);

        Assert.True(p.levelSaved);
        var level = p.levelProgress;
        Assert.Equal(nodes, level.Nodes);
        Assert.Equal([NodeType.Node_0002, NodeType.Node_0004, NodeType.Node_0008, NodeType.Node_0016], level.Nodes.Take(4));
        Assert.Empty(level.TrayNodes);
        Assert.Equal((4, 1, 75), (level.LevelSize, level.ExtraMoves, level.CurrentScore));
        Assert.Equal(new(4, 4), level.GetSavedBoardSize());
    }

    [Fact]
    public void Capturing_without_a_board_clears_the_flag_and_keeps_the_last_snapshot()
    {
        var p = new PlayerProgress();
        p.CaptureLevel(3, new NodeType[9], 3, 10, [NodeType.Node_0004]);
        var snapshot = p.levelProgress;

        p.CaptureNoLevel();

        Assert.False(p.levelSaved);
        // The very same object must remain, so the flag alone tells whether the snapshot still
        // counts as a saved level.
        Assert.Same(snapshot, p.levelProgress);
    }

    [Fact]
    public void Coins_never_go_below_zero_and_display_levels_count_from_one()
    {
        var p = new PlayerProgress { Level = 4 };
        p.AddCoins(3);
        p.SpendCoins(5);

        // 3 − 5 would be −2, and the balance stops at 0. Level 4 is counted from zero, so it is
        // shown as 5 and the next one as 6.
        Assert.Equal((0, 5, 6), (p.coins, p.GUILevel, p.NextGUILevel));
    }

    /// <summary>
    /// Bad input must not throw, so a caller can treat null, malformed Base64 and bytes that are no
    /// text alike.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("/w==")] // Base64 of the byte 0xFF, which is not UTF-8
    public void Decrypting_anything_but_base64_of_text_gives_empty_text(string? value) =>
        Assert.Equal("", Encryptor.DecryptBase64(value));

    [Fact]
    public void Encrypting_what_is_not_text_gives_empty_text_and_text_round_trips()
    {
        // Half of a surrogate pair has no UTF-8 form. Encoding it has to fail and give empty text,
        // where a lenient encoder would put in a replacement character.
        Assert.Equal("", Encryptor.EncryptBase64("\ud800"));
        Assert.Equal("", Encryptor.EncryptBase64(null));
        // The é takes two bytes in UTF-8, so a round trip through a one-byte encoding would show.
        Assert.Equal("é{}", Encryptor.DecryptBase64(Encryptor.EncryptBase64("é{}")));
    }
}
