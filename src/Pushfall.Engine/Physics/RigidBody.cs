using System.Numerics;

namespace Pushfall.Engine;

/// <summary>
/// A dynamic body driven by physics; its object's transform follows it after every physics step, and moving the
/// transform from game code teleports the body. Colliders on its object and below it become its shapes.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool continuous;

    internal Physics.PhysicsBody? body;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            body?.ApplyMass();
        }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = value;
            body?.ApplySettings();
        }
    }

    /// <summary>Angular damping.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            body?.ApplySettings();
        }
    }

    /// <summary>Whether world gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            body?.ApplySettings();
        }
    }

    /// <summary>
    /// Swept collision, so a fast body cannot pass through a thin one between steps. Off by default: it costs a
    /// distance query, with allocations, per touching pair and step, and nothing in the game moves far enough per step.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            body?.ApplySettings();
        }
    }

    /// <summary>Accepted for authored values and ignored: the transform shows the body as of the last physics step.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Linear velocity in the board's plane (z is ignored).</summary>
    public Vector3 Velocity
    {
        get => Scene.Physics.GetVelocity(this);
        set => Scene.Physics.SetVelocity(this, value);
    }

    /// <summary>Angular velocity about z in radians per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => Scene.Physics.GetAngularVelocity(this);
        set => Scene.Physics.SetAngularVelocity(this, value);
    }

    /// <summary>Adds a force (acting over the next physics step) or an impulse at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Scene.Physics.AddForce(this, force, mode);

    /// <summary>Adds a torque (only its z component turns a body in the board's plane); a force-mode torque acts over the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Scene.Physics.AddTorque(this, torque, mode);

    /// <summary>
    /// Pushes the body away from <paramref name="position"/> with a force over the next step, scaled by
    /// 1 − distance / <paramref name="radius"/>; nothing beyond the radius.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius) =>
        Scene.Physics.AddExplosionForce(this, force, position, radius);

    /// <summary>Teleports the body to a position's x and y, keeping its rotation and velocity; the transform follows at once.</summary>
    public void MovePosition(Vector3 position) => Scene.Physics.MovePosition(this, position);

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Physics.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Physics.Remove(this);
}
