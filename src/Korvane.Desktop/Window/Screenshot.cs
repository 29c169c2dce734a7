using Korvane.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Window;

/// <summary>
/// Saves what has been drawn so far this frame as a PNG at exactly the path given (the library's own screenshot call
/// keeps only the file name and writes into the working directory).
/// </summary>
internal static class Screenshot
{
    public static bool Save(string path, out string? problem)
    {
        problem = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            // The program checks the folder at start; it may have gone since, and is never made here.
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                problem = $"Cannot write the screenshot to '{path}': the folder {dir} does not exist.";
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Cannot write the screenshot to '{path}': {e.Message}";
            return false;
        }

        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            problem = $"The screenshot '{path}' must be a .png file.";
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full))
            {
                problem = $"Could not write the screenshot to '{full}'.";
                return false;
            }

            Log.Info($"Saved a {image.Width}×{image.Height} screenshot to {full}");
            return true;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
