/*
 * Checks which state a layer is in after each frame: conditions, exit times, any-state
 * transitions, sub-machines, direct play calls and the state and transition info they report. Each
 * test builds an asset, steps once to enter the default state, changes parameters and steps again.
 * A frame checks transitions against the time reached so far and then advances it, so a point
 * reached in one frame takes effect in the next. One frame is 1/16 s and a state without motion
 * lasts 1 s, which is where the frame counts come from. Most transitions last 0 s so that the new
 * state is current in the very step that fires them.
 */
using Korvane.Platform.Animation;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

public class StateMachineTests
{
    private static readonly int A = AnimGraph.StringToHash("A");
    private static readonly int B = AnimGraph.StringToHash("B");
    private static readonly int C = AnimGraph.StringToHash("C");

    /// <summary>
    /// During a transition this is still the state being left; the target becomes current when the
    /// transition ends.
    /// </summary>
    private static int Current(AnimGraph g, int layer = 0) => g.GetCurrentStateInfo(layer).ShortNameHash;

    /// <summary>
    /// The short code in the second argument picks both the condition built into the transition and
    /// the parameter changed after the first step; the first argument just labels the case. Float
    /// comparisons are strict, so 0.5 does not pass Greater 0.5.
    /// </summary>
    [Theory]
    [InlineData("Greater float", "f", 0.6f, true)]
    [InlineData("Greater float, at the threshold", "f", 0.5f, false)]
    [InlineData("Less float", "fl", 0.4f, true)]
    [InlineData("Less float, above", "fl", 0.6f, false)]
    [InlineData("Equals int", "ie", 3f, true)]
    [InlineData("Equals int, other", "ie", 2f, false)]
    [InlineData("NotEqual int", "in", 2f, true)]
    [InlineData("NotEqual int, same", "in", 3f, false)]
    [InlineData("Greater int", "ig", 4f, true)]
    [InlineData("If bool", "b", 1f, true)]
    [InlineData("If bool, false", "b", 0f, false)]
    [InlineData("IfNot bool", "bn", 0f, true)]
    [InlineData("IfNot bool, true", "bn", 1f, false)]
    [InlineData("If trigger", "t", 1f, true)]
    [InlineData("If trigger, unset", "t", 0f, false)]
    public void A_condition_lets_its_transition_fire_only_when_it_holds(string _, string which, float value, bool fires)
    {
        // Flag starts true for the IfNot case alone, so that its condition does not hold before
        // the case sets its value.
        var asset = AnimGraphAsset.Create("Conditions")
            .Float("F").Int("I").Bool("Flag", defaultValue: which == "bn" ? true : false).Trigger("T")
            .Layer("Base", l => l
                .State("A").State("B")
                .Transition("A", "B", t =>
                {
                    // With no fade, the step that fires the transition already reports B; with a
                    // longer one Current would still say A.
                    t.FixedDuration(0f);
                    switch (which)
                    {
                        case "f": t.Greater("F", 0.5f); break;
                        case "fl": t.Less("F", 0.5f); break;
                        case "ie": t.EqualTo("I", 3); break;
                        case "in": t.NotEqualTo("I", 3); break;
                        case "ig": t.Greater("I", 3); break;
                        case "b": t.If("Flag"); break;
                        case "bn": t.IfNot("Flag"); break;
                        default: t.If("T"); break;
                    }
                }))
            .Build();
        Assert.Equal(0, asset.BuildErrors);
        var (host, g) = Character(asset);
        g.SetFloat("F", 0.5f); // neither side of the float tests until the case sets it
        g.SetInteger("I", 3);
        if (which == "fl") g.SetFloat("F", 0.9f);
        host.Step();
        Assert.Equal(A, Current(g));

        switch (which)
        {
            case "f" or "fl": g.SetFloat("F", value); break;
            case "ie" or "in" or "ig": g.SetInteger("I", (int)value); break;
            case "b" or "bn": g.SetBool("Flag", value != 0f); break;
            // An unset trigger is tested by leaving it alone, so the value 0 makes no call.
            default: if (value != 0f) g.SetTrigger("T"); break;
        }

        host.Step();
        Assert.Equal(fires ? B : A, Current(g));
    }

    [Fact]
    public void An_exit_time_fires_the_transition_on_the_frame_after_the_state_reaches_it()
    {
        var asset = AnimGraphAsset.Create("Exit")
            .Layer("Base", l => l.State("A").State("B").Transition("A", "B", t => t.ExitTime(0.5f).FixedDuration(0f)))
            .Build();
        var (host, g) = Character(asset);
        host.Step(8); // a state without motion lasts 1 s: 8 frames of 1/16 s bring it to 0.5
        Assert.Equal(A, Current(g));
        Assert.Equal(0.5f, g.GetCurrentStateInfo(0).NormalizedTime, 4);
        // The ninth frame is the first to find the time at 0.5 when it checks transitions, so it
        // is the one that leaves A.
        host.Step();
        Assert.Equal(B, Current(g));
    }

    [Fact]
    public void On_a_looping_state_an_exit_time_below_one_is_a_point_in_every_loop()
    {
        // The clip has no keys; its 1 s length and its looping are what the test needs.
        var loop = new AnimationClip("Loop", 1f, isLooping: true);
        var asset = AnimGraphAsset.Create("Loops").Bool("Go")
            .Layer("Base", l => l.State("A", s => s.Motion(loop)).State("B")
                .Transition("A", "B", t => t.ExitTime(0.5f).If("Go").FixedDuration(0f)))
            .Build();
        var (host, g) = Character(asset);
        host.Step(10); // past 0.5 of the first loop without the condition
        g.SetBool("Go", true);
        // Ten frames bring the state to 0.625 and these four to 0.875, so no 0.5 point is crossed
        // while Go is true. The next one is at 1.5.
        host.Step(4);
        Assert.Equal(A, Current(g)); // the condition alone does not fire it between the points
        host.StepUntil(() => Current(g) == B, 40);
        // It fired on the frame after the second loop passed 0.5: normalized time 1.5 reached after 24 frames.
        Assert.Equal(25, host.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void On_a_state_that_does_not_loop_a_reached_exit_time_stays_reached()
    {
        var once = new AnimationClip("Once", 1f);
        var asset = AnimGraphAsset.Create("Once").Bool("Go")
            .Layer("Base", l => l.State("A", s => s.Motion(once)).State("B")
                .Transition("A", "B", t => t.ExitTime(0.5f).If("Go").FixedDuration(0f)))
            .Build();
        var (host, g) = Character(asset);
        // 30 frames give a normalized time of 1.875; the exit time was passed at frame 8, long
        // before the condition holds. A looping state would now wait for its next 0.5 point, but
        // this one must leave in the next step.
        host.Step(30);
        Assert.True(g.GetCurrentStateInfo(0).NormalizedTime > 1f, "a clip that does not loop keeps counting time");
        g.SetBool("Go", true);
        host.Step();
        Assert.Equal(B, Current(g));
    }

    [Fact]
    public void Any_state_transitions_are_checked_first_and_never_restart_their_own_state_unless_allowed()
    {
        // ToC drives both A -> B and an any-state transition to C, so the state reached shows
        // which is checked first. The second any-state transition also leads to C but may restart
        // it.
        var asset = AnimGraphAsset.Create("Any").Bool("ToC").Trigger("Restart")
            .Layer("Base", l => l
                .State("A").State("B").State("C")
                .Transition("A", "B", t => t.If("ToC").FixedDuration(0f))
                .AnyState("C", t => t.If("ToC").FixedDuration(0f))
                .AnyState("C", t => t.If("Restart").CanTransitionToSelf().FixedDuration(0.25f)))
            .Build();
        var (host, g) = Character(asset);
        host.Step();
        g.SetBool("ToC", true);
        host.Step();
        Assert.Equal(C, Current(g)); // any-state wins over A -> B
        host.Step(3);
        Assert.False(g.IsInTransition(0)); // the bool stays true, but C is not restarted
        g.SetTrigger("Restart");
        // The restart lasts 0.25 s, or four frames, so after one step it is still running, with C
        // as both the current and the next state.
        host.Step();
        Assert.True(g.IsInTransition(0));
        Assert.Equal(C, g.GetNextStateInfo(0).ShortNameHash);
        Assert.True(g.GetTransitionInfo(0).IsAnyState);
        // A transition from any state has no single source, so its name carries AnyState in that
        // place.
        Assert.True(g.GetTransitionInfo(0).IsName("AnyState -> C"));
    }

    [Fact]
    public void Leaving_a_sub_machine_through_its_exit_takes_the_first_exit_transition_that_holds()
    {
        // Fall leaves Air through its exit, and Air's own transitions are then tried in order:
        // Stagger needs Hurt, which is false, so Land, which has no condition, is taken. The
        // default Air is a machine, so the layer starts in Air's first state, Fall.
        var asset = AnimGraphAsset.Create("Exits").Trigger("Done").Bool("Hurt")
            .Layer("Base", l => l
                .State("Idle")
                .SubMachine("Air", m => m.State("Fall").Transition("Fall", StateMachineBuilder.Exit, t => t.If("Done").FixedDuration(0f)))
                .State("Land").State("Stagger")
                .Default("Air")
                .Transition("Air", "Stagger", t => t.If("Hurt"))
                .Transition("Air", "Land"))
            .Build();
        Assert.Equal(0, asset.BuildErrors);
        var (host, g) = Character(asset);
        host.Step();
        Assert.True(g.GetCurrentStateInfo(0).IsName("Base.Air.Fall"));
        g.SetTrigger("Done");
        // Exit and exit transition are resolved in one step. Land is current at once because
        // Fall's transition to the exit lasts 0 s, although Air -> Land sets no duration.
        host.Step();
        Assert.True(g.GetCurrentStateInfo(0).IsName("Land"));
        // A trigger is used up by the transition it fires, so it reads false again.
        Assert.False(g.GetBool("Done"));
    }

    [Fact]
    public void An_exit_with_no_exit_transition_holding_goes_to_the_parent_machines_default_state()
    {
        // Never stays false, so Air has no exit transition that holds and the exit falls back to
        // the default of the layer's root machine, which is Idle, its first state.
        var asset = AnimGraphAsset.Create("Exits").Trigger("Done").Bool("Never")
            .Layer("Base", l => l
                .State("Idle")
                .SubMachine("Air", m => m.State("Fall").Transition("Fall", StateMachineBuilder.Exit, t => t.If("Done").FixedDuration(0f)))
                .Transition("Idle", "Air.Fall", t => t.If("Done").FixedDuration(0f))
                .Transition("Air", "Idle", t => t.If("Never")))
            .Build();
        var (host, g) = Character(asset);
        host.Step();
        g.SetTrigger("Done");
        host.Step();
        Assert.True(g.GetCurrentStateInfo(0).IsName("Fall"));
        // The first Done was used up by Idle -> Fall, so it has to be set again to leave Fall. The
        // same trigger thus drives both transitions without running through them in one go.
        g.SetTrigger("Done");
        host.Step();
        Assert.True(g.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void State_info_carries_name_path_and_tag_hashes_and_normalized_time_keeps_counting_loops()
    {
        var clip = new AnimationClip("Run", 0.5f, isLooping: true);
        var asset = AnimGraphAsset.Create("Info")
            .Layer("Base", l => l.SubMachine("Move", m => m.State("Run", s => s.Motion(clip).Tag("Locomotion"))))
            .Build();
        var (host, g) = Character(asset);
        host.Step(20); // 1.25 s of a 0.5 s loop
        var info = g.GetCurrentStateInfo(0);
        Assert.Equal(AnimGraph.StringToHash("Run"), info.ShortNameHash);
        // The full path starts with the layer's name, then the sub-machine, then the state; IsName
        // accepts this path as well as the short name.
        Assert.Equal(AnimGraph.StringToHash("Base.Move.Run"), info.FullPathHash);
        Assert.Equal(AnimGraph.StringToHash("Locomotion"), info.TagHash);
        Assert.True(info.IsTag("Locomotion"));
        Assert.True(info.IsName("Run") && info.IsName("Base.Move.Run"));
        // 1.25 s / 0.5 s = 2.5: two whole loops and half of the third. The count is not wrapped
        // back to 0..1.
        Assert.Equal(2.5f, info.NormalizedTime, 4);
        Assert.Equal(0.5f, info.Length, 4);
        Assert.True(info.Loop);
        // Outside a transition there is no next state, and the info says so through IsValid
        // instead of failing.
        Assert.False(g.GetNextStateInfo(0).IsValid);
    }

    [Fact]
    public void A_running_transition_reports_next_state_progress_and_its_name()
    {
        var asset = AnimGraphAsset.Create("T").Trigger("Go").Trigger("Named")
            .Layer("Base", l => l.State("A").State("B").State("C")
                .Transition("A", "B", t => t.If("Go").FixedDuration(0.25f))
                .Transition("A", "C", t => t.If("Named").FixedDuration(0.25f).Named("Special")))
            .Build();
        var (host, g) = Character(asset);
        host.Step();
        g.SetTrigger("Go");
        // A fade of 0.25 s lasts four frames; the one that takes the trigger counts, so two steps
        // make 0.5 and the two further down complete it.
        host.Step(2);
        Assert.True(g.IsInTransition(0));
        Assert.Equal(A, Current(g));
        Assert.Equal(B, g.GetNextStateInfo(0).ShortNameHash);
        var info = g.GetTransitionInfo(0);
        Assert.Equal(AnimGraph.StringToHash("A -> B"), info.NameHash);
        // The transition answers to the short names of its states as well as to their full paths.
        Assert.True(info.IsName("Base.A -> Base.B"));
        Assert.Equal(0.5f, info.NormalizedTime, 4);
        host.Step(2);
        Assert.False(g.IsInTransition(0));
        Assert.Equal(B, Current(g));
        Assert.False(g.GetTransitionInfo(0).IsValid);
    }

    [Fact]
    public void Play_and_cross_fade_by_name_take_effect_in_the_next_frame()
    {
        var asset = AnimGraphAsset.Create("P")
            .Layer("Base", l => l.State("A").SubMachine("M", m => m.State("B")).State("C"))
            .Build();
        var (host, g) = Character(asset);
        host.Step();
        // The third argument is a start offset in normalized time. The call is just a request, so
        // the state read right after it is still A.
        g.Play("Base.M.B", 0, 0.25f);
        Assert.Equal(A, Current(g));
        host.Step();
        Assert.Equal(B, Current(g));
        // The frame that carries out the request also advances B: 0.25 + 1/16 = 0.3125, as B lasts
        // 1 s.
        Assert.Equal(0.25f + Frame, g.GetCurrentStateInfo(0).NormalizedTime, 4);

        g.CrossFadeInFixedTime("C", 0.25f);
        host.Step();
        Assert.True(g.IsInTransition(0));
        Assert.Equal(C, g.GetNextStateInfo(0).ShortNameHash);
        // No transition from B to C was authored; the one made by the cross-fade is named after
        // its two states.
        Assert.True(g.GetTransitionInfo(0).IsName("B -> C"));
    }

    [Fact]
    public void Content_mistakes_are_counted_and_left_out_while_the_rest_plays()
    {
        // Six mistakes, each counted once: the second F, the second A, the unknown target Nowhere,
        // the unknown parameter Missing, If on a float, and a transition with neither condition
        // nor exit time. The last transition is valid and must still work.
        var asset = AnimGraphAsset.Create("Broken").Float("F").Float("F")
            .Layer("Base", l => l.State("A").State("B").State("A")
                .Transition("A", "Nowhere", t => t.If("F"))
                .Transition("A", "B", t => t.If("Missing"))
                .Transition("A", "B", t => t.If("F"))
                .Transition("A", "B")
                .Transition("A", "B", t => t.Greater("F", 0.5f).FixedDuration(0f)))
            .Build();
        Assert.Equal(6, asset.BuildErrors);
        var (host, g) = Character(asset);
        host.Step();
        g.SetFloat("F", 1f);
        g.SetFloat("Nope", 1f); // logged once, ignored
        host.Step();
        Assert.Equal(B, Current(g));
    }

    [Fact]
    public void Speed_and_its_multiplier_parameter_scale_time_and_relative_durations_and_offsets_follow_lengths()
    {
        var half = new AnimationClip("Half", 0.5f, isLooping: true);
        var asset = AnimGraphAsset.Create("Speed").Float("Mult", 1f).Trigger("Go")
            .Layer("Base", l => l
                .State("A", s => s.Motion(half).Speed(2f).SpeedParameter("Mult"))
                .State("B", s => s.Motion(half))
                .Transition("A", "B", t => t.If("Go").RelativeDuration(0.5f).Offset(0.25f)))
            .Build();
        var (host, g) = Character(asset);
        g.SetFloat("Mult", 1.5f);
        host.Step(2);
        var info = g.GetCurrentStateInfo(0);
        // Two frames are 0.125 s; speed 2 times multiplier 1.5 makes that 0.375 s of clip time,
        // and over a 0.5 s clip the normalized time is 0.75.
        Assert.Equal(2 * Frame * 2f * 1.5f / 0.5f, info.NormalizedTime, 4);
        // The state's own speed and the parameter's factor are reported separately, not as their
        // product of 3.
        Assert.Equal(2f, info.Speed);
        Assert.Equal(1.5f, info.SpeedMultiplier);

        g.SetTrigger("Go");
        host.Step();
        // The offset is a fraction of B's length, and the first frame adds 0.0625 / 0.5 = 0.125 to
        // it, giving 0.375.
        Assert.Equal(0.25f + Frame / 0.5f, g.GetNextStateInfo(0).NormalizedTime, 4);
        // The duration follows A's clip length alone; A plays at three times its speed here, and
        // that does not shorten the fade.
        Assert.Equal(0.25f, g.GetTransitionInfo(0).Duration, 4); // half of A's 0.5 s
    }
}
