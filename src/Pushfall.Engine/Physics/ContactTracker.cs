using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Pushfall.Engine.Physics;

/// <summary>
/// Turns Aether's contacts into "started touching" reports: a pair is reported once, and again only after it separated.
/// Aether's world is locked during its callbacks, so contacts are only recorded there and handed out after the step.
/// </summary>
internal sealed class ContactTracker
{
    private readonly List<Pair> begun = new();
    private readonly List<Pair> started = new();
    private HashSet<long> touching = new();
    private HashSet<long> touchingNext = new();

    /// <summary>A pair of colliders that started touching; at least one trigger makes it a trigger contact.</summary>
    public readonly record struct Pair(PhysicsShape A, PhysicsShape B, bool Sensor);

    /// <summary>The pairs that started touching in the last step, in the order Aether found them.</summary>
    public IReadOnlyList<Pair> Started => started;

    /// <summary>Aether's begin-contact callback (the world is locked here: record only).</summary>
    public bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Body != fb.Body && fa.Tag is PhysicsShape a && fb.Tag is PhysicsShape b)
            begun.Add(new Pair(a, b, a.Trigger || b.Trigger));
        return true;
    }

    /// <summary>After a step: works out which begun pairs are new and remembers what touches now.</summary>
    public void EndStep(World world)
    {
        touchingNext.Clear();
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            // Rebuilt fixtures get new contacts; keying by collider keeps a resized shape from reporting again.
            if (c.IsTouching && c.FixtureA.Tag is PhysicsShape a && c.FixtureB.Tag is PhysicsShape b)
                touchingNext.Add(Key(a, b));
        }

        started.Clear();
        foreach (var pair in begun)
            if (touching.Add(Key(pair.A, pair.B)))
                started.Add(pair);
        begun.Clear();
        (touching, touchingNext) = (touchingNext, touching);
    }

    /// <summary>Forgets every contact.</summary>
    public void Clear()
    {
        begun.Clear();
        started.Clear();
        touching.Clear();
        touchingNext.Clear();
    }

    private static long Key(PhysicsShape a, PhysicsShape b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
