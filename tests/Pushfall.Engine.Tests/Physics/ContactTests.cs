/*
 * Checks which contacts colliders report, to whom and how often, as bodies fall, triggers are
 * moved by their transforms, and objects are disabled, changed or destroyed. ContactProbe
 * components collect the callbacks, and the tests compare those lists after stepping the scene. An
 * entry is reported on the change from apart to touching, so the tests first run a few frames
 * apart, then bring the shapes together.
 */
using System.Numerics;

namespace Pushfall.Engine.Tests.Physics;

public class ContactTests : PhysicsTestScene
{
    [Fact]
    public void A_falling_body_lands_on_the_floor_and_reports_it_once_even_while_resized()
    {
        var floor = Floor();
        var floorProbe = floor.GameObject.AddComponent<ContactProbe>();
        var body = Body("box", new Vector3(0, 3, 0.4f));
        var probe = body.GameObject.AddComponent<ContactProbe>();

        Run(3);

        Assert.Equal(new Collider[] { floor }, probe.Collisions);
        Assert.Single(floorProbe.Collisions);
        Assert.Empty(probe.Triggers);
        var p = body.Transform.Position;
        // The floor's top is at 0 and the box is one unit high, so its centre rests near 0.5. Its
        // depth of 0.4 must come through the simulation unchanged.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.Equal(0.4f, p.Z);

        // A resting piece that narrows keeps touching: each new size rebuilds the shape, which is no new landing.
        for (var i = 0; i < 30; i++)
        {
            // After 30 frames the width and depth are down to about 0.4 of their start (0.97 to
            // the power of 30), while the height stays, so the box does not lose the floor.
            body.Transform.LocalScale *= new Vector3(0.97f, 1, 0.97f);
            scene.Tick(1f / 60);
        }
        Assert.Single(probe.Collisions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_moved_by_its_transform_reports_each_entry_once(bool targetIsTrigger)
    {
        var slot = Box("slot", new Vector3(5, 5, 0), Vector3.One, targetIsTrigger);
        var slotProbe = slot.GameObject.AddComponent<ContactProbe>();
        var node = scene.CreateObject("node");
        var snap = Box("snap", Vector3.Zero, new Vector3(0.5f, 0.5f, 1), trigger: true, parent: node.Transform);
        var probe = snap.GameObject.AddComponent<ContactProbe>();

        Run(0.1f);
        // The snap box now spans X 5.05 to 5.55 and the slot 4.5 to 5.5, so they overlap. Staying
        // there for half a second must not add a second entry.
        node.Transform.Position = new Vector3(5.3f, 5, 0);
        Run(0.5f);
        Assert.Equal(new Collider[] { slot }, probe.Triggers);
        Assert.Equal(new Collider[] { snap }, slotProbe.Triggers);

        // Moves clear of the slot for a few frames, so that the return counts as a new entry.
        node.Transform.Position = new Vector3(8, 5, 0);
        Run(0.1f);
        node.Transform.Position = new Vector3(5, 5.2f, 0);
        Run(0.1f);
        Assert.Equal(new Collider[] { slot, slot }, probe.Triggers);
        Assert.Empty(probe.Collisions);
    }

    [Fact]
    public void Triggers_left_at_rest_long_enough_to_sleep_still_meet_when_one_is_moved_through_its_parents()
    {
        var slot = Box("slot", new Vector3(5, 5, 0), Vector3.One, trigger: true);
        var slotProbe = slot.GameObject.AddComponent<ContactProbe>();
        var tray = scene.CreateObject("tray");
        var node = scene.CreateObject("node", tray.Transform);
        var snap = Box("snap", Vector3.Zero, new Vector3(0.5f, 0.5f, 1), trigger: true, parent: node.Transform);
        var probe = snap.GameObject.AddComponent<ContactProbe>();

        // Three seconds without movement give the physics bodies time to fall asleep. A move made
        // through the grandparent's transform must still lead to a contact.
        Run(3f);
        tray.Transform.Position = new Vector3(5.2f, 5, 0);
        Run(0.1f);
        Assert.Equal(new Collider[] { slot }, probe.Triggers);
        Assert.Equal(new Collider[] { snap }, slotProbe.Triggers);

        snap.Size = new Vector3(0.1f, 0.1f, 1);
        // Puts the snap box at X 8.2, clear of the slot, and lets it rest again. Setting the local
        // position back to zero returns it to 5.2, now with the smaller size.
        node.Transform.LocalPosition = new Vector3(3, 0, 0);
        Run(3f);
        node.Transform.LocalPosition = Vector3.Zero;
        Run(0.1f);
        Assert.Equal(new Collider[] { slot, slot }, probe.Triggers);
    }

    [Fact]
    public void A_disabled_collider_takes_no_part_in_contacts()
    {
        var slot = Box("slot", new Vector3(2, 0, 0), Vector3.One);
        var slotProbe = slot.GameObject.AddComponent<ContactProbe>();
        slot.Enabled = false;
        var snap = Box("snap", Vector3.Zero, Vector3.One, trigger: true);
        var probe = snap.GameObject.AddComponent<ContactProbe>();

        Run(0.1f);
        snap.Transform.Position = new Vector3(2, 0, 0);
        Run(0.2f);
        // The boxes fully overlap here, so an empty list can only be due to the disabled slot.
        Assert.Empty(probe.Triggers);

        // Nothing moves from here on: enabling a collider that already overlaps another has to
        // report the entry by itself. Both sides hear a trigger callback although only snap is a
        // trigger.
        slot.Enabled = true;
        Run(0.1f);
        Assert.Equal(new Collider[] { slot }, probe.Triggers);
        Assert.Single(slotProbe.Triggers);
    }

    [Fact]
    public void A_destroyed_object_leaves_the_world_without_callbacks()
    {
        var floorProbe = Floor().GameObject.AddComponent<ContactProbe>();
        var body = Body("box", new Vector3(0, 2, 0));
        var probe = body.GameObject.AddComponent<ContactProbe>();
        Run(0.2f);

        // The box is still in the air at this point; the two seconds that follow would have
        // brought it to the floor.
        SceneObject.Destroy(body.GameObject);
        Run(2);

        Assert.Empty(probe.Collisions);
        Assert.Empty(floorProbe.Collisions);
        Assert.DoesNotContain(scene.Physics.Colliders, c => c.GameObject == body.GameObject);
    }

    [Fact]
    public void An_object_destroyed_in_a_contact_callback_hears_nothing_more()
    {
        Floor();
        var body = Body("node", new Vector3(0, 2, 0));
        var breaker = body.GameObject.AddComponent<ContactProbe>();
        // Added after breaker, so its turn for the same contact comes once breaker has already
        // destroyed the object.
        var later = body.GameObject.AddComponent<ContactProbe>();
        breaker.OnContact = other =>
        {
            if (other.GameObject.Tag == "Floor")
                SceneObject.DestroyImmediate(body.GameObject);
        };

        Run(2);

        Assert.Single(breaker.Collisions);
        Assert.Empty(later.Collisions);
        Assert.DoesNotContain(scene.Physics.Colliders, c => c.GameObject == body.GameObject);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_object_and_to_the_rigid_body_object()
    {
        var floor = Floor();
        var root = scene.CreateObject("piece");
        root.Transform.Position = new Vector3(1, 2, 0);
        var body = root.AddComponent<RigidBody>();
        var rootProbe = root.AddComponent<ContactProbe>();
        // The position is in world space, so the shard sits half a unit to the right of the root.
        // It is the only collider in the piece, and the root's probe can hear of the landing only
        // through the rigid body.
        var shard = Box("shard", new Vector3(1.5f, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.Transform);
        var shardProbe = shard.GameObject.AddComponent<ContactProbe>();

        Run(2);

        Assert.Equal(new Collider[] { floor }, rootProbe.Collisions);
        Assert.Equal(new Collider[] { floor }, shardProbe.Collisions);
        // The shard is 0.5 high, so its centre rests 0.25 above the floor.
        Assert.InRange(shard.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Same(body, shard.AttachedRigidBody);
    }

    [Fact]
    public void A_trigger_made_solid_and_given_a_rigid_body_falls_and_hits_the_floor()
    {
        var floor = Floor();
        var node = Box("node", new Vector3(0, 2, 0), Vector3.One, trigger: true);
        var probe = node.GameObject.AddComponent<ContactProbe>();
        Run(0.1f);

        // The collider has already been simulated as a bodiless trigger, so both changes have to
        // reach a shape that exists in the world.
        node.IsTrigger = false;
        var body = node.GameObject.AddComponent<RigidBody>();
        body.Mass = 3;
        Run(2);

        Assert.Equal(new Collider[] { floor }, probe.Collisions);
        Assert.InRange(node.Transform.Position.Y, 0.45f, 0.55f);
    }
}
