using System.Diagnostics;

namespace Korvane.Tests.AI;

/// <summary>Collects the AI log lines written while it is alive (the log goes to the trace listeners).</summary>
internal sealed class TraceCapture : TraceListener
{
    private readonly List<string> _lines = [];

    public TraceCapture() => Trace.Listeners.Add(this);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }

    public override void Write(string? message)
    {
    }

    public override void WriteLine(string? message)
    {
        lock (_lines) _lines.Add(message ?? "");
    }

    protected override void Dispose(bool disposing)
    {
        Trace.Listeners.Remove(this);
        base.Dispose(disposing);
    }
}
