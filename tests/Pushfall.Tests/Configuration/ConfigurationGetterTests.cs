/*
 * Checks the lookups of the configuration classes on objects built in memory, without reading a
 * file. The common theme is what a lookup returns when its entry does not exist: the last or first
 * entry, a default with a log line, or null. The lists are kept very short, so an index soon runs
 * past their end.
 */
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Util;

namespace Pushfall.Tests.Configuration;

public sealed class ConfigurationGetterTests
{
    /// <summary>
    /// Shared by the cases below, which only read it. The lists differ in length, two entries
    /// against three, so clamping to the wrong list's length would show.
    /// </summary>
    private static readonly GameplayConfiguration Gameplay = new()
    {
        LevelUpExperience = [100, 200],
        ComboExperience = [0, 10, 30],
        MaxNodeExperience = [0, 5, 10],
    };

    /// <summary>
    /// Index 5 into the two level entries reads the last, 200, and combo 9 reads 30. Node_0008 is
    /// the third value and meets the last entry exactly, while Node_4096 lies far beyond it.
    /// </summary>
    [Theory]
    [InlineData("level", 0, 100)]
    [InlineData("level", 5, 200)]
    [InlineData("combo", 0, 0)]
    [InlineData("combo", 2, 30)]
    [InlineData("combo", 9, 30)]
    [InlineData("maxNode", (int)NodeType.Node_0008, 10)]
    [InlineData("maxNode", (int)NodeType.Node_4096, 10)]
    public void Experience_getters_read_past_the_end_as_the_last_entry(string list, int index, int expected)
    {
        var value = list switch
        {
            "level" => Gameplay.GetPlayerExperienceToLevelUp(index),
            "combo" => Gameplay.GetComboExp(index),
            _ => Gameplay.GetMaxNodeExp((NodeType)index),
        };
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Empty_experience_lists_give_sound_defaults_and_are_reported_once_each()
    {
        var lines = new List<string>();
        using var listening = Log.Listen((_, line) => lines.Add(line));
        var empty = new GameplayConfiguration();

        // Two rounds of three getters make six calls but, as checked below, only three log lines,
        // one for each empty list.
        for (var i = 0; i < 2; i++)
            Assert.Equal((100, 0, 0), (empty.GetPlayerExperienceToLevelUp(3), empty.GetComboExp(1), empty.GetMaxNodeExp(NodeType.Node_0016)));

        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("LevelUpExperience", StringComparison.Ordinal));
    }

    private sealed class TestScreen(string name, GUIScreenType type) : ScreenTemplate
    {
        public override string Name { get; } = name;

        public override GUIScreenType ScreenType { get; } = type;

        protected override SceneObject Build(Engine.Scene scene, Transform? parent) => scene.CreateObject(Name, parent);
    }

    [Fact]
    public void A_screen_is_the_first_template_of_its_type_or_none()
    {
        var firstWin = new TestScreen("Test.WinA", GUIScreenType.GameoverWin);
        var secondWin = new TestScreen("Test.WinB", GUIScreenType.GameoverWin);
        // This screen has to be registered because the configuration below refers to it by name;
        // the other two are handed over as objects.
        TemplateRegistry.Register(secondWin);
        var gui = new GUIConfiguration
        {
            AllGUIScreens = [TemplateReference.Of(new TestScreen("Test.Play", GUIScreenType.Gameplay)), TemplateReference.Of(firstWin), new TemplateReference("Test.WinB")],
        };

        // Two templates share this type, and their place in AllGUIScreens decides, not the order
        // of registration.
        Assert.Same(firstWin, gui.GetGUIScreen(GUIScreenType.GameoverWin));
        Assert.Null(gui.GetGUIScreen(GUIScreenType.Reshuffle));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void A_sound_array_exists_for_the_numbers_0_to_19_only(int index, bool found)
    {
        var clips = new[] { new AudioClip("tick", new float[1]) };
        // Only the first and the last array are filled, so the cases test both ends of the range
        // and the numbers just outside it.
        var audio = new AudioConfiguration { _clipsArray_0 = clips, _clipsArray_19 = clips };

        Assert.Equal(found ? clips : null, audio.GetSoundArray(index));
    }

    [Fact]
    public void A_value_missing_from_the_table_is_drawn_with_the_first_entry()
    {
        var two = new NodeData { NodeType = NodeType.Node_0002 };
        var four = new NodeData { NodeType = NodeType.Node_0004 };
        var assets = new AssetsConfiguration { NodesData = [two, four] };

        Assert.Same(two, assets.GetNodeData(NodeType.Node_0512));
        Assert.Same(four, assets.GetLevelUpNodeData(two));
        // A value missing from the table has no successor, so levelling it up gives the first
        // entry too.
        Assert.Same(two, assets.GetLevelUpNodeData(new NodeData { NodeType = NodeType.Node_0512 }));
    }
}
