/*
 * Gives the physics tests a scene of their own, builders for boxes, floors and bodies, and a probe
 * that records contacts. Floor and Body are built on Box, and time moves only when a test calls
 * Run or ticks the scene. xUnit disposes the test class after each case, which disposes the scene.
 */
using System.Numerics;

namespace Pushfall.Engine.Tests.Physics;

/// <summary>A scene with helpers to build boxes and step exact physics time.</summary>
public abstract class PhysicsTestScene : IDisposable
{
    protected readonly Engine.Scene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Runs frames of 1/60 s for about <paramref name="seconds"/>.</summary>
    protected void Run(float seconds)
    {
        // Rounds to whole frames: 0.25 s gives 15 and 0.05 s gives 3.
        for (var i = 0; i < (int)MathF.Round(seconds * 60); i++)
            scene.Tick(1f / 60);
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        // Set after the parent is attached, so the position is in world space even for a child.
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    protected BoxCollider Floor(float top = 0)
    {
        // The box is one unit high, so its centre lies half a unit below the requested top.
        var floor = Box("floor", new Vector3(0, top - 0.5f, 0), new Vector3(20, 1, 1));
        floor.GameObject.Tag = "Floor";
        return floor;
    }

    protected RigidBody Body(string name, Vector3 position, bool gravity = true)
    {
        var box = Box(name, position, Vector3.One);
        var body = box.GameObject.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        return body;
    }

    /// <summary>Records the contacts its object reports.</summary>
    protected sealed class ContactProbe : Component
    {
        public List<Collider> Triggers { get; } = new();

        public List<Collider> Collisions { get; } = new();

        public Action<Collider>? OnContact { get; set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Triggers.Add(other);
            // Runs after the contact is stored, so a callback that destroys the object still
            // leaves its entry in the list.
            OnContact?.Invoke(other);
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Collisions.Add(collision.Collider);
            OnContact?.Invoke(collision.Collider);
        }
    }
}
