/*
 * Checks command-line options at two levels. The parser tests call LaunchOptions.Parse directly
 * and look at the mode, the values or the error text. The sound tests run the program through
 * DesktopProgram.Run and judge its exit code, its output and the file it leaves. Each test case
 * gets its own temporary folder, because xUnit builds a new instance per case and disposes it
 * afterwards.
 */
using Korvane.Desktop.Window;

namespace Korvane.Desktop.Tests.Reliability;

/// <summary>The soak, replay and sound-recording options, and the WAV a headless run writes.</summary>
public sealed class ReliabilityOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-reliability-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row pairs arguments with a fragment of the expected message, so the rest of the wording
    /// can change without breaking the test. The rows cover missing, zero and NaN values, too small
    /// a value, and options that clash or lack a partner.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--soak" }, "--soak needs")]
    [InlineData(new[] { "--soak", "0" }, "--soak needs")]
    [InlineData(new[] { "--soak", "NaN" }, "--soak needs")]
    [InlineData(new[] { "--soak", "5", "--fight", "0.5" }, "--fight needs")]
    [InlineData(new[] { "--soak", "5", "--soak-missions", "0" }, "--soak-missions needs")]
    [InlineData(new[] { "--soak", "5", "--headless" }, "separate modes")]
    [InlineData(new[] { "--replay" }, "--replay needs a file name")]
    [InlineData(new[] { "--replay", "a", "--record-replay", "b" }, "separate modes")]
    [InlineData(new[] { "--record-audio", "a.wav" }, "add --headless")]
    [InlineData(new[] { "--headless", "--record-audio", "a.mp3" }, "ending in .wav")]
    public void Bad_reliability_arguments_are_rejected_with_a_message_naming_them(string[] args, string expected)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Good_reliability_arguments_choose_their_modes()
    {
        Assert.Equal(LaunchMode.Soak, LaunchOptions.Parse(new[] { "--soak", "2.5", "--fight", "20", "--soak-missions", "3" }, out _)!.Mode);
        Assert.Equal(LaunchMode.Replay, LaunchOptions.Parse(new[] { "--replay", "r.replay" }, out _)!.Mode);
        var record = LaunchOptions.Parse(new[] { "--record-replay", "r.replay", "--mission", "2" }, out _)!;
        Assert.Equal((LaunchMode.RecordReplay, "r.replay", 2), (record.Mode, record.ReplayPath, record.Mission));
        Assert.Equal("s.wav", LaunchOptions.Parse(new[] { "--headless", "--record-audio", "s.wav" }, out _)!.RecordAudioPath);
    }

    [Fact]
    public void A_headless_run_writes_its_sound_as_a_wav_of_the_run_s_length()
    {
        var path = Path.Combine(_dir, "run.wav");
        var (exit, output) = DesktopProgram.Run(_dir, null, "--headless", "--scene", "MissionDemoWon", "--seconds", "3", "--record-audio", path);

        // The exit code comes first, with the output as the message, so a failed run shows its own
        // error and not a missing file.
        Assert.True(exit == 0, output);
        var bytes = File.ReadAllBytes(path);
        // Fixed offsets of a plain 44-byte PCM WAV header: channel count at 22, sample rate at 24,
        // data size at 40. An extra chunk before the data would move them.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(48000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        int data = BitConverter.ToInt32(bytes, 40);
        // 3 s at 48000 samples, 2 channels and 2 bytes each is 576000 bytes, so the whole file has
        // 576044.
        Assert.Equal(3 * 48000 * 2 * 2, data);
        Assert.Equal(44 + data, bytes.Length);
        Assert.Contains("sound: 3.00 s at 48000 Hz", output);
    }

    [Fact]
    public void Recording_sound_to_a_folder_that_does_not_exist_fails_with_a_message()
    {
        var path = Path.Combine(_dir, "missing", "deeper", "run.wav");
        // A plain file takes the name of the target's parent folder, so the write must fail even
        // if the program creates missing folders. Its own parent has to exist before that file can
        // be written.
        Directory.CreateDirectory(Path.Combine(_dir, "missing"));
        File.WriteAllText(Path.Combine(_dir, "missing", "deeper"), "a file where the folder should be");

        var (exit, output) = DesktopProgram.Run(_dir, null, "--headless", "--scene", "TestYard", "--frames", "10", "--record-audio", path);

        Assert.Equal(ExitCodes.Failed, exit);
        Assert.Contains("could not write the sound", output);
    }
}
