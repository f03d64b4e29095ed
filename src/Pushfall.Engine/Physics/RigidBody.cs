using System.Numerics;

namespace Pushfall.Engine;

/// <summary>A dynamic body driven by physics; its object's transform follows it after every physics step.</summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Linear damping.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether world gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Smooth the drawn position between physics steps.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Linear velocity in the board's plane (z is ignored).</summary>
    public Vector3 Velocity
    {
        get => Scene.Physics.GetVelocity(this);
        set => Scene.Physics.SetVelocity(this, value);
    }

    /// <summary>Angular velocity about z in radians per second.</summary>
    public float AngularVelocity
    {
        get => Scene.Physics.GetAngularVelocity(this);
        set => Scene.Physics.SetAngularVelocity(this, value);
    }

    /// <summary>Adds a force or an impulse at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Scene.Physics.AddForce(this, force, mode);

    /// <summary>Adds a torque (only its z component turns a body in the board's plane).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Scene.Physics.AddTorque(this, torque, mode);

    /// <summary>Pushes the body away from <paramref name="position"/>, weaker with distance, nothing beyond <paramref name="radius"/>.</summary>
    public void AddExplosionForce(float force, Vector3 position, float radius) =>
        Scene.Physics.AddExplosionForce(this, force, position, radius);

    /// <summary>Moves the body to a position through the physics engine (it keeps its velocity).</summary>
    public void MovePosition(Vector3 position) => Scene.Physics.MovePosition(this, position);

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Physics.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Physics.Remove(this);
}
