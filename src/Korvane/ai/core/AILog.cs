using System.Diagnostics;

namespace Korvane.AILogic;

/// <summary>
/// The AI's two-level debug log. It writes to the trace listeners until the runtime's log service is wired in;
/// callers only ever see these two methods, so the switch touches this file alone.
/// </summary>
internal static class AILog
{
    public static void Info(string message) => Trace.WriteLine(message, "Info");

    public static void Error(string message) => Trace.WriteLine(message, "Error");
}
