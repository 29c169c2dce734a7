using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using static Raylib_cs.Raylib;
using Camera = Korvane.Platform.Rendering.Camera;

namespace Korvane.Desktop.Window;

/// <summary>
/// Projects world points to window pixels through the main camera of the scene being painted (for world-space
/// canvases). One projection serves every frame, so painting the UI makes nothing new each frame.
/// </summary>
internal sealed class WorldToWindow
{
    private readonly Func<Vec3, Vec2?> _project;
    private Camera? _camera;

    public WorldToWindow() => _project = Project;

    /// <summary>The projection through <paramref name="scene"/>'s main camera, or null when it has none.</summary>
    public Func<Vec3, Vec2?>? For(Scene? scene)
    {
        _camera = scene != null && scene.TryGetSystem<RenderWorld>(out var world) ? world.MainCamera : null;
        return _camera != null ? _project : null;
    }

    private Vec2? Project(Vec3 point)
    {
        if (_camera is not { } camera) return null;
        return camera.WorldToScreenPoint(point, GetScreenWidth(), GetScreenHeight(), out var screen) ? screen : null;
    }
}
