using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Pushfall.Engine.Physics;

/// <summary>
/// The physics of one scene over Aether.Physics2D, in the board's x-y plane: bodies, colliders, contacts and ray casts.
/// A collider joins the Aether body of the rigid body on its object or a parent; without one it gets a body of its own
/// that follows its transform (a static one when solid; a dynamic, weightless one when a trigger, since Aether reports
/// contacts only where a dynamic body is awake: a trigger sleeps while it rests and wakes whenever its transform moves).
/// Each step: sync the bodies and shapes whose transforms or settings changed, step Aether, copy rigid bodies back to
/// their transforms, then call the contact callbacks. Bodies skip swept collision unless they ask for it.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    // Aether cannot build a box of no size, and pieces shrink to nothing before they go.
    private const float MinHalfExtent = 0.005f;

    // Below this a shape counts as unchanged, so float noise from parent transforms does not rebuild fixtures.
    private const float ShapeTolerance = 1e-5f;
    private const float SizeTolerance = 0.08f;
    private const float MinSizeStep = 0.02f;
    private const float SamePlace = 1e-6f;
    private const float NudgeStep = 1e-4f;
    private const int MaxFreeBodies = 64;
    private const int MaxFreeFixtures = 32;

    private readonly World world;
    private readonly ContactTracker contacts = new();
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private readonly Stack<PhysicsBody> free = new();
    private readonly List<FreeFixture> freeFixtures = new();
    private readonly int[] collidesWith = Enumerable.Repeat(-1, 32).ToArray();
    private Vector3 gravity = new(0, -9.81f, 0);
    private int nextShapeId;
    private bool dirty;

    // Bumped when which rigid body carries a collider, or which layers collide, may have changed.
    private int structure;

    internal PhysicsWorld(Scene scene)
    {
        world = new World(Planar.ToAether(gravity));
        world.ContactManager.BeginContact = contacts.OnBeginContact;
        world.ContactManager.PreSolve = DisableTriggerContact;
    }

    /// <summary>Gravity in world units per second squared (z is ignored).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = Planar.ToAether(value);
        }
    }

    /// <summary>
    /// Stops (or restarts) contacts between two layers. Shapes pick the change up on the next step, and a shape whose
    /// object moves to another layer follows it.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32)
            return;
        if (ignore)
        {
            collidesWith[layerA] &= ~(1 << layerB);
            collidesWith[layerB] &= ~(1 << layerA);
        }
        else
        {
            collidesWith[layerA] |= 1 << layerB;
            collidesWith[layerB] |= 1 << layerA;
        }
        structure++;
    }

    /// <summary>True when shapes on the two layers can touch.</summary>
    public bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (collidesWith[layerA] & (1 << layerB)) != 0;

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
        if (colliders.Contains(c))
            return;
        colliders.Add(c);
        c.shape ??= new PhysicsShape(c, ++nextShapeId);
        c.shape.Registered = true;
        dirty = true;
    }

    internal void Remove(Collider c)
    {
        if (!colliders.Remove(c) || c.shape == null)
            return;
        var s = c.shape;
        s.Registered = false;
        if (s.Lone != null && s.Carrier == s.Lone && s.Fixture != null)
        {
            // Switched off, not thrown away: an input slot comes back every turn, with the same box in the same place.
            s.Lone.Body.Enabled = false;
            s.Parked = true;
            s.Stamp = -1;
            return;
        }
        RemoveFixture(s);
        RemoveLone(s);
    }

    /// <summary>A destroyed collider gives back the body it kept for coming back.</summary>
    internal void Release(Collider c)
    {
        if (c.shape is { Registered: false } s)
            RemoveLone(s);
    }

    internal void Add(RigidBody b)
    {
        if (bodies.Contains(b))
            return;
        bodies.Add(b);
        structure++;
        dirty = true;
    }

    internal void Remove(RigidBody b)
    {
        bodies.Remove(b);
        structure++;
        var pb = b.body;
        if (pb == null)
            return;
        b.body = null;
        foreach (var f in pb.Body.FixtureList)
        {
            if (f.Tag is PhysicsShape s)
            {
                s.Fixture = null;
                s.Carrier = null;
            }
        }
        Free(pb);
        // Colliders still enabled carry on with bodies of their own.
        dirty = true;
    }

    /// <summary>True while a rigid body is awake (it may still move) or a change waits to reach the bodies.</summary>
    public bool IsMoving
    {
        get
        {
            if (dirty)
                return true;
            for (var i = 0; i < bodies.Count; i++)
                if (bodies[i].body?.Body is { Enabled: true, Awake: true, BodyType: BodyType.Dynamic })
                    return true;
            return false;
        }
    }

    internal void Step(float dt)
    {
        Sync();
        world.Step(dt);
        CopyBodiesToTransforms();
        contacts.EndStep(world);
        DispatchContacts();
    }

    internal Vector3 GetVelocity(RigidBody b) => Live(b) is { } pb ? Planar.ToScene(pb.Body.LinearVelocity) : Vector3.Zero;

    internal void SetVelocity(RigidBody b, Vector3 v)
    {
        if (Live(b) is { } pb)
            pb.Body.LinearVelocity = Planar.ToAether(v);
    }

    internal float GetAngularVelocity(RigidBody b) => Live(b) is { } pb ? pb.Body.AngularVelocity : 0;

    internal void SetAngularVelocity(RigidBody b, float w)
    {
        if (Live(b) is { } pb)
            pb.Body.AngularVelocity = w;
    }

    internal void AddForce(RigidBody b, Vector3 force, ForceMode mode)
    {
        if (Live(b) is not { } pb)
            return;
        // Aether clears forces after each step, so a force acts over exactly the next step.
        if (mode == ForceMode.Impulse)
            pb.Body.ApplyLinearImpulse(Planar.ToAether(force));
        else
            pb.Body.ApplyForce(Planar.ToAether(force));
    }

    internal void AddTorque(RigidBody b, Vector3 torque, ForceMode mode)
    {
        if (Live(b) is not { } pb)
            return;
        if (mode == ForceMode.Impulse)
            pb.Body.ApplyAngularImpulse(torque.Z);
        else
            pb.Body.ApplyTorque(torque.Z);
    }

    internal void AddExplosionForce(RigidBody b, float force, Vector3 position, float radius)
    {
        if (Live(b) is not { } pb)
            return;
        var away = pb.Body.Position - Planar.ToAether(position);
        var distance = away.Length();
        if (radius <= 0 || distance >= radius)
            return;
        if (distance < SamePlace)
        {
            var angle = Rng.Range(0f, MathF.Tau);
            away = new AVector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        else
        {
            away /= distance;
        }
        pb.Body.ApplyForce(away * (force * (1f - distance / radius)));
    }

    internal void MovePosition(RigidBody b, Vector3 position)
    {
        if (Live(b) is not { } pb)
            return;
        pb.Body.SetTransform(Planar.ToAether(position), pb.Body.Rotation);
        pb.Body.Awake = true;
        var t = pb.Transform;
        t.Position = new Vector3(position.X, position.Y, t.Position.Z);
        Remember(pb);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var c in colliders)
            Forget(c.shape);
        foreach (var b in bodies)
            b.body = null;
        colliders.Clear();
        bodies.Clear();
        free.Clear();
        freeFixtures.Clear();
        contacts.Clear();
        world.Clear();
    }

    private PhysicsBody? Live(RigidBody b)
    {
        if (dirty)
            Sync();
        return b.body;
    }

    /// <summary>Brings Aether in line with the scene: new and moved bodies, colliders that changed body, size or kind.</summary>
    private void Sync()
    {
        dirty = false;
        foreach (var rb in bodies)
        {
            if (rb.body == null)
            {
                rb.body = CreateRigid(rb);
                structure++;
            }
            else
                FollowIfMoved(rb.body);
        }
        foreach (var c in colliders)
            SyncShape(c.shape!);
        foreach (var rb in bodies)
            if (rb.body!.MassDirty)
                rb.body.ApplyMass();
    }

    private PhysicsBody CreateRigid(RigidBody rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var angle = Planar.AngleZ(t.Rotation);
        var pb = Take(Unique(new AVector2(p.X, p.Y), null), angle, BodyType.Dynamic, rb, null);
        var body = pb.Body;
        pb.ApplySettings();
        Remember(pb);
        pb.WrittenX = body.Position.X;
        pb.WrittenY = body.Position.Y;
        pb.WrittenAngle = angle;
        return pb;
    }

    private PhysicsBody CreateLone(Collider c)
    {
        var t = c.Transform;
        var p = t.Position;
        var desired = new AVector2(p.X, p.Y);
        var at = Unique(desired, null);
        var pb = Take(at, Planar.AngleZ(t.Rotation), c.IsTrigger ? BodyType.Dynamic : BodyType.Static, null, c);
        pb.Body.IgnoreCCD = true;
        pb.Nudge = at - desired;
        SetLoneKind(pb, c.IsTrigger);
        Remember(pb);
        return pb;
    }

    private static void SetLoneKind(PhysicsBody pb, bool trigger)
    {
        var body = pb.Body;
        body.BodyType = trigger ? BodyType.Dynamic : BodyType.Static;
        if (!trigger)
            return;
        body.IgnoreGravity = true;
        body.FixedRotation = true;
    }

    private void SyncShape(PhysicsShape s)
    {
        var c = s.Collider;
        var t = c.Transform;
        var stamp = t.WorldVersion;
        var layer = c.GameObject.Layer & 31;
        if ((s.Fixture != null || s.Idle) && stamp == s.Stamp && c.version == s.ColliderVersion && structure == s.WorldVersion
            && layer == s.Layer)
            return;
        (s.Stamp, s.ColliderVersion, s.WorldVersion, s.Layer) = (stamp, c.version, structure, layer);
        s.Trigger = c.IsTrigger;
        // A shape whose layer meets no layer needs nothing from Aether: ray casts read the collider itself.
        s.Idle = collidesWith[layer] == 0;
        if (s.Idle)
        {
            RemoveFixture(s);
            RemoveLone(s);
            return;
        }
        var owner = FindRigidBody(c);
        PhysicsBody carrier;
        if (owner != null)
        {
            carrier = owner.body!;
            if (s.Carrier != carrier)
                RemoveFixture(s);
            RemoveLone(s);
        }
        else
        {
            if (s.Carrier != null && s.Carrier != s.Lone)
                RemoveFixture(s);
            if (s.Lone == null)
            {
                s.Lone = CreateLone(c);
            }
            else
            {
                if (s.Parked)
                {
                    s.Parked = false;
                    s.Lone.Body.Enabled = true;
                    if (s.Lone.Body.BodyType == BodyType.Dynamic)
                        s.Lone.Body.Awake = true;
                }
                if ((s.Lone.Body.BodyType == BodyType.Dynamic) != c.IsTrigger)
                    SetLoneKind(s.Lone, c.IsTrigger);
                FollowIfMoved(s.Lone);
            }
            carrier = s.Lone;
        }

        var h = c.WorldHalfExtents;
        var hx = MathF.Max(h.X, MinHalfExtent);
        var hy = MathF.Max(h.Y, MinHalfExtent);
        float ox, oy, angle;
        if (carrier.Rigid == null || carrier.Transform == t)
        {
            var scale = t.LossyScale;
            ox = c.Center.X * scale.X;
            oy = c.Center.Y * scale.Y;
            angle = 0;
        }
        else
        {
            // A collider on a child of the rigid body: place the box in the body's frame.
            var bt = carrier.Transform;
            var bodyAngle = Planar.AngleZ(bt.Rotation);
            var d = t.TransformPoint(c.Center) - bt.Position;
            var (sin, cos) = MathF.SinCos(bodyAngle);
            ox = cos * d.X + sin * d.Y;
            oy = -sin * d.X + cos * d.Y;
            angle = Planar.AngleZ(t.Rotation) - bodyAngle;
        }

        if (s.Fixture == null || SizeChanged(s.HalfX, hx) || SizeChanged(s.HalfY, hy) || Changed(s.OffsetX, ox)
            || Changed(s.OffsetY, oy) || Changed(s.Angle, angle))
        {
            RemoveFixture(s);
            s.Fixture = NewFixture(carrier.Body, hx, hy, ox, oy, angle);
            if (carrier.Lone != null && carrier.Body.BodyType == BodyType.Dynamic)
                carrier.Body.Awake = true;
            s.Fixture.Tag = s;
            s.Carrier = carrier;
            (s.HalfX, s.HalfY, s.OffsetX, s.OffsetY, s.Angle) = (hx, hy, ox, oy, angle);
            if (carrier.Rigid != null)
                carrier.MassDirty = true;
        }
        var category = (Category)(1 << layer);
        var mask = (Category)collidesWith[layer];
        if (s.Fixture.CollisionCategories != category || s.Fixture.CollidesWith != mask)
        {
            s.Fixture.CollisionCategories = category;
            s.Fixture.CollidesWith = mask;
            // A sleeping trigger would not notice what its new layer now meets.
            if (carrier.Lone != null && carrier.Body.BodyType == BodyType.Dynamic)
                carrier.Body.Awake = true;
        }
    }

    // Triggers are solid fixtures whose contacts never act: Aether's sensor test allocates on every query, while the
    // manifold of two boxes costs nothing, and a disabled contact pushes nothing and joins no island.
    private static void DisableTriggerContact(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is PhysicsShape { Trigger: true } || contact.FixtureB.Tag is PhysicsShape { Trigger: true })
            contact.Enabled = false;
    }

    private static bool Changed(float was, float now) => MathF.Abs(was - now) > ShapeTolerance;

    // Sizes count as changed only by a few percent: a shrinking piece would otherwise rebuild its fixture every step.
    private static bool SizeChanged(float was, float now) => MathF.Abs(was - now) > MathF.Max(MinSizeStep, was * SizeTolerance);

    /// <summary>The enabled rigid body on the collider's object or its nearest parent with one.</summary>
    private static RigidBody? FindRigidBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is RigidBody { body: not null } rb)
                    return rb;
        }
        return null;
    }

    private void RemoveFixture(PhysicsShape s)
    {
        if (s.Fixture != null && s.Carrier != null)
        {
            s.Carrier.Body.Remove(s.Fixture);
            KeepFixture(s.Fixture, s);
            if (s.Carrier.Rigid != null)
            {
                s.Carrier.MassDirty = true;
                dirty = true;
            }
        }
        s.Fixture = null;
        s.Carrier = null;
    }

    private void RemoveLone(PhysicsShape s)
    {
        if (s.Lone == null)
            return;
        if (s.Carrier == s.Lone)
        {
            s.Fixture = null;
            s.Carrier = null;
        }
        Free(s.Lone);
        s.Lone = null;
        s.Parked = false;
    }

    /// <summary>A new body, or one given back earlier with the settings of a new one, tied to what drives it.</summary>
    private PhysicsBody Take(AVector2 at, float angle, BodyType type, RigidBody? rigid, Collider? lone)
    {
        if (!free.TryPop(out var pb))
        {
            pb = new PhysicsBody(world.CreateBody(at, angle, type));
            pb.Bind(rigid, lone);
            return pb;
        }
        pb.Bind(rigid, lone);
        var body = pb.Body;
        body.BodyType = type;
        body.SetTransform(at, angle);
        body.LinearVelocity = AVector2.Zero;
        body.AngularVelocity = 0;
        body.LinearDamping = 0;
        body.AngularDamping = 0;
        body.IgnoreGravity = false;
        body.FixedRotation = false;
        body.SleepingAllowed = true;
        body.IsBullet = false;
        body.Enabled = true;
        body.ResetMassData();
        if (type != BodyType.Static)
            body.Awake = true;
        return pb;
    }

    /// <summary>Takes a body out of play, keeping a few switched off for <see cref="Take"/>: Aether bodies are not small.</summary>
    private void Free(PhysicsBody pb)
    {
        var body = pb.Body;
        var list = body.FixtureList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var f = list[i];
            body.Remove(f);
            if (f.Tag is PhysicsShape s)
                KeepFixture(f, s);
        }
        pb.Bind(null, null);
        if (free.Count >= MaxFreeBodies)
        {
            world.Remove(body);
            return;
        }
        body.Enabled = false;
        free.Push(pb);
    }

    // A box fixture taken off its body is kept for the next shape of exactly its size and place: nodes come and go
    // all game with the same box.
    private void KeepFixture(Fixture f, PhysicsShape s)
    {
        f.Tag = null;
        if (freeFixtures.Count < MaxFreeFixtures)
            freeFixtures.Add(new FreeFixture(f, s.HalfX, s.HalfY, s.OffsetX, s.OffsetY, s.Angle));
    }

    private Fixture NewFixture(Body body, float hx, float hy, float ox, float oy, float angle)
    {
        for (var i = freeFixtures.Count - 1; i >= 0; i--)
        {
            var kept = freeFixtures[i];
            if (kept.HalfX != hx || kept.HalfY != hy || kept.OffsetX != ox || kept.OffsetY != oy || kept.Angle != angle)
                continue;
            freeFixtures.RemoveAt(i);
            body.Add(kept.Fixture);
            return kept.Fixture;
        }
        var box = PolygonTools.CreateRectangle(hx, hy, new AVector2(ox, oy), angle);
        return body.CreateFixture(new PolygonShape(box, 1f));
    }

    private readonly record struct FreeFixture(Fixture Fixture, float HalfX, float HalfY, float OffsetX, float OffsetY, float Angle);

    private static void Forget(PhysicsShape? s)
    {
        if (s == null)
            return;
        s.Registered = false;
        s.Fixture = null;
        s.Carrier = null;
        s.Lone = null;
    }

    /// <summary>Teleports the body when game code moved its transform since physics last saw it.</summary>
    private void FollowIfMoved(PhysicsBody pb)
    {
        var t = pb.Transform;
        var stamp = t.WorldVersion;
        if (stamp == pb.SeenStamp)
            return;
        pb.SeenStamp = stamp;
        var p = t.Position;
        var angle = Planar.AngleZ(t.Rotation);
        if (p.X == pb.SeenX && p.Y == pb.SeenY && angle == pb.SeenAngle)
            return;
        pb.SeenX = p.X;
        pb.SeenY = p.Y;
        pb.SeenAngle = angle;
        var desired = new AVector2(p.X, p.Y);
        if (pb.Lone != null)
        {
            var at = Unique(desired, pb.Body);
            pb.Nudge = at - desired;
            pb.Body.SetTransform(at, angle);
            if (pb.Body.BodyType == BodyType.Dynamic)
                pb.Body.Awake = true;
        }
        else
        {
            pb.Body.SetTransform(desired, angle);
            pb.Body.Awake = true;
        }
    }

    private static void Remember(PhysicsBody pb)
    {
        var t = pb.Transform;
        var p = t.Position;
        pb.SeenX = p.X;
        pb.SeenY = p.Y;
        pb.SeenAngle = Planar.AngleZ(t.Rotation);
        pb.SeenStamp = t.WorldVersion;
    }

    /// <summary>Aether misbehaves with two bodies at exactly the same place, so a clash is moved a tiny, distinct step.</summary>
    private AVector2 Unique(AVector2 p, Body? self)
    {
        var list = world.BodyList;
        for (var attempt = 0; attempt < 64; attempt++)
        {
            var clash = false;
            for (var i = 0; i < list.Count && !clash; i++)
            {
                var other = list[i];
                if (other != self && other.Enabled && MathF.Abs(other.Position.X - p.X) < SamePlace && MathF.Abs(other.Position.Y - p.Y) < SamePlace)
                    clash = true;
            }
            if (!clash)
                return p;
            p = new AVector2(p.X + NudgeStep, p.Y + NudgeStep * 0.5f);
        }
        return p;
    }

    /// <summary>Rigid bodies lead their transforms: x, y and the heading are copied, z and the tilt kept.</summary>
    private void CopyBodiesToTransforms()
    {
        foreach (var rb in bodies)
        {
            var pb = rb.body;
            if (pb == null)
                continue;
            var position = pb.Body.Position;
            var rotation = pb.Body.Rotation;
            if (position.X == pb.WrittenX && position.Y == pb.WrittenY && rotation == pb.WrittenAngle)
                continue;
            pb.WrittenX = position.X;
            pb.WrittenY = position.Y;
            pb.WrittenAngle = rotation;
            var t = pb.Transform;
            t.Position = new Vector3(position.X, position.Y, t.Position.Z);
            var current = t.Rotation;
            var turn = MathF.IEEERemainder(rotation - Planar.AngleZ(current), MathF.Tau);
            if (turn != 0)
                t.Rotation = Planar.TurnZ(current, turn);
            Remember(pb);
        }
    }

    private void DispatchContacts()
    {
        var started = contacts.Started;
        for (var i = 0; i < started.Count; i++)
        {
            var pair = started[i];
            Notify(pair.A, pair.B, pair.Sensor);
            Notify(pair.B, pair.A, pair.Sensor);
        }
    }

    /// <summary>Tells the components of one side's object, and of its rigid body's object, what it touched.</summary>
    private static void Notify(PhysicsShape self, PhysicsShape other, bool sensor)
    {
        if (!self.Registered || !other.Registered)
            return;
        var obj = self.Collider.GameObject;
        NotifyObject(obj, self, other, sensor);
        var rigid = self.Carrier?.Rigid;
        if (rigid != null && rigid.GameObject != obj)
            NotifyObject(rigid.GameObject, self, other, sensor);
    }

    private static void NotifyObject(SceneObject obj, PhysicsShape self, PhysicsShape other, bool sensor)
    {
        var list = obj.components;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            // A callback may destroy or disable anything, this pair's colliders included.
            if (!self.Registered || !other.Registered)
                return;
            var component = list[i];
            if (!component.IsActiveAndEnabled || component.IsDestroyed)
                continue;
            if (sensor)
                component.OnTriggerEnter(other.Collider);
            else
                component.OnCollisionEnter(new Collision(other.Collider));
        }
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
