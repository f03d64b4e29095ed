using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pushfall.Engine.Physics;

/// <summary>
/// One Aether body and what drives it: a <see cref="RigidBody"/> (the transform follows the body),
/// or a lone collider without one (the body follows the transform).
/// </summary>
internal sealed class PhysicsBody
{
    internal PhysicsBody(Body body) => Body = body;

    /// <summary>The Aether body.</summary>
    public Body Body { get; }

    /// <summary>The rigid body behind it, or null for a lone collider's body.</summary>
    public RigidBody? Rigid { get; private set; }

    /// <summary>The collider that owns the body when no rigid body does.</summary>
    public Collider? Lone { get; private set; }

    /// <summary>The transform the body is tied to.</summary>
    public Transform Transform => Rigid != null ? Rigid.Transform : Lone!.Transform;

    /// <summary>World x, y and heading of the transform when last read or written; a change means game code moved it.</summary>
    public float SeenX, SeenY, SeenAngle;

    /// <summary>The transform's change stamp when last read or written: while it holds, nothing moved it.</summary>
    public long SeenStamp = -1;

    /// <summary>The body's pose when last copied to the transform; a sleeping body is not copied again.</summary>
    public float WrittenX, WrittenY, WrittenAngle;

    /// <summary>A tiny offset keeping a lone body off another body's exact position.</summary>
    public AVector2 Nudge;

    /// <summary>A fixture came or went, so Aether recomputed the mass from density: set ours again.</summary>
    public bool MassDirty;

    /// <summary>Ties the body to what drives it, forgetting whatever drove it before.</summary>
    public void Bind(RigidBody? rigid, Collider? lone)
    {
        Rigid = rigid;
        Lone = lone;
        Body.Tag = rigid != null || lone != null ? this : null;
        SeenX = SeenY = SeenAngle = 0;
        WrittenX = WrittenY = WrittenAngle = 0;
        SeenStamp = -1;
        Nudge = default;
        MassDirty = false;
    }

    /// <summary>Copies the rigid body's damping, gravity and mass to the Aether body.</summary>
    public void ApplySettings()
    {
        if (Rigid == null)
            return;
        Body.LinearDamping = Rigid.Drag;
        Body.AngularDamping = Rigid.AngularDrag;
        Body.IgnoreGravity = !Rigid.UseGravity;
        Body.IgnoreCCD = !Rigid.ContinuousCollision;
        ApplyMass();
    }

    /// <summary>Sets the authored mass, scaling the inertia with it so the shape still turns like itself.</summary>
    public void ApplyMass()
    {
        MassDirty = false;
        if (Rigid == null)
            return;
        var mass = MathF.Max(Rigid.Mass, 1e-4f);
        var oldMass = Body.Mass;
        var oldInertia = Body.Inertia;
        Body.Mass = mass;
        if (oldMass > 0 && oldInertia > 0)
            Body.Inertia = oldInertia * mass / oldMass;
    }
}
