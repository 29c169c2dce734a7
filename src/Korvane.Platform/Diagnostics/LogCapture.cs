namespace Korvane.Platform.Diagnostics;

/// <summary>
/// Records, while it is active, every message any <see cref="Logger"/> (including <see cref="Log"/>) writes on the
/// flow that created it: the creating thread and the tasks and awaits that flow from it. Messages from other flows,
/// such as tests running in parallel, are not seen. Captures nest: an inner one and its outer ones all record.
/// Create it inside the test method (not in a test class constructor, whose flow may not reach the test) with
/// <c>using var capture = new LogCapture();</c> and assert on <see cref="Messages"/>.
/// </summary>
public sealed class LogCapture : IDisposable
{
    // The innermost capture of each flow; AsyncLocal gives every test's flow its own chain.
    private static readonly AsyncLocal<LogCapture?> s_innermost = new();

    private readonly LogCapture? _outer;
    private readonly Lock _gate = new();
    private readonly List<LogMessage> _messages = [];
    private volatile bool _active = true;

    /// <summary>Starts capturing on the current flow.</summary>
    public LogCapture()
    {
        _outer = s_innermost.Value;
        s_innermost.Value = this;
    }

    /// <summary>True until <see cref="Dispose"/>.</summary>
    public bool IsActive => _active;

    /// <summary>A snapshot of the messages recorded so far, oldest first.</summary>
    public IReadOnlyList<LogMessage> Messages
    {
        get
        {
            lock (_gate) return _messages.ToArray();
        }
    }

    /// <summary>True if any recorded message contains <paramref name="fragment"/> (ordinal comparison).</summary>
    public bool Contains(string fragment) => Find(null, fragment);

    /// <summary>True if any recorded message of <paramref name="level"/> contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment) => Find(level, fragment);

    /// <summary>How many recorded messages have <paramref name="level"/>.</summary>
    public int Count(LogLevel level)
    {
        lock (_gate)
        {
            int count = 0;
            foreach (LogMessage message in _messages)
                if (message.Level == level) count++;
            return count;
        }
    }

    /// <summary>Forgets the messages recorded so far.</summary>
    public void Clear()
    {
        lock (_gate) _messages.Clear();
    }

    /// <summary>Stops recording and hands the flow back to the enclosing capture, if any.</summary>
    public void Dispose()
    {
        _active = false;
        // Disposed out of order or on another flow, this capture just goes quiet; Record skips it.
        if (ReferenceEquals(s_innermost.Value, this)) s_innermost.Value = FirstActive(_outer);
    }

    /// <summary>Hands a message to every active capture of the calling flow.</summary>
    internal static void Record(in LogMessage message)
    {
        for (LogCapture? capture = s_innermost.Value; capture is not null; capture = capture._outer)
        {
            if (!capture._active) continue;
            lock (capture._gate) capture._messages.Add(message);
        }
    }

    private bool Find(LogLevel? level, string fragment)
    {
        ArgumentNullException.ThrowIfNull(fragment);
        lock (_gate)
        {
            foreach (LogMessage message in _messages)
            {
                if (level is { } wanted && message.Level != wanted) continue;
                if (message.Text.Contains(fragment, StringComparison.Ordinal)) return true;
            }

            return false;
        }
    }

    private static LogCapture? FirstActive(LogCapture? capture)
    {
        while (capture is not null && !capture._active) capture = capture._outer;
        return capture;
    }
}
