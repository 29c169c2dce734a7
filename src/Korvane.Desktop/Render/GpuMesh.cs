/*
 * Copies a mesh's positions, normals and colours into library buffers, uploads them in the
 * constructor and frees them in Dispose. The vertex count picks one of two layouts: shared
 * vertices with an index buffer, or three separate vertices per triangle. ToColor stands apart
 * from the upload and also serves other drawing code that needs byte colours.
 */
using Korvane.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Korvane.Platform.Rendering.Mesh;

namespace Korvane.Desktop.Render;

/// <summary>
/// A render-model mesh uploaded to the GPU in the library's space (mirrored through <see cref="RaylibSpace"/>).
/// Meshes over 65 535 vertices cannot use the library's 16-bit indices, so they are uploaded unindexed.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// Not readonly, because UploadMesh writes the buffer ids into it by reference. Handle returns
    /// a copy of the struct holding the same pointers, so a copy is unusable after Dispose.
    /// </summary>
    private Raylib_cs.Mesh _mesh;
    private bool _loaded;

    public GpuMesh(Mesh source)
    {
        Source = source;
        var positions = source.Positions;
        var normals = source.Normals;
        var colors = source.Colors;
        var indices = source.Indices;
        bool indexed = positions.Length <= ushort.MaxValue;
        // Unindexed, every index becomes a vertex: 70,000 positions with 300,000 indices upload
        // 300,000 vertices.
        int vertexCount = indexed ? positions.Length : indices.Length;
        _mesh = new Raylib_cs.Mesh(vertexCount, source.TriangleCount);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocTexCoords();
        var v = _mesh.VerticesAs<System.Numerics.Vector3>();
        var n = _mesh.NormalsAs<System.Numerics.Vector3>();
        var c = _mesh.ColorsAs<Color>();
        var uv = _mesh.TexCoordsAs<System.Numerics.Vector2>();
        // No texture coordinates are read from the source, so they are all set to zero.
        uv.Clear();
        if (indexed)
        {
            for (int i = 0; i < positions.Length; i++)
            {
                v[i] = RaylibSpace.ToRaylib(positions[i]);
                n[i] = RaylibSpace.ToRaylib(normals[i]);
                c[i] = ToColor(colors[i]);
            }

            _mesh.AllocIndices();
            var ix = _mesh.IndicesAs<ushort>();
            for (int t = 0; t < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], d = indices[t + 2];
                // Mirroring reverses the way a triangle faces, so its last two corners are passed
                // for swapping to keep the front side in front.
                RaylibSpace.FlipWinding(ref b, ref d);
                ix[t] = (ushort)a;
                ix[t + 1] = (ushort)b;
                ix[t + 2] = (ushort)d;
            }
        }
        else
        {
            for (int t = 0; t < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], d = indices[t + 2];
                RaylibSpace.FlipWinding(ref b, ref d);
                for (int k = 0; k < 3; k++)
                {
                    // Corner k goes to slot t + k, so the triangle at t = 3 fills vertices 3 to 5
                    // and draw order replaces the indices.
                    int src = k == 0 ? a : k == 1 ? b : d;
                    v[t + k] = RaylibSpace.ToRaylib(positions[src]);
                    n[t + k] = RaylibSpace.ToRaylib(normals[src]);
                    c[t + k] = ToColor(colors[src]);
                }
            }
        }

        UploadMesh(ref _mesh, false);
        _loaded = true;
    }

    /// <summary>The render-model mesh this was made from.</summary>
    public Mesh Source { get; }

    /// <summary>The uploaded mesh.</summary>
    public Raylib_cs.Mesh Handle => _mesh;

    /// <summary>Triangles per draw.</summary>
    public int TriangleCount => Source.TriangleCount;

    /// <summary>
    /// Clamping keeps out-of-range channels from wrapping in the byte cast, and the added half
    /// rounds to nearest: 0.5 gives 128, 1 gives 255.
    /// </summary>
    public static Color ToColor(Rgba c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        // A second call returns here, so the buffers are freed only once.
        if (!_loaded) return;
        _loaded = false;
        UnloadMesh(_mesh);
    }
}
