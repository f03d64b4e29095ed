/*
 * Checks that the game's parts stay joined by messages: the tray refill must not depend on the
 * order of subscription, and the names in Message must match the descriptors in Messages one to
 * one, which is read by reflection.
 */
using Pushfall.Board;
using Pushfall.Flow;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Flow;

public class WiringTests
{
    [Fact]
    public void The_tray_is_dealt_again_after_three_moves_whichever_listener_subscribed_first()
    {
        // No node on a 3x3 board can have 99 equal neighbours, so each move is a plain push.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", gameplay: g => g.NeightboursToMerge = 99);
        // Enabled again, the tray's handlers come after every manager's and the tutorial's.
        game.Tray.Enabled = false;
        game.Tray.Enabled = true;

        for (var move = 0; move < 3; move++)
        {
            Assert.NotEmpty(game.TrayNodes);
            game.Play(0, -1, move);
        }

        Assert.Equal(3, game.TrayNodes.Count);
        Assert.All(game.TrayNodes, n => Assert.Null(n.CurrentBoardSlot));
        Assert.Equal(string.Join(' ', Pushfall.Rules.GameplayManager.instance.Core.Tray.ToArray()), game.TrayText());
    }

    [Fact]
    public void Every_message_has_one_typed_descriptor_under_its_own_name()
    {
        var names = typeof(Message).GetFields().Select(f => (f.Name, Value: (string)f.GetValue(null)!)).ToList();
        var typed = typeof(Messages).GetFields().ToDictionary(f => f.Name, f => f.GetValue(null)!.ToString());

        // Adding or removing a message means changing this count too.
        Assert.Equal(22, names.Count);
        Assert.All(names, n => Assert.Equal(n.Value, typed[n.Name]));
        // The lookup above fails for a name without a descriptor; equal counts rule out a
        // descriptor without a name.
        Assert.Equal(names.Count, typed.Count);
    }
}
