using System.Numerics;
using Korvane.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>
/// A camera's matrices in the library's space, and the start of a 3D pass with them. The library's own camera call
/// fixes the clip planes and the aspect, so the pass sets the matrices itself.
/// </summary>
internal readonly struct View3D
{
    public View3D(Camera camera, float aspect)
    {
        var node = camera.Node;
        var eye = node.Position;
        Eye = RaylibSpace.ToRaylib(eye);
        Forward = RaylibSpace.ToRaylib(node.Forward);
        Up = RaylibSpace.ToRaylib(node.Up);
        Right = RaylibSpace.ToRaylib(node.Right);
        View = Raymath.MatrixLookAt(Eye, Eye + Forward, Up);
        Projection = Raymath.MatrixPerspective(camera.FieldOfView * (MathF.PI / 180f), aspect, camera.NearClip, camera.EffectiveFarClip);
        ViewProjection = Raymath.MatrixMultiply(View, Projection);
        Frustum = camera.GetFrustum(aspect);
        WorldEye = eye;
    }

    /// <summary>The eye in the library's space.</summary>
    public Vector3 Eye { get; }

    public Vector3 Forward { get; }

    public Vector3 Up { get; }

    public Vector3 Right { get; }

    public Vec3 WorldEye { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    /// <summary>The view volume in world space.</summary>
    public ViewFrustum Frustum { get; }

    public void Begin()
    {
        MatrixSetup.Begin3D(Projection, View);
    }

    public static void End() => EndMode3D();
}
