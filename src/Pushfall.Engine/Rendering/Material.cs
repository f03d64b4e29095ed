namespace Pushfall.Engine;

/// <summary>How a surface is drawn; shared between renderers, so changing it changes all of them.</summary>
public sealed class Material(string name, Color color)
{
    /// <summary>Inspection name.</summary>
    public string Name { get; set; } = name;

    /// <summary>Base colour.</summary>
    public Color Color { get; set; } = color;

    /// <inheritdoc />
    public override string ToString() => Name;
}
