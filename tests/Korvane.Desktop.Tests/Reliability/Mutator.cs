/*
 * Damages text or bytes by picks from one shared random generator. The text path chains one to
 * three single damages, each working on the result of the last; the byte path applies one, which
 * may be the whole text path run on the decoded bytes. A case comes out the same again only with
 * the same seed and the same calls in the same order, since every call moves the generator on.
 */
using System.Globalization;
using System.Text;

namespace Korvane.Desktop.Tests.Reliability;

/// <summary>
/// Damages files the ways disks, editors and people do: flipped bytes, cut-off ends, lost, doubled and swapped lines,
/// numbers out of every range, stray text and plain garbage. Seeded, so a failing case can be run again.
/// </summary>
internal sealed class Mutator(int seed)
{
    private static readonly string[] Numbers =
        { "NaN", "-NaN", "Infinity", "-Infinity", "1e39", "-1e39", "3.4e38", "99999999999", "-2147483649", "2147483648", "0", "-0", "1e-45", "0x10", "1,5", "", " ", "++1" };

    private static readonly string[] Junk = { "\0", "\uFEFF", "\uD800", "\r", "\t", "=", ":", "#", "\\", "\u00E9", "\u202E", "\n\n\n", "  ", "[", "]", "\"" };

    private readonly Random _random = new(seed);

    /// <summary>
    /// Shares the generator itself, so a draw made by a caller shifts every later mutation.
    /// </summary>
    public Random Random => _random;

    /// <summary>A damaged copy of <paramref name="text"/>.</summary>
    public string Mutate(string text)
    {
        int passes = 1 + _random.Next(3);
        for (int p = 0; p < passes; p++) text = Once(text);
        return text;
    }

    private string Once(string text)
    {
        // Split gives at least one line even for empty text, so the draw below always has a valid
        // index.
        var lines = new List<string>(text.Split('\n'));
        int line = _random.Next(lines.Count);
        switch (_random.Next(10))
        {
            // The upper bound is length + 1, so the result runs from empty to the whole text.
            case 0: return text[.._random.Next(text.Length + 1)]; // cut short
            case 1: // a flipped character
                // Flips one of the low seven bits, so ASCII stays ASCII: 'A' (65) with bit 5
                // flipped becomes 'a' (97). Empty text has no character to flip.
                if (text.Length == 0) return text;
                int at = _random.Next(text.Length);
                return string.Concat(text.AsSpan(0, at), ((char)(text[at] ^ (1 << _random.Next(7)))).ToString(), text.AsSpan(at + 1));
            case 2: lines.RemoveAt(line); break;
            case 3: lines.Insert(line, lines[line]); break;
            // Both draws may pick the same line, which leaves the text as it was.
            case 4:
                int other = _random.Next(lines.Count);
                (lines[line], lines[other]) = (lines[other], lines[line]);
                break;
            case 5: lines[line] = ReplaceANumber(lines[line]); break;
            case 6: lines.Insert(line, Junk[_random.Next(Junk.Length)] + Garbage(_random.Next(40))); break;
            case 7: lines[line] = lines[line].Insert(_random.Next(lines[line].Length + 1), Junk[_random.Next(Junk.Length)]); break;
            case 8: lines[line] = new string('9', 1 + _random.Next(5000)); break;
            default:
                var fields = lines[line].Split(' ');
                lines[line] = string.Join(' ', fields.Take(_random.Next(fields.Length + 1))); // fields missing
                break;
        }

        return string.Join('\n', lines);
    }

    /// <summary>
    /// Tries up to four random fields and swaps the first that parses as a number for a bad one; if
    /// none does, a bad number goes on the end.
    /// </summary>
    private string ReplaceANumber(string line)
    {
        var fields = line.Split(' ', ':', '=');
        for (int tries = 0; tries < 4; tries++)
        {
            string f = fields[_random.Next(fields.Length)];
            if (f.Length == 0 || !double.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) continue;
            // Replaces every occurrence of the field's text, also inside longer numbers: picking
            // "1" in "1 10" changes both.
            return line.Replace(f, Numbers[_random.Next(Numbers.Length)], StringComparison.Ordinal);
        }

        return line + " " + Numbers[_random.Next(Numbers.Length)];
    }

    /// <summary>Random characters, printable or not.</summary>
    public string Garbage(int length)
    {
        var s = new StringBuilder(length);
        // About one character in four comes from 0 to 0xFFFE, lone surrogates included; the others
        // are printable ASCII, 32 to 126.
        for (int i = 0; i < length; i++) s.Append((char)(_random.Next(4) == 0 ? _random.Next(0, 0xFFFF) : _random.Next(32, 127)));
        return s.ToString();
    }

    /// <summary>A damaged copy of <paramref name="bytes"/>: flipped bits, a cut-off end, zeros or random bytes.</summary>
    public byte[] Mutate(byte[] bytes)
    {
        // The flips and zeros below work in place, so they need a copy to leave the caller's array
        // intact.
        var copy = (byte[])bytes.Clone();
        switch (_random.Next(5))
        {
            case 0: return copy[.._random.Next(copy.Length)];
            case 1:
                for (int i = 0, n = 1 + _random.Next(4); i < n && copy.Length > 0; i++) copy[_random.Next(copy.Length)] ^= (byte)(1 << _random.Next(8));
                return copy;
            case 2:
                int from = _random.Next(copy.Length);
                Array.Clear(copy, from, Math.Min(copy.Length - from, 1 + _random.Next(512)));
                return copy;
            case 3:
                var junk = new byte[_random.Next(1, 4096)];
                _random.NextBytes(junk);
                return junk;
            default:
                // Bytes that are not valid UTF-8 decode to U+FFFD, so binary input changes even
                // where the text damage does not touch it.
                return Encoding.UTF8.GetBytes(Mutate(Encoding.UTF8.GetString(bytes)));
        }
    }
}
