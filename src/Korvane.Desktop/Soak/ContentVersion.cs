using System.Security.Cryptography;

namespace Korvane.Desktop.Soak;

/// <summary>
/// A short fingerprint of what a recorded run depends on besides its input: the game and content assemblies (their
/// module ids change with any change of code, deterministic builds keep them for the same source) and the shipped
/// mission files. A replay recorded against another fingerprint may differ for that reason alone.
/// </summary>
internal static class ContentVersion
{
    private static readonly Lazy<string> Value = new(Compute);

    public static string Current => Value.Value;

    private static string Compute()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var type in new[] { typeof(GameFlow.GameController), typeof(Content.Missions.MissionLibrary), typeof(Platform.Runtime) })
            hash.AppendData(type.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var content = typeof(Content.Missions.MissionLibrary).Assembly;
        var names = content.GetManifestResourceNames();
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var name in names)
        {
            using var stream = content.GetManifestResourceStream(name);
            if (stream == null) continue;
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            hash.AppendData(bytes.ToArray());
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
