using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Korvane.Platform.Storage;

/// <summary>
/// The on-disk form of the settings: plain ASCII text, so a person can read it, sealed with a checksum so a torn or
/// tampered file is caught rather than half-believed.
/// <code>
/// KORVANE-SETTINGS 1
/// count 2
/// audio.volume=80
/// key\u000Awith a line break=1
/// sha256 &lt;64 hex digits over every byte above&gt;
/// </code>
/// Keys are escaped so any .NET string, even one with line breaks, '=' or a lone surrogate, round-trips:
/// printable ASCII stays as it is, '\' becomes '\\', everything else becomes \uXXXX (one UTF-16 unit).
/// </summary>
internal static class SettingsFileFormat
{
    /// <summary>The version this code writes and the only one it reads.</summary>
    public const int Version = 1;

    /// <summary>Files larger than this are refused unread: settings are a few kilobytes, anything huge is garbage.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const string Magic = "KORVANE-SETTINGS";
    private const string CountPrefix = "count ";
    private const string ChecksumPrefix = "sha256 ";

    /// <summary>Writes the entries, sorted by key so the same values always give the same bytes.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Magic} {Version}\n");
        text.Append(CultureInfo.InvariantCulture, $"{CountPrefix}{keys.Count}\n");
        foreach (string key in keys)
        {
            AppendEscaped(text, key);
            text.Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        byte[] body = Encoding.ASCII.GetBytes(text.ToString());
        string seal = $"{ChecksumPrefix}{Convert.ToHexStringLower(SHA256.HashData(body))}\n";
        return [.. body, .. Encoding.ASCII.GetBytes(seal)];
    }

    /// <summary>
    /// Reads a settings file's bytes. False with a short reason ("is damaged (…)") when they are not a complete,
    /// intact file of this version.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (bytes.Length == 0) return Fail("is empty", out problem);
        if (!IsPlainAscii(bytes)) return Fail("is not a settings file (binary content)", out problem);
        if (bytes[^1] != (byte)'\n') return Fail("is damaged (cut short)", out problem);

        int sealStart = bytes[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> body = bytes[..sealStart];
        string seal = Encoding.ASCII.GetString(bytes[sealStart..^1]);
        if (!seal.StartsWith(ChecksumPrefix, StringComparison.Ordinal)) return Fail(DescribeMissingSeal(bytes), out problem);
        string expected = Convert.ToHexStringLower(SHA256.HashData(body));
        if (!string.Equals(seal[ChecksumPrefix.Length..], expected, StringComparison.Ordinal))
            return Fail("is damaged (checksum does not match)", out problem);

        string[] lines = Encoding.ASCII.GetString(body).Split('\n');
        // The body ends with '\n', so the split leaves one empty string after the last line.
        if (!TryReadHeader(lines, out int count, out problem)) return false;
        if (lines.Length != count + 3) return Fail("is damaged (entry count does not match)", out problem);

        for (int i = 0; i < count; i++)
        {
            if (!TryParseEntry(lines[i + 2], out string key, out int value)) return Fail($"is damaged (bad entry on line {i + 3})", out problem);
            if (!values.TryAdd(key, value)) return Fail($"is damaged (key repeated on line {i + 3})", out problem);
        }

        problem = string.Empty;
        return true;
    }

    private static bool TryReadHeader(string[] lines, out int count, out string problem)
    {
        count = 0;
        if (lines.Length < 3 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
            return Fail("is not a settings file", out problem);
        string version = lines[0][(Magic.Length + 1)..];
        if (version != Version.ToString(CultureInfo.InvariantCulture))
            return Fail($"has version {version}, which this build cannot read", out problem);
        if (!lines[1].StartsWith(CountPrefix, StringComparison.Ordinal)
            || !int.TryParse(lines[1].AsSpan(CountPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out count))
            return Fail("is damaged (no entry count)", out problem);
        problem = string.Empty;
        return true;
    }

    private static bool TryParseEntry(string line, out string key, out int value)
    {
        value = 0;
        key = string.Empty;
        // Escaping turns every '=' inside a key into \u003D, so the first '=' ends the key.
        int separator = line.IndexOf('=', StringComparison.Ordinal);
        if (separator < 0 || !TryUnescape(line.AsSpan(0, separator), out key)) return false;
        return int.TryParse(line.AsSpan(separator + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static void AppendEscaped(StringBuilder text, string key)
    {
        foreach (char c in key)
        {
            if (c == '\\') text.Append(@"\\");
            else if (c >= ' ' && c <= '~' && c != '=') text.Append(c);
            else text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
        }
    }

    private static bool TryUnescape(ReadOnlySpan<char> escaped, out string key)
    {
        var text = new StringBuilder(escaped.Length);
        key = string.Empty;
        for (int i = 0; i < escaped.Length; i++)
        {
            char c = escaped[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }

            if (i + 1 < escaped.Length && escaped[i + 1] == '\\')
            {
                text.Append('\\');
                i++;
                continue;
            }

            if (i + 5 >= escaped.Length) return false;
            if (escaped[i + 1] != 'u'
                || !ushort.TryParse(escaped.Slice(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
                return false;
            text.Append((char)unit);
            i += 5;
        }

        key = text.ToString();
        return true;
    }

    private static bool IsPlainAscii(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            if (b != (byte)'\n' && (b < 0x20 || b > 0x7E)) return false;
        return true;
    }

    private static string DescribeMissingSeal(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(Encoding.ASCII.GetBytes(Magic)) ? "is damaged (no checksum; the write was cut short)" : "is not a settings file";

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
