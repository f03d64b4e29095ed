using System.Globalization;
using Pushfall.Engine.Messaging;
using Pushfall.Flow;

namespace Pushfall.Tests.Support;

/// <summary>Records every broadcast with its arguments, as "Name(arg, arg)", in the order they were sent.</summary>
public sealed class MessageRecorder : IBusTap
{
    private readonly List<string> lines = new();

    /// <summary>Taps the bus.</summary>
    public MessageRecorder(EventBus bus) => bus.Tap = this;

    /// <summary>Everything recorded, in order.</summary>
    public IReadOnlyList<string> All => lines;

    /// <summary>The recorded messages without the noisy ones (search marks and mask fades).</summary>
    public List<string> Flow => lines.Where(l => !l.StartsWith(Message.OnDeselectAllBoardSlots, StringComparison.Ordinal)
        && !l.StartsWith(Message.OnUserNodePutDown, StringComparison.Ordinal)).ToList();

    /// <summary>The recorded messages with one of the given names.</summary>
    public List<string> Named(params string[] names) =>
        lines.Where(l => names.Any(n => l == n || l.StartsWith(n + "(", StringComparison.Ordinal))).ToList();

    /// <summary>Forgets what was recorded.</summary>
    public void Clear() => lines.Clear();

    /// <inheritdoc />
    public void Seen(string name) => lines.Add(name);

    /// <inheritdoc />
    public void Seen<T>(string name, T arg1) => lines.Add($"{name}({Text(arg1)})");

    /// <inheritdoc />
    public void Seen<T1, T2>(string name, T1 arg1, T2 arg2) => lines.Add($"{name}({Text(arg1)}, {Text(arg2)})");

    /// <inheritdoc />
    public void Seen<T1, T2, T3>(string name, T1 arg1, T2 arg2, T3 arg3) => lines.Add($"{name}({Text(arg1)}, {Text(arg2)}, {Text(arg3)})");

    private static string Text<T>(T value) => value switch
    {
        null => "null",
        Pushfall.Rules.InputData => "move",
        Pushfall.Board.Board => "board",
        Pushfall.Board.Node => "node",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
