/*
 * Turns the world's blob shadows, decals, lines and particles into textured quads sent through
 * Rlgl's immediate mode. Paint sets the render state, runs the painters one after another and puts
 * the state back; a painter binds its texture, opens a quad batch, fills it and closes it.
 * Geometry stays in world space until Vertex converts each corner to the library's space. The soft
 * disc texture is loaded in the constructor, so a graphics context must exist from then until
 * Dispose.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>
/// Draws the see-through things after the solid geometry, in one batch each: blob shadows, decals, line ribbons and
/// particles. They test depth (walls hide them) but write none, so they never hide each other. Unlit: effects carry
/// their own colour.
/// </summary>
internal sealed class EffectsPainter : IDisposable
{
    private readonly Texture2D _softDisc;

    public EffectsPainter()
    {
        // Only alpha falls off towards the rim while the colour stays white, so the vertex colour
        // alone decides the tint.
        var image = GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _softDisc = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_softDisc, TextureFilter.Bilinear);
    }

    public void Paint(RenderWorld world, in View3D view, bool blobShadows, LayerMask mask, RenderStats stats)
    {
        // Rlgl queues geometry and draws it later, so anything already queued must go out before
        // the state changes, or it would be drawn without depth writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        if (blobShadows) PaintBlobs(world, mask);
        PaintDecals(world);
        PaintLines(world, view, mask);
        // Alpha-blended particles go first and additive ones second, so the blend mode switches
        // once for all emitters.
        PaintParticles(world, view, mask, additive: false, stats);
        BeginBlendMode(BlendMode.Additive);
        PaintParticles(world, view, mask, additive: true, stats);
        EndBlendMode();

        // The queued effects must be drawn while depth writes and culling are still off; restoring
        // the state first would apply it to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void PaintBlobs(RenderWorld world, LayerMask mask)
    {
        Rlgl.SetTexture(_softDisc.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var blob in world.BlobShadows)
        {
            if (!mask.Contains(blob.Node.Layer)) continue;
            // The small lift keeps the disc from flickering against a floor at the node's own
            // height.
            var c = blob.Node.Position + new Vec3(0f, 0.03f, 0f);
            float r = blob.Radius;
            Quad(c, new Vec3(r, 0f, 0f), new Vec3(0f, 0f, r), new Color(0, 0, 0, (int)(blob.Opacity * 255f)));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void PaintDecals(RenderWorld world)
    {
        var decals = world.Decals.Items;
        if (decals.Length == 0) return;
        Rlgl.SetTexture(_softDisc.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var d in decals)
        {
            var n = d.Normal;
            // The cross product with the Y axis shrinks to nothing as the normal nears vertical,
            // so from 0.95 up (within about 18 degrees) the X axis serves as tangent instead.
            var t = MathF.Abs(n.Y) < 0.95f ? Vec3.Normalize(Vec3.Cross(Vec3.UnitY, n)) : Vec3.UnitX;
            var b = Vec3.Cross(n, t);
            // Size is the full width and Quad spans both ways from the centre, so a size of 2
            // gives a half extent of 1.
            float a = d.RotationDegrees * (MathF.PI / 180f), h = d.Size * 0.5f;
            var u = (t * MathF.Cos(a) + b * MathF.Sin(a)) * h;
            var v = Vec3.Cross(n, u);
            Quad(d.Position + n * 0.015f, u, v, GpuMesh.ToColor(d.Color.WithAlpha(d.Color.A * d.Fade)));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void PaintLines(RenderWorld world, in View3D view, LayerMask mask)
    {
        if (world.Lines.Count == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var eye = view.WorldEye;
        foreach (var line in world.Lines)
        {
            if (!mask.Contains(line.Node.Layer)) continue;
            int n = line.PositionCount;
            // Each pair of neighbouring points makes one segment: four points give three quads,
            // and zero or one point gives none.
            for (int i = 0; i + 1 < n; i++)
            {
                var p0 = line.GetWorldPosition(i);
                var p1 = line.GetWorldPosition(i + 1);
                // Perpendicular to both the segment and the direction to the eye, so the ribbon
                // turns its flat side to the viewer.
                var side = Vec3.Cross(p1 - p0, eye - p0);
                float len = side.Length();
                // The length is near zero when two points coincide or the segment points straight
                // at the eye. The negated test also skips NaN, which would pass a plain less-than
                // check.
                if (!(len > 1e-6f)) continue;
                side /= len;
                var s0 = side * (line.WidthAt(i) * 0.5f);
                var s1 = side * (line.WidthAt(i + 1) * 0.5f);
                var c0 = GpuMesh.ToColor(line.GetColor(i));
                var c1 = GpuMesh.ToColor(line.GetColor(i + 1));
                // Makes room for all four corners first, so a full batch is flushed between quads
                // and not inside one.
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(p0 - s0, c0, 0f, 0f);
                Vertex(p1 - s1, c1, 1f, 0f);
                Vertex(p1 + s1, c1, 1f, 1f);
                Vertex(p0 + s0, c0, 0f, 1f);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void PaintParticles(RenderWorld world, in View3D view, LayerMask mask, bool additive, RenderStats stats)
    {
        // The view's axes are in the library's space but particle positions are in world space, so
        // the axes are converted before the two are added.
        var right = RaylibSpace.ToWorld(view.Right);
        var up = RaylibSpace.ToWorld(view.Up);
        bool any = false;
        foreach (var e in world.Emitters)
        {
            if (e.Additive != additive || e.ParticleCount == 0 || !mask.Contains(e.Node.Layer)) continue;
            // The batch opens at the first matching emitter, so a pass without any touches no Rlgl
            // state.
            if (!any)
            {
                Rlgl.SetTexture(_softDisc.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }

            foreach (ref readonly var p in e.Particles)
            {
                float h = p.Size * 0.5f;
                Quad(p.Position, right * h, up * h, GpuMesh.ToColor(p.Color));
            }

            stats.Particles += e.ParticleCount;
        }

        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad centred on <paramref name="c"/> spanning ±u and ±v, with the soft-disc texture across it.</summary>
    private static void Quad(Vec3 c, Vec3 u, Vec3 v, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(c - u - v, color, 0f, 0f);
        Vertex(c + u - v, color, 1f, 0f);
        Vertex(c + u + v, color, 1f, 1f);
        Vertex(c - u + v, color, 0f, 1f);
    }

    /// <summary>
    /// Colour and texture coordinate come before the position, because Vertex3f stores the vertex
    /// with whatever values are current.
    /// </summary>
    private static void Vertex(Vec3 world, Color color, float s, float t)
    {
        var p = RaylibSpace.ToRaylib(world);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => UnloadTexture(_softDisc);
}
