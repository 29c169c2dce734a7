using System.Numerics;

namespace Korvane.Desktop.Render;

/// <summary>
/// The one place where the world's axes meet the drawing library's. The world is left-handed (X right, Y up,
/// Z forward); the library's is right-handed (X right, Y up, Z towards the viewer). Mirroring Z maps one onto the
/// other. A mirror turns a clockwise triangle counter-clockwise, so meshes swap their winding when they are uploaded,
/// and a model matrix M becomes S·M·S (S the mirror), which keeps its determinant. Everything that goes to the GPU
/// (meshes, matrices, camera and light vectors) passes through here.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A world point or direction in the library's space.</summary>
    public static Vector3 ToRaylib(Vec3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A library-space point or direction back in world space.</summary>
    public static Vec3 ToWorld(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>
    /// A world local-to-world matrix (System.Numerics row-vector convention) as a model matrix for a mesh uploaded by
    /// <see cref="GpuMesh"/>, already transposed into the library's layout.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror * localToWorld * Mirror);

    /// <summary>Swaps two indices of each triangle, so a world front face stays a front face after the mirror.</summary>
    public static void FlipWinding(ref int b, ref int c) => (b, c) = (c, b);
}
