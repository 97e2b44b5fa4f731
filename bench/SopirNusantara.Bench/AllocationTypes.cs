using System.Diagnostics.Tracing;

namespace SopirNusantara.Bench;

/// <summary>
/// The runtime's sampled allocation events (one about every 100 KB), counted by type and thread: where the bytes
/// per frame of a long run come from. Turn on with --alloc-types.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _counts = [];
    private readonly object _gate = new();
    private bool _on;

    public void Start() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int at = e.PayloadNames!.IndexOf("TypeName");
        string type = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        string key = $"{type} (thread {e.OSThreadId})";
        lock (_gate) _counts[key] = _counts.GetValueOrDefault(key) + 1;
    }

    public IEnumerable<string> Lines()
    {
        lock (_gate) return [.. _counts.OrderByDescending(kv => kv.Value).Select(kv => $"  {kv.Value,4} × ~100 KB  {kv.Key}")];
    }
}
