using System.Runtime.InteropServices;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Compares meshes by what they hold (positions, normals, vertex colours and indices, bit for bit) rather than by
/// reference, so a renderer can upload one copy of geometry that content built several times over (every soldier
/// builds his own part meshes) and draw all of them in one instanced call. Names are ignored.
/// </summary>
public sealed class MeshGeometryComparer : IEqualityComparer<Mesh>
{
    /// <summary>The one instance (the comparer holds no state).</summary>
    public static readonly MeshGeometryComparer Instance = new();

    private MeshGeometryComparer()
    {
    }

    /// <inheritdoc />
    public bool Equals(Mesh? x, Mesh? y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x is null || y is null) return false;
        if (x.VertexCount != y.VertexCount || x.Indices.Length != y.Indices.Length) return false;
        // Spans of plain structs compare as raw bytes, so -0 and +0 differ and NaN never occurs (meshes reject it).
        return x.Indices.SequenceEqual(y.Indices)
            && MemoryMarshal.AsBytes(x.Positions).SequenceEqual(MemoryMarshal.AsBytes(y.Positions))
            && MemoryMarshal.AsBytes(x.Normals).SequenceEqual(MemoryMarshal.AsBytes(y.Normals))
            && MemoryMarshal.AsBytes(x.Colors).SequenceEqual(MemoryMarshal.AsBytes(y.Colors));
    }

    /// <inheritdoc />
    public int GetHashCode(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var hash = new HashCode();
        hash.Add(mesh.VertexCount);
        hash.Add(mesh.Indices.Length);
        hash.AddBytes(MemoryMarshal.AsBytes(mesh.Positions));
        hash.AddBytes(MemoryMarshal.AsBytes(mesh.Colors));
        hash.AddBytes(MemoryMarshal.AsBytes(mesh.Indices));
        return hash.ToHashCode();
    }
}
