using System.Diagnostics.Tracing;

namespace Tarvo.Bench;

/// Samples what the runtime allocates (one sample for about every 100 KB), by type name, to find who makes garbage.
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytesByType = new();
    private bool _on;

    /// Starts counting samples.
    public void Start() => _on = true;

    /// Stops counting and writes the types, most sampled first, to the error stream.
    public void Report()
    {
        _on = false;
        lock (_bytesByType)
        {
            var list = new List<KeyValuePair<string, long>>(_bytesByType);
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (var (type, bytes) in list) Console.Error.WriteLine($"alloc sample: {bytes,10} bytes  {type}");
        }
    }

    /// Listens to the runtime's allocation ticks.
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    /// Adds one allocation tick to its type.
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        string? type = null;
        long amount = 0;
        for (var i = 0; i < e.Payload.Count; i++)
        {
            var name = e.PayloadNames?[i];
            if (name == "TypeName") type = e.Payload[i] as string;
            else if (name == "AllocationAmount64" && e.Payload[i] is ulong a64) amount = (long)a64;
            else if (name == "AllocationAmount" && amount == 0 && e.Payload[i] is uint a32) amount = a32;
        }
        type ??= "?";
        lock (_bytesByType) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
    }
}
