namespace Pushfall.Engine;

/// <summary>
/// A named builder of an object tree with its authored values: what an engine calls a prefab.
/// Cloning a template builds the tree anew; the components wake only once the whole tree exists.
/// </summary>
public abstract class Template
{
    /// <summary>The template's name, used by configuration files to refer to it.</summary>
    public abstract string Name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/> and returns its root.</summary>
    protected internal abstract SceneObject Build(Scene scene, Transform? parent);

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>A template built by a delegate; handy for small effects and tests.</summary>
public sealed class DelegateTemplate : Template
{
    private readonly Func<Scene, Transform?, SceneObject> build;

    /// <summary>A template called <paramref name="name"/> built by <paramref name="build"/>.</summary>
    public DelegateTemplate(string name, Func<Scene, Transform?, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <inheritdoc />
    public override string Name { get; }

    /// <inheritdoc />
    protected internal override SceneObject Build(Scene scene, Transform? parent) => build(scene, parent);
}
