namespace Korvane.Desktop.Render;

/// <summary>
/// What draws the frames: the OpenGL renderer's name, and whether it is a software rasteriser (Mesa's llvmpipe or
/// softpipe, as under a virtual X server), which picks the cheaper quality defaults.
/// </summary>
internal static class GpuInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// A guess made before any window exists (multisampling must be chosen then): on Linux, no GPU device node, a
    /// forced software driver, or a virtual X server means software rendering.
    /// </summary>
    public static bool LikelySoftwareBeforeWindow()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The current context's renderer name, or "unknown". Needs an open window.</summary>
    public static string RendererName()
    {
        try
        {
            return GlNative.RendererName();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "unknown";
        }
    }

    /// <summary>True for the software rasterisers that ship with Mesa and Windows.</summary>
    public static bool IsSoftware(string rendererName) =>
        rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        rendererName.Contains("Software", StringComparison.OrdinalIgnoreCase) ||
        rendererName.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}
