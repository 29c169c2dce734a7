namespace Korvane.Platform.Diagnostics;

/// <summary>
/// The game-wide log: <c>Log.Info</c> and <c>Log.Error</c> write through <see cref="Shared"/>, which starts with a
/// console sink (the desktop program adds a <see cref="FileLogSink"/>). Tests assert on messages with a
/// <see cref="LogCapture"/>, which sees only what is logged on its own flow, so parallel tests never see each other's.
/// </summary>
public static class Log
{
    /// <summary>The logger behind the facade; add or remove sinks here.</summary>
    public static Logger Shared { get; } = new(new ConsoleLogSink());

    /// <summary>Logs something worth knowing.</summary>
    public static void Info(string text) => Shared.Info(text);

    /// <summary>Logs a failure that a fallback took over from.</summary>
    public static void Error(string text) => Shared.Error(text);

    /// <summary>Logs a failure with the exception behind it (its type and message, not the stack).</summary>
    public static void Error(string text, Exception exception) => Shared.Error(text, exception);
}
