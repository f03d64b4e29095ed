using nkast.Aether.Physics2D.Dynamics;

namespace Pushfall.Engine.Physics;

/// <summary>What physics holds for one collider: its fixture, the body carrying it, and the box it was built from.</summary>
internal sealed class PhysicsShape
{
    internal PhysicsShape(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
    }

    /// <summary>The collider.</summary>
    public Collider Collider { get; }

    /// <summary>A number unique in its world, for contact pair keys.</summary>
    public int Id { get; }

    /// <summary>True while the collider takes part in physics.</summary>
    public bool Registered;

    /// <summary>The collider's own body when no rigid body carries it.</summary>
    public PhysicsBody? Lone;

    /// <summary>The collider is off; its lone body and fixture wait, switched off, for it to come back.</summary>
    public bool Parked;

    /// <summary>The body the fixture sits on: <see cref="Lone"/> or a rigid body's.</summary>
    public PhysicsBody? Carrier;

    /// <summary>A trigger: its contacts are reported and never act.</summary>
    public bool Trigger;

    /// <summary>Its layer meets no layer, so it has no fixture and no body.</summary>
    public bool Idle;

    /// <summary>The Aether fixture, or null until the next sync builds it.</summary>
    public Fixture? Fixture;

    /// <summary>Half extents, offset and angle in the carrier's frame that the fixture was built with.</summary>
    public float HalfX, HalfY, OffsetX, OffsetY, Angle;

    /// <summary>What the last full sync saw: the transform's stamp, the collider's and the world's versions and the layer.</summary>
    public long Stamp = -1;

    /// <summary>See <see cref="Stamp"/>.</summary>
    public int ColliderVersion, WorldVersion, Layer;
}
