using System.Globalization;
using System.Text;

namespace Korvane.Platform.Diagnostics;

/// <summary>
/// Makes text read from a file or the command line safe to put in the log: control characters (which could move the
/// terminal's cursor, ring its bell or recolour it) and anything outside printable ASCII are shown as escapes, and
/// long text is cut, so a binary file's bytes never reach the terminal raw.
/// </summary>
public static class LogText
{
    /// <summary>The most characters of one quoted value a message shows.</summary>
    public const int DefaultMaxLength = 80;

    /// <summary>
    /// <paramref name="text"/> with every character outside printable ASCII written as <c>\xNN</c> or <c>\uNNNN</c>
    /// (and '\' as "\\"), cut after <paramref name="maxLength"/> characters with "…" and the full length.
    /// </summary>
    public static string Escape(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        int shown = Math.Min(text.Length, Math.Max(1, maxLength));
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (c == '\\') sb.Append(@"\\");
            else if (c >= ' ' && c <= '~') sb.Append(c);
            else if (c <= 0xFF) sb.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
            else sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
        }

        if (shown < text.Length) sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        return sb.ToString();
    }
}
