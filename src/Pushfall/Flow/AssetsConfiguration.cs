using System.Diagnostics.CodeAnalysis;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Util;

namespace Pushfall.Flow;

/// <summary>The templates the game clones and the look of every value.</summary>
public sealed class AssetsConfiguration : Configuration
{
    private static AssetsConfiguration? _instance;
    private static List<NodeData>? plainNodesData;

    /// <summary>Cloned for each new level.</summary>
    public TemplateReference? Board_Prefab;

    /// <summary>Cloned per column.</summary>
    public TemplateReference? BoardColumn_Prefab;

    /// <summary>Cloned per cell and per input slot.</summary>
    public TemplateReference? BoardSlot_Prefab;

    /// <summary>Cloned for every node on the board and in the tray.</summary>
    public TemplateReference? Node_Prefab;

    /// <summary>The broken-apart node.</summary>
    public TemplateReference? FracturedNode_Prefab;

    /// <summary>The look of each value, one entry per value in value order (a level-up takes the next entry).</summary>
    public List<NodeData> NodesData = new();

    /// <summary>The guide line shown while a node is held.</summary>
    public TemplateReference? LineVisual_Prefab;

    /// <summary>The merge burst.</summary>
    public TemplateReference? MergeParticle_Prefab;

    private bool reportedEmpty;

    /// <summary>The shared instance, loaded from _Configuration/Assets.json on first use.</summary>
    [AllowNull]
    public static AssetsConfiguration instance
    {
        get => Held(ref _instance);
        set => _instance = value;
    }

    /// <inheritdoc />
    protected internal override void Repair(string path, List<string> problems)
    {
        Board_Prefab = Named(Board_Prefab, nameof(Board_Prefab), "Board", path, problems);
        BoardColumn_Prefab = Named(BoardColumn_Prefab, nameof(BoardColumn_Prefab), "BoardColumn", path, problems);
        BoardSlot_Prefab = Named(BoardSlot_Prefab, nameof(BoardSlot_Prefab), "BoardSlot", path, problems);
        Node_Prefab = Named(Node_Prefab, nameof(Node_Prefab), "Node", path, problems);
        FracturedNode_Prefab = Named(FracturedNode_Prefab, nameof(FracturedNode_Prefab), "FracturedNode", path, problems);
        LineVisual_Prefab = Named(LineVisual_Prefab, nameof(LineVisual_Prefab), "LineVisual", path, problems);
        MergeParticle_Prefab = Named(MergeParticle_Prefab, nameof(MergeParticle_Prefab), "MergeParticle", path, problems);
        for (var i = NodesData.Count - 1; i >= 0; i--)
        {
            if (NodesData[i] != null)
                continue;
            problems.Add($"field {nameof(NodesData)}[{i}]: null instead of a value's look; the entry is dropped.");
            NodesData.RemoveAt(i);
        }
    }

    // Every template is one the scene registers under a known name; a missing or unknown name falls back to it.
    private static TemplateReference Named(TemplateReference? reference, string field, string standard, string path, List<string> problems)
    {
        if (reference == null)
        {
            problems.Add($"field {field}: missing; using the template \"{standard}\".");
            reference = new TemplateReference(standard);
        }
        reference.Field = field;
        reference.Source = path;
        reference.Fallback = standard;
        return reference;
    }

    /// <summary>The first entry for <paramref name="nt"/>; the table's first entry when none matches.</summary>
    public NodeData GetNodeData(NodeType nt)
    {
        var table = Table();
        foreach (var entry in table)
        {
            if (entry != null && entry.NodeType == nt)
                return entry;
        }
        return table[0];
    }

    /// <summary>
    /// The entry after the first one (the last excluded) whose value is that of <paramref name="nodeData"/>; the
    /// table's first entry when the value sits only in the last entry or nowhere, so the top value wraps to the lowest.
    /// </summary>
    public NodeData GetLevelUpNodeData(NodeData nodeData)
    {
        var table = Table();
        for (var i = 0; i < table.Count - 1; i++)
        {
            if (table[i] != null && table[i].NodeType == nodeData.NodeType)
                return table[i + 1];
        }
        return table[0];
    }

    // An empty table has no defined lookup; plain captions on white keep the game playable and the fault visible.
    private List<NodeData> Table()
    {
        if (NodesData is { Count: > 0 } && NodesData[0] != null)
            return NodesData;
        if (!reportedEmpty)
        {
            reportedEmpty = true;
            Log.Error($"Configuration {ResourcePathOf(typeof(AssetsConfiguration))}, field {nameof(NodesData)}: no usable entries; using plain captions.");
        }
        return plainNodesData ??= Enumerable.Range(0, 12)
            .Select(v => new NodeData
            {
                NodeType = (NodeType)v,
                NodeText = Pushfall.Core.Game.Number(v).ToString(System.Globalization.CultureInfo.InvariantCulture),
                NodeMeshMaterial = new Material("plain", Color.White),
                FontColor = Color.Black,
                FontSize = 0.3f,
            })
            .ToList();
    }
}
