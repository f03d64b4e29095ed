using System.Numerics;

namespace Pushfall.Engine.Physics;

/// <summary>The physics of one scene: bodies, colliders, contacts and ray casts.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Colliders taking part, in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>
    /// Casts a ray against the 3D boxes of enabled colliders on the layers of <paramref name="layerMask"/>;
    /// the nearest hit wins. A miss gives an empty hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var best = float.MaxValue;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.GameObject.Layer)) == 0)
                continue;
            if (!IntersectBox(ray, c, out var distance) || distance > maxDistance || distance >= best)
                continue;
            best = distance;
            hit.Collider = c;
            hit.Distance = distance;
            hit.Point = ray.GetPoint(distance);
        }
        return hit.Collider != null;
    }

    internal void Add(Collider c)
    {
        if (!colliders.Contains(c))
            colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    internal void Add(RigidBody b)
    {
        if (!bodies.Contains(b))
            bodies.Add(b);
    }

    internal void Remove(RigidBody b) => bodies.Remove(b);

    internal void Step(float dt)
    {
    }

    internal Vector3 GetVelocity(RigidBody b) => Vector3.Zero;

    internal void SetVelocity(RigidBody b, Vector3 v)
    {
    }

    internal float GetAngularVelocity(RigidBody b) => 0;

    internal void SetAngularVelocity(RigidBody b, float w)
    {
    }

    internal void AddForce(RigidBody b, Vector3 force, ForceMode mode)
    {
    }

    internal void AddTorque(RigidBody b, Vector3 torque, ForceMode mode)
    {
    }

    internal void AddExplosionForce(RigidBody b, float force, Vector3 position, float radius)
    {
    }

    internal void MovePosition(RigidBody b, Vector3 position)
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
        colliders.Clear();
        bodies.Clear();
    }

    private static bool IntersectBox(Ray ray, Collider c, out float distance)
    {
        // Slab test in the collider's local frame, so rotated boxes are hit where they are drawn.
        distance = 0;
        var t = c.Transform;
        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        var center = t.TransformPoint(c.Center);
        var o = Vector3.Transform(ray.Origin - center, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        var h = c.WorldHalfExtents;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha)
                    return false;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
                return false;
        }
        if (tMax < 0)
            return false;
        distance = tMin >= 0 ? tMin : 0;
        return true;
    }
}
