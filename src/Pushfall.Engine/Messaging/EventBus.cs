namespace Pushfall.Engine.Messaging;

/// <summary>Whether a broadcast needs at least one listener.</summary>
public enum MessengerMode
{
    /// <summary>A broadcast nobody hears does nothing (the default).</summary>
    DontRequireListener,

    /// <summary>A broadcast nobody hears raises <see cref="BroadcastException"/>.</summary>
    RequireListener,
}

/// <summary>A broadcast that breaks the bus's rules.</summary>
public sealed class BroadcastException(string message) : Exception(message);

/// <summary>A subscription or unsubscription that breaks the bus's rules.</summary>
public sealed class ListenerException(string message) : Exception(message);

/// <summary>Sees every broadcast before it is delivered (for tests and diagnostics), heard or not.</summary>
public interface IBusTap
{
    /// <summary>A broadcast without arguments.</summary>
    void Seen(string name);

    /// <summary>A broadcast with one argument.</summary>
    void Seen<T>(string name, T arg1);

    /// <summary>A broadcast with two arguments.</summary>
    void Seen<T1, T2>(string name, T1 arg1, T2 arg2);

    /// <summary>A broadcast with three arguments.</summary>
    void Seen<T1, T2, T3>(string name, T1 arg1, T2 arg2, T3 arg3);
}

/// <summary>
/// Publish and subscribe by message name with typed handlers of up to three arguments.
/// Handlers of a name run in subscription order; a broadcast delivers to the handlers registered when it
/// started; one name carries one signature; a name is forgotten when its last handler leaves.
/// A broadcast allocates nothing: each nesting depth reuses its own snapshot array.
/// </summary>
public sealed class EventBus
{
    private readonly Dictionary<string, Entry> table = new();
    private readonly List<Delegate?[]> snapshots = new();
    private int depth;

    /// <summary>An observer of every broadcast, called before delivery; null (the default) costs nothing.</summary>
    public IBusTap? Tap { get; set; }

    /// <summary>True when the bus has an entry (at least one handler) for the name.</summary>
    public bool Knows(string name) => table.ContainsKey(name);

    /// <summary>Number of handlers registered under the name.</summary>
    public int HandlerCount(string name) => table.TryGetValue(name, out var e) ? e.Handlers.Count : 0;

    /// <summary>Registers a handler without arguments.</summary>
    public void AddListener(string name, Action handler) => Add(name, handler);

    /// <summary>Registers a handler with one argument.</summary>
    public void AddListener<T>(string name, Action<T> handler) => Add(name, handler);

    /// <summary>Registers a handler with two arguments.</summary>
    public void AddListener<T1, T2>(string name, Action<T1, T2> handler) => Add(name, handler);

    /// <summary>Registers a handler with three arguments.</summary>
    public void AddListener<T1, T2, T3>(string name, Action<T1, T2, T3> handler) => Add(name, handler);

    /// <summary>Removes a handler without arguments.</summary>
    public void RemoveListener(string name, Action handler) => Remove(name, handler);

    /// <summary>Removes a handler with one argument.</summary>
    public void RemoveListener<T>(string name, Action<T> handler) => Remove(name, handler);

    /// <summary>Removes a handler with two arguments.</summary>
    public void RemoveListener<T1, T2>(string name, Action<T1, T2> handler) => Remove(name, handler);

    /// <summary>Removes a handler with three arguments.</summary>
    public void RemoveListener<T1, T2, T3>(string name, Action<T1, T2, T3> handler) => Remove(name, handler);

    /// <summary>Sends a message without arguments.</summary>
    public void Broadcast(string name, MessengerMode mode = MessengerMode.DontRequireListener)
    {
        Tap?.Seen(name);
        if (!Begin(name, typeof(Action), mode, out var snap, out var n))
            return;
        try
        {
            for (var i = 0; i < n; i++)
                ((Action)snap[i]!)();
        }
        finally
        {
            End(snap, n);
        }
    }

    /// <summary>Sends a message with one argument.</summary>
    public void Broadcast<T>(string name, T arg1, MessengerMode mode = MessengerMode.DontRequireListener)
    {
        Tap?.Seen(name, arg1);
        if (!Begin(name, typeof(Action<T>), mode, out var snap, out var n))
            return;
        try
        {
            for (var i = 0; i < n; i++)
                ((Action<T>)snap[i]!)(arg1);
        }
        finally
        {
            End(snap, n);
        }
    }

    /// <summary>Sends a message with two arguments.</summary>
    public void Broadcast<T1, T2>(string name, T1 arg1, T2 arg2, MessengerMode mode = MessengerMode.DontRequireListener)
    {
        Tap?.Seen(name, arg1, arg2);
        if (!Begin(name, typeof(Action<T1, T2>), mode, out var snap, out var n))
            return;
        try
        {
            for (var i = 0; i < n; i++)
                ((Action<T1, T2>)snap[i]!)(arg1, arg2);
        }
        finally
        {
            End(snap, n);
        }
    }

    /// <summary>Sends a message with three arguments.</summary>
    public void Broadcast<T1, T2, T3>(string name, T1 arg1, T2 arg2, T3 arg3, MessengerMode mode = MessengerMode.DontRequireListener)
    {
        Tap?.Seen(name, arg1, arg2, arg3);
        if (!Begin(name, typeof(Action<T1, T2, T3>), mode, out var snap, out var n))
            return;
        try
        {
            for (var i = 0; i < n; i++)
                ((Action<T1, T2, T3>)snap[i]!)(arg1, arg2, arg3);
        }
        finally
        {
            End(snap, n);
        }
    }

    /// <summary>Forgets every name and handler.</summary>
    public void Clear() => table.Clear();

    private void Add(string name, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (table.TryGetValue(name, out var entry))
        {
            if (entry.Signature != handler.GetType())
                throw new ListenerException(
                    $"Attempting to add listener with inconsistent signature for event type {name}. " +
                    $"Current listeners have type {Describe(entry.Signature)} and listener being added has type {Describe(handler.GetType())}");
        }
        else
        {
            entry = new Entry(handler.GetType());
            table.Add(name, entry);
        }
        entry.Handlers.Add(handler);
    }

    private void Remove(string name, Delegate handler)
    {
        if (!table.TryGetValue(name, out var entry))
            throw new ListenerException($"Attempting to remove listener for type \"{name}\" but the bus doesn't know about this event type.");
        if (entry.Signature != handler.GetType())
            throw new ListenerException(
                $"Attempting to remove listener with inconsistent signature for event type {name}. " +
                $"Current listeners have type {Describe(entry.Signature)} and listener being removed has type {Describe(handler.GetType())}");
        entry.Handlers.Remove(handler);
        if (entry.Handlers.Count == 0)
            table.Remove(name);
    }

    private bool Begin(string name, Type signature, MessengerMode mode, out Delegate?[] snap, out int n)
    {
        snap = Array.Empty<Delegate?>();
        n = 0;
        if (!table.TryGetValue(name, out var entry))
        {
            if (mode == MessengerMode.RequireListener)
                throw new BroadcastException($"Broadcasting message \"{name}\" but no listener found.");
            return false;
        }
        if (entry.Signature != signature)
            throw new BroadcastException(
                $"Broadcasting message \"{name}\" with signature {Describe(signature)} but listeners have signature {Describe(entry.Signature)}.");
        n = entry.Handlers.Count;
        if (depth == snapshots.Count)
            snapshots.Add(new Delegate?[Math.Max(8, n)]);
        snap = snapshots[depth];
        if (snap.Length < n)
            snap = snapshots[depth] = new Delegate?[n * 2];
        entry.Handlers.CopyTo(snap!);
        depth++;
        return true;
    }

    private void End(Delegate?[] snap, int n)
    {
        depth--;
        Array.Clear(snap, 0, n);
    }

    private static string Describe(Type t)
    {
        if (!t.IsGenericType)
            return t.Name;
        var args = t.GetGenericArguments();
        return $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", args.Select(a => a.Name))}>";
    }

    private sealed class Entry(Type signature)
    {
        public Type Signature { get; } = signature;

        public List<Delegate> Handlers { get; } = new();
    }
}
