/*
 * Draws a model with a small software rasteriser and returns the pixels as a sprite. Render
 * measures the meshes in the root's own space to find a scale that fits, then shades each triangle
 * and hands it to Fill, which writes to a colour and a depth buffer at three times the output
 * size. Resolve then shrinks those buffers to RGBA bytes. The depth buffer has two jobs: it
 * decides which surface is in front, and it marks which samples were drawn at all, so it must be
 * cleared before the first triangle.
 */
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Content.Weapons;

/// <summary>
/// Renders a model's meshes into a HUD picture: an orthographic side view from the model's right (its forward to the
/// right of the picture, up up), depth-tested, lit from the upper front, supersampled, with a light outline so dark
/// metal reads on a dark HUD. Runs on the processor, so pictures are made headless at start and cached by the caller.
/// </summary>
public static class ModelPicture
{
    private const int Supersample = 3;
    private static readonly Vec3 Light = Vec3.Normalize(new Vec3(0.45f, 0.8f, 0.4f));

    /// <summary>Renders every mesh under <paramref name="root"/> into a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public static UiSprite Render(string name, SceneNode root, int width, int height, float brighten = 1.8f)
    {
        // The padding is three output pixels on each side and leaves room for the outline.
        int w = width * Supersample, h = height * Supersample, pad = 3 * Supersample;
        var colour = new Vec3[w * h];
        var depth = new float[w * h];
        // Negative infinity means empty: any real depth beats it, and Covered tests for it.
        Array.Fill(depth, float.NegativeInfinity);

        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Going through world space into the root's space cancels the root's own placement, so the
        // picture doesn't depend on where the model stands.
        var toRoot = root.WorldToLocal;
        Vec2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var m = r.Node.LocalToWorld * toRoot;
            foreach (var p in r.Mesh.Positions)
            {
                var q = Vec3.Transform(p, m);
                min = Vec2.Min(min, new Vec2(q.Z, q.Y));
                max = Vec2.Max(max, new Vec2(q.Z, q.Y));
            }
        }

        var px = new byte[width * height * 4];
        var size = max - min;
        // Written as negated comparisons so that NaN is caught too. With no vertices the size is
        // negative, and the result is a fully transparent picture.
        if (!(size.X > 0f) || !(size.Y > 0f)) return new UiSprite(name, width, height, px);
        // One scale for both axes keeps the proportions. At 192 × 72, a model 1 long and 0.3 high
        // gets min(558 / 1, 198 / 0.3) = 558, and the offset centres the spare height.
        float scale = MathF.Min((w - 2 * pad) / size.X, (h - 2 * pad) / size.Y);
        var offset = new Vec2((w - size.X * scale) * 0.5f, (h - size.Y * scale) * 0.5f);

        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var m = r.Node.LocalToWorld * toRoot;
            var mesh = r.Mesh;
            var pos = mesh.Positions;
            var cols = mesh.Colors;
            var idx = mesh.Indices;
            var tint = r.Color.Rgb;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vec3.Transform(pos[idx[t]], m);
                var b = Vec3.Transform(pos[idx[t + 1]], m);
                var c = Vec3.Transform(pos[idx[t + 2]], m);
                var n = Vec3.Cross(b - a, c - a);
                // A triangle without area has no direction to normalise, so it is skipped.
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vec3.Normalize(n);
                if (n.X < 0f) n = -n; // seen from +X: light the side that faces the viewer
                // Vertex colours count only when there is one per vertex; the face takes its first
                // corner's colour, unblended.
                var baseColour = cols.Length == pos.Length ? cols[idx[t]].Rgb * tint : tint;
                // Shade runs from 0.45 facing away from the light to 1 facing it. Brightening can
                // push the colour above 1, which ToByte clamps at the end.
                float shade = 0.45f + 0.55f * MathF.Max(0f, Vec3.Dot(n, Light));
                Fill(a, b, c, baseColour * shade * brighten, colour, depth, w, h, min, scale, offset);
            }
        }

        Resolve(colour, depth, w, h, px, width, height);
        return new UiSprite(name, width, height, px);
    }

    /// <summary>
    /// Model Z runs to the right; Y is flipped because row 0 is the top of the picture.
    /// </summary>
    private static Vec2 Project(Vec3 p, Vec2 min, float scale, Vec2 offset, int h) =>
        new(offset.X + (p.Z - min.X) * scale, h - (offset.Y + (p.Y - min.Y) * scale));

    private static void Fill(Vec3 a, Vec3 b, Vec3 c, Vec3 rgb, Vec3[] colour, float[] depth, int w, int h, Vec2 min, float scale, Vec2 offset)
    {
        var pa = Project(a, min, scale, offset, h);
        var pb = Project(b, min, scale, offset, h);
        var pc = Project(c, min, scale, offset, h);
        float area = Edge(pa, pb, pc);
        // A triangle seen edge-on covers nothing and would make the divisions below blow up.
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vec2(x + 0.5f, y + 0.5f);
            // Dividing by the signed area makes the weights positive inside for either winding, so
            // back faces are drawn as well.
            float wa = Edge(pb, pc, p) / area, wb = Edge(pc, pa, p) / area, wc = Edge(pa, pb, p) / area;
            if (wa < 0f || wb < 0f || wc < 0f) continue;
            float z = wa * a.X + wb * b.X + wc * c.X;
            int i = y * w + x;
            // Larger X is nearer to the viewer; on a tie the triangle drawn first stays.
            if (z <= depth[i]) continue;
            depth[i] = z;
            colour[i] = rgb;
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p: zero on the line, with opposite signs on its
    /// two sides.
    /// </summary>
    private static float Edge(Vec2 a, Vec2 b, Vec2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // Averages the supersamples into pixels; covered samples next to empty ones become a light outline.
    private static void Resolve(Vec3[] colour, float[] depth, int w, int h, byte[] px, int width, int height)
    {
        var outline = new Vec3(0.92f, 0.9f, 0.82f);
        int r = Supersample;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            Vec3 sum = Vec3.Zero;
            float covered = 0f;
            for (int sy = 0; sy < r; sy++)
            for (int sx = 0; sx < r; sx++)
            {
                int X = x * r + sx, Y = y * r + sy;
                bool inside = Covered(depth, w, h, X, Y);
                // An empty sample joins the outline if a sample two steps away along either axis
                // is drawn.
                bool rim = !inside && (Covered(depth, w, h, X - 2, Y) || Covered(depth, w, h, X + 2, Y) ||
                                       Covered(depth, w, h, X, Y - 2) || Covered(depth, w, h, X, Y + 2));
                if (inside) sum += colour[Y * w + X];
                else if (rim) sum += outline * 0.85f;
                else continue;
                covered += 1f;
            }

            int i = (y * width + x) * 4;
            if (covered <= 0f) continue;
            // Dividing by the covered count, not by nine, keeps edges from darkening; alpha
            // carries the coverage instead. Three samples of nine give alpha 85.
            var c = sum / covered;
            px[i] = ToByte(c.X);
            px[i + 1] = ToByte(c.Y);
            px[i + 2] = ToByte(c.Z);
            px[i + 3] = ToByte(covered / (r * r));
        }
    }

    /// <summary>
    /// The bounds test comes first, so the outline can probe past the border without reading
    /// outside the array.
    /// </summary>
    private static bool Covered(float[] depth, int w, int h, int x, int y) =>
        x >= 0 && y >= 0 && x < w && y < h && !float.IsNegativeInfinity(depth[y * w + x]);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
