using System.Runtime.InteropServices;

namespace Korvane.Desktop.Render;

/// <summary>
/// The few OpenGL 1.1 entry points the drawing library does not wrap: the renderer's name, and the depth-compare
/// state that lets the shadow map filter its own comparisons (smooth shadow edges for the price of one sample).
/// </summary>
internal static unsafe class GlNative
{
    private const uint Texture2D = 0x0DE1, TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601;
    private const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    private const uint Renderer = 0x1F01;

    private static readonly Lazy<IntPtr> Library = new(() =>
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var handle) ? handle : IntPtr.Zero;
    });

    private static IntPtr Export(string name) =>
        Library.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Library.Value, name, out var fn) ? fn : IntPtr.Zero;

    /// <summary>The current context's renderer name, or "unknown".</summary>
    public static string RendererName()
    {
        var fn = Export("glGetString");
        if (fn == IntPtr.Zero) return "unknown";
        var text = ((delegate* unmanaged<uint, IntPtr>)fn)(Renderer);
        return text == IntPtr.Zero ? "unknown" : Marshal.PtrToStringAnsi(text) ?? "unknown";
    }

    /// <summary>Turns on hardware depth comparison with bilinear filtering for a depth texture; false if GL is out of reach.</summary>
    public static bool EnableDepthCompare(uint textureId)
    {
        var bind = Export("glBindTexture");
        var param = Export("glTexParameteri");
        if (bind == IntPtr.Zero || param == IntPtr.Zero) return false;
        var glBindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        var glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)param;
        glBindTexture(Texture2D, textureId);
        glTexParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
        glTexParameteri(Texture2D, TextureCompareFunc, (int)LessOrEqual);
        glTexParameteri(Texture2D, TextureMinFilter, (int)Linear);
        glTexParameteri(Texture2D, TextureMagFilter, (int)Linear);
        glBindTexture(Texture2D, 0);
        return true;
    }
}
