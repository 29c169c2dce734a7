using System.Numerics;
using Raylib_cs;

namespace Korvane.Desktop.Render;

/// <summary>
/// Loads our own projection and view into the window library's matrix stack for 3D drawing (its camera helpers
/// would build their own from a position and target, and the shadow pass has no such camera).
/// </summary>
internal static class MatrixSetup
{
    /// <summary>Flushes what was batched, then sets <paramref name="projection"/> and <paramref name="view"/> with depth testing on.</summary>
    public static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
    }
}
