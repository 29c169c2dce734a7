using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The scene's decals, kept in a fixed pool: placing one when the pool is full replaces the oldest, so a long fight
/// never grows memory or draw time.
/// </summary>
public sealed class DecalSet
{
    /// <summary>The default pool size.</summary>
    public const int DefaultCapacity = 256;

    private readonly Decal[] _decals;
    private int _count;

    /// <summary>Creates a pool of <paramref name="capacity"/> decals (at least 1).</summary>
    public DecalSet(int capacity = DefaultCapacity) => _decals = new Decal[Math.Max(1, capacity)];

    /// <summary>The most decals alive at once.</summary>
    public int Capacity => _decals.Length;

    /// <summary>The number of decals alive.</summary>
    public int Count => _count;

    /// <summary>The live decals.</summary>
    public ReadOnlySpan<Decal> Items => new(_decals, 0, _count);

    /// <summary>
    /// Places a decal of side <paramref name="size"/> at <paramref name="point"/> on a surface with outward
    /// <paramref name="normal"/>. A zero or broken normal is logged and taken as up; a broken point or size is logged and ignored.
    /// </summary>
    public void Place(Vec3 point, Vec3 normal, float size, Rgba color, float lifetime = 30f, float rotationDegrees = 0f)
    {
        if (!float.IsFinite(point.X + point.Y + point.Z) || !(size > 0f) || !float.IsFinite(size))
        {
            Log.Error($"Decal at {point} of size {size} ignored: not a usable place or size.");
            return;
        }

        float len = normal.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len))
        {
            Log.Error($"Decal at {point} has no usable normal ({normal}); laid flat instead.");
            normal = Vec3.UnitY;
            len = 1f;
        }

        int slot = _count < _decals.Length ? _count++ : OldestIndex();
        _decals[slot] = new Decal
        {
            Position = point,
            Normal = normal / len,
            Size = size,
            RotationDegrees = float.IsFinite(rotationDegrees) ? rotationDegrees : 0f,
            Color = color,
            Age = 0f,
            Lifetime = float.IsFinite(lifetime) && lifetime > 0f ? lifetime : 30f,
        };
    }

    /// <summary>Removes every decal.</summary>
    public void Clear() => _count = 0;

    /// <summary>Ages every decal by <paramref name="dt"/> and removes those past their lifetime.</summary>
    internal void Advance(float dt)
    {
        if (!(dt > 0f)) return;
        int i = 0;
        while (i < _count)
        {
            _decals[i].Age += dt;
            if (_decals[i].Age >= _decals[i].Lifetime) _decals[i] = _decals[--_count];
            else i++;
        }
    }

    private int OldestIndex()
    {
        int oldest = 0;
        for (int i = 1; i < _count; i++)
            if (_decals[i].Age > _decals[oldest].Age) oldest = i;
        return oldest;
    }
}
