/*
 * Pins the order in which state and machine callbacks arrive, and how triggers and interruptions
 * steer them. JournalBehaviour instances append each callback to a string list shared with the
 * test, which compares it with the expected sequence; Run builds the usual one-layer graph for
 * this. Where frames are stepped through host.Frames, a "--" entry closes each frame, so a list
 * also shows in which frame a call came. Triggers are set between steps and are evaluated in the
 * step that follows. The later tests build their own assets to cover sub-machines, shared
 * behaviours and a disabled graph.
 */
using Korvane.Platform.Animation;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

public class CallbackOrderTests
{
    /// <summary>
    /// Builds an "Order" graph with the triggers Go and Next around the states the caller adds, and
    /// returns it before any frame has run, so the first step still delivers the enter calls. The
    /// returned list is the one the root behaviour writes to.
    /// </summary>
    private static (HeadlessHost, AnimGraph, List<string>) Run(Action<LayerBuilder> layer,
        Action<AnimGraphAssetBuilder>? parameters = null)
    {
        var journal = new List<string>();
        var names = NamesOf("A", "B", "C", "Out", "Out2", "In1", "In2");
        var builder = AnimGraphAsset.Create("Order").Trigger("Go").Trigger("Next");
        // Extra parameters are declared before the layer, whose conditions refer to them by name.
        parameters?.Invoke(builder);
        var asset = builder.Layer("Base", l =>
        {
            // On the layer's root: it covers every state, and gets the root machine's enter on the first frame.
            l.Behaviour<JournalBehaviour>(j =>
            {
                j.Journal = journal;
                j.Names = names;
            });
            layer(l);
        }).Build();
        // A build error, such as a transition to an unknown state, would otherwise show up later
        // as a puzzling journal.
        Assert.Equal(0, asset.BuildErrors);
        var (host, graph) = Character(asset);
        return (host, graph, journal);
    }

    // 3 frames of 1/16 s.
    private const float Blend = 3 * Frame;

    [Fact]
    public void A_crossfade_enters_the_destination_at_its_start_updates_both_and_exits_the_source_at_its_end()
    {
        var (host, g, journal) = Run(l => l.State("A").State("B")
            .Transition("A", "B", t => t.If("Go").FixedDuration(Blend)));
        host.Frames(journal, 1);
        g.SetTrigger("Go");
        host.Frames(journal, 5);

        // The blend counts the frame it starts in: it runs through frames 2, 3 and 4, and A exits
        // in frame 4. B gets its enter in frame 2 and its first update one frame later. A gets
        // exit instead of update in its last frame.
        Assert.Equal(new[]
        {
            "machine-enter", "enter A", "--",
            "update A", "enter B", "--",
            "update A", "update B", "--",
            "exit A", "update B", "--",
            "update B", "--",
            "update B", "--",
        }, journal);
    }

    [Fact]
    public void An_interrupted_crossfade_still_delivers_exit_for_the_state_it_left()
    {
        var (host, g, journal) = Run(l => l.State("A").State("B").State("C")
            .Transition("A", "B", t => t.If("Go").FixedDuration(Blend).InterruptibleByDestination())
            .Transition("B", "C", t => t.If("Next").FixedDuration(Blend)));
        host.Frames(journal, 1);
        g.SetTrigger("Go");
        // One frame into the three-frame blend, so Next arrives while A is still fading out.
        host.Frames(journal, 1);
        g.SetTrigger("Next");
        host.Frames(journal, 4);

        // The interruption in frame 3 drops A, which exits at once, and B becomes the source of
        // the blend to C. That blend covers frames 3 to 5, so B exits in frame 5. Each state
        // entered gets one enter, and A and B one exit each.
        Assert.Equal(new[]
        {
            "machine-enter", "enter A", "--",
            "update A", "enter B", "--",
            "exit A", "update B", "enter C", "--",
            "update B", "update C", "--",
            "exit B", "update C", "--",
            "update C", "--",
        }, journal);
    }

    [Fact]
    public void An_any_state_transition_interrupts_a_running_blend()
    {
        // The A to B transition is not marked interruptible, yet the any-state transition still
        // cuts into it.
        var (host, g, journal) = Run(l => l.State("A").State("B").State("C")
            .Transition("A", "B", t => t.If("Go").FixedDuration(Blend))
            .AnyState("C", t => t.If("Next").FixedDuration(0f)));
        host.Frames(journal, 1);
        g.SetTrigger("Go");
        host.Frames(journal, 1);
        g.SetTrigger("Next");
        host.Frames(journal, 1);

        // Instant from the blend: A is cut off at once, and B (now the source) as the switch completes.
        Assert.Equal(new[]
        {
            "machine-enter", "enter A", "--", "update A", "enter B", "--", "exit A", "exit B", "enter C", "--",
        }, journal);
    }

    [Fact]
    public void Transitions_see_a_parameter_written_in_the_callbacks_in_the_next_frame_and_consume_the_trigger()
    {
        AnimGraph? graph = null;
        // Counted by hand in step with the host, so the callback knows which frame it is running
        // in.
        int frame = 0;
        var (host, g, journal) = Run(l => l
            .State("A", s => s.Behaviour<JournalBehaviour>(j => j.OnCall = (gr, info, what) =>
            {
                // Limited to frame 2 so that Go is written once; a later write would set the
                // trigger again and spoil the check that it was consumed.
                if (what == "update" && frame == 2) gr.SetTrigger("Go");
            }))
            .State("B")
            .Transition("A", "B", t => t.If("Go").FixedDuration(0f)));
        graph = g;
        frame = 1;
        host.Step();
        frame = 2;
        host.Step();
        // Evaluation comes before the callbacks within a frame, so a trigger written by a callback
        // waits for the next frame. It is still set here and A is still current.
        Assert.True(graph.GetBool("Go"), "set during frame 2's callbacks, after its evaluation");
        Assert.True(graph.GetCurrentStateInfo(0).IsName("A"));
        frame = 3;
        host.Step();
        Assert.False(graph.GetBool("Go"), "consumed by the transition it fired");
        Assert.True(graph.GetCurrentStateInfo(0).IsName("B"));
        Assert.Contains("exit A", journal);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it_or_code_resets_it()
    {
        var (host, g, _) = Run(l => l.State("A").State("B")
                .Transition("A", "B", t => t.If("Go").If("Ready").FixedDuration(0f)),
            p => p.Bool("Ready"));
        host.Step();
        g.SetTrigger("Go");
        // Go alone does not satisfy the transition, which also needs Ready. Ten failed evaluations
        // must leave the trigger set.
        host.Step(10);
        Assert.True(g.GetBool("Go"));
        // The reset comes before Ready turns true; otherwise the pending Go would fire the
        // transition in the next step.
        g.ResetTrigger("Go");
        g.SetBool("Ready", true);
        host.Step(3);
        Assert.True(g.GetCurrentStateInfo(0).IsName("A"));
        g.SetTrigger("Go");
        host.Step();
        Assert.True(g.GetCurrentStateInfo(0).IsName("B"));
        Assert.False(g.GetBool("Go"));
    }

    /// <summary>
    /// Pairs each of the 5 ways in with each of the 5 ways out, giving 25 cases. The strings are
    /// matched by the two switches in the test below, where "interruption" falls to the default
    /// branch.
    /// </summary>
    public static IEnumerable<object[]> WaysInAndOut()
    {
        foreach (var wayIn in new[] { "direct to an inner state", "into the machine", "any state", "play", "interruption" })
        foreach (var wayOut in new[] { "exit", "direct", "any state", "play", "interruption" })
            yield return new object[] { wayIn, wayOut };
    }

    [Theory]
    [MemberData(nameof(WaysInAndOut))]
    public void Sub_machine_enter_and_exit_fire_once_on_every_way_in_and_out(string wayIn, string wayOut)
    {
        // Two behaviours share this journal, told apart by label: "root:" logs the calls for every
        // state, and "M:" logs just the machine's own enter and exit. A single list is what lets
        // the test compare their relative order.
        var journal = new List<string>();
        var names = NamesOf("Out", "Out2", "In1", "In2");
        var asset = AnimGraphAsset.Create("Ways")
            .Trigger("ToIn2").Trigger("ToM").Trigger("AnyIn1").Trigger("ToOut2").Trigger("Out2ToIn1")
            .Trigger("InExit").Trigger("InToOut").Trigger("AnyOut").Trigger("InToOut2").Trigger("Out2ToOut")
            .Layer("Base", l => l
                .Behaviour<JournalBehaviour>(j =>
                {
                    j.Journal = journal;
                    j.Names = names;
                    j.Label = "root:";
                })
                .State("Out").State("Out2")
                .SubMachine("M", m => m
                    .Behaviour<JournalBehaviour>(j =>
                    {
                        j.Journal = journal;
                        j.Label = "M:";
                        j.MachineEventsOnly = true;
                    })
                    .State("In1", s => s
                        .Transition(StateMachineBuilder.Exit, t => t.If("InExit"))
                        .Transition("Out", t => t.If("InToOut"))
                        .Transition("Out2", t => t.If("InToOut2").InterruptibleByDestination()))
                    .State("In2", s => s
                        .Transition(StateMachineBuilder.Exit, t => t.If("InExit"))
                        .Transition("Out", t => t.If("InToOut"))
                        .Transition("Out2", t => t.If("InToOut2").InterruptibleByDestination())))
                .Transition("Out", "M.In2", t => t.If("ToIn2").FixedDuration(2 * Frame))
                .Transition("Out", "M", t => t.If("ToM").FixedDuration(2 * Frame))
                .Transition("Out", "Out2", t => t.If("ToOut2").FixedDuration(3 * Frame).InterruptibleByDestination())
                .Transition("Out2", "M.In1", t => t.If("Out2ToIn1").FixedDuration(2 * Frame))
                .Transition("Out2", "Out", t => t.If("Out2ToOut").FixedDuration(2 * Frame))
                .Transition("M", "Out")
                .AnyState("M.In1", t => t.If("AnyIn1").FixedDuration(2 * Frame))
                .AnyState("Out", t => t.If("AnyOut").FixedDuration(2 * Frame)))
            .Build();
        Assert.Equal(0, asset.BuildErrors);
        var (host, g) = Character(asset);
        host.Step();

        // Fires one trigger and runs one frame. A second trigger is set while the blend started by
        // the first is still running, which is how the interruption cases get from Out to In1, or
        // from an inner state to Out, by way of a half-entered Out2.
        void Way(string first, string? second = null)
        {
            g.SetTrigger(first);
            host.Step();
            if (second == null) return;
            g.SetTrigger(second);
            host.Step();
        }

        switch (wayIn)
        {
            case "direct to an inner state": Way("ToIn2"); break;
            case "into the machine": Way("ToM"); break;
            case "any state": Way("AnyIn1"); break;
            // Play is called without a step of its own; the six frames stepped below carry it out.
            case "play": g.Play("In2"); break;
            default: Way("ToOut2", "Out2ToIn1"); break;
        }

        // Six frames outlast the blends used on the way in, so the way out starts from a settled
        // inner state.
        host.Step(6);
        Assert.False(g.IsInTransition(0));
        // Which inner state is reached depends on the way in; both offer the same ways out, so the
        // second half of the test works from either.
        Assert.True(g.GetCurrentStateInfo(0).IsName("In1") || g.GetCurrentStateInfo(0).IsName("In2"));
        switch (wayOut)
        {
            case "exit": Way("InExit"); break;
            case "direct": Way("InToOut"); break;
            case "any state": Way("AnyOut"); break;
            case "play": g.Play("Out"); break;
            default: Way("InToOut2", "Out2ToOut"); break;
        }

        host.Step(6);
        Assert.True(g.GetCurrentStateInfo(0).IsName("Out"));

        // Assert.Single fails on zero matches as well as on two, so it catches a missed call and a
        // repeated one.
        Assert.Single(journal, e => e == "M:machine-enter");
        Assert.Single(journal, e => e == "M:machine-exit");
        int enter = journal.IndexOf("M:machine-enter"), exit = journal.IndexOf("M:machine-exit");
        // The machine is entered right before its first inner state, and left right after its last.
        Assert.StartsWith("root:enter In", journal[enter + 1]);
        // Leaving runs in the opposite order to entering: the inner state's exit comes first, then
        // the machine's. A blend keeps the machine entered until its last inner state has exited.
        Assert.StartsWith("root:exit In", journal[exit - 1]);
        // Once the machine has been left, no inner state may be updated or entered again.
        Assert.DoesNotContain(journal.Skip(exit), e => e.StartsWith("root:update In") || e.StartsWith("root:enter In"));
    }

    [Fact]
    public void A_machine_behaviour_is_one_instance_shared_by_its_states_including_nested_ones_per_graph()
    {
        var journal = new List<string>();
        var asset = AnimGraphAsset.Create("Shared").Trigger("Go")
            .Layer("Base", l => l
                .SubMachine("M", m => m
                    .Behaviour<JournalBehaviour>(j =>
                    {
                        j.Journal = journal;
                        j.Names = NamesOf("In1", "Deep");
                    })
                    .State("In1", s => s.Transition("N.Deep", t => t.If("Go").FixedDuration(0f)))
                    .SubMachine("N", n => n.State("Deep"))))
            .Build();
        var (host, g) = Character(asset);
        // A second graph from the same asset shows that behaviours are created per graph, not per
        // asset. Its host is not stepped, so it adds nothing to the journal the two share.
        var (_, other) = Character(asset);
        host.Step();
        g.SetTrigger("Go");
        host.Step();

        var behaviours = g.GetBehaviours<JournalBehaviour>();
        Assert.Single(behaviours);
        Assert.NotSame(behaviours[0], other.GetBehaviour<JournalBehaviour>());
        Assert.Same(g, behaviours[0].Graph);
        // Going from In1 to Deep stays inside M, so M gets no exit and no second enter. The nested
        // machine N has no behaviour of its own; Deep reports to the one on M.
        Assert.Equal(new[] { "machine-enter", "enter In1", "exit In1", "enter Deep" }, journal);
    }

    [Fact]
    public void A_disabled_graph_runs_no_callbacks_and_freezes_its_pose_then_resumes_where_it_stopped()
    {
        var journal = new List<string>();
        var asset = AnimGraphAsset.Create("Off")
            .Layer("Base", l => l.State("A", s => s
                .Motion(TestClips.Pose("Bent", TestClips.Euler(30f, 0f, 0f), bones: new[] { HumanBone.Spine }))
                .Behaviour<JournalBehaviour>(j =>
                {
                    j.Journal = journal;
                    j.Names = NamesOf("A");
                })))
            .Build();
        var (host, g) = Character(asset, withRig: true);
        host.Step(2);
        var spine = g.GetBoneTransform(HumanBone.Spine)!;
        // Taken before disabling, to compare exactly afterwards: frozen time must not drift at
        // all.
        float time = g.GetCurrentStateInfo(0).NormalizedTime;

        g.Enabled = false;
        spine.LocalRotation = Quat.Identity; // a ragdoll takes the bone over
        // Drops the enter and update calls of the first two frames, so the emptiness check covers
        // just the disabled ones.
        journal.Clear();
        host.Step(5);
        Assert.Empty(journal);
        // The graph must not write its pose while disabled, or it would overwrite what other code
        // has done to the bone.
        Assert.Equal(Quat.Identity, spine.LocalRotation);
        Assert.Equal(time, g.GetCurrentStateInfo(0).NormalizedTime);

        g.Enabled = true;
        host.Step();
        // Resuming continues state A: there is an update and no second enter.
        Assert.Equal(new[] { "update A" }, journal);
        // The first enabled frame writes the 30° bend over the rotation set from outside.
        Assert.True(AngleBetween(spine.LocalRotation, TestClips.Euler(30f, 0f, 0f)) < 0.01f);
    }
}
