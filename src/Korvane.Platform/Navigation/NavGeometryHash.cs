namespace Korvane.Platform.Navigation;

/// <summary>
/// A 64-bit running hash over floats and integers (FNV-1a over words with a final avalanche), used to key baked
/// meshes by their input so an unchanged level never bakes twice.
/// </summary>
internal struct NavGeometryHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;

    /// <summary>Starts a hash with the standard offset basis.</summary>
    public static NavGeometryHash Create() => new() { _value = Offset };

    public void Add(ulong word)
    {
        _value = (_value ^ word) * Prime;
        _value = (_value ^ (_value >> 29)) * Prime;
    }

    public void Add(int value) => Add((ulong)(uint)value);

    // Negative zero and positive zero describe the same geometry, so they hash alike.
    public void Add(float value) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(value == 0f ? 0f : value));

    public void Add(Vec3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public readonly ulong Value
    {
        get
        {
            ulong z = _value;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
