using Pushfall.Engine;

namespace Pushfall.Board;

/// <summary>
/// The look of one value, one shared record per value in the asset table: nodes of equal value hold the same
/// record, so comparing records compares values.
/// </summary>
public sealed class NodeData
{
    /// <summary>The record of a node not set up yet: one shared blank, so a new node makes none of its own.</summary>
    public static readonly NodeData Unset = new();

    /// <summary>The value this entry describes.</summary>
    public NodeType NodeType;

    /// <summary>Material of the node's body.</summary>
    public Material? NodeMeshMaterial;

    /// <summary>Body colour, as the how-to-play card's tiles draw it (the board's tiles take their material).</summary>
    public Color NodeColor = Color.White;

    /// <summary>Caption colour, chosen per value so that every tile stays legible.</summary>
    public Color FontColor = Color.White;

    /// <summary>Caption text size.</summary>
    public float FontSize = 2f;

    /// <summary>Vertical anchored position of the caption.</summary>
    public float FontPosY = -0.08f;

    /// <summary>Material of the burst played when a node reaches this value.</summary>
    public Material? MergePartcileMat;

    /// <summary>Material of the trail drawn while a node of this value flies into a merge.</summary>
    public Material? TrailMaterial;

    /// <summary>The caption.</summary>
    public string NodeText = "";

    /// <inheritdoc />
    public override string ToString() => $"{NodeType} \"{NodeText}\"";
}
