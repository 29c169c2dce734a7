using Korvane.Platform.UI;

namespace Korvane.Content.Weapons;

/// <summary>
/// The HUD pictures of the guns, rendered once from the gun models (one render per gun, made on first use and kept),
/// and of the ammunition types, drawn as a cartridge in the type's colours.
/// </summary>
public sealed class GunPictures
{
    private static readonly Lazy<GunPictures> Made = new(() => new GunPictures());
    private readonly Dictionary<GunKind, UiSprite> _guns = new();
    private readonly object _lock = new();

    /// <summary>The pictures.</summary>
    public static GunPictures Shared => Made.Value;

    /// <summary>
    /// The picture of <paramref name="kind"/>, rendered from <paramref name="model"/> (a template of that gun) the
    /// first time it is asked for and kept for every later template of the kind.
    /// </summary>
    public UiSprite Of(GunKind kind, Platform.Scenes.SceneNode model)
    {
        lock (_lock)
        {
            if (_guns.TryGetValue(kind, out var sprite)) return sprite;
            sprite = ModelPicture.Render(model.Name + " Picture", model, 192, 72);
            _guns[kind] = sprite;
            return sprite;
        }
    }

    /// <summary>A cartridge picture: brass case, a tip of <paramref name="tip"/>.</summary>
    public static UiSprite Cartridge(string name, UiColor tip)
    {
        const int w = 16, h = 16;
        var px = new byte[w * h * 4];
        var brass = new UiColor(0.86f, 0.68f, 0.3f);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Upright round: a tapered tip on a straight case with a rim at the bottom.
            float cx = Math.Abs(x - 7.5f);
            UiColor? c = null;
            if (y >= 13 && cx <= 3.5f) c = brass * new UiColor(0.8f, 0.8f, 0.8f);
            else if (y >= 6 && y < 13 && cx <= 2.5f) c = brass;
            else if (y >= 1 && y < 6 && cx <= 2.5f * (y - 0.5f) / 5.5f + 0.3f) c = tip;
            if (c is not { } col) continue;
            float light = 1f - 0.12f * (x - 5f) / 3f;
            var (r, g, b, _) = (col * new UiColor(light, light, light)).ToBytes();
            int i = (y * w + x) * 4;
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = 255;
        }

        return new UiSprite(name, w, h, px);
    }
}
