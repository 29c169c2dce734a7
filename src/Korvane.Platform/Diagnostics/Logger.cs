namespace Korvane.Platform.Diagnostics;

/// <summary>
/// Sends messages to its sinks (console, file, …) and to every <see cref="LogCapture"/> active on the calling flow.
/// Thread-safe: sinks may be added or removed while other threads log.
/// </summary>
public sealed class Logger
{
    private readonly Lock _gate = new();
    // Copy-on-write, so logging never takes the lock and a sink added during a write does not disturb it.
    private ILogSink[] _sinks;

    /// <summary>Creates a logger writing to <paramref name="sinks"/> (none is fine: captures still see its messages).</summary>
    public Logger(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        _sinks = (ILogSink[])sinks.Clone();
    }

    /// <summary>The sinks messages go to, in the order they were added.</summary>
    public IReadOnlyList<ILogSink> Sinks => Array.AsReadOnly(Volatile.Read(ref _sinks));

    /// <summary>Adds a sink; adding one twice has no further effect.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) >= 0) return;
            Volatile.Write(ref _sinks, [.. _sinks, sink]);
        }
    }

    /// <summary>Removes a sink; false if it was not there.</summary>
    public bool RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index < 0) return false;
            var remaining = new ILogSink[_sinks.Length - 1];
            Array.Copy(_sinks, 0, remaining, 0, index);
            Array.Copy(_sinks, index + 1, remaining, index, remaining.Length - index);
            Volatile.Write(ref _sinks, remaining);
            return true;
        }
    }

    /// <summary>Logs something worth knowing.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Logs a failure that a fallback took over from.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs a failure with the exception behind it (its type and message, not the stack).</summary>
    public void Error(string text, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, $"{text} ({exception.GetType().Name}: {exception.Message})");
    }

    /// <summary>Logs <paramref name="text"/> at <paramref name="level"/>, stamped with the current time.</summary>
    public void Write(LogLevel level, string text)
    {
        var message = new LogMessage(level, text ?? string.Empty, DateTimeOffset.Now);
        LogCapture.Record(message);
        foreach (ILogSink sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(message);
            }
            catch (Exception exception)
            {
                // A broken sink must not take the game down, nor silence the other sinks.
                Console.Error.WriteLine($"Log sink {sink.GetType().Name} failed ({exception.Message}) on: {message}");
            }
        }
    }
}
