using System.Diagnostics.Tracing;

namespace Korvane.Benchmarks.Frame;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by the type that tipped each sample,
/// so a profiling run shows which types make up a frame's bytes without an external trace.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytesByType = new();
    private readonly object _gate = new();
    private volatile bool _recording;

    /// <summary>Starts counting the samples taken from now on.</summary>
    public void Start() => _recording = true;

    /// <summary>Stops counting.</summary>
    public void Stop() => _recording = false;

    /// <inheritdoc />
    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    /// <inheritdoc />
    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_recording || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (eventData.Payload is null || eventData.PayloadNames is null) return;
        int typeIndex = eventData.PayloadNames.IndexOf("TypeName");
        int amountIndex = eventData.PayloadNames.IndexOf("AllocationAmount64");
        if (amountIndex < 0) amountIndex = eventData.PayloadNames.IndexOf("AllocationAmount");
        string type = typeIndex >= 0 ? eventData.Payload[typeIndex]?.ToString() ?? "?" : "?";
        long amount = amountIndex >= 0 ? Convert.ToInt64(eventData.Payload[amountIndex], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (_gate) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
    }

    /// <summary>Prints the sampled types, most bytes first, as bytes per frame over <paramref name="frames"/>.</summary>
    public void Print(int frames)
    {
        List<KeyValuePair<string, long>> rows;
        lock (_gate) rows = new List<KeyValuePair<string, long>>(_bytesByType);
        rows.Sort((a, b) => b.Value.CompareTo(a.Value));
        foreach (var (type, bytes) in rows)
            Console.WriteLine($"// allocation samples: {bytes / (double)frames,8:F1} B/frame  {type}");
    }
}
