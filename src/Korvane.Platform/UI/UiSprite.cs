namespace Korvane.Platform.UI;

/// <summary>
/// A picture for images: RGBA pixels (8 bits a channel, rows from the top) that content generates or loads. The
/// desktop painter uploads it to a texture the first time it is drawn and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class UiSprite
{
    /// <summary>Creates a sprite; <paramref name="rgba"/> must hold width × height × 4 bytes.</summary>
    public UiSprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    /// <summary>The sprite's name (for logs and lookups).</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so a painter knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A sprite of one colour (handy for tests and placeholders).</summary>
    public static UiSprite Solid(string name, int width, int height, UiColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }

        return new UiSprite(name, width, height, px);
    }
}
