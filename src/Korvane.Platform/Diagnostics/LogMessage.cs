using System.Globalization;

namespace Korvane.Platform.Diagnostics;

/// <summary>One logged line: its level, its text and when it was written.</summary>
/// <param name="Level">How serious the message is.</param>
/// <param name="Text">What happened, in words.</param>
/// <param name="Time">The local wall-clock time (with its offset from UTC) at which it was logged.</param>
public readonly record struct LogMessage(LogLevel Level, string Text, DateTimeOffset Time)
{
    /// <summary>The line as sinks write it: <c>2026-05-01 14:03:07.250 ERROR text</c>.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Time:yyyy-MM-dd HH:mm:ss.fff} {LevelLabel(Level)} {Text}");

    private static string LevelLabel(LogLevel level) => level == LogLevel.Error ? "ERROR" : "INFO ";
}
