namespace Korvane.Platform.Diagnostics;

/// <summary>
/// Somewhere log messages go. A logger may call <see cref="Write"/> from several threads at once, so implementations
/// must be thread-safe; they should not throw (a logger reports and swallows a sink's exception).
/// </summary>
public interface ILogSink
{
    /// <summary>Takes one message.</summary>
    void Write(in LogMessage message);
}
