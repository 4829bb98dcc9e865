using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Ironclash.Bench;

/// <summary>
/// Finds what steady play allocates: the runtime reports a sampled allocation (with the type) about
/// every 100 KB; counted only while <see cref="Recording"/> is set, i.e. inside the timed windows.
/// The listener's own thread allocates too, so the all-threads figure is off while it runs.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> _bytes = new();

    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") { EnableEvents(source, EventLevel.Verbose, GcKeyword); }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) { return; }
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (amountAt < 0) { amountAt = e.PayloadNames.IndexOf("AllocationAmount"); }
        string type = typeAt >= 0 ? e.Payload![typeAt]?.ToString() ?? "?" : "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload![amountAt]) : 0;
        _bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    public void Print()
    {
        Console.WriteLine("sampled allocations in the timed windows (type: bytes, about 100 KB a sample):");
        foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value)) { Console.WriteLine($"  {type}: {bytes}"); }
    }
}
