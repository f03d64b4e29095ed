using System.Numerics;

namespace Pushfall.Engine;

/// <summary>Local position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Stamped from the scene's counter on every local change or re-parenting, so physics can skip what did not move.
    internal long version;
    private long worldStamp = -1;
    private Matrix4x4 world;
    private long inverseStamp = -1;
    private Matrix4x4 inverseWorld;
    private Func<Vector3>? positionGetter;
    private Action<Vector3>? positionSetter;
    private Func<Vector3>? scaleGetter;
    private Action<Vector3>? scaleSetter;

    internal Transform(SceneObject owner)
    {
        GameObject = owner;
        Touch();
    }

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject GameObject { get; }

    /// <summary>The parent transform, or null at the top level.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>Direct child number <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The direct children in hierarchy order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    /// <summary>The local transform as a matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Kept until this transform or a parent changes: drawing and physics ask for it many times a frame.
            var stamp = WorldVersion;
            if (stamp != worldStamp)
            {
                world = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                worldStamp = stamp;
            }
            return world;
        }
    }

    /// <summary>World space to local space; kept, like <see cref="LocalToWorld"/>, until something above changes.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            var stamp = WorldVersion;
            if (stamp != inverseStamp)
            {
                inverseWorld = Invert(LocalToWorld);
                inverseStamp = stamp;
            }
            return inverseWorld;
        }
    }

    // Made once per transform, so the tweens of a long game do not make a pair of delegates each.
    internal Func<Vector3> PositionGetter => positionGetter ??= () => Position;

    internal Action<Vector3> PositionSetter => positionSetter ??= v => Position = v;

    internal Func<Vector3> ScaleGetter => scaleGetter ??= () => LocalScale;

    internal Action<Vector3> ScaleSetter => scaleSetter ??= v => LocalScale = v;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Approximate world scale (exact without rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    /// <summary>Sets the world rotation to an angle about z in degrees (counter-clockwise on screen).</summary>
    public void SetRotationZ(float degrees) => Rotation = Mathx.RotationZ(degrees);

    /// <summary>Sets position and rotation in world space.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Moves the transform under <paramref name="parent"/> (null: the top level).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException("A transform cannot become a child of its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        GameObject.Scene.RefreshActive(GameObject);
    }

    internal void SetParentOnCreate(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        Touch();
    }

    /// <summary>The newest stamp of this transform and its parents: unchanged means the world pose is unchanged.</summary>
    internal long WorldVersion
    {
        get
        {
            var v = version;
            for (var p = Parent; p != null; p = p.Parent)
                if (p.version > v)
                    v = p.version;
            return v;
        }
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    private void Touch() => version = ++GameObject.Scene.transformClock;

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
