using System.Diagnostics.Tracing;

namespace Pushfall.Benchmarks;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB allocated) by type while it lives.</summary>
internal sealed class AllocProbe : EventListener
{
    private readonly Dictionary<string, long> byType = new();

    /// <summary>Writes the most sampled types, most first.</summary>
    public void Print(int top)
    {
        lock (byType)
            foreach (var kv in byType.OrderByDescending(k => k.Value).Take(top))
                Console.WriteLine($"{kv.Value,6} {kv.Key}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3")
            return;
        var name = e.Payload![e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        lock (byType)
            byType[name] = byType.GetValueOrDefault(name) + 1;
    }
}
