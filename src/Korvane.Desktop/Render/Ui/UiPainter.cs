/*
 * Draws the UI in one pass per frame: Draw walks the model's draw list, turns each graphic's
 * rectangle into window pixels together with a pixels-per-unit scale, and hands both to
 * DrawGraphic, which picks the painter by graphic type. Screen canvases are scaled directly, while
 * world canvases go through the caller's projection. Fonts load on the first Draw, and sprite
 * textures are created when first drawn and uploaded again when the sprite's version changes.
 * Wrapped text is cached per label. The loading and drawing calls need an open raylib window.
 */
using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render.Ui;

/// <summary>
/// Draws the UI model with raylib's 2D calls: panels, images (colour, sprite, fill, circle) and texts, screen canvases
/// over the window and world canvases projected through the camera. It reads the model only. Create it after the
/// window; call <see cref="Draw"/> inside BeginDrawing/EndDrawing after the 3D view, and <see cref="Unload"/> before
/// closing the window.
/// </summary>
public sealed class UiPainter
{
    /// <summary>
    /// Glyphs are rasterised once at this pixel height and scaled to each label's size when drawn.
    /// </summary>
    private const int FontBaseSize = 64;
    /// <summary>
    /// Searched in order; the first folder holding a loadable file wins, so a font beside the
    /// program overrides the system one.
    /// </summary>
    private static readonly string[] FontFolders =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts"),
        "/usr/share/fonts/truetype/dejavu",
    };

    /// <summary>
    /// Holds only fonts loaded from files. The built-in font stays in its own field, so Unload does
    /// not free it with these.
    /// </summary>
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Version is the sprite version whose pixels the texture now holds; a mismatch makes TextureOf
    /// upload again.
    /// </summary>
    private readonly Dictionary<UiSprite, (Texture2D Texture, int Version)> _textures = new();
    private Font _defaultFont;
    private bool _loaded;

    /// <summary>
    /// Draws a dark veil over the 3D view while the scene's blur is on. Leave it on until the renderer blurs the
    /// view itself (then turn it off so the two do not stack).
    /// </summary>
    public bool BlurVeilFallback { get; set; } = true;

    /// <summary>Loads the fonts (DejaVu beside the program or from the system, else raylib's default font).</summary>
    public void Load()
    {
        if (_loaded) return;
        // Set before loading, so a missing font is searched for and logged once rather than on
        // each Draw.
        _loaded = true;
        _defaultFont = GetFontDefault();
        LoadFont(UiText.SansFont, "DejaVuSans.ttf");
        LoadFont(UiText.SansBoldFont, "DejaVuSans-Bold.ttf");
        LoadFont(UiText.MonoFont, "DejaVuSansMono.ttf");
    }

    /// <summary>
    /// Draws every live canvas of <paramref name="ui"/> (the active scene's UI system, or null to draw nothing). World
    /// canvases need <paramref name="worldToScreen"/>, which projects a world point to window pixels or returns null
    /// when it is behind the camera; without it they are skipped.
    /// </summary>
    public void Draw(UiSystem? ui, Func<Vector3, Vector2?>? worldToScreen = null)
    {
        if (ui == null) return;
        Load();
        // Built anew on each call, so a resized window takes effect in the next frame.
        var screen = new ReferenceScreen(GetScreenWidth(), GetScreenHeight());
        // Drawn before any graphic, so it darkens the 3D view and leaves the UI at full
        // brightness.
        if (BlurVeilFallback && ui.IsBlurActive)
            DrawRectangle(0, 0, (int)screen.WindowSize.X, (int)screen.WindowSize.Y, new Color(10, 12, 16, 150));

        var list = ui.DrawList;
        // List order is paint order: later graphics cover earlier ones.
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsAlive || g.Canvas == null) continue;
            // The last argument is pixels per model unit. It sizes only text and borders, since
            // the rectangle is already in pixels.
            if (g.Canvas.RenderMode == CanvasRenderMode.ScreenSpace) DrawGraphic(g, ToWindow(g.Rect, screen), screen.Scale * g.WorldScale.Y);
            else if (worldToScreen != null && TryProject(g, worldToScreen, out var rect, out float unitScale)) DrawGraphic(g, rect, unitScale * g.WorldScale.Y);
        }
    }

    /// <summary>Frees fonts and sprite textures. Call before the window closes.</summary>
    public void Unload()
    {
        foreach (var f in _fonts.Values) UnloadFont(f);
        foreach (var t in _textures.Values) UnloadTexture(t.Texture);
        _fonts.Clear();
        _textures.Clear();
        // Lets a later Load or Draw fetch the fonts again.
        _loaded = false;
    }

    private void LoadFont(string name, string file)
    {
        foreach (var folder in FontFolders)
        {
            string path = Path.Combine(folder, file);
            if (!File.Exists(path)) continue;
            var font = LoadFontEx(path, FontBaseSize, null!, 0);
            // A file that exists but does not load as a font sends the search on to the next
            // folder.
            if (!IsFontValid(font)) continue;
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[name] = font;
            return;
        }

        // The name stays out of _fonts, so DrawLabel tries the sans font next and then
        // _defaultFont.
        Log.Info($"UI: font file {file} not found; using the default font for '{name}'.");
    }

    private static Rectangle ToWindow(UiRect r, ReferenceScreen screen)
    {
        // The model's y grows upward and the window's downward, so the top edge is Y + Height: a
        // rectangle at Y 100 with height 40 starts at model height 140.
        var topLeft = screen.ReferenceToWindow(new Vec2(r.X, r.Y + r.Height));
        return new Rectangle(topLeft.X, topLeft.Y, r.Width * screen.Scale, r.Height * screen.Scale);
    }

    /// <summary>
    /// Gives the upright window box around the four projected corners, so a canvas seen at an angle
    /// is drawn as a plain rectangle, not a skewed one.
    /// </summary>
    private static bool TryProject(UiGraphic g, Func<Vector3, Vector2?> project, out Rectangle rect, out float unitScale)
    {
        rect = default;
        unitScale = 0f;
        var node = g.Canvas!.Node;
        var r = g.Rect;
        var a = project(node.TransformPoint(new Vec3(r.X, r.Y, 0f)));
        var b = project(node.TransformPoint(new Vec3(r.X + r.Width, r.Y + r.Height, 0f)));
        var c = project(node.TransformPoint(new Vec3(r.X, r.Y + r.Height, 0f)));
        var d = project(node.TransformPoint(new Vec3(r.X + r.Width, r.Y, 0f)));
        // One corner without a projection drops the whole graphic, because no box can be formed
        // from the rest.
        if (a is not { } pa || b is not { } pb || c is not { } pc || d is not { } pd) return false;
        var min = Vector2.Min(Vector2.Min(pa, pb), Vector2.Min(pc, pd));
        var max = Vector2.Max(Vector2.Max(pa, pb), Vector2.Max(pc, pd));
        rect = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        // Pixels per canvas unit: a rectangle 0.5 units high that covers 120 pixels gives 240. A
        // nearly flat one gets 0 instead of a division by zero.
        unitScale = r.Height > 1e-4f ? rect.Height / r.Height : 0f;
        // Anything under half a pixel in either direction is skipped.
        return rect.Width >= 0.5f && rect.Height >= 0.5f;
    }

    private void DrawGraphic(UiGraphic g, Rectangle rect, float pixelsPerUnit)
    {
        var color = ToColor(g.DrawColor);
        // This test comes before the type switch, so a panel whose fill has zero alpha draws no
        // border either.
        if (color.A == 0) return;
        switch (g)
        {
            case UiPanel panel:
                DrawPanel(panel, rect, color, pixelsPerUnit);
                break;
            case UiImage image:
                DrawImage(image, rect, color);
                break;
            case UiText text:
                DrawLabel(text, rect, color, pixelsPerUnit);
                break;
        }
    }

    private static void DrawPanel(UiPanel panel, Rectangle rect, Color color, float pixelsPerUnit)
    {
        float round = Math.Clamp(panel.Roundness, 0f, 1f);
        if (round > 0f) DrawRectangleRounded(rect, round, 8, color);
        else DrawRectangleRec(rect, color);
        if (panel.BorderWidth <= 0f) return;
        // The border has its own colour, so the panel's fade is multiplied in here: alpha 0.8 at
        // an effective alpha of 0.5 gives 0.4.
        var border = ToColor(panel.BorderColor.WithAlpha(panel.BorderColor.A * panel.EffectiveAlpha));
        // At least one pixel, so a thin border does not vanish when the canvas is scaled down.
        float width = MathF.Max(1f, panel.BorderWidth * pixelsPerUnit);
        if (round > 0f) DrawRectangleRoundedLinesEx(rect, round, 8, width, border);
        else DrawRectangleLinesEx(rect, width, border);
    }

    private void DrawImage(UiImage image, Rectangle rect, Color color)
    {
        float fill = image.FillAmount;
        if (fill <= 0f) return;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        // This branch ignores the sprite and fits the circle to the shorter side.
        if (image.Circle || image.FillMethod == ImageFillMethod.Radial)
        {
            float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
            if (fill >= 1f) DrawCircleV(centre, radius, color);
            else DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, 36, color);
            return;
        }

        var dest = rect;
        var frac = new Vector2(1f, 1f);
        if (image.FillMethod == ImageFillMethod.Horizontal) { dest.Width *= fill; frac.X = fill; }
        else { dest.Y += dest.Height * (1f - fill); dest.Height *= fill; frac.Y = fill; }

        if (image.Sprite == null)
        {
            DrawRectangleRec(dest, color);
            return;
        }

        var tex = TextureOf(image.Sprite);
        // Only for a full image, since a partly filled rectangle no longer has the shape of the
        // whole picture.
        if (image.PreserveAspect && fill >= 1f) dest = Letterbox(dest, image.Sprite.Width / (float)image.Sprite.Height);
        // Crops the texture by the same fraction as the rectangle, so a partial fill reveals the
        // picture instead of squashing it. A vertical fill of 0.3 on 200 rows takes the 60 rows
        // from 140 down.
        var source = new Rectangle(0, tex.Height * (1f - frac.Y), tex.Width * frac.X, tex.Height * frac.Y);
        if (image.Rotation != 0f && float.IsFinite(image.Rotation))
        {
            // Turned about its centre: raylib turns clockwise on a y-down window, the model counter-clockwise.
            var half = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
            // The position passed is the pivot and half is the pivot's offset inside the image, so
            // moving to the centre keeps the picture in place.
            DrawTexturePro(tex, source, new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, -image.Rotation, color);
            return;
        }

        DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Source, Size and Width are the inputs Lines was made from. They are compared exactly, so a
    /// world label is wrapped again when its projected size changes.
    /// </summary>
    private readonly Dictionary<UiText, (string Source, float Size, float Width, string Lines)> _wrapped = new();

    private void DrawLabel(UiText text, Rectangle rect, Color color, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var font = _fonts.TryGetValue(text.Font, out var f) ? f : _fonts.TryGetValue(UiText.SansFont, out var s) ? s : _defaultFont;
        float size = MathF.Max(1f, text.FontSize * pixelsPerUnit);
        // Measuring, wrapping and drawing must share this spacing, or the alignment and line
        // breaks would not match the drawn text.
        float spacing = size * 0.02f;
        string shown = text.WordWrap ? Wrapped(text, font, size, spacing, rect.Width) : text.Text;
        var measured = MeasureTextEx(font, shown, size, spacing);
        // Alignment values are read as a three-by-three grid, row by row: 5 gives column 2 and row
        // 1, so right-aligned and vertically centred.
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float x = rect.X + (rect.Width - measured.X) * (column * 0.5f);
        float y = rect.Y + (rect.Height - measured.Y) * (row * 0.5f);
        // Whole pixels keep the text from starting between two pixels, which would soften it.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (text.Shadow)
        {
            var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.7f));
            // The offset grows with the text: size 48 gives 2 pixels, and small text gets at least
            // 1.
            float o = MathF.Max(1f, size / 24f);
            DrawTextEx(font, shown, at + new Vector2(o, o), size, spacing, shade);
        }

        DrawTextEx(font, shown, at, size, spacing, color);
    }

    // Wrapping measures every word; a label keeps its lines until its text, size or width changes.
    private string Wrapped(UiText text, Font font, float size, float spacing, float width)
    {
        if (_wrapped.TryGetValue(text, out var cached) && cached.Source == text.Text && cached.Size == size && cached.Width == width)
            return cached.Lines;
        var lines = new System.Text.StringBuilder(text.Text.Length + 8);
        var line = new System.Text.StringBuilder();
        // Splits at spaces only, so line breaks already in the text stay inside their words.
        foreach (var word in text.Text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            // A word alone on its line is accepted even when too wide, so it overflows rather than
            // leaving an empty line before it.
            if (line.Length > 0 && MeasureTextEx(font, candidate, size, spacing).X > width)
            {
                lines.Append(line).Append('\n');
                line.Clear().Append(word);
            }
            else
            {
                line.Clear().Append(candidate);
            }
        }

        // The loop writes a line only when the next word overflows it, so the last one is added
        // here.
        lines.Append(line);
        string result = lines.ToString();
        _wrapped[text] = (text.Text, size, width, result);
        return result;
    }

    private Texture2D TextureOf(UiSprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version) return entry.Texture;
        // The texture is created once, at the sprite's size at that moment; later versions only
        // replace its pixels.
        if (!_textures.ContainsKey(sprite))
        {
            var image = GenImageColor(sprite.Width, sprite.Height, new Color((byte)0, (byte)0, (byte)0, (byte)0));
            var tex = LoadTextureFromImage(image);
            UnloadImage(image);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            entry = (tex, -1);
        }

        // Runs for new and outdated textures alike, and the version stored next replaces the
        // initial -1.
        UpdateTexture(entry.Texture, sprite.Pixels);
        _textures[sprite] = (entry.Texture, sprite.Version);
        return entry.Texture;
    }

    private static Rectangle Letterbox(Rectangle r, float aspect)
    {
        // Written as a negation so that NaN, as from a sprite of 0 by 0, also returns the
        // rectangle unchanged.
        if (!(aspect > 0f)) return r;
        float w = r.Width, h = r.Height;
        // Shrinks the side that is too long, then centres: 200 by 100 at aspect 1 becomes 100 by
        // 100, moved right by 50.
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private static Color ToColor(UiColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
