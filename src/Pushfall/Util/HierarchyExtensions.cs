using Pushfall.Engine;

namespace Pushfall.Util;

/// <summary>The studio's helpers over the scene hierarchy.</summary>
public static class HierarchyExtensions
{
    /// <summary>The direct children (no deeper descendants), in hierarchy order; inactive ones only when asked for.</summary>
    public static List<Transform> KX_GetFirstLevelChildren(this Transform parent, bool includeInactive)
    {
        var result = new List<Transform>(parent.ChildCount);
        foreach (var child in parent.Children)
        {
            if (includeInactive || child.GameObject.ActiveInHierarchy)
                result.Add(child);
        }
        return result;
    }

    /// <summary>Destroys every direct child's object at the end of the frame; returns the transform.</summary>
    public static Transform KX_DestroyAllChildren(this Transform transform)
    {
        foreach (var child in Snapshot(transform))
            SceneObject.Destroy(child.GameObject);
        return transform;
    }

    /// <summary>Destroys every direct child's object, active or not, at once; returns the transform.</summary>
    public static Transform KX_DestroyImmediateAllChildren(this Transform transform)
    {
        foreach (var child in Snapshot(transform))
            SceneObject.DestroyImmediate(child.GameObject);
        return transform;
    }

    // Destroying detaches children from the list being walked.
    private static Transform[] Snapshot(Transform transform) => transform.Children.ToArray();
}
