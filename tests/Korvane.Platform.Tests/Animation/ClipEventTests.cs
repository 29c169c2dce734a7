/*
 * Checks when clip events fire and which components receive them. Play puts a clip in a one-state
 * graph and adds a Relay to the character's node; the graph calls the method an event names, and
 * Relay logs each call for the test to compare. Frames last 1/16 s, so the expected frame numbers
 * and counts follow from the event times. The last two tests build a two-state graph themselves,
 * to watch a clip that is being blended out.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

public class ClipEventTests
{
    /// <summary>
    /// Receives events by method name, so renaming one of these methods breaks the clips that name
    /// it. Its methods cover the float, int, string and no-argument forms.
    /// </summary>
    public sealed class Relay : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Logs the frame number, so a test can pin the very frame of the call and not just the
        /// count.
        /// </summary>
        public void Step() => Calls.Add($"Step@{Clock.FrameCount}");
        public void Amount(float value) => Calls.Add($"Amount {value}");
        public void Count(int value) => Calls.Add($"Count {value}");
        public void Say(string text) => Calls.Add($"Say {text}");
        public void Done() => Calls.Add("Done");
    }

    /// <summary>
    /// Shares just the Step method with Relay, so a single event can be seen reaching two
    /// components.
    /// </summary>
    public sealed class SecondListener : Component
    {
        public int Steps;
        public void Step() => Steps++;
    }

    /// <summary>
    /// The listeners are added in the configure callback, which also hands the Relay out to the
    /// test. The speed multiplies how much clip time a frame covers: 12 gives 12/16 = 0.75 s.
    /// </summary>
    private static (HeadlessHost, AnimGraph, Relay) Play(AnimationClip clip, float speed = 1f, bool withSecond = false)
    {
        var asset = AnimGraphAsset.Create("Events")
            .Layer("Base", l => l.State("A", s => s.Motion(clip).Speed(speed)))
            .Build();
        Relay? relay = null;
        var (host, g) = Character(asset, configure: n =>
        {
            relay = n.AddComponent<Relay>();
            if (withSecond) n.AddComponent<SecondListener>();
        });
        return (host, g, relay!);
    }

    [Fact]
    public void An_event_fires_once_per_loop_on_the_frame_its_time_is_crossed()
    {
        var clip = new AnimationClip("Walk", 1f, isLooping: true).AddEvent(0.25f, "Step");
        var (host, _, relay) = Play(clip);
        host.Step(40);
        // Frame n covers clip time [(n-1)/16, n/16): 0.25 falls in frame 5, then every 16 frames.
        Assert.Equal(new[] { "Step@5", "Step@21", "Step@37" }, relay.Calls);
    }

    [Fact]
    public void A_frame_that_skips_over_events_still_fires_each_of_them_once_per_loop_crossed()
    {
        var clip = new AnimationClip("Fast", 1f, isLooping: true).AddEvent(0.25f, "Step").AddEvent(0.5f, "Done");
        var (host, _, relay) = Play(clip, speed: 12f); // 0.75 s of clip per frame
        host.Step(4); // clip time 0 -> 3: 0.25, 0.5, 1.25, 1.5, 2.25, 2.5
        Assert.Equal(3, relay.Calls.Count(c => c.StartsWith("Step")));
        Assert.Equal(3, relay.Calls.Count(c => c == "Done"));
    }

    [Fact]
    public void An_event_at_the_end_of_a_clip_that_does_not_loop_fires_once_when_it_is_reached()
    {
        var clip = new AnimationClip("Reload", 0.5f).AddEvent(0f, "Say", "start").AddEvent(0.5f, "Done");
        var (host, _, relay) = Play(clip);
        host.Step(30);
        // The clip ends after 8 of the 30 frames. The event at 0 fires as playback starts, and the
        // one at exactly 0.5 fires on arrival and does not repeat while the clip holds its end.
        Assert.Equal(new[] { "Say start", "Done" }, relay.Calls);
    }

    [Fact]
    public void Events_pass_their_argument_and_reach_every_component_with_the_method()
    {
        var clip = new AnimationClip("Args", 1f)
            .AddEvent(0.1f, "Amount", 2.5f).AddEvent(0.2f, "Count", 7).AddEvent(0.3f, "Step");
        var (host, g, relay) = Play(clip, withSecond: true);
        host.Step(8);
        // Frame 5 covers 0.25 s to 0.3125 s, which contains the Step event at 0.3 s.
        Assert.Equal(new[] { "Amount 2.5", "Count 7", "Step@5" }, relay.Calls);
        Assert.Equal(1, g.Node.GetComponent<SecondListener>()!.Steps);
    }

    [Fact]
    public void An_event_without_a_method_is_skipped_and_the_others_still_fire()
    {
        var clip = new AnimationClip("Missing", 1f, isLooping: true).AddEvent(0.1f, "NoSuchMethod").AddEvent(0.2f, "Done");
        var (host, _, relay) = Play(clip);
        host.Step(40);
        // Forty frames are 2.5 s, crossing 0.2, 1.2 and 2.2. The unmatched event comes first in
        // each loop, so it would hold back Done if it stopped the dispatch.
        Assert.Equal(new[] { "Done", "Done", "Done" }, relay.Calls);
    }

    [Fact]
    public void During_a_crossfade_the_clip_being_blended_out_still_fires_its_events()
    {
        var outgoing = new AnimationClip("Out", 1f).AddEvent(0.5f, "Done");
        var asset = AnimGraphAsset.Create("Blend").Trigger("Go")
            .Layer("Base", l => l.State("A", s => s.Motion(outgoing)).State("B")
                .Transition("A", "B", t => t.If("Go").FixedDuration(1f)))
            .Build();
        Relay? relay = null;
        var (host, g) = Character(asset, configure: n => relay = n.AddComponent<Relay>());
        host.Step(2);
        g.SetTrigger("Go");
        // The clip has reached 14/16 s by now and passed 0.5 on the way, while the 16-frame blend
        // that began in frame 3 is still running.
        host.Step(12);
        Assert.True(g.IsInTransition(0));
        Assert.Equal(new[] { "Done" }, relay!.Calls);
    }

    [Fact]
    public void An_event_in_the_last_frame_of_a_blend_out_still_fires()
    {
        // 0.96 lies between 15/16 = 0.9375 and 1, so it is crossed in the clip's sixteenth frame
        // and no earlier.
        var outgoing = new AnimationClip("Out", 1f).AddEvent(0.96f, "Done");
        var asset = AnimGraphAsset.Create("End").Trigger("Go")
            .Layer("Base", l => l.State("A", s => s.Motion(outgoing)).State("B")
                .Transition("A", "B", t => t.If("Go").FixedDuration(4 * Frame)))
            .Build();
        Relay? relay = null;
        var (host, g) = Character(asset, configure: n => relay = n.AddComponent<Relay>());
        host.Step(12);
        g.SetTrigger("Go");
        host.Step(4); // the blend ends in frame 16, whose advance takes A from 15/16 to 1 across the event
        Assert.False(g.IsInTransition(0));
        Assert.Equal(new[] { "Done" }, relay!.Calls);
    }
}
