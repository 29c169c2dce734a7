namespace Korvane.Platform.Diagnostics;

/// <summary>How serious a log message is.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing happened (a scene loaded, settings fell back to defaults on a first run).</summary>
    Info,

    /// <summary>Something went wrong and a fallback took over (bad content, an unreadable file, a failed save).</summary>
    Error,
}
