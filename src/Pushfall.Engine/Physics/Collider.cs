using System.Numerics;

namespace Pushfall.Engine;

/// <summary>
/// A collider: a shape that physics and ray casts see. Enabling and disabling it adds and removes it;
/// changes to its size, centre, scale or trigger flag reach physics at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    internal Physics.PhysicsShape? shape;

    // Bumped by every change of the shape's own settings, so physics can skip colliders that did not change.
    internal int version;
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger reports contacts but does not push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            version++;
        }
    }

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            version++;
        }
    }

    /// <summary>The rigid body this collider belongs to (on its object or a parent), if any.</summary>
    public RigidBody? AttachedRigidBody => GameObject.GetComponentInParent<RigidBody>();

    /// <summary>Half extents of the shape in world units (scale applied), for ray casts and contacts.</summary>
    public abstract Vector3 WorldHalfExtents { get; }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Physics.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Physics.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Scene.Physics.Release(this);
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            version++;
        }
    }

    /// <inheritdoc />
    public override Vector3 WorldHalfExtents
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y), MathF.Abs(Size.Z * s.Z)) * 0.5f;
        }
    }
}

/// <summary>The other side of a solid contact.</summary>
public readonly struct Collision(Collider collider)
{
    /// <summary>The collider touched.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>Its object.</summary>
    public SceneObject GameObject => Collider.GameObject;
}

/// <summary>A ray in world space.</summary>
public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; } = origin;

    /// <summary>Unit direction.</summary>
    public Vector3 Direction { get; } = Vector3.Normalize(direction);

    /// <summary>The point at <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray cast found; an empty hit has no collider and the point zero.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit, or null.</summary>
    public Collider? Collider;

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point;

    /// <summary>Distance from the ray's origin.</summary>
    public float Distance;
}

/// <summary>How a force is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the step.</summary>
    Force,

    /// <summary>An instant change of momentum.</summary>
    Impulse,
}
