using System.Numerics;
using Pushfall.Engine.Messaging;

namespace Pushfall.Engine;

/// <summary>
/// The one active scene: its objects and components, its clock, routines, tweens, event bus,
/// physics world, input and screen. <see cref="Tick"/> runs one frame in the documented order.
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<Component?> components = new();
    private readonly List<Component?> updatables = new();
    private readonly List<Component?> fixedUpdatables = new();
    private readonly List<Component?> lateUpdatables = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> pendingWake = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> scratchSubtree = new();
    private int buildDepth;
    private bool frameRequested;

    // Hands out the transforms' change stamps; one counter per scene keeps them rising on whichever thread builds it.
    internal long transformClock;
    private bool needsCompaction;

    /// <summary>A new, empty scene; it becomes <see cref="Active"/>.</summary>
    public Scene(string name = "Main")
    {
        Name = name;
        Clock = new Clock();
        Bus = new EventBus();
        Routines = new RoutineScheduler(Clock);
        Tweens = new Tweening.TweenManager(Clock);
        Physics = new Physics.PhysicsWorld(this);
        Active = this;
    }

    /// <summary>The scene that game code sees; set when a scene is created.</summary>
    public static Scene? Active { get; set; }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Frame and physics time.</summary>
    public Clock Clock { get; }

    /// <summary>
    /// Frames the host has finished with, drawn or (headless) not: work that can wait until the game is on screen
    /// waits for the first.
    /// </summary>
    public int FramesShown { get; internal set; }

    /// <summary>Named messages between components.</summary>
    public EventBus Bus { get; }

    /// <summary>Timed routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Tweens, sequences and delayed calls.</summary>
    public Tweening.TweenManager Tweens { get; }

    /// <summary>Rigid bodies, colliders and ray casts.</summary>
    public Physics.PhysicsWorld Physics { get; }

    /// <summary>The primary pointer, filled by the backend before each frame.</summary>
    public Pointer Pointer { get; } = new();

    /// <summary>Keys pressed this frame, filled by the backend.</summary>
    public Keyboard Keys { get; } = new();

    /// <summary>The first gamepad this frame, filled by the backend.</summary>
    public Gamepad Gamepad { get; } = new();

    /// <summary>Size of the window in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>True when a component asked to reload the scene; the host does it after the frame.</summary>
    public bool ReloadRequested { get; private set; }

    /// <summary>True when a component asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Top-level objects.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live component in creation order (entries may be null until compaction).</summary>
    public IReadOnlyList<Component?> AllComponents => components;

    /// <summary>
    /// The renderers among <see cref="AllComponents"/>, in the same order: what a frame's drawing walks, without
    /// touching every other component (entries may be destroyed or inactive until compaction).
    /// </summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The canvases among <see cref="AllComponents"/>, in the same order, as <see cref="Renderers"/> are kept.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// Asks for the next frame: called during a frame by a component that moves or changes something by itself, outside
    /// tweens, routines and physics (particles, a trail fading, a follow still closing in, work awaited on another
    /// thread). A scene in which nothing asks, and nothing else moves, stands still: the window draws it no more and
    /// waits for input or for the next timer.
    /// </summary>
    public void RequestNextFrame() => frameRequested = true;

    /// <summary>
    /// True when, after the last frame, nothing moves and nothing is due before <paramref name="dueIn"/> real seconds
    /// (infinite when nothing is scheduled): no tween plays but delayed calls and delays, every routine waits for a
    /// time, no rigid body is awake, nothing starts, goes or asked for the next frame. Input is the host's to add.
    /// </summary>
    public bool IsStill(out float dueIn)
    {
        dueIn = float.PositiveInfinity;
        if (frameRequested || pendingStart.Count > 0 || pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0
            || ReloadRequested || QuitRequested || Physics.IsMoving)
            return false;
        // Game time stands while the time scale is 0 (the pause menu): its timers are then never due, and what it
        // animates does not move.
        var scale = Clock.TimeScale;
        if (!Routines.OnlyWaiting(out var routineScaled, out var routineReal) || !Tweens.OnlyWaiting(scale <= 0, out var tweenScaled, out var tweenReal))
            return false;
        var scaled = Math.Min(routineScaled, tweenScaled);
        var real = Math.Min(Math.Min(routineReal, tweenReal), scale > 0 ? scaled / scale : double.PositiveInfinity);
        dueIn = (float)real;
        return true;
    }

    /// <summary>Asks the host to reload the main scene at the end of the frame.</summary>
    public void RequestReload() => ReloadRequested = true;

    /// <summary>Asks the host to quit.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Creates an empty object under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (buildDepth > 0)
        {
            obj.underConstruction = true;
            pendingWake.Add(obj);
        }
        if (parent == null)
            roots.Add(obj);
        else
            obj.Transform.SetParentOnCreate(parent);
        obj.activeInHierarchy = parent == null || parent.GameObject.activeInHierarchy;
        return obj;
    }

    /// <summary>Clones a template under <paramref name="parent"/>; its components wake once the tree is built.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            return template.Build(this, parent);
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Clones a template at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            var obj = template.Build(this, parent);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            return obj;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Starts a build: objects and components made until <see cref="EndBuild"/> wake together at its end.</summary>
    public void BeginBuild() => buildDepth++;

    /// <summary>Ends a build; at the outermost end every object built wakes, parents before children.</summary>
    public void EndBuild()
    {
        if (--buildDepth > 0)
            return;
        buildDepth = 0;
        using var built = new Snapshot<SceneObject>(pendingWake);
        pendingWake.Clear();
        for (var i = 0; i < built.Count; i++)
            built[i].underConstruction = false;
        for (var i = 0; i < built.Count; i++)
            if (!built[i].IsDestroyed && built[i].activeInHierarchy)
                WakeObjectSelf(built[i]);
    }

    /// <summary>The first component of type T on an active object.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.GameObject.activeInHierarchy)
                return t;
        return null;
    }

    /// <summary>Every component of type T, optionally on inactive objects too.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.activeInHierarchy))
                into.Add(t);
    }

    /// <summary>
    /// Runs one frame: fixed steps, Start and Update, routines, tweens, LateUpdate and the end-of-frame destruction.
    /// The backend fills input before it and draws after it.
    /// </summary>
    public void Tick(float realDelta)
    {
        Active = this;
        frameRequested = false;
        Clock.BeginFrame(realDelta);
        // Start comes before a component's first step of any kind, physics included.
        RunPendingStarts();
        while (Clock.NextFixedStep())
        {
            CallEach(fixedUpdatables, Component.Hooks.FixedUpdate);
            Physics.Step(Clock.FixedDeltaTime);
        }
        TickRest();
    }

    /// <summary>
    /// Passes <paramref name="seconds"/> of real time in which the scene stood still (see <see cref="IsStill"/>) as one
    /// frame nobody sees: the clocks and the timers move on by the whole span and Update runs once with it, but no
    /// physics step runs. The caller keeps the span short of the next timer, so nothing comes due in it.
    /// </summary>
    public void PassStillTime(float seconds)
    {
        Active = this;
        frameRequested = false;
        Clock.BeginStillFrame(seconds);
        TickRest();
    }

    private void TickRest()
    {
        RunPendingStarts();
        CallEach(updatables, Component.Hooks.Update);
        Routines.Advance();
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        CallEach(lateUpdatables, Component.Hooks.LateUpdate);
        FlushDestroyed();
    }

    /// <summary>Tells every live component that the application paused or resumed.</summary>
    public void RaiseApplicationPause(bool paused)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c != null && c.live)
                c.OnApplicationPause(paused);
        }
    }

    /// <summary>Tells every live component that the application quits.</summary>
    public void RaiseApplicationQuit()
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c != null && c.live)
                c.OnApplicationQuit();
        }
    }

    /// <summary>Destroys every object at once (a scene reload or the end of the program).</summary>
    public void Dispose()
    {
        foreach (var root in roots.ToArray())
            if (!root.IsDestroyed)
                DestroyImmediate(root);
        pendingDestroy.Clear();
        Tweens.KillAll();
        Compact();
        Physics.Dispose();
        if (Active == this)
            Active = null;
    }

    internal void Register(Component c)
    {
        c.hooks = ComponentHooks.HooksOf(c.GetType());
        components.Add(c);
        if (c is Renderer renderer)
            renderers.Add(renderer);
        else if (c is Canvas canvas)
            canvases.Add(canvas);
        if ((c.hooks & Component.Hooks.Update) != 0)
            updatables.Add(c);
        if ((c.hooks & Component.Hooks.FixedUpdate) != 0)
            fixedUpdatables.Add(c);
        if ((c.hooks & Component.Hooks.LateUpdate) != 0)
            lateUpdatables.Add(c);
        var obj = c.GameObject;
        if (!obj.underConstruction && obj.activeInHierarchy)
            WakeComponent(c);
    }

    internal void RefreshActive(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        var now = obj.ActiveSelf && (parent == null || parent.GameObject.activeInHierarchy);
        if (parent == null && !roots.Contains(obj) && !obj.IsDestroyed)
            roots.Add(obj);
        else if (parent != null)
            roots.Remove(obj);
        if (now == obj.activeInHierarchy)
            return;
        obj.activeInHierarchy = now;
        if (!obj.underConstruction)
        {
            if (now)
                WakeObjectSelf(obj);
            else
                DisableObjectSelf(obj);
        }
        // A callback above may re-parent a child, so walk a copy; rented, as this runs on every switch.
        using var children = new Snapshot<Transform>(obj.Transform.children);
        for (var i = 0; i < children.Count; i++)
            RefreshActive(children[i].GameObject);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed || c.GameObject.underConstruction || !c.GameObject.activeInHierarchy || !c.awoken)
            return;
        if (c.Enabled && !c.live)
            Enable(c);
        else if (!c.Enabled && c.live)
            Disable(c);
    }

    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
    }

    internal void DestroyComponent(Component c) => pendingComponentDestroy.Add(c);

    internal void DestroyComponentImmediate(Component c) => DestroyComponentNow(c);

    internal void DestroyImmediate(SceneObject obj)
    {
        scratchSubtree.Clear();
        CollectSubtree(obj, scratchSubtree);
        using var subtree = new Snapshot<SceneObject>(scratchSubtree);
        for (var i = 0; i < subtree.Count; i++)
            foreach (var c in subtree[i].components)
                if (c.live)
                    Disable(c);
        for (var i = 0; i < subtree.Count; i++)
        {
            var o = subtree[i];
            foreach (var c in o.components)
            {
                if (c.IsDestroyed)
                    continue;
                if (c.awoken)
                    c.OnDestroy();
                c.IsDestroyed = true;
            }
            o.IsDestroyed = true;
        }
        obj.Transform.Parent?.children.Remove(obj.Transform);
        roots.Remove(obj);
        needsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.live)
            Disable(c);
        if (c.awoken)
            c.OnDestroy();
        c.IsDestroyed = true;
        c.GameObject.components.Remove(c);
        needsCompaction = true;
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.children)
            CollectSubtree(child.GameObject, into);
    }

    private void FlushDestroyed()
    {
        // By index: a component's OnDestroy may ask for more, which go the same way this frame.
        for (var i = 0; i < pendingComponentDestroy.Count; i++)
            DestroyComponentNow(pendingComponentDestroy[i]);
        pendingComponentDestroy.Clear();
        if (pendingDestroy.Count > 0)
        {
            using var list = new Snapshot<SceneObject>(pendingDestroy);
            pendingDestroy.Clear();
            for (var i = 0; i < list.Count; i++)
                if (!list[i].IsDestroyed)
                    DestroyImmediate(list[i]);
        }
        if (needsCompaction)
            Compact();
    }

    private void Compact()
    {
        needsCompaction = false;
        components.RemoveAll(static c => c == null || c.IsDestroyed);
        renderers.RemoveAll(static c => c.IsDestroyed);
        canvases.RemoveAll(static c => c.IsDestroyed);
        updatables.RemoveAll(static c => c == null || c.IsDestroyed);
        fixedUpdatables.RemoveAll(static c => c == null || c.IsDestroyed);
        lateUpdatables.RemoveAll(static c => c == null || c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
            return;
        var startCount = pendingStart.Count;
        for (var i = 0; i < startCount && i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.IsDestroyed || !c.live)
                continue;
            c.started = true;
            c.Start();
        }
        // One not live any more goes too: it is listed again when next enabled, and would otherwise be listed twice,
        // its entries growing with every switch of a tree that is put aside and used again.
        pendingStart.RemoveAll(static c => c.started || c.IsDestroyed || !c.live);
    }

    private void CallEach(List<Component?> list, Component.Hooks hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.live || !c.started)
                continue;
            switch (hook)
            {
                case Component.Hooks.Update:
                    c.Update();
                    break;
                case Component.Hooks.FixedUpdate:
                    c.FixedUpdate();
                    break;
                case Component.Hooks.LateUpdate:
                    c.LateUpdate();
                    break;
            }
        }
    }

    private void WakeObjectSelf(SceneObject obj)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            if (!obj.activeInHierarchy || obj.IsDestroyed)
                return;
            WakeComponent(obj.components[i]);
        }
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
        }
        if (c.Enabled && !c.live && !c.IsDestroyed && c.GameObject.activeInHierarchy)
            Enable(c);
    }

    private void DisableObjectSelf(SceneObject obj)
    {
        using var components = new Snapshot<Component>(obj.components);
        for (var i = 0; i < components.Count; i++)
            if (components[i].live)
                Disable(components[i]);
    }

    // A copy of a list to walk while the callbacks it makes change it; rented, so that switching objects on and off,
    // building and destroying make no garbage of their own.
    private readonly ref struct Snapshot<T>
    {
        private readonly T[] items;

        public Snapshot(List<T> list)
        {
            Count = list.Count;
            items = Count == 0 ? [] : System.Buffers.ArrayPool<T>.Shared.Rent(Count);
            list.CopyTo(items);
        }

        public int Count { get; }

        public T this[int i] => items[i];

        public void Dispose()
        {
            if (items.Length == 0)
                return;
            Array.Clear(items, 0, Count);
            System.Buffers.ArrayPool<T>.Shared.Return(items);
        }
    }

    private void Enable(Component c)
    {
        c.live = true;
        if (!c.started)
            pendingStart.Add(c);
        c.Listen(true);
        c.OnEnable();
    }

    private void Disable(Component c)
    {
        c.live = false;
        Routines.StopAll(c);
        c.Listen(false);
        c.OnDisable();
    }
}
