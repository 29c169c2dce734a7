namespace Korvane.Platform.Navigation;

/// <summary>The kinds of shape a <see cref="NavMeshSource"/> holds.</summary>
internal enum NavSourceShape : byte
{
    Box,
    Sphere,
    Capsule,
    Triangles,
}
