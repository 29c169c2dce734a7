using System.Runtime.InteropServices;

namespace Korvane.Desktop.Window;

/// <summary>
/// Hands the drawing queued so far to the GL driver without waiting for it: a software rasteriser starts its
/// worker threads on the frame, and the frame loop runs the next frame's physics meanwhile.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly Lazy<IntPtr> Entry = new(() =>
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var fn)
            ? fn : IntPtr.Zero;
    });

    /// <summary>Flushes the current context; false (and nothing done) when the entry point is out of reach.</summary>
    public static bool Flush()
    {
        var fn = Entry.Value;
        if (fn == IntPtr.Zero) return false;
        ((delegate* unmanaged<void>)fn)();
        return true;
    }
}
