/*
 * Checks how a rigid body answers impulses, torques, explosions and teleports, and that stepping
 * does not allocate. Bodies are built without gravity, so whatever motion appears comes from the
 * call under test. Each test sets up its bodies, advances the scene with Run or Tick, then reads
 * velocities and transforms. The two private classes at the end supply a per-frame torque and a
 * tolerant vector comparison.
 */
using System.Numerics;

namespace Pushfall.Engine.Tests.Physics;

public class BodyTests : PhysicsTestScene
{
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 2, 2)]
    [InlineData(0, -2, 0.5f)]
    public void An_impulse_moves_a_body_along_it_and_a_larger_one_farther(float x, float y, float mass)
    {
        var impulse = new Vector3(x, y, 0);
        var weak = Body("weak", new Vector3(0, 0, 0), gravity: false);
        // Ten units of distance keep the two bodies from touching, so that start position is
        // subtracted again before the moves are compared.
        var strong = Body("strong", new Vector3(10, 0, 0), gravity: false);
        weak.Mass = strong.Mass = mass;

        weak.AddForce(impulse, ForceMode.Impulse);
        strong.AddForce(impulse * 2, ForceMode.Impulse);
        Run(0.5f);

        var weakMove = weak.Transform.Position;
        var strongMove = strong.Transform.Position - new Vector3(10, 0, 0);
        Assert.True(Vector3.Dot(Vector3.Normalize(weakMove), Vector3.Normalize(impulse)) > 0.999f, $"moved {weakMove}");
        Assert.Equal(2 * weakMove.Length(), strongMove.Length(), 2);
        // An impulse changes velocity by impulse / mass at once: in the third row, -2 / 0.5 gives
        // -4 along Y.
        Assert.Equal(impulse / mass, weak.Velocity, new VectorTolerance(1e-3f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_torque_added_every_frame_spins_the_body_up_in_its_direction(float sign)
    {
        var body = Body("node", Vector3.Zero, gravity: false);
        // The torque comes from a component because it has to be added again in every frame of
        // both runs.
        var spinner = body.GameObject.AddComponent<Spinner>();
        spinner.Torque = new Vector3(0, 0, 0.1f * sign);

        Run(0.25f);
        var early = body.AngularVelocity;
        Run(0.25f);

        Assert.True(early * sign > 0, $"spin {early}");
        // Run(0.25f) is 15 frames, so the second reading follows twice as much torque as the
        // first. A factor of 1.5 leaves room for damping while still ruling out a constant spin.
        Assert.True(body.AngularVelocity * sign > early * sign * 1.5f);
        var turnedX = Vector3.Transform(Vector3.UnitX, body.Transform.Rotation);
        Assert.True(turnedX.Y * sign > 0, $"heading {turnedX}");
    }

    [Fact]
    public void An_explosion_pushes_bodies_outward_weaker_with_distance_and_not_beyond_its_radius()
    {
        var centre = new Vector3(0, 0, 0);
        var near = Body("near", new Vector3(0.5f, 0, 0), gravity: false);
        var farther = Body("farther", new Vector3(0, -1.5f, 0), gravity: false);
        var outside = Body("outside", new Vector3(-2.5f, 0, 0), gravity: false);
        // Differs from the centre only in Z. It lies 5 units away against a radius of 2 and is
        // still expected to move, so distance counts in the XY plane alone. With no direction
        // there to push along, only its speed is checked.
        var atCentre = Body("atCentre", new Vector3(0, 0, 5), gravity: false);
        Rng.Seed(3);

        foreach (var b in new[] { near, farther, outside, atCentre })
            b.AddExplosionForce(25, centre, 2);
        Run(0.05f);

        Assert.True(near.Velocity.X > 0 && MathF.Abs(near.Velocity.Y) < 1e-4f, $"near {near.Velocity}");
        Assert.True(farther.Velocity.Y < 0 && MathF.Abs(farther.Velocity.X) < 1e-4f, $"farther {farther.Velocity}");
        Assert.True(near.Velocity.Length() > farther.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(atCentre.Velocity.Length() > 0);
    }

    [Fact]
    public void MovePosition_teleports_the_body_keeping_its_velocity_and_the_transform_follows()
    {
        var body = Body("node", new Vector3(0, 0, -0.025f), gravity: false);
        body.Velocity = new Vector3(1, 0, 0);
        Run(0.1f);

        body.MovePosition(new Vector3(4, 3, 9));

        // The transform is read before any tick, so the move must show at once. The requested Z of
        // 9 is ignored and the body keeps its own depth.
        Assert.Equal(new Vector3(4, 3, -0.025f), body.Transform.Position);
        Run(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity, new VectorTolerance(1e-4f));
        // Half a second at 1 unit per second from X = 4 ends near 4.5.
        Assert.InRange(body.Transform.Position.X, 4.45f, 4.55f);
        Assert.Equal(3, body.Transform.Position.Y, 3);
    }

    [Fact]
    public void Stepping_moving_bodies_and_a_dragged_trigger_allocates_nothing()
    {
        // Aether itself allocates for touching contacts, so the bodies fly apart here and only our side is measured.
        var pieces = new List<RigidBody>();
        for (var i = 0; i < 4; i++)
            pieces.Add(Body("piece" + i, new Vector3(i * 3, 0, 0), gravity: false));
        var node = scene.CreateObject("dragged");
        Box("snap", Vector3.Zero, new Vector3(0.5f, 0.5f, 1), trigger: true, parent: node.Transform);
        foreach (var piece in pieces)
        {
            piece.Velocity = new Vector3(0, 1, 0);
            piece.AngularVelocity = 2;
        }
        // Lets first-time allocations, such as growing buffers, happen before the measurement
        // starts.
        Run(0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 300; frame++)
        {
            // Drags the trigger from X 0 to 2.99 at Y = -6, well below the pieces, so its
            // transform changes without any contact.
            node.Transform.Position = new Vector3(frame * 0.01f, -6, 0);
            scene.Tick(1f / 60);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a scene that allocates nothing because nothing moves: 0.5 s plus 300
        // frames at 1 unit per second give about 5.5.
        Assert.True(pieces[0].Transform.Position.Y > 5);
    }

    private sealed class Spinner : Component
    {
        public Vector3 Torque { get; set; }

        protected internal override void Update() => GameObject.GetComponent<RigidBody>()!.AddTorque(Torque);
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Nearness cannot be hashed consistently, so one shared value keeps vectors that count as
        /// equal from getting different hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
