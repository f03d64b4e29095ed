/*
 * Pins down the order in which a scene wakes, enables, starts, updates, disables and destroys
 * components, along with message listening, reparenting and fixed steps. The private Probe and
 * Listener components write each callback into a Calls list, and the tests compare it with the
 * expected sequence. Adding a component or switching an object takes effect at once, while Start,
 * the update callbacks and a pending Destroy need a Tick.
 */
using Pushfall.Engine.Messaging;

namespace Pushfall.Engine.Tests.Scene;

public class LifeCycleTests : IDisposable
{
    private readonly Engine.Scene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_component_wakes_enables_starts_and_updates_in_order()
    {
        var obj = scene.CreateObject("o");
        var probe = obj.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        scene.Tick(1f / 60);
        scene.Tick(1f / 60);

        // Start runs once, in the first tick, ahead of Update. FixedUpdate is filtered out because
        // its count follows accumulated time rather than frames.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, probe.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void A_template_wakes_its_components_only_after_the_whole_tree_is_built()
    {
        string? seen = null;
        var template = new DelegateTemplate("T", (s, parent) =>
        {
            var root = s.CreateObject("root", parent);
            var probe = root.AddComponent<Probe>();
            // Hook and label are set after AddComponent. Had Awake run at that moment, as it does
            // outside a template, the hook would have been missed and seen would stay null.
            probe.OnAwake = p => seen = p.Label;
            probe.Label = "authored";
            s.CreateObject("child", root.Transform).AddComponent<Probe>();
            return root;
        });

        var built = scene.Instantiate(template);

        Assert.Equal("authored", seen);
        // Components on child objects are woken too, not just those on the root.
        Assert.Equal(new[] { "Awake", "OnEnable" }, built.Transform.GetChild(0).GameObject.GetComponent<Probe>()!.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_stops_their_routines()
    {
        var parent = scene.CreateObject("p");
        var child = scene.CreateObject("c", parent.Transform);
        var probe = child.AddComponent<Probe>();
        // The routine has no end of its own, so if it is no longer running, the deactivation must
        // have stopped it.
        var routine = probe.StartRoutine(Forever());

        parent.SetActive(false);

        Assert.False(child.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Equal("OnDisable", probe.Calls[^1]);
        scene.Tick(1f / 60);
        Assert.False(routine.IsRunning);

        parent.SetActive(true);
        Assert.Equal("OnEnable", probe.Calls[^1]);
    }

    [Fact]
    public void A_component_put_aside_stays_off_with_its_object_and_starts_again_when_switched_on()
    {
        var obj = scene.CreateObject("o");
        var probe = obj.AddComponent<Probe>();
        scene.Tick(1f / 60);

        probe.PutAside();
        obj.SetActive(false);
        // Switching the object off and on must not bring the component back; only setting Enabled
        // does that.
        obj.SetActive(true);
        scene.Tick(1f / 60);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Equal("OnDisable", probe.Calls[^1]);

        probe.Enabled = true;
        Assert.Equal("OnEnable", probe.Calls[^1]);
        scene.Tick(1f / 60);

        Assert.Equal(2, probe.Calls.Count(c => c == "Start"));
        Assert.Equal(1, probe.Calls.Count(c => c == "Awake"));
        // Looks at what follows the first OnDisable. Toggling the object left no entries, and
        // switching the component on gave OnEnable at once, then a second Start before Update in
        // the next tick. Awake is not repeated.
        Assert.Equal(new[] { "OnEnable", "Start", "Update" }, probe.Calls.SkipWhile(c => c != "OnDisable").Skip(1).Where(c => c is not ("FixedUpdate" or "LateUpdate")));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_disables_before_destroying()
    {
        var obj = scene.CreateObject("o");
        var child = scene.CreateObject("c", obj.Transform);
        var probe = child.AddComponent<Probe>();

        SceneObject.Destroy(obj);
        // Destroy only marks the object; it stays usable until the tick below has finished the
        // frame.
        Assert.False(obj.IsDestroyed);

        scene.Tick(1f / 60);

        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The probe sits on the child, so this also shows that destroying a parent carries its
        // children through both callbacks.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, probe.Calls.TakeLast(2));
        Assert.DoesNotContain(obj, scene.Roots);
        Assert.Null(scene.FindFirst<Probe>());
    }

    [Fact]
    public void A_component_hears_its_messages_from_just_before_its_OnEnable_until_just_before_its_OnDisable()
    {
        var obj = scene.CreateObject("o");
        var listener = obj.AddComponent<Listener>();
        // Listener broadcasts before it records OnEnable, so a leading "Ping" proves that it was
        // subscribed by then.
        Assert.Equal(new[] { "Ping", "OnEnable" }, listener.Calls);

        obj.SetActive(false);
        scene.Bus.Broadcast(Listener.Ping);
        obj.SetActive(true);
        scene.Bus.Broadcast(Listener.Ping);
        SceneObject.Destroy(obj);
        scene.Tick(1f / 60);
        scene.Bus.Broadcast(Listener.Ping);

        // The first pair comes from adding the component, and the lone OnDisable from switching it
        // off. Re-enabling gives the next pair, and the broadcast after it one more Ping. The
        // broadcasts made while it is inactive or destroyed, and those from inside OnDisable,
        // leave no entry.
        Assert.Equal(new[] { "Ping", "OnEnable", "OnDisable", "Ping", "OnEnable", "Ping", "OnDisable" }, listener.Calls);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position()
    {
        var a = scene.CreateObject("a");
        a.Transform.Position = new(5, 0, 0);
        a.Transform.LocalScale = new(2, 2, 2);
        var b = scene.CreateObject("b");
        b.Transform.Position = new(1, 2, 3);

        b.Transform.SetParent(a.Transform);

        Assert.Equal(new(1, 2, 3), Round(b.Transform.Position));
        // The local position undoes the parent's offset and scale: (1 - 5) / 2 = -2, 2 / 2 = 1 and
        // 3 / 2 = 1.5.
        Assert.Equal(new(-2, 1, 1.5f), Round(b.Transform.LocalPosition));
        b.Transform.SetParent(null);
        Assert.Equal(new(1, 2, 3), Round(b.Transform.Position));
        // Clearing the parent has to put the object back among the scene's roots.
        Assert.Contains(b, scene.Roots);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_with_a_cap_on_catch_up()
    {
        var probe = scene.CreateObject("o").AddComponent<Probe>();

        scene.Tick(0.1f);
        // Five steps in 0.1 s mean a fixed step of 0.02 s.
        Assert.Equal(5, probe.Calls.Count(c => c == "FixedUpdate"));

        probe.Calls.Clear();
        scene.Tick(10f); // a stall: at most a third of a second is caught up
        // A third of a second holds 16.7 steps of 0.02 s, so time left over from the earlier tick
        // can decide between 16 and 17.
        Assert.InRange(probe.Calls.Count(c => c == "FixedUpdate"), 16, 17);
    }

    /// <summary>
    /// Four decimals hide the float error that converting between world and local space leaves
    /// behind.
    /// </summary>
    private static System.Numerics.Vector3 Round(System.Numerics.Vector3 v) =>
        new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static System.Collections.IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();

        public string Label { get; set; } = "";

        public Action<Probe>? OnAwake { get; set; }

        protected internal override void Awake()
        {
            Calls.Add("Awake");
            // Invoked at the end of Awake, so it sees whatever had been assigned to the probe by
            // then.
            OnAwake?.Invoke(this);
        }

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private sealed class Listener : Component
    {
        public static readonly MessageType Ping = new("Ping");

        public List<string> Calls { get; } = new();

        /// <summary>
        /// One method both subscribes and unsubscribes, depending on the flag, so the two cannot
        /// name different handlers.
        /// </summary>
        protected internal override void Listen(bool on) => Bus.Listen(on, Ping, OnPing);

        // Each sends its own message: heard in OnEnable, not in OnDisable.
        protected internal override void OnEnable()
        {
            Bus.Broadcast(Ping);
            Calls.Add("OnEnable");
        }

        protected internal override void OnDisable()
        {
            Bus.Broadcast(Ping);
            Calls.Add("OnDisable");
        }

        private void OnPing() => Calls.Add("Ping");
    }
}
