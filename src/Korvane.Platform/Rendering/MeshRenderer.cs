using System.Numerics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its node, tinted by <see cref="Color"/>, on its node's layer. A static
/// renderer (level geometry that never moves once the scene is built) is merged with the others into a few big
/// meshes; a moving one is drawn instanced with every renderer that shares its mesh and colour.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Rgba _color = Rgba.White;
    private SurfacePattern _pattern;
    private bool _castsShadows = true;
    private bool _receivesShadows = true;
    private bool _isStatic;
    [NoClone] private RenderWorld? _world;

    /// <summary>The geometry to draw; nothing is drawn while it is null.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; StaticContentChanged(); }
    }

    /// <summary>
    /// A cheaper stand-in for <see cref="Mesh"/> (same shape and colours, fewer triangles), or null for none. The
    /// renderer draws it beyond the quality's <see cref="RenderQuality.LowDetailDistance"/> and into the sun's shadow
    /// map, where the detail it lacks is smaller than a pixel. Static renderers always merge the full mesh.
    /// </summary>
    public Mesh? LowDetailMesh { get; set; }

    /// <summary>The material colour, multiplied with the mesh's vertex colours. Alpha below 1 is drawn opaque.</summary>
    public Rgba Color
    {
        get => _color;
        set
        {
            if (!value.IsFinite) { Diagnostics.Log.Error($"{this}: rejected a colour that is not a number."); return; }
            _color = value;
            StaticContentChanged();
        }
    }

    /// <summary>The world-space pattern laid over the surface.</summary>
    public SurfacePattern Pattern
    {
        get => _pattern;
        set { _pattern = value; StaticContentChanged(); }
    }

    /// <summary>Whether this renderer darkens what lies behind it from the sun.</summary>
    public bool CastsShadows
    {
        get => _castsShadows;
        set { _castsShadows = value; StaticContentChanged(); }
    }

    /// <summary>Whether shadows fall on this renderer.</summary>
    public bool ReceivesShadows
    {
        get => _receivesShadows;
        set { _receivesShadows = value; StaticContentChanged(); }
    }

    /// <summary>
    /// Marks level geometry that does not move after the scene is built, so the renderer may merge it. Moving a static
    /// renderer's node later leaves its merged copy where it was.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            var world = _world;
            world?.Unregister(this);
            _isStatic = value;
            world?.Register(this);
        }
    }

    /// <summary>The layer the renderer draws on (its node's).</summary>
    public int Layer => Node.Layer;

    /// <summary>The world-space axis-aligned box around the mesh as the node places it (a point at the node without a mesh).</summary>
    public void GetWorldBounds(out Vec3 min, out Vec3 max)
    {
        var m = Node.LocalToWorld;
        if (_mesh == null)
        {
            min = max = m.Translation;
            return;
        }

        TransformBounds(_mesh.BoundsMin, _mesh.BoundsMax, m, out min, out max);
    }

    /// <summary>The axis-aligned box around a local box [<paramref name="localMin"/>, <paramref name="localMax"/>] moved by <paramref name="m"/>.</summary>
    public static void TransformBounds(Vec3 localMin, Vec3 localMax, Matrix4x4 m, out Vec3 min, out Vec3 max)
    {
        // Centre and half extents: the new half extents are |M| applied to the old ones.
        var c = (localMin + localMax) * 0.5f;
        var e = (localMax - localMin) * 0.5f;
        var wc = Vec3.Transform(c, m);
        var we = new Vec3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = wc - we;
        max = wc + we;
    }

    /// <summary>
    /// Whether the local box [<paramref name="localMin"/>, <paramref name="localMax"/>] moved (and scaled) by
    /// <paramref name="m"/> is shorter than <paramref name="size"/> along each of its own axes. Turning the box does
    /// not change the answer.
    /// </summary>
    public static bool IsSmallerThan(Vec3 localMin, Vec3 localMax, Matrix4x4 m, float size) =>
        LongestSideSquared(localMin, localMax, m) < size * size;

    /// <summary>
    /// The square of the longest side of the local box [<paramref name="localMin"/>, <paramref name="localMax"/>]
    /// once <paramref name="m"/> has scaled it (its turn does not count).
    /// </summary>
    public static float LongestSideSquared(Vec3 localMin, Vec3 localMax, Matrix4x4 m)
    {
        var e = localMax - localMin;
        // Each local axis is stretched by the length of its row of the matrix.
        float x = e.X * e.X * (m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
        float y = e.Y * e.Y * (m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
        float z = e.Z * e.Z * (m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        return MathF.Max(x, MathF.Max(y, z));
    }

    private void StaticContentChanged()
    {
        if (_isStatic) _world?.MarkStaticChanged();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _world = Scene!.GetSystem<RenderWorld>();
        _world.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
    }
}
