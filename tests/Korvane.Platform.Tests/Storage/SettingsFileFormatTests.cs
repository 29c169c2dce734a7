/*
 * Checks the text format of saved settings: a header, a count, sorted key=value lines and a
 * closing SHA-256 line. Serialize is checked line by line, while TryParse gets hand-written bodies
 * that Seal gives a valid checksum, so a refusal must come from the content.
 */
using System.Text;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Storage;

public class SettingsFileFormatTests
{
    [Fact]
    public void File_is_readable_sorted_text_with_escaped_keys()
    {
        var values = new Dictionary<string, int> { ["zoom"] = 2, ["a=b"] = -1, ["new\nline"] = 0, [@"back\slash"] = 5 };

        string text = Encoding.ASCII.GetString(SettingsFileFormat.Serialize(values));

        string[] lines = text.Split('\n');
        Assert.Equal("KORVANE-SETTINGS 1", lines[0]);
        Assert.Equal("count 4", lines[1]);
        // The equals sign separates key from value and a newline ends an entry, so both are
        // escaped inside keys.
        Assert.Equal(@"a\u003Db=-1", lines[2]);
        Assert.Equal(@"back\\slash=5", lines[3]);
        Assert.Equal(@"new\u000Aline=0", lines[4]);
        Assert.Equal("zoom=2", lines[5]);
        Assert.Matches("^sha256 [0-9a-f]{64}$", lines[6]);
        Assert.Equal("", lines[7]);
    }

    [Theory]
    [InlineData(@"bad\escape=1", "bad entry")]
    [InlineData(@"short\u00=1", "bad entry")]
    [InlineData("noequals", "bad entry")]
    [InlineData("big=99999999999", "bad entry")]
    [InlineData("same=1\nsame=2", "key repeated")]
    public void Entries_that_a_save_cannot_produce_are_refused_even_with_a_valid_checksum(string entries, string reason)
    {
        // The count is made to match, so it cannot be the cause of the refusal. 99999999999 is
        // refused because it exceeds the int range.
        int count = entries.Split('\n').Length;

        bool read = SettingsFileFormat.TryParse(Seal($"KORVANE-SETTINGS 1\ncount {count}\n{entries}\n"), out _, out string problem);

        Assert.False(read);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_count_that_disagrees_with_the_entries_is_refused()
    {
        bool read = SettingsFileFormat.TryParse(Seal("KORVANE-SETTINGS 1\ncount 2\na=1\n"), out _, out string problem);

        Assert.False(read);
        Assert.Contains("count", problem);
    }

    /// <summary>
    /// Hashes the body including its last newline, then appends the digest in lowercase hex as the
    /// final line.
    /// </summary>
    private static byte[] Seal(string body)
    {
        byte[] bytes = Encoding.ASCII.GetBytes(body);
        string seal = $"sha256 {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))}\n";
        return [.. bytes, .. Encoding.ASCII.GetBytes(seal)];
    }
}
