using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// The runtime's allocation ticks (one about every 100 KB allocated) counted by type while <see cref="On"/>: a cheap
/// in-process view of what a run allocates, for runs where no profiler is at hand.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    const EventKeywords GcKeyword = (EventKeywords)0x1;

    readonly ConcurrentDictionary<string, long> _bytes = new();

    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int type = e.PayloadNames.IndexOf("TypeName");
        int amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (type < 0 || amount < 0) return;
        _bytes.AddOrUpdate(e.Payload![type] as string ?? "?", Convert.ToInt64(e.Payload[amount]), (_, old) => old + Convert.ToInt64(e.Payload[amount]));
    }

    /// <summary>The types with the most sampled bytes, as "type: share".</summary>
    public IEnumerable<string> Top(int count)
    {
        long total = Math.Max(1, _bytes.Values.Sum());
        return _bytes.OrderByDescending(p => p.Value).Take(count).Select(p => $"{p.Key} {p.Value * 100 / total}%");
    }
}
