using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Tests;

/// <summary>Reads brightness from a screenshot.</summary>
internal static class ImageProbe
{
    /// <summary>The mean luminance (0 to 255) of the square of pixels of the given radius around a point.</summary>
    public static double AverageLuminance(Image image, int cx, int cy, int radius)
    {
        double sum = 0;
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
        for (int x = cx - radius; x <= cx + radius; x++)
        {
            sum += Luminance(GetImageColor(image, x, y));
            n++;
        }

        return sum / n;
    }

    public static double Luminance(Color c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
}
