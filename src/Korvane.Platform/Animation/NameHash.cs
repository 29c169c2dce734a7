namespace Korvane.Platform.Animation;

/// <summary>
/// The 32-bit name hash of parameters, states, tags and transitions: FNV-1a over the UTF-16 code units, so a hash is
/// the same on every run and machine and can be kept in a constant. Composite names ("A -> B", "Layer.State") are hashed
/// piece by piece, without building the string.
/// </summary>
internal static class NameHash
{
    private const uint OffsetBasis = 2166136261u;
    private const uint Prime = 16777619u;

    public static int Of(string? text) => (int)Append(OffsetBasis, text);

    public static int Of(string? a, string? b, string? c) => (int)Append(Append(Append(OffsetBasis, a), b), c);

    public static int Transition(string source, string destination) => Of(source, " -> ", destination);

    private static uint Append(uint hash, string? text)
    {
        if (text == null) return hash;
        foreach (char ch in text)
        {
            hash ^= ch;
            hash *= Prime;
        }

        return hash;
    }
}
