namespace Korvane.Benchmarks.Navigation;

/// <summary>The SplitMix64 generator, so the benchmark level is the same everywhere it is built.</summary>
public struct SplitMix64 : Korvane.Platform.Navigation.INavRandom
{
    private ulong _state;

    /// <summary>Starts the sequence from <paramref name="seed"/>.</summary>
    public SplitMix64(ulong seed) => _state = seed;

    /// <summary>The next 64-bit output.</summary>
    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform double in [0, 1): the top 53 bits of the next output.</summary>
    public double NextUnit() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>lo + (hi - lo) × u.</summary>
    public double Range(double lo, double hi) => lo + (hi - lo) * NextUnit();

    /// <inheritdoc />
    public float NextFloat() => MathF.Min((float)NextUnit(), 0.99999994f);
}
