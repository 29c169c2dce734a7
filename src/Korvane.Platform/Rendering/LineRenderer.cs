using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Rendering;

/// <summary>
/// A polyline drawn as a camera-facing ribbon (tracers, laser sights, debug paths), with a colour and alpha per
/// vertex and a width that runs from <see cref="StartWidth"/> to <see cref="EndWidth"/>. Points are in world space,
/// or in the node's space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vec3> _points = new();
    private readonly List<Rgba> _colors = new();
    private float _startWidth = 0.05f;
    private float _endWidth = 0.05f;
    [NoClone] private RenderWorld? _world;

    /// <summary>True (the default) when the points are world positions; false when they are in the node's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>The colour new points get.</summary>
    public Rgba DefaultColor { get; set; } = Rgba.White;

    /// <summary>Ribbon width at the first point, in metres (0 or more).</summary>
    public float StartWidth
    {
        get => _startWidth;
        set => _startWidth = float.IsFinite(value) && value >= 0f ? value : _startWidth;
    }

    /// <summary>Ribbon width at the last point, in metres (0 or more).</summary>
    public float EndWidth
    {
        get => _endWidth;
        set => _endWidth = float.IsFinite(value) && value >= 0f ? value : _endWidth;
    }

    /// <summary>The number of points.</summary>
    public int PositionCount => _points.Count;

    /// <summary>Replaces the points; points beyond the old count get <see cref="DefaultColor"/>, the others keep their colour.</summary>
    public void SetPositions(ReadOnlySpan<Vec3> points)
    {
        _points.Clear();
        foreach (var p in points) _points.Add(IsFinite(p) ? p : Vec3.Zero);
        while (_colors.Count < _points.Count) _colors.Add(DefaultColor);
        if (_colors.Count > _points.Count) _colors.RemoveRange(_points.Count, _colors.Count - _points.Count);
    }

    /// <summary>Adds a point at the end.</summary>
    public void AddPosition(Vec3 point, Rgba? color = null)
    {
        _points.Add(IsFinite(point) ? point : Vec3.Zero);
        _colors.Add(color ?? DefaultColor);
    }

    /// <summary>Moves point <paramref name="index"/>; an index out of range is logged and ignored.</summary>
    public void SetPosition(int index, Vec3 point)
    {
        if (!CheckIndex(index, nameof(SetPosition))) return;
        _points[index] = IsFinite(point) ? point : Vec3.Zero;
    }

    /// <summary>Point <paramref name="index"/> as stored (world or local); an index out of range is logged and gives zero.</summary>
    public Vec3 GetPosition(int index) => CheckIndex(index, nameof(GetPosition)) ? _points[index] : Vec3.Zero;

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vec3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace || !IsAttached ? p : Node.TransformPoint(p);
    }

    /// <summary>Sets the colour of point <paramref name="index"/>; an index out of range is logged and ignored.</summary>
    public void SetColor(int index, Rgba color)
    {
        if (!CheckIndex(index, nameof(SetColor))) return;
        _colors[index] = color;
    }

    /// <summary>The colour of point <paramref name="index"/>; an index out of range is logged and gives <see cref="Rgba.Clear"/>.</summary>
    public Rgba GetColor(int index) => CheckIndex(index, nameof(GetColor)) ? _colors[index] : Rgba.Clear;

    /// <summary>Colours the points with a gradient from <paramref name="start"/> at the first to <paramref name="end"/> at the last.</summary>
    public void SetColors(Rgba start, Rgba end)
    {
        int n = _colors.Count;
        for (int i = 0; i < n; i++) _colors[i] = Rgba.Lerp(start, end, n > 1 ? i / (float)(n - 1) : 0f);
    }

    /// <summary>The ribbon width at point <paramref name="index"/>, running linearly from start to end width.</summary>
    public float WidthAt(int index)
    {
        int n = _points.Count;
        float t = n > 1 ? Math.Clamp(index / (float)(n - 1), 0f, 1f) : 0f;
        return _startWidth + (_endWidth - _startWidth) * t;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _points.Clear();
        _colors.Clear();
    }

    private bool CheckIndex(int index, string what)
    {
        if ((uint)index < (uint)_points.Count) return true;
        Log.Error($"{this}: {what}({index}) is outside its {_points.Count} points.");
        return false;
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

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
