using System.Runtime.InteropServices;

namespace Korvane.Desktop.Window;

/// <summary>
/// Tells whether a window can open. On Linux the window library crashes the whole process when the X display cannot
/// be opened (DISPLAY unset, naming a server that is not running, or garbage), so the program opens the display
/// itself first, through the X library, and explains instead. The window tests skip on the same check.
/// </summary>
public static class DisplayCheck
{
    private const string Hint =
        "Run with --headless to run the scene without a window and print a summary,\n" +
        "or start it under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Korvane.Desktop -c Release";

    /// <summary>True when a window can open here; otherwise false with the message to show.</summary>
    public static bool HasDisplay(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "No display: DISPLAY is not set, so the game window cannot open.\n" + Hint;
            return false;
        }

        string shown = Korvane.Platform.Diagnostics.LogText.Escape(display);
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            problem = $"No display: the X library (libX11.so.6) is not installed, so the display '{shown}' cannot be opened.\n" + Hint;
            return false;
        }

        // The library stays loaded: the window library loads it again right after.
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            {
                problem = "No display: the X library has no XOpenDisplay.\n" + Hint;
                return false;
            }

            // A busy server can turn a connection away for a moment: ask again before giving up.
            bool opened = TryOpen(open, close);
            for (int attempt = 1; !opened && attempt < 3; attempt++)
            {
                Thread.Sleep(150);
                opened = TryOpen(open, close);
            }

            if (!opened)
            {
                problem = $"No display: the display '{shown}' named by DISPLAY cannot be opened (no X server is running there, or it refuses this user), so the game window cannot open.\n" + Hint;
                return false;
            }

            return true;
        }
    }

    private static unsafe bool TryOpen(IntPtr open, IntPtr close)
    {
        var xOpen = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)open;
        var xClose = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
        IntPtr display = xOpen(null); // null: the display DISPLAY names
        if (display == IntPtr.Zero) return false;
        xClose(display);
        return true;
    }
}
