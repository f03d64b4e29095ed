using System.Numerics;

namespace Pushfall.Engine;

/// <summary>An object of the scene: a name, a transform, a layer, a tag, an active flag and its components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    internal bool activeInHierarchy;
    internal bool underConstruction;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        activeInHierarchy = true;
    }

    /// <summary>The scene this object lives in.</summary>
    public Scene Scene { get; }

    /// <summary>Inspection name; never used to find game objects.</summary>
    public string Name { get; set; }

    /// <summary>Tag such as "Floor" or "MainCamera".</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number (0..31) used by ray-cast masks.</summary>
    public int Layer { get; set; }

    /// <summary>Position, rotation, scale and the place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a Destroy is pending for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object on or off; children follow through <see cref="ActiveInHierarchy"/>.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
            return;
        ActiveSelf = value;
        Scene.RefreshActive(this);
    }

    /// <summary>Adds a component; outside a template build it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AttachComponent<T>(T c) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}");
        c.GameObject = this;
        components.Add(c);
        Scene.Register(c);
        return c;
    }

    /// <summary>The first component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with the components of type T on this object.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                into.Add(t);
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(into);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>The first component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in Transform.children)
        {
            if (child.GameObject.Name == name)
                return child.GameObject;
            var deeper = child.GameObject.FindChild(name);
            if (deeper != null)
                return deeper;
        }
        return null;
    }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        obj.Scene.Destroy(obj);
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        obj.Scene.DestroyImmediate(obj);
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    internal Vector3 DebugPosition => Transform.Position;
}
