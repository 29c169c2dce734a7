/*
 * Drives a HeadlessHost frame by frame and checks when the runtime calls components, systems and
 * sequences, and how game time, real time and physics steps relate. Small probe components record
 * what they see. Each test builds its scene in Load, which hands the probe out through a captured
 * local, then calls Step and compares the recordings. Step's optional callback runs inside the
 * frame and feeds the input.
 */
using System.Collections;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;

namespace Korvane.Platform.Tests.Time;

public class FrameTests
{
    /// <summary>
    /// Records the callback together with the phase the runtime reports, so a call at the right
    /// place under the wrong phase still fails.
    /// </summary>
    private sealed class PhaseProbe : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void OnFixedUpdate() => Seen.Add($"Fixed:{Scene!.Runtime.Phase}");

        protected internal override void OnUpdate()
        {
            Seen.Add($"Update:{Scene!.Runtime.Phase}");
            // FrameCount is 1 in the first frame. The sequence runs to its first yield there and
            // resumes in the second frame, the one the test compares.
            if (Clock.FrameCount == 1) StartSequence(Probe());
        }

        protected internal override void OnLateUpdate() => Seen.Add($"Late:{Scene!.Runtime.Phase}");

        private IEnumerator Probe()
        {
            yield return null;
            Seen.Add($"Seq:{Scene!.Runtime.Phase}");
            yield return Wait.EndOfFrame;
            Seen.Add($"EndSeq:{Scene!.Runtime.Phase}");
        }
    }

    private sealed class AnimationProbe : SceneSystem
    {
        /// <summary>
        /// Null until the test attaches the probe's list, hence the null-conditional calls below.
        /// </summary>
        public List<string>? Seen;
        protected internal override void OnAnimationPass(float deltaTime) => Seen?.Add("Animation");
        protected internal override void OnFixedStep(float fixedDeltaTime) => Seen?.Add("PhysicsWorld");
    }

    [Fact]
    public void One_frame_runs_physics_input_update_sequences_animation_late_and_end_of_frame_in_order()
    {
        var host = new HeadlessHost();
        PhaseProbe? probe = null;
        host.Load(scene => probe = scene.CreateNode("P").AddComponent<PhaseProbe>());
        // Components, the system and the input callback write to one list, which is what makes
        // their relative order visible.
        host.Scene.GetSystem<AnimationProbe>().Seen = probe!.Seen;
        host.Step(1, (input, _) => probe.Seen.Add("Input"));
        // The first frame serves to start the sequence, so its entries are dropped.
        probe.Seen.Clear();
        host.Step(1, (input, _) => probe.Seen.Add("Input"));

        Assert.Equal(new[]
        {
            "Fixed:Physics", "PhysicsWorld", "Input", "Update:Update", "Seq:Sequences", "Animation", "Late:LateUpdate",
            "EndSeq:EndOfFrame",
        }, probe.Seen);
    }

    private sealed class PressLatch : Component
    {
        // The game's input component keeps a one-frame flag that the next physics step clears.
        public bool FirePressed;
        public readonly List<bool> SeenInUpdate = new();
        public readonly List<bool> SeenInFixed = new();

        protected internal override void OnFixedUpdate()
        {
            // Recorded before clearing, so the list shows what the previous frame's update left
            // behind.
            SeenInFixed.Add(FirePressed);
            FirePressed = false;
        }

        protected internal override void OnUpdate()
        {
            if (Input.GetButtonDown("Fire")) FirePressed = true;
            SeenInUpdate.Add(FirePressed);
        }
    }

    [Fact]
    public void A_press_is_down_for_exactly_one_frame_and_a_flag_latched_from_it_is_cleared_by_the_next_physics_step()
    {
        var host = new HeadlessHost();
        PressLatch? latch = null;
        host.Load(scene => latch = scene.CreateNode("Input").AddComponent<PressLatch>());
        host.Step(3, (input, frame) => input.SetButton("Fire", frame >= 1)); // pressed on frame 1, held after

        // Frame 0 sees no press. In frame 1 physics runs before the press is noticed, so fixed
        // reads false and update reads true. In frame 2 fixed reads true and clears the flag, and
        // update reads false because a held button is no longer "down".
        Assert.Equal(new[] { false, true, false }, latch!.SeenInUpdate);
        Assert.Equal(new[] { false, false, true }, latch.SeenInFixed);
        Assert.True(host.Input.GetButton("Fire"));
        Assert.False(host.Input.GetButtonDown("Fire"));
    }

    /// <summary>
    /// A physics step is 1/60 s, so a frame of 1/30 s holds two. The clamped 0.1 s would hold six,
    /// which is how the cap of five shows.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1)]
    [InlineData(1f / 30f, 1f, 2)]
    [InlineData(0.5f, 1f, 5)]     // clamped to 0.1 s, then capped at five steps
    [InlineData(1f / 60f, 0f, 0)] // paused: no steps
    [InlineData(float.NaN, 1f, 0)]
    public void Physics_steps_follow_game_time_with_a_cap_and_none_while_paused(float frame, float scale, int steps)
    {
        var host = new HeadlessHost(frameTime: frame);
        host.Load(_ => { });
        host.Runtime.Clock.TimeScale = scale;
        host.Step();
        Assert.Equal(steps, host.Runtime.LastFramePhysicsSteps);
        // Comparisons with NaN are false, so for the NaN row this also proves that DeltaTime
        // became a real number.
        Assert.True(host.Runtime.Clock.DeltaTime <= GameClock.MaxDeltaTime);
    }

    [Fact]
    public void The_dropped_debt_of_a_hitch_does_not_come_back_as_extra_steps()
    {
        var host = new HeadlessHost(frameTime: 1f);
        host.Load(_ => { });
        host.Step();
        Assert.Equal(5, host.Runtime.LastFramePhysicsSteps);
        host.FrameTime = 1f / 60f;
        host.Step();
        // Carried-over debt would hit the cap of five again. The range leaves room for one step
        // from a remainder.
        Assert.InRange(host.Runtime.LastFramePhysicsSteps, 1, 2);
    }

    private sealed class Timers : Component
    {
        public int GameTicks, RealTicks, FrameTicks;

        protected internal override void OnStart()
        {
            StartSequence(Loop(() => Wait.Seconds(0.1f), () => GameTicks++));
            StartSequence(Loop(() => Wait.RealSeconds(0.1f), () => RealTicks++));
            StartSequence(Loop(() => Wait.NextFrame, () => FrameTicks++));
        }

        /// <summary>
        /// Takes a factory because each pass needs a fresh wait. The endless loop does not hang, as
        /// the iterator is suspended at every yield.
        /// </summary>
        private static IEnumerator Loop(Func<Wait> wait, Action tick)
        {
            while (true)
            {
                yield return wait();
                tick();
            }
        }
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_and_frame_waits_run()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        Timers? t = null;
        host.Load(scene => t = scene.CreateNode("T").AddComponent<Timers>());
        host.Runtime.Clock.TimeScale = 0f;
        host.Step(20); // one real second
        Assert.Equal(0, t!.GameTicks);
        // Twenty frames of 0.05 s make 1 s, or ten waits of 0.1 s; nine allows for the starting
        // frame and rounding.
        Assert.InRange(t.RealTicks, 9, 10);
        // The first wait begins during frame 1 and ends in frame 2, so 20 frames give 19 ticks.
        Assert.Equal(19, t.FrameTicks);

        host.Runtime.Clock.TimeScale = 1f;
        host.Step(20);
        Assert.InRange(t.GameTicks, 9, 10);
    }

    private sealed class Sequencer : Component
    {
        public readonly List<string> Log = new();
        public Sequence? Running;

        public IEnumerator Named()
        {
            Log.Add("named-start");
            yield return Wait.Seconds(1f);
            Log.Add("named-end");
        }

        public void Ping() => Log.Add($"ping@{Clock.FrameCount}");

        public IEnumerator Outer()
        {
            Log.Add("outer");
            // Yielding another enumerator runs it to its end before Outer goes on.
            yield return Inner();
            Log.Add("outer-after-inner");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Log.Add("inner");
        }
    }

    [Fact]
    public void Sequences_start_by_name_nest_invoke_later_and_stop_when_the_node_is_deactivated()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        Sequencer? s = null;
        host.Load(scene => s = scene.CreateNode("S").AddComponent<Sequencer>());

        s!.Running = s.StartSequence(nameof(Sequencer.Named));
        s.StartSequence(s.Outer());
        s.Invoke(nameof(Sequencer.Ping), 0.25f);
        // No frame has run yet: StartSequence executes the body at once, up to its first yield.
        Assert.Equal(new[] { "named-start", "outer" }, s.Log);
        Assert.True(s.IsInvoking(nameof(Sequencer.Ping)));

        host.Step(3);
        // At 0.1 s a frame, the 0.25 s delay is first exceeded at 0.3 s, hence frame 3.
        Assert.Equal(new[] { "named-start", "outer", "inner", "outer-after-inner", "ping@3" }, s.Log);

        s.Node.SetActive(false);
        s.Node.SetActive(true);
        // Two more seconds outlast what was left of Named's one-second wait, so a sequence revived
        // by reactivation would have logged its end.
        host.Step(20);
        Assert.DoesNotContain("named-end", s.Log);
        Assert.False(s.Running!.IsRunning);
    }

    [Fact]
    public void Starting_an_unknown_sequence_method_logs_and_returns_null()
    {
        var host = new HeadlessHost();
        Sequencer? s = null;
        host.Load(scene => s = scene.CreateNode("S").AddComponent<Sequencer>());
        Assert.Null(s!.StartSequence("NoSuchMethod"));
        // An unknown name must not stay pending once a frame has passed its zero delay.
        s.Invoke("NoSuchMethod", 0f);
        host.Step();
        Assert.False(s.IsInvoking());
    }
}
