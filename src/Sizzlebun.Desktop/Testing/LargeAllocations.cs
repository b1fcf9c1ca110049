using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Sizzlebun.Desktop.Testing;

/// <summary>
/// For the memory measurements: listens to the runtime's allocation samples (one about every
/// 100 KB allocated, with the type of the object that crossed it) and sums them by type and heap,
/// so a log line can say what fills the large-object heap over play-throughs.
/// </summary>
internal sealed class LargeAllocations : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytes = [];
    private readonly Lock _lock = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
        string type = "?";
        uint kind = 0;
        long amount = 0;
        for (var i = 0; i < e.PayloadNames.Count; i++)
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationKind": kind = Convert.ToUInt32(e.Payload[i], CultureInfo.InvariantCulture); break;
                case "AllocationAmount64": amount = Convert.ToInt64(e.Payload[i], CultureInfo.InvariantCulture); break;
            }
        var key = (kind == 1 ? "large " : kind == 2 ? "pinned " : "small ") + type;
        lock (_lock) _bytes[key] = _bytes.GetValueOrDefault(key) + amount;
    }

    /// <summary>The sampled bytes since the last call, largest first, and starts counting again.</summary>
    public string TakeSummary(int top)
    {
        KeyValuePair<string, long>[] all;
        lock (_lock)
        {
            all = [.. _bytes];
            _bytes.Clear();
        }
        var text = new StringBuilder();
        foreach (var (key, bytes) in all.OrderByDescending(p => p.Value).Take(top))
            text.Append(CultureInfo.InvariantCulture, $"{key} {bytes / 1048576.0:F1} MB; ");
        return text.ToString();
    }
}
