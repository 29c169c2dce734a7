namespace Korvane.Platform.LinearMath;

/// <summary>
/// A tiny seeded generator (xorshift32) for streams that must stay apart from the game's <see cref="GameRandom"/>:
/// effects and synthesised sounds. Fast, and the same on every machine.
/// </summary>
internal struct XorShift32
{
    private uint _state;

    public XorShift32(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A float in [0, 1).</summary>
    public float NextUnit()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
