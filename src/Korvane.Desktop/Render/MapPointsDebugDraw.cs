using System.Globalization;
using Korvane.AIGeneralLogic;
using Korvane.Content.Scenes;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>
/// F5: the level's map points and cover spots drawn over the 3D view, near the camera: a grey tick per sample point,
/// a post per cover spot (green low cover, orange high cover, blue a left edge, magenta a right edge) with a short
/// line along the wall's normal, and a faint line to the point that owns it.
/// </summary>
internal sealed class MapPointsDebugDraw
{
    private const float DrawRadius = 30f;
    private static readonly Color PointColor = new(120, 120, 120, 110);
    private static readonly Color OwnerColor = new(200, 200, 120, 255);
    private static readonly Color LowCover = new(60, 200, 80, 255);
    private static readonly Color HighCover = new(240, 150, 40, 255);
    private static readonly Color LeftEdge = new(60, 120, 255, 255);
    private static readonly Color RightEdge = new(220, 60, 220, 255);
    private Scene? _scene;
    private string _legend = string.Empty;
    private int _lastCovers = -1;

    public bool Visible { get; set; }

    public void Draw(Scene? scene, int width, int height)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _legend = string.Empty;
            if (scene?.Name == MapPointsYard.SceneName) Visible = true;
        }

        if (!Visible || scene == null || width <= 0 || height <= 0) return;
        var map = MapData.Find(scene);
        var camera = MainCamera(scene);
        if (map == null || camera == null) return;

        var view = new View3D(camera, width / (float)height);
        view.Begin();
        Rlgl.DisableDepthTest(); // marks behind walls show too: the walls are what they are about
        int covers = 0;
        foreach (var point in map.allPointDataMonos)
        {
            var position = point.PointPosition;
            if (Vec3.DistanceSquared(position, view.WorldEye) > DrawRadius * DrawRadius) continue;
            bool owner = point.pointData is { HaveCover: true };
            Line(position, position + Vec3.UnitY * (owner ? 0.3f : 0.12f), owner ? OwnerColor : PointColor);
            if (!owner) continue;
            foreach (var spot in point.pointData!.possibleCovers!)
            {
                DrawSpot(position, spot);
                covers++;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        View3D.End();
        if (_legend.Length == 0 || covers != _lastCovers)
        {
            _lastCovers = covers;
            _legend = string.Create(CultureInfo.InvariantCulture,
                $"F5 map points: {map.allPointDataMonos.Count} points, {covers} cover spots shown - green low cover, orange high, blue left edge, magenta right edge");
        }

        DrawRectangle(6, height - 26, MeasureText(_legend, 10) + 40, 20, new Color(0, 0, 0, 150));
        DrawText(_legend, 12, height - 21, 10, Color.RayWhite);
    }

    private static void DrawSpot(Vec3 owner, PointCoverData spot)
    {
        var at = spot.CoverPosition + Vec3.UnitY * 0.02f;
        var color = spot.isEdge ? spot.isLeftEdge ? LeftEdge : RightEdge : spot.coverHeight <= 0.35f ? LowCover : HighCover;
        float post = spot.isEdge ? 1.2f : spot.coverHeight <= 0.35f ? 0.6f : 1.6f;
        Line(at, at + Vec3.UnitY * post, color);
        Line(at + Vec3.UnitY * 0.3f, at + Vec3.UnitY * 0.3f + spot.CoverNormal * 0.4f, color);
        Line(owner + Vec3.UnitY * 0.02f, at, new Color(color.R, color.G, color.B, (byte)90));
    }

    private static void Line(Vec3 from, Vec3 to, Color color) => DrawLine3D(RaylibSpace.ToRaylib(from), RaylibSpace.ToRaylib(to), color);

    // The camera drawn last (the highest depth) is the one the player looks through.
    private static Camera? MainCamera(Scene scene)
    {
        if (!scene.TryGetSystem<RenderWorld>(out var world)) return null;
        Camera? main = null;
        foreach (var camera in world.Cameras)
            if (camera.IsActiveAndEnabled && (main == null || camera.Depth >= main.Depth)) main = camera;
        return main;
    }
}
