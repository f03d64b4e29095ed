/*
 * Checks how configuration objects come from JSON files and what happens when a file is missing,
 * broken or incomplete. TempResources provides the folder, either with the shipped files or empty,
 * and collects log lines, so an empty Lines proves a silent load. It has to exist before the first
 * use of an instance property, since that is what triggers the reading. The last test leaves the
 * files under _Configuration and checks that clearing the game's data removes both the save file
 * and the settings.
 */
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Scene;
using Pushfall.Tests.Persistence;

namespace Pushfall.Tests.Configuration;

public sealed class ConfigurationLoadingTests
{
    /// <summary>
    /// The suffix is cut from the type name and the rest kept as written: GUIConfiguration becomes
    /// GUI.json.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameplayConfiguration), "_Configuration/Gameplay.json")]
    [InlineData(typeof(GUIConfiguration), "_Configuration/GUI.json")]
    [InlineData(typeof(AssetsConfiguration), "_Configuration/Assets.json")]
    [InlineData(typeof(EditorConfiguration), "_Configuration/Editor.json")]
    public void A_type_reads_the_file_named_after_it_without_Configuration(Type type, string path) =>
        Assert.Equal(path, Pushfall.Flow.Configuration.ResourcePathOf(type));

    [Fact]
    public void Every_shipped_file_loads_without_a_complaint()
    {
        using var resources = new TempResources(shipped: true);
        Type[] types = [typeof(GameplayConfiguration), typeof(LevelsConfiguration), typeof(GUIConfiguration), typeof(AudioConfiguration), typeof(EditorConfiguration), typeof(AssetsConfiguration)];

        Assert.All(types, t => Assert.IsType(t, Pushfall.Flow.Configuration.Load(t)));
        // A type that is no configuration gives null and, as the empty Lines below shows, not even
        // a log line.
        Assert.Null(Pushfall.Flow.Configuration.Load(typeof(string)));
        // The task is already complete when it is returned, so a caller can take its result
        // without waiting.
        Assert.True(Pushfall.Flow.Configuration.LoadAsync<LevelsConfiguration>().IsCompletedSuccessfully);
        Assert.Empty(resources.Lines);
        // Read through the generated metadata alone, as a trimmed or native build must.
        Assert.False(System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault);
    }

    [Fact]
    public void The_shipped_gameplay_values_are_read_in_their_json_forms()
    {
        using var resources = new TempResources(shipped: true);
        var g = GameplayConfiguration.instance;

        Assert.Equal((new Vector2(1, 1), new Vector2Int(3, 3), new Vector3(0, 0, 0.1f)), (g.GridSize, g.BoardSize, g.GravityAddTorque));
        Assert.Equal((0f, 1f), (g.MoveNodesCurve.Evaluate(0), g.MoveNodesCurve.Evaluate(1)));
        // The curve runs from 0 to 1 and must have covered at least half the way at half the time,
        // so a move may not start slowly and catch up late.
        Assert.InRange(g.MoveNodesCurve.Evaluate(0.5f), 0.5f, 1f);
        Assert.Equal(0, g.GetComboExp(0));
        // The placeholder has to come through the JSON reading unchanged, angle brackets included.
        Assert.Contains("<SIZE>", g.LevelSizeConfirmText, StringComparison.Ordinal);
        Assert.Equal(1, LevelsConfiguration.instance.NumberOfTutorialLevels);
        Assert.Empty(resources.Lines);
    }

    [Fact]
    public void The_shipped_node_table_holds_the_twelve_values_in_order_and_the_top_wraps_to_the_first()
    {
        using var resources = new TempResources(shipped: true);
        var assets = AssetsConfiguration.instance;
        var table = assets.NodesData;

        Assert.Equal(Enum.GetValues<NodeType>(), table.Select(d => d.NodeType));
        // Shifting 2 left by k gives 2 for k = 0 and 4096 for k = 11. The invariant culture keeps
        // the expected captions independent of the machine's language.
        Assert.Equal(Enumerable.Range(0, 12).Select(k => (2 << k).ToString(System.Globalization.CultureInfo.InvariantCulture)), table.Select(d => d.NodeText));
        // The last entry has no successor and leads back to the first, so 4096 is followed by 2.
        Assert.Same(table[0], assets.GetLevelUpNodeData(table[11]));
        Assert.Same(table[5], assets.GetLevelUpNodeData(table[4]));
        // Repeated lookups return the same object, so NodeData can be compared by reference.
        Assert.Same(assets.GetNodeData(NodeType.Node_0064), assets.GetNodeData(NodeType.Node_0064));
        Assert.All(table, d => Assert.Equal(d.NodeColor, d.NodeMeshMaterial!.Color));
        Assert.Equal("Node", assets.Node_Prefab!.Name);
    }

    /// <summary>
    /// A null stands for no file at all. A wrong value must be reported with the path of its field,
    /// down to the list index as in Keys[0].Time; where the file is missing or cut off, only its
    /// name is expected.
    /// </summary>
    public static TheoryData<string?, string> BrokenGameplayFiles => new()
    {
        { null, "Gameplay.json" },
        { """{ "PlayerLives": "three" }""", "field PlayerLives" },
        { """{ "GridSize": [1] }""", "field GridSize" },
        { """{ "LevelSizeConfirmText": null }""", "field LevelSizeConfirmText" },
        { """{ "MoveNodesCurve": { "Keys": [ { "Time": "soon" } ] } }""", "field MoveNodesCurve.Keys[0].Time" },
        { """{ "PlayerLives": 4, """, "Gameplay.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenGameplayFiles))]
    public void A_broken_file_gives_the_defaults_with_one_line_and_is_read_again_once_fixed(string? json, string named)
    {
        using var resources = new TempResources();
        if (json != null)
            resources.Write("Gameplay.json", json);

        Assert.Equal(3, GameplayConfiguration.instance.PlayerLives);
        // This is the second use of the instance after a failed read, yet the log holds one line:
        // the complaint is not repeated.
        Assert.Equal(new Vector2Int(5, 5), GameplayConfiguration.instance.BoardSize);
        var line = Assert.Single(resources.Lines);
        Assert.Contains("_Configuration/Gameplay.json", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);

        // Nothing is reset here, so defaults taken after a failed read must not be kept for good;
        // the next use has to look at the file again.
        resources.Write("Gameplay.json", """{ "PlayerLives": 7, "BoardSize": [3, 3] }""");
        Assert.Equal(7, GameplayConfiguration.instance.PlayerLives);
        Assert.Single(resources.Lines);
    }

    [Fact]
    public void Template_names_are_looked_up_when_used_and_a_missing_or_unknown_one_falls_back_to_the_standard_template()
    {
        using var resources = new TempResources();
        MainScene.RegisterTemplates();
        // Two deliberate gaps: MergeParticle_Prefab is left out, and Node_Prefab names a template
        // that does not exist.
        resources.Write("Assets.json", """{ "Board_Prefab": "Test.LateBoard", "BoardColumn_Prefab": "BoardColumn", "BoardSlot_Prefab": "BoardSlot", "Node_Prefab": "Test.NoSuchNode", "FracturedNode_Prefab": "FracturedNode", "LineVisual_Prefab": "LineVisual" }""");
        var assets = AssetsConfiguration.instance;
        // Registered after the configuration was read, as the scene does.
        var board = new DelegateTemplate("Test.LateBoard", (scene, parent) => scene.CreateObject("board", parent));
        TemplateRegistry.Register(board);

        // The cast performs the lookup. Test.LateBoard was registered after the file had been
        // read, so a lookup at reading time would have missed it.
        Assert.Same(board, (Template?)assets.Board_Prefab);
        Assert.Same(TemplateRegistry.Find("Node"), (Template?)assets.Node_Prefab);
        Assert.Same(TemplateRegistry.Find("MergeParticle"), (Template?)assets.MergeParticle_Prefab);
        Assert.Equal(2, resources.Lines.Count);
        Assert.All(resources.Lines, l => Assert.Contains("_Configuration/Assets.json", l, StringComparison.Ordinal));
        // The missing field comes first in the log although Node_Prefab is used before it above: a
        // missing field is noticed on reading, an unknown name only on use.
        Assert.Contains("field MergeParticle_Prefab: missing", resources.Lines[0], StringComparison.Ordinal);
        Assert.Contains("field Node_Prefab: no template named \"Test.NoSuchNode\"", resources.Lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Clearing_all_game_files_deletes_the_save_file_and_the_settings()
    {
        using var data = new TempDataFolder();
        // Both kinds of data are written first, otherwise the checks below would hold without
        // anything being deleted.
        PlayerProgressHelper.SavePlayerProgress(new PlayerProgress());
        Settings.SetInt("volume", 3);

        GameplayConfiguration.ClearAllGameFiles();
        GameplayConfiguration.ClearAllGameFiles(); // nothing left to delete: still fine

        Assert.False(File.Exists(data.SaveFile));
        Settings.Reset();
        Assert.False(Settings.HasKey("volume"));
        // One line per call, and no error line from the second call, which found nothing to
        // delete.
        Assert.Equal(["All data cleared!", "All data cleared!"], data.Lines);
    }
}
