using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Window;

/// <summary>Sends the drawing library's warnings and errors to the game's log (its information lines are dropped).</summary>
internal static unsafe class RaylibLog
{
    /// <summary>
    /// While set, the library's messages are collected here instead of logged (the audio probe says in one line what
    /// came of it). Desktop program only, on the frame thread.
    /// </summary>
    public static List<string>? Collect { get; set; }

    public static void Install()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&Forward);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Forward(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (Collect is { } collected)
        {
            collected.Add(message);
            return;
        }

        if (level >= (int)TraceLogLevel.Error) Log.Error($"raylib: {message}");
        else Log.Info($"raylib: {message}");
    }
}
