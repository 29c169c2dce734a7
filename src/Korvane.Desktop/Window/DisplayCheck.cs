namespace Korvane.Desktop.Window;

/// <summary>
/// Tells whether a window can open. On Linux the window library crashes the whole process when there is no X
/// display, so the program asks first and explains instead.
/// </summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        problem = "No display: DISPLAY is not set, so the game window cannot open.\n" +
                  "Run with --headless to run the scene without a window and print a summary,\n" +
                  "or start it under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Korvane.Desktop -c Release";
        return false;
    }
}
