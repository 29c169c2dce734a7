using Korvane.Platform.UI;

namespace Korvane.Content.Screens;

/// <summary>The HUD's small pictures, drawn once in code: the crosshair tick and the touch mark's bullet hole.</summary>
public sealed class HudSprites
{
    private static readonly Lazy<HudSprites> Made = new(() => new HudSprites());

    /// <summary>The pictures, made on first use.</summary>
    public static HudSprites Shared => Made.Value;

    /// <summary>A short white bar with a dark edge, pointing at the centre when placed above it.</summary>
    public UiSprite CrosshairTick { get; } = Tick();

    /// <summary>A dark hole with a torn, lighter rim.</summary>
    public UiSprite BulletHole { get; } = Hole();

    private static UiSprite Tick()
    {
        const int w = 5, h = 16;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            bool edge = x == 0 || x == w - 1 || y == 0 || y == h - 1;
            int i = (y * w + x) * 4;
            byte c = edge ? (byte)20 : (byte)255;
            px[i] = c;
            px[i + 1] = c;
            px[i + 2] = c;
            px[i + 3] = edge ? (byte)150 : (byte)255;
        }

        return new UiSprite("Crosshair Tick", w, h, px);
    }

    private static UiSprite Hole()
    {
        const int s = 32;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float dx = x - s / 2f + 0.5f, dy = y - s / 2f + 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float angle = MathF.Atan2(dy, dx);
            float torn = 11f + 2.2f * MathF.Sin(angle * 7f) + 1.3f * MathF.Sin(angle * 13f + 1f);
            int i = (y * s + x) * 4;
            if (r < 5.5f) Set(px, i, 12, 10, 8, 255);
            else if (r < 8f) Set(px, i, 40, 34, 28, 235);
            else if (r < torn) Set(px, i, 150, 140, 120, (byte)(200 * (1f - (r - 8f) / MathF.Max(torn - 8f, 0.5f))));
        }

        return new UiSprite("Bullet Hole", s, s, px);
    }

    private static void Set(byte[] px, int i, byte r, byte g, byte b, byte a)
    {
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
        px[i + 3] = a;
    }
}
