/*
 * Listens to the runtime's own event source and keeps a sample count and byte total for each type
 * name, under one lock because events can arrive on a different thread from the caller's. The
 * listener subscribes as soon as the runtime's source shows up, but samples are dropped until
 * Start empties the table and opens it. Stop closes it and leaves the totals for Print.
 */
using System.Diagnostics.Tracing;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Counts the runtime's sampled allocations (one event per about 100 KB allocated) by type, to find what
/// a frame allocates. Started with <c>--profile</c>; prints the types that took most of the samples.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly Dictionary<string, (int samples, long bytes)> byType = new();
    private readonly object gate = new();
    private bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    public void Start() { lock (gate) { byType.Clear(); on = true; } }

    public void Stop() { lock (gate) on = false; }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix, since the runtime appends a version suffix to the name, as in
        // GCAllocationTick_V4.
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeIndex = e.PayloadNames!.IndexOf("TypeName");
        int amountIndex = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = typeIndex >= 0 ? e.Payload[typeIndex] as string ?? "?" : "?";
        long amount = amountIndex >= 0 ? Convert.ToInt64(e.Payload[amountIndex]) : 0;
        lock (gate)
        {
            if (!on) return;
            // A type not seen before leaves v at (0, 0), so a first sample of 102400 bytes is
            // stored as (1, 102400).
            byType.TryGetValue(type, out var v);
            byType[type] = (v.samples + 1, v.bytes + amount);
        }
    }

    public void Print(int top = 25)
    {
        lock (gate)
        {
            Console.WriteLine($"  sampled allocations by type ({byType.Values.Sum(v => v.samples)} samples):");
            foreach (var (type, (samples, bytes)) in byType.OrderByDescending(kv => kv.Value.samples).Take(top))
                Console.WriteLine($"    {samples,5}  ~{bytes / 1024,8} KB  {type}");
        }
    }
}
