/*
 * Checks how InputBindingsFile.LoadOrCreate behaves with missing, partial and damaged files, and
 * when writing fails. Each test works on a file in its own temporary folder, which Dispose
 * deletes, and captures the log to see what the player would be told. The Damage table pairs a
 * kind of damage with its expected outcome, and Write produces the matching file. ForwardWithW
 * then proves that the loaded bindings really move a character, not just that loading returned.
 */
using System.Text;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Input;

public sealed class InputBindingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not see one
    /// another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("korvane-bindings-").FullName;
    private readonly InputBindings _defaults = SampleBindings.Create();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf => Path.Combine(_folder, InputBindingsFile.DefaultFileName);

    /// <summary>Walks forward with W for one frame through a mapper over <paramref name="bindings"/>.</summary>
    private static float ForwardWithW(InputBindings bindings)
    {
        // Builds its own input and device, so the answer depends on the given bindings alone. It
        // returns 1 when W is bound to full forward and 0 when the binding was lost.
        var input = new VirtualInput();
        var device = new DeviceState();
        input.BeginFrame(1, 1f / 60f);
        device.Set("Key.W", true);
        new DeviceInputMapper(bindings).Apply(device, input);
        return input.GetAxisRaw("VerticalL");
    }

    /// <summary>Damaged files: how each is made, whether it is replaced whole, and a word its message carries.</summary>
    public static TheoryData<string, bool, string> Damage => new()
    {
        { "empty", true, "is empty" },
        { "truncated", false, "unknown control" },
        { "garbage", true, "no line that reads as a binding" },
        { "binary", true, "binary content" },
        { "huge", true, "far too large" },
        { "unknown names", false, "unknown action 'Fier'" },
        { "duplicates", false, "is given again (first on line" },
        { "out-of-range numbers", false, "MouseLookScale 1E+30 is outside" },
        { "not a number", false, "MouseLookScale 'NaN' is not a number" },
        { "axis unbound by a typo", false, "cannot read the axis term" },
    };

    /// <summary>
    /// The names must match the first column of Damage; an unlisted one throws, so a new row
    /// without a case here fails loudly.
    /// </summary>
    private void Write(string damage)
    {
        string good = _defaults.Format();
        switch (damage)
        {
            case "empty": File.WriteAllBytes(PathOf, []); break;
            // Cuts the good text inside a control name, so the last line names a control that does
            // not exist while the lines before it stay readable. That is why this file is not
            // replaced whole.
            case "truncated": File.WriteAllText(PathOf, good[..good.IndexOf("Mouse.Right", StringComparison.Ordinal)] + "Mouse.Ri"); break;
            case "garbage": File.WriteAllText(PathOf, "Lorem ipsum dolor sit amet\nconsectetur adipiscing\n"); break;
            case "binary":
                var bytes = new byte[600];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(5).NextBytes(bytes);
                bytes[3] = 0x1B; // an escape sequence must not reach the terminal
                File.WriteAllBytes(PathOf, bytes);
                break;
            case "huge":
                // Sets the length one byte past the limit without writing any content, which is
                // enough to test the size check.
                using (var f = File.Create(PathOf)) f.SetLength(InputBindingsFile.MaxFileBytes + 1);
                break;
            // The good HorizontalL line beside the bad one keeps the file from counting as
            // garbage, so it is left in place.
            case "unknown names": File.WriteAllText(PathOf, "[buttons]\nFier = Key.K\n[axes]\nHorizontalL = +Key.L, -Key.J\n"); break;
            case "duplicates": File.WriteAllText(PathOf, "[buttons]\nFire = Key.K\nReload = Key.R\nFire = Key.L\n"); break;
            // The value parses as a number but lies outside the range; the next case does not
            // count as a number at all.
            case "out-of-range numbers": File.WriteAllText(PathOf, "[settings]\nMouseLookScale = 1e30\nPadDeadZone = 0.3\n"); break;
            case "not a number": File.WriteAllText(PathOf, "[settings]\nMouseLookScale = NaN\nPadDeadZone = 0.3\n"); break;
            // The comma between the two terms is missing. The line must be refused as a whole and
            // VerticalL must keep its default, or the character could not walk forward.
            case "axis unbound by a typo": File.WriteAllText(PathOf, "[axes]\nVerticalL = +Key.W -Key.S\nHorizontalL = +Key.L, -Key.J\n"); break;
            default: throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_bindings_file_ends_with_working_default_movement_and_one_clear_message(string damage, bool replaced, string says)
    {
        Write(damage);
        // Capture starts after the file is made and before the load, so the counts below cover the
        // load alone.
        using var capture = new LogCapture();

        var bindings = InputBindingsFile.LoadOrCreate(PathOf, _defaults);

        // W must still give full forward movement, whichever way the file was damaged.
        Assert.Equal(1f, ForwardWithW(bindings));
        Assert.Equal(_defaults.MouseLookScale, bindings.MouseLookScale);
        // One error is expected however many lines are bad, and no Info line may accompany it,
        // even when the defaults are written afresh.
        Assert.Equal(1, capture.Count(LogLevel.Error));
        Assert.Equal(0, capture.Count(LogLevel.Info));
        var message = capture.Messages[0].Text;
        Assert.Contains(PathOf, message);
        Assert.Contains(says, message);
        Assert.DoesNotContain('\u001B', message);
        // Keeps a garbage, binary or huge file from flooding the log with its own content.
        Assert.True(message.Length < 2000, $"The message is {message.Length} characters long.");
        // A file that is replaced whole is kept under the broken suffix; one with some usable
        // lines stays where it is and gets no such copy.
        Assert.Equal(replaced, File.Exists(PathOf + InputBindingsFile.BrokenSuffix));
        if (replaced) Assert.Equal(_defaults.Format(), File.ReadAllText(PathOf)); // written afresh
    }

    [Fact]
    public void After_a_damaged_file_is_replaced_the_next_start_is_quiet()
    {
        File.WriteAllBytes(PathOf, []);
        // This load reports the damage and rewrites the file. It runs before the capture starts,
        // so the empty log below speaks for the second load alone.
        InputBindingsFile.LoadOrCreate(PathOf, _defaults);
        using var capture = new LogCapture();

        var bindings = InputBindingsFile.LoadOrCreate(PathOf, _defaults);

        Assert.Empty(capture.Messages);
        Assert.Equal(_defaults.Format(), bindings.Format());
    }

    [Fact]
    public void A_file_naming_some_actions_overrides_only_those()
    {
        File.WriteAllText(PathOf, "[settings]\nMouseLookScale = 0.3\n[buttons]\nFire = Key.K\n");

        var bindings = InputBindingsFile.LoadOrCreate(PathOf, _defaults);

        // The file's value wins for what it names; the assertions on Reload and HorizontalL show
        // that unnamed entries fall back to the defaults.
        Assert.Equal(0.3f, bindings.MouseLookScale);
        Assert.Equal(new[] { "Key.K" }, bindings.ControlsOf("Fire"));
        Assert.Equal(_defaults.ControlsOf("Reload"), bindings.ControlsOf("Reload"));
        Assert.Equal(_defaults.TermsOf("HorizontalL"), bindings.TermsOf("HorizontalL"));
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_says_where()
    {
        using var capture = new LogCapture();

        var bindings = InputBindingsFile.LoadOrCreate(PathOf, _defaults);

        Assert.Equal(_defaults.Format(), File.ReadAllText(PathOf));
        Assert.Equal(_defaults.Format(), bindings.Format());
        Assert.True(capture.Contains(LogLevel.Info, PathOf));
    }

    [Fact]
    public void A_write_killed_half_way_leaves_no_file_and_the_next_start_writes_it_whole()
    {
        using var capture = new LogCapture();
        // The callback throws to stand for a disk that fails during the write. Loading must still
        // return usable bindings rather than pass the exception on.
        var bindings = InputBindingsFile.LoadOrCreate(PathOf, _defaults, _ => throw new IOException("disk full"));

        Assert.Equal(1f, ForwardWithW(bindings));
        Assert.False(File.Exists(PathOf)); // never a 0-byte or torn input.cfg
        // The temporary file must be cleaned up as well, not left beside the missing one.
        Assert.False(File.Exists(PathOf + AtomicFile.TempSuffix));
        Assert.True(capture.Contains(LogLevel.Error, "disk full"));

        // With no callback the write goes through, which shows that the failed attempt left
        // nothing behind to block it.
        InputBindingsFile.LoadOrCreate(PathOf, _defaults);
        Assert.Equal(_defaults.Format(), File.ReadAllText(PathOf));
    }

    [Fact]
    public void Text_from_the_file_is_escaped_before_it_is_logged()
    {
        // Puts an escape and a bell character inside a control name, the part of a line that an
        // error message is likely to quote.
        File.WriteAllText(PathOf, "[buttons]\nFire = Key.\u001B[31mRED\u0007\n", Encoding.UTF8);
        using var capture = new LogCapture();

        InputBindingsFile.LoadOrCreate(PathOf, _defaults);

        var text = capture.Messages[0].Text;
        // The escape and bell bytes make the file binary; either way nothing raw reaches the terminal.
        Assert.DoesNotContain('\u001B', text);
        Assert.DoesNotContain('\u0007', text);
    }
}
