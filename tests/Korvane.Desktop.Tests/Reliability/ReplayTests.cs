/*
 * Records one scripted mission and plays it back, comparing state hashes taken at regular frames.
 * The recording is made once, on first use, and shared by the tests that play it, so none may
 * alter it; the test that changes an input parses its own copy from the text form. Others check
 * the file round trip, the refusal of broken files, and recording and replaying through the
 * program itself.
 */
using Korvane.Desktop.Soak;

namespace Korvane.Desktop.Tests.Reliability;

/// <summary>
/// A recorded mission replays to the same state every second, every time; one changed input changes the state from
/// that moment on (and not before).
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private const int Frames = 1500; // 25 s: the briefing, then the scripted fight
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Lazy runs the recording once, even when several threads ask for it. It also keeps an
    /// exception thrown by the recording, so one failure then fails every test that uses the value.
    /// </summary>
    private static readonly Lazy<ReplayFile> Recorded = new(() => ReplayRunner.Record(seed: 4242, GameFlow.GameScenes.Mission, mission: 2, Frames));

    [Fact]
    public void A_recorded_mission_replays_three_times_with_the_recorded_hash_every_second()
    {
        var replay = Recorded.Value;
        Assert.Equal(Frames / ReplayFile.HashEveryFrames, replay.Hashes.Count);
        // The run must have been played: a state that never changed would replay equal for no reason.
        Assert.True(new HashSet<ulong>(replay.Hashes.Values).Count > Frames / ReplayFile.HashEveryFrames / 2, "the state hardly changed");

        for (int run = 0; run < 3; run++)
        {
            var played = ReplayRunner.Play(replay);
            // FirstDivergence gives -1 when no hash differs, otherwise the frame of the first that
            // does.
            Assert.Equal(-1, ReplayRunner.FirstDivergence(replay, played));
        }
    }

    [Fact]
    public void A_replay_read_back_from_its_file_plays_the_same()
    {
        var path = Path.Combine(_dir, "run.replay");
        Recorded.Value.Write(path);

        var read = ReplayFile.TryRead(path, out string error);

        Assert.True(read != null, error);
        // Comparing the texts first tells a loss in reading or writing apart from a difference in
        // play.
        Assert.Equal(Recorded.Value.ToText(), read!.ToText());
        Assert.Equal(-1, ReplayRunner.FirstDivergence(read, ReplayRunner.Play(read)));
    }

    [Fact]
    public void One_changed_input_changes_the_hash_from_then_on()
    {
        // The round trip through text gives a separate replay, so the edit below does not reach
        // the shared recording.
        var replay = ReplayFile.TryParse(Recorded.Value.ToText(), out _)!;
        // Turn the first stick push of the fight the other way.
        int frame = -1, index = -1;
        // Sorted by frame, so the first match is the earliest push whatever order the events are
        // stored in.
        foreach (var (f, events) in new SortedDictionary<int, List<InputEvent>>(replay.Events))
        {
            // A push of zero is passed over, because negating it would change nothing.
            index = events.FindIndex(e => e.Kind == InputEventKind.Axis && e.Name == "VerticalL" && e.X != 0f);
            if (index < 0) continue;
            frame = f;
            break;
        }

        Assert.True(frame > 0, "the recording has no stick push");
        var push = replay.Events[frame][index];
        replay.Events[frame][index] = push with { X = -push.X };

        var played = ReplayRunner.Play(replay);
        int diverged = ReplayRunner.FirstDivergence(replay, played);

        // Also fails when nothing diverged, since -1 is below any frame found.
        Assert.True(diverged > frame, $"diverged at {diverged}, the change was at {frame}");
        // A change shows at a hash after it, and one further interval is allowed. With hashes 60
        // frames apart, a change at frame 500 must show by 620.
        Assert.True(diverged <= frame + 2 * ReplayFile.HashEveryFrames, $"the change at {frame} showed only at {diverged}");
    }

    [Theory]
    [InlineData("", "line 1")]
    [InlineData("KORVANE-REPLAY 2\n", "line 1")]
    [InlineData("KORVANE-REPLAY 1\nseed x\n", "header")]
    [InlineData("KORVANE-REPLAY 1\nseed 1\ncontent c\nscene Mission\nmission 1\nframes 10\nf 3 b:Fire:1\n", "line 7")]
    [InlineData("KORVANE-REPLAY 1\nseed 1\ncontent c\nscene Mission\nmission 1\nframes 10\nf 30 b:Fire:1:0\n", "line 7")]
    [InlineData("KORVANE-REPLAY 1\nseed 1\ncontent c\nscene Mission\nmission 1\nframes 10\nq 3\n", "line 7")]
    [InlineData("KORVANE-REPLAY 1\nseed 1\ncontent c\nscene Mission\nmission 1\nframes 10\nf 3 a:X:NaN:0\n", "line 7")]
    public void A_broken_replay_file_is_refused_with_the_line_it_breaks_on(string text, string where)
    {
        Assert.Null(ReplayFile.TryParse(text, out string error));
        Assert.Contains(where, error);
    }

    [Fact]
    public void The_program_records_and_replays_a_mission_from_the_command_line()
    {
        var path = Path.Combine(_dir, "cli.replay");
        // Eight seconds are recorded so that the replay has eight hashes to report as matching,
        // one a second.
        var (recorded, recordOutput) = DesktopProgram.Run(_dir, null, "--record-replay", path, "--mission", "1", "--seconds", "8");
        Assert.True(recorded == 0, recordOutput);

        var (replayed, replayOutput) = DesktopProgram.Run(_dir, null, "--replay", path);

        Assert.True(replayed == 0, replayOutput);
        Assert.Contains("all 8 state hashes match", replayOutput);
    }
}
