using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pushfall.Engine;

/// <summary>
/// A part of a scene object. The life cycle, in the order it happens:
/// <list type="number">
/// <item><c>Awake</c> once, when the component is added (after the whole template is built, for templates) and its object is active;</item>
/// <item><c>Listen(true)</c>, then <c>OnEnable</c>, each time it becomes enabled and active in the hierarchy;</item>
/// <item><c>Start</c> once, before its first <c>Update</c>;</item>
/// <item><c>FixedUpdate</c> each physics step, <c>Update</c> and <c>LateUpdate</c> each frame, while enabled;</item>
/// <item><c>Listen(false)</c>, then <c>OnDisable</c>, when disabled, deactivated or about to be destroyed;</item>
/// <item><c>OnDestroy</c> once, when its object (or the component itself) is destroyed.</item>
/// </list>
/// </summary>
// The scene looks up which of the per-frame methods a component type overrides, once per type, so it calls only
// those: the annotation keeps those methods visible to that lookup in a trimmed or native build.
[DynamicallyAccessedMembers(HookMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes HookMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool live;
    internal Hooks hooks;

    [Flags]
    internal enum Hooks
    {
        None = 0,
        Start = 1,
        Update = 2,
        FixedUpdate = 4,
        LateUpdate = 8,
    }

    /// <summary>The object this component is on.</summary>
    public SceneObject GameObject { get; internal set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene of the object.</summary>
    public Scene Scene => GameObject.Scene;

    /// <summary>The event bus of the scene.</summary>
    public Messaging.EventBus Bus => GameObject.Scene.Bus;

    /// <summary>The scene's clock.</summary>
    public Clock Time => GameObject.Scene.Clock;

    /// <summary>The component's own switch.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Scene.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy (it has seen OnEnable and not OnDisable).</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>
    /// Switches the component off and has it start again, as a new one would, when it is next switched on: for a
    /// component kept on an object that is put aside and used again, instead of destroying it and adding a new one.
    /// </summary>
    public void PutAside()
    {
        Enabled = false;
        started = false;
    }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Called once when the component wakes.</summary>
    protected internal virtual void Awake() { }

    /// <summary>
    /// Subscribes the component's bus handlers (<paramref name="on"/> true, just before <c>OnEnable</c>) or
    /// unsubscribes the same ones (false, just before <c>OnDisable</c>): a component names its subscriptions once,
    /// so a disabled component hears nothing.
    /// </summary>
    protected internal virtual void Listen(bool on) { }

    /// <summary>Called when the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once before the first frame update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called every frame while enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called every fixed physics step while enabled.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called every frame after tweens and routines.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger collider of this object touched another collider (or the other way round).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A solid collider of this object started touching another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is quitting.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator steps) => Scene.Routines.Start(this, steps);

    /// <summary>
    /// Starts a timed routine owned by this component on <paramref name="reuse"/> when that one has ended, so a
    /// routine started every turn needs no new one; its first step runs at once.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps, Routine? reuse) => Scene.Routines.Start(this, steps, reuse);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed)
            return;
        c.Scene.DestroyComponent(c);
    }

    /// <summary>
    /// Destroys a single component at once (disabled first, then OnDestroy), whether or not a destruction at the end of
    /// the frame is pending. For a component on an object nothing is walking right now (an object put aside).
    /// </summary>
    public static void DestroyImmediate(Component? c)
    {
        if (c == null || c.IsDestroyed)
            return;
        c.Scene.DestroyComponentImmediate(c);
    }

    /// <inheritdoc />
    public override string ToString() => $"{GameObject?.Name}({GetType().Name})";
}

/// <summary>A game behaviour: a component with the life cycle; kept as a separate name for readability.</summary>
public abstract class Behaviour : Component
{
}

/// <summary>Helpers that read like the engine checks we are used to.</summary>
public static class ComponentExtensions
{
    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;
}

/// <summary>
/// Which per-frame methods a component type overrides, looked up once per type. It lives outside
/// <see cref="Component"/> so that the methods kept for the lookup do not include the lookup itself.
/// </summary>
internal static class ComponentHooks
{
    private const DynamicallyAccessedMemberTypes HookMembers = Component.HookMembers;
    private static readonly Dictionary<Type, Component.Hooks> HookCache = new();

    /// <summary>The hooks <paramref name="t"/> overrides.</summary>
    public static Component.Hooks HooksOf([DynamicallyAccessedMembers(HookMembers)] Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h))
                return h;
            h = Component.Hooks.None;
            if (Overrides(t, nameof(Component.Start))) h |= Component.Hooks.Start;
            if (Overrides(t, nameof(Component.Update))) h |= Component.Hooks.Update;
            if (Overrides(t, nameof(Component.FixedUpdate))) h |= Component.Hooks.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) h |= Component.Hooks.LateUpdate;
            HookCache[t] = h;
            return h;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(HookMembers)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
