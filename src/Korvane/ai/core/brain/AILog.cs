using Korvane.Platform.Diagnostics;

namespace Korvane.AILogic;

/// <summary>The AI's two-level debug log, on the runtime's log (so tests can capture it).</summary>
internal static class AILog
{
    public static void Info(string message) => Log.Info(message);

    public static void Error(string message) => Log.Error(message);
}
