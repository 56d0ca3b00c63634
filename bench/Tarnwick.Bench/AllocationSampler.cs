/*
 * Counts allocations by type from the runtime's own events: the listener subscribes when the
 * runtime's event source appears, but counts nothing until Start sets the flag. Callbacks and
 * readers share byType under its lock.
 */
using System.Diagnostics.Tracing;

namespace Tarnwick.Bench;

/// <summary>The runtime's allocation samples (one per ~100 KB allocated), counted by type: where garbage comes from.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> byType = new();
    private bool on;

    public IReadOnlyDictionary<string, int> ByType
    {
        // A copy, so a caller can enumerate it while later events keep counting.
        get { lock (byType) return new Dictionary<string, int>(byType); }
    }

    public void Start() => on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix, as in GCAllocationTick_V4.
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i]?.ToString() ?? "?";
        lock (byType) byType[name] = byType.GetValueOrDefault(name) + 1;
    }
}
