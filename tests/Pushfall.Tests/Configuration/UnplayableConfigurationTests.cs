/*
 * Checks that configuration values the game can't play with are reported and replaced by playable
 * ones, and that a game left without a board doesn't lose the player's saved level. Each test
 * first points the resources at a temporary copy of the shipped files and edits it, then starts a
 * game, which reads the edited copy. That order matters, because creating the temporary resources
 * also forgets every configuration loaded so far. The game is declared second and so disposed
 * first, while the temporary folder still exists.
 */
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Configuration;

public sealed class UnplayableConfigurationTests
{
    /// <summary>
    /// For a renamed member the expected field is the new, unknown name, since that is what the log
    /// has to point at. An entry set to null, as in NodesData[4], is named with its index.
    /// </summary>
    public static TheoryData<string, string, string> UnplayableValues => new()
    {
        // file, the edit made to the shipped file, the field the first log line must name
        { "Gameplay.json", "NumberOfNodesOnStart_3x3=0", "field NumberOfNodesOnStart_3x3" },
        { "Gameplay.json", "NumberOfNodesOnStart_4x4=-3", "field NumberOfNodesOnStart_4x4" },
        { "Gameplay.json", "NumberOfNodesOnStart_3x3=200", "field NumberOfNodesOnStart_3x3" },
        { "Gameplay.json", "BoardSize=[1000, 1000]", "field BoardSize" },
        { "Gameplay.json", "BoardSize=[2147483647, 2147483647]", "field BoardSize" },
        { "Gameplay.json", "BoardSize=[0, 0]", "field BoardSize" },
        { "Gameplay.json", "NeightboursToMerge=1", "field NeightboursToMerge" },
        { "Gameplay.json", "NeightboursToMerge=-5", "field NeightboursToMerge" },
        { "Gameplay.json", "NumberOfNodesInTray=0", "field NumberOfNodesInTray" },
        { "Gameplay.json", "NumberOfNodesInTray=1000000", "field NumberOfNodesInTray" },
        { "Gameplay.json", "MaxNodeExperience>MaxNodeExperiance", "field MaxNodeExperiance" },
        { "Assets.json", "NodesData[4]=null", "field NodesData[4]" },
        { "Assets.json", "-Node_Prefab", "field Node_Prefab" },
        { "Assets.json", "BoardSlot_Prefab=\"NoSuchSlot\"", "field BoardSlot_Prefab" },
        { "Assets.json", "Board_Prefab=\"NoSuchBoard\"", "field Board_Prefab" },
    };

    [Theory]
    [MemberData(nameof(UnplayableValues))]
    public void A_value_the_game_cannot_play_is_named_in_one_line_and_the_game_plays_on_its_default(string file, string edit, string field)
    {
        using var resources = new TempResources(copyShipped: true);
        resources.Edit(file, edit);

        using var game = TestGame.Start(autoplay: true, record: false);
        game.Host.Step(900);

        // With no warning at all the text is empty and the next assertion fails, rather than a
        // null reference being thrown.
        var first = resources.Problems.FirstOrDefault() ?? "";
        Assert.Contains($"Configuration _Configuration/{file}, {field}", first, StringComparison.Ordinal);
        // One bad value must not set off complaints about other files.
        Assert.All(resources.Problems, l => Assert.Contains($"_Configuration/{file}", l, StringComparison.Ordinal));
        Assert.Contains(game.Board.Size.X, new[] { 3, 4 });
        Assert.Equal(game.Board.Size.X, game.Board.Size.Y);
        Assert.InRange(game.Progress.globalLevelDoneCount, 1, int.MaxValue);
        // A group of one would merge with nothing beside it, so two is the lowest playable value.
        Assert.InRange(GameplayConfiguration.instance.NeightboursToMerge, 2, int.MaxValue);
    }

    [Fact]
    public void A_game_that_cannot_build_its_board_keeps_the_saved_level_at_quit()
    {
        using var resources = new TempResources(copyShipped: true);
        // The JSON breaks off after the colon, so the whole file is unreadable, not just one
        // field.
        resources.Write("Assets.json", "{ \"Board_Prefab\": ");
        using var game = TestGame.Start(board: "0 1 2 / 1 2 0 / 2 0 1", tray: "1 0", score: 40, record: false);

        Assert.Null(LevelManager.instance.CurrentBoard);
        game.Host.Quit();

        var saved = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Assert.True(saved.levelSaved);
        // Quitting without a board must leave the 3x3 level and its score of 40 as they were, not
        // overwrite them with an empty level.
        Assert.Equal((3, 40), (saved.levelProgress.LevelSize, saved.levelProgress.CurrentScore));
        Assert.Equal(TestGame.ParseBoard("0 1 2 / 1 2 0 / 2 0 1").Nodes, saved.levelProgress.Nodes);
    }
}
