namespace Korvane.Platform.LinearMath;

/// <summary>
/// A seeded, deterministic source of random numbers (xoshiro128** seeded through SplitMix64). The generator is our
/// own rather than <see cref="System.Random"/>, whose sequence may change between .NET versions, so a run with the same
/// seed and the same input replays exactly everywhere. Not thread-safe: keep one per scene or per simulation.
/// </summary>
public sealed class GameRandom
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>Creates a generator whose whole sequence is fixed by <paramref name="seed"/>.</summary>
    public GameRandom(int seed)
    {
        Seed = seed;
        ulong mixer = unchecked((ulong)(long)seed);
        ulong first = SplitMix64(ref mixer);
        ulong second = SplitMix64(ref mixer);
        SetState((uint)first, (uint)(first >> 32), (uint)second, (uint)(second >> 32));
    }

    /// <summary>Creates a generator with a raw xoshiro128** state, for checking against the published reference sequence.</summary>
    internal GameRandom(uint s0, uint s1, uint s2, uint s3) => SetState(s0, s1, s2, s3);

    /// <summary>The seed this generator was created with.</summary>
    public int Seed { get; }

    /// <summary>The next raw 32-bit output of the generator.</summary>
    public uint NextUInt()
    {
        uint result = System.Numerics.BitOperations.RotateLeft(_s1 * 5u, 7) * 9u;
        uint shifted = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= shifted;
        _s3 = System.Numerics.BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>
    /// A uniform float in [<paramref name="min"/>, <paramref name="max"/>], both ends included. If min is greater than
    /// max the two are swapped.
    /// </summary>
    public float Range(float min, float max)
    {
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        float value = low + (high - low) * Value;
        // low + span * 1 can round a hair past high.
        return Math.Clamp(value, low, high);
    }

    /// <summary>
    /// A uniform integer in [<paramref name="min"/>, <paramref name="max"/>), the maximum excluded, without modulo bias.
    /// An empty range (max ≤ min) gives <paramref name="min"/>.
    /// </summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)((long)max - min);
        // Lemire's multiply-and-reject: the top 32 bits of value × span are uniform once the biased low band is rejected.
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    /// <summary>A uniform point inside the unit ball (radius 1, boundary included).</summary>
    public Vec3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var point = new Vec3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f) return point;
            }
        }
    }

    /// <summary>A uniform point inside the unit disc (radius 1, boundary included).</summary>
    public Vec2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var point = new Vec2(Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f) return point;
            }
        }
    }

    /// <summary>A uniform direction: a point on the surface of the unit sphere.</summary>
    public Vec3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var point = new Vec3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float lengthSquared = point.LengthSquared();
                // Points near the centre have an unreliable direction; those outside the ball would bias the corners.
                if (lengthSquared > 1e-4f && lengthSquared <= 1f) return point / MathF.Sqrt(lengthSquared);
            }
        }
    }

    private void SetState(uint s0, uint s1, uint s2, uint s3)
    {
        // An all-zero state would output zeros for ever.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 0x9E3779B9u;
        _s0 = s0;
        _s1 = s1;
        _s2 = s2;
        _s3 = s3;
    }

    private static ulong SplitMix64(ref ulong state)
    {
        unchecked
        {
            state += 0x9E3779B97F4A7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
