using System.Diagnostics.Tracing;

namespace Citywreck.Bench;

/// <summary>
/// Samples what the runtime allocates (one sample about every 100 KB, with the type that crossed the
/// mark), so a run of many frames shows which types make the garbage.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _samples = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var type = e.Payload[i] as string ?? "?";
        lock (_samples) _samples[type] = _samples.GetValueOrDefault(type) + 1;
    }

    public void Print(int top = 15)
    {
        lock (_samples)
        {
            Console.WriteLine("  allocated types (samples of ~100 KB):");
            foreach (var (type, n) in _samples.OrderByDescending(kv => kv.Value).Take(top))
                Console.WriteLine($"    {n,5}  {type}");
        }
    }
}
