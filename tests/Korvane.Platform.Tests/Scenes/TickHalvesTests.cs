/*
 * Checks that BeginTick followed by FinishTick runs the same frame as Tick, and how the runtime
 * recovers when the halves are called out of order or a step throws. Recorded builds a host whose
 * recorders, input provider and clock readings write into one journal, so a test can compare the
 * exact order of events. The halves must come in pairs: the misuse tests call one without the
 * other and read the logged error through LogCapture.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Scenes;

/// <summary>
/// A host may run a frame in two halves, the physics steps first and the rest after its own work (the desktop shows
/// the last picture between them): the halves must run exactly what one tick runs.
/// </summary>
public class TickHalvesTests
{
    private const string Button = "Fire";

    /// <summary>
    /// Builds a fresh host and journal per call, so two hosts set up alike can be run side by side
    /// without sharing state.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) Recorded()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        host.Load(scene =>
        {
            RecorderScene.Add(scene.CreateNode("A"), journal, "A", (r, hook) =>
            {
                // What the updates see of this frame's input and clock.
                if (hook == "Update")
                {
                    var runtime = r.Scene!.Runtime;
                    journal.Add($"A.sees {runtime.Input.GetButton(Button)} {runtime.Clock.FrameCount} {runtime.Clock.Time:F4}");
                }
            });
            RecorderScene.Add(scene.CreateNode("B"), journal, "B");
        });
        host.Runtime.InputProvider = input =>
        {
            journal.Add("Input");
            // The button alternates with the frame count, which has already advanced when input is
            // read: frame 1 gives False and frame 2 gives True. An update that saw stale input
            // would therefore journal the wrong value.
            input.SetButton(Button, host.Runtime.Clock.FrameCount % 2 == 0);
        };
        // Drops what loading wrote. The Start entries are still to come, because they run in the
        // first frame.
        journal.Clear();
        return (host, journal);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)] // three steps in one frame
    [InlineData(0.25f)] // a hitch: clamped, five steps at most
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void Two_halves_run_the_same_frame_as_one_tick(float delta)
    {
        var (whole, wholeJournal) = Recorded();
        var (split, splitJournal) = Recorded();
        var splitSteps = new List<int>();
        var wholeSteps = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            whole.Runtime.Tick(delta);
            wholeSteps.Add(whole.Runtime.LastFramePhysicsSteps);

            split.Runtime.BeginTick(delta);
            Assert.True(split.Runtime.TickInProgress);
            Assert.Equal(FramePhase.Host, split.Runtime.Phase);
            // Marks the gap between the halves, so the loop below can check what surrounds it; the
            // marker is filtered out before the two journals are compared.
            splitJournal.Add("Host");
            split.Runtime.FinishTick();
            Assert.False(split.Runtime.TickInProgress);
            splitSteps.Add(split.Runtime.LastFramePhysicsSteps);
        }

        Assert.Equal(wholeSteps, splitSteps);
        Assert.Equal(wholeJournal, splitJournal.Where(e => e != "Host"));
        // Compared without a tolerance: both hosts must add up the same deltas in the same way,
        // including the clamped, zero and NaN ones.
        Assert.Equal(whole.Runtime.Clock.TimeAsDouble, split.Runtime.Clock.TimeAsDouble);
        Assert.Equal(whole.Runtime.Clock.FixedTimeAsDouble, split.Runtime.Clock.FixedTimeAsDouble);
        // The host's work sits after the frame's physics steps and before its input.
        for (int i = 0; i < splitJournal.Count; i++)
        {
            if (splitJournal[i] != "Host") continue;
            Assert.Equal("Input", splitJournal[i + 1]);
            // Index 0 has no entry before it, so the look back is skipped there.
            if (i > 0) Assert.NotEqual("Input", splitJournal[i - 1]);
        }
    }

    [Fact]
    public void Finishing_a_frame_never_begun_logs_and_runs_nothing()
    {
        var (host, journal) = Recorded();
        // Runs one complete frame first, so the stray FinishTick meets a runtime that has worked
        // before and has no Start calls pending.
        host.Step();
        journal.Clear();
        int frames = host.Runtime.Clock.FrameCount;
        using var capture = new LogCapture();

        host.Runtime.FinishTick();

        Assert.Empty(journal);
        Assert.Equal(frames, host.Runtime.Clock.FrameCount);
        Assert.True(capture.Contains(LogLevel.Error, "no frame begun"));
    }

    [Fact]
    public void Beginning_a_frame_before_the_last_is_finished_finishes_the_last_first()
    {
        var (host, journal) = Recorded();
        using var capture = new LogCapture();

        host.Runtime.BeginTick(1f / 60f);
        // This call first runs the rest of frame 1, from Input to Late, and then the physics step
        // of frame 2. FinishTick below therefore completes frame 2, and no part of either frame is
        // lost or run twice.
        host.Runtime.BeginTick(1f / 60f);
        host.Runtime.FinishTick();

        Assert.True(capture.Contains(LogLevel.Error, "finishing it first"));
        Assert.Equal(new[]
        {
            "A.Start", "B.Start", "A.Fixed", "B.Fixed",
            "Input", "A.Update", "A.sees False 1 0.0167", "B.Update", "A.Late", "B.Late",
            "A.Fixed", "B.Fixed",
            "Input", "A.Update", "A.sees True 2 0.0333", "B.Update", "A.Late", "B.Late",
        }, journal);
    }

    [Fact]
    public void A_strict_exception_in_the_physics_ends_the_frame_and_the_next_one_runs_whole()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        bool thrown = false;
        host.Load(scene => RecorderScene.Add(scene.CreateNode("A"), journal, "A", (_, hook) =>
        {
            // Throws on the first physics step and lets later ones pass, so the second Tick can
            // show a normal frame.
            if (hook == "Fixed" && !thrown)
            {
                thrown = true;
                throw new InvalidOperationException("a broken step");
            }
        }));
        journal.Clear();
        using var capture = new LogCapture();

        Assert.Throws<InvalidOperationException>(() => host.Runtime.Tick(1f / 60f));
        Assert.False(host.Runtime.TickInProgress);
        // The recorder journals a hook before acting in it, so the broken step has left its own
        // "A.Fixed" here.
        journal.Clear();
        host.Runtime.Tick(1f / 60f);

        // Start is missing because it ran in the broken frame, and Input because this host has no
        // input provider. A single Fixed shows that the failed step is not made up for.
        Assert.Equal(new[] { "A.Fixed", "A.Update", "A.Late" }, journal);
        Assert.False(capture.Contains(LogLevel.Error, "finishing it first"));
    }
}
