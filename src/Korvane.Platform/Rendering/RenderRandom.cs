namespace Korvane.Platform.Rendering;

/// <summary>
/// A small seeded generator for visual effects (xorshift), kept apart from the game's random stream so that effects
/// never change what the game logic draws. Seeded from the runtime's seed, so headless runs replay exactly.
/// </summary>
internal struct RenderRandom
{
    private LinearMath.XorShift32 _bits;

    public RenderRandom(uint seed) => _bits = new LinearMath.XorShift32(seed);

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => _bits.NextUnit();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A direction within <paramref name="spreadDegrees"/> of <paramref name="axis"/> (a unit vector), spread evenly over the cap.</summary>
    public Vec3 InCone(Vec3 axis, float spreadDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * (MathF.PI / 180f));
        float cos = 1f - NextFloat() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = NextFloat() * MathF.Tau;
        var t = MathF.Abs(axis.Y) < 0.99f ? Vec3.Normalize(Vec3.Cross(Vec3.UnitY, axis)) : Vec3.UnitX;
        var b = Vec3.Cross(axis, t);
        return axis * cos + (t * MathF.Cos(phi) + b * MathF.Sin(phi)) * sin;
    }

    /// <summary>A point inside the unit ball.</summary>
    public Vec3 InUnitSphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var p = new Vec3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }

        return Vec3.Zero;
    }
}
