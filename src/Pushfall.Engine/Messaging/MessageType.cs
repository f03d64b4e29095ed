namespace Pushfall.Engine.Messaging;

/// <summary>A message without arguments: its name on the bus.</summary>
public sealed class MessageType(string name)
{
    /// <summary>The name on the bus.</summary>
    public string Name { get; } = name;

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>A message with one argument: its name on the bus and the argument's type, so a wrong argument does not compile.</summary>
public sealed class MessageType<T>(string name)
{
    /// <summary>The name on the bus.</summary>
    public string Name { get; } = name;

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>A message with two arguments: its name on the bus and the arguments' types.</summary>
public sealed class MessageType<T1, T2>(string name)
{
    /// <summary>The name on the bus.</summary>
    public string Name { get; } = name;

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>A message with three arguments: its name on the bus and the arguments' types.</summary>
public sealed class MessageType<T1, T2, T3>(string name)
{
    /// <summary>The name on the bus.</summary>
    public string Name { get; } = name;

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>Subscribing and broadcasting through a message's type, so the handler and the arguments must fit it.</summary>
public static class MessageTypeExtensions
{
    /// <summary>Subscribes a handler.</summary>
    public static void AddListener(this EventBus bus, MessageType message, Action handler) => bus.AddListener(message.Name, handler);

    /// <summary>Subscribes a handler.</summary>
    public static void AddListener<T>(this EventBus bus, MessageType<T> message, Action<T> handler) => bus.AddListener(message.Name, handler);

    /// <summary>Subscribes a handler.</summary>
    public static void AddListener<T1, T2>(this EventBus bus, MessageType<T1, T2> message, Action<T1, T2> handler) => bus.AddListener(message.Name, handler);

    /// <summary>Subscribes a handler.</summary>
    public static void AddListener<T1, T2, T3>(this EventBus bus, MessageType<T1, T2, T3> message, Action<T1, T2, T3> handler) => bus.AddListener(message.Name, handler);

    /// <summary>Unsubscribes a handler.</summary>
    public static void RemoveListener(this EventBus bus, MessageType message, Action handler) => bus.RemoveListener(message.Name, handler);

    /// <summary>Unsubscribes a handler.</summary>
    public static void RemoveListener<T>(this EventBus bus, MessageType<T> message, Action<T> handler) => bus.RemoveListener(message.Name, handler);

    /// <summary>Unsubscribes a handler.</summary>
    public static void RemoveListener<T1, T2>(this EventBus bus, MessageType<T1, T2> message, Action<T1, T2> handler) => bus.RemoveListener(message.Name, handler);

    /// <summary>Unsubscribes a handler.</summary>
    public static void RemoveListener<T1, T2, T3>(this EventBus bus, MessageType<T1, T2, T3> message, Action<T1, T2, T3> handler) => bus.RemoveListener(message.Name, handler);

    /// <summary>
    /// Subscribes the handler when <paramref name="on"/>, unsubscribes it otherwise: a component lists its
    /// subscriptions once, in its <see cref="Component.Listen(bool)"/>.
    /// </summary>
    public static void Listen(this EventBus bus, bool on, MessageType message, Action handler)
    {
        if (on)
            bus.AddListener(message.Name, handler);
        else
            bus.RemoveListener(message.Name, handler);
    }

    /// <inheritdoc cref="Listen(EventBus, bool, MessageType, Action)" />
    public static void Listen<T>(this EventBus bus, bool on, MessageType<T> message, Action<T> handler)
    {
        if (on)
            bus.AddListener(message.Name, handler);
        else
            bus.RemoveListener(message.Name, handler);
    }

    /// <inheritdoc cref="Listen(EventBus, bool, MessageType, Action)" />
    public static void Listen<T1, T2>(this EventBus bus, bool on, MessageType<T1, T2> message, Action<T1, T2> handler)
    {
        if (on)
            bus.AddListener(message.Name, handler);
        else
            bus.RemoveListener(message.Name, handler);
    }

    /// <summary>Delivers the message to every handler, in subscription order.</summary>
    public static void Broadcast(this EventBus bus, MessageType message) => bus.Broadcast(message.Name);

    /// <summary>Delivers the message to every handler, in subscription order.</summary>
    public static void Broadcast<T>(this EventBus bus, MessageType<T> message, T arg1) => bus.Broadcast(message.Name, arg1);

    /// <summary>Delivers the message to every handler, in subscription order.</summary>
    public static void Broadcast<T1, T2>(this EventBus bus, MessageType<T1, T2> message, T1 arg1, T2 arg2) => bus.Broadcast(message.Name, arg1, arg2);

    /// <summary>Delivers the message to every handler, in subscription order.</summary>
    public static void Broadcast<T1, T2, T3>(this EventBus bus, MessageType<T1, T2, T3> message, T1 arg1, T2 arg2, T3 arg3) => bus.Broadcast(message.Name, arg1, arg2, arg3);
}
