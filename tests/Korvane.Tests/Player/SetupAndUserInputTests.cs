/*
 * Checks how buttons, axes and touches become the player's flags, toggles and look movement, and
 * how the player is shut down when a needed part is missing. A down flag set by a press is cleared
 * by the first input pass that follows a later physics step, so its life in frames depends on the
 * frame rate. That is why some scenarios run at 120 frames per second, with two frames to a
 * physics step, and step one frame at a time. The swipe cases need no host and call the
 * classification directly.
 */
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Tests.Player;

public sealed class SetupAndUserInputTests
{
    /// <summary>
    /// Counts physics steps, which lets a scenario tell the frames that ran one from those that did
    /// not.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected override void OnFixedUpdate() => Steps++;
    }

    [Fact]
    public void Jump_and_cover_buttons_set_the_crossed_flags()
    {
        var (host, rig) = PlayerRig.Load();
        var input = rig.UserInput;
        host.Step(1, (i, _) => i.Press("Jump"));
        // The two fields are crossed: the Jump button sets m_CoverDown, which JumpDown reports,
        // and the Cover button sets m_JumpDown, which CoverDown reports. Code that wants the
        // button's meaning has to read the properties, and a change to one side needs the same
        // change on the other.
        Assert.True(input.m_CoverDown);
        Assert.True(input.JumpDown);
        Assert.False(input.m_JumpDown);
        host.Step(1, (i, _) => i.Release("Jump"));
        host.Step(1, (i, _) => i.Press("Cover"));
        Assert.True(input.m_JumpDown);
        Assert.True(input.CoverDown);
        Assert.False(input.m_CoverDown);
    }

    [Fact]
    public void A_press_lives_until_the_first_input_pass_after_a_physics_step()
    {
        // Two frames per physics step: a press made in a frame that had a step is still seen in the next frame.
        var host = new HeadlessHost(1f / 120f);
        PlayerRig? rig = null;
        StepCounter? counter = null;
        host.Load(s =>
        {
            rig = PlayerRig.Build(s);
            counter = s.CreateNode("Counter").AddComponent<StepCounter>();
        });
        // Gets past the start, then finds out which half of the two-frame rhythm comes next, so
        // that the press falls on a frame with a physics step.
        host.Step(3);
        int before = counter!.Steps;
        host.Step(1);
        if (counter.Steps != before) host.Step(1); // the last frame ran no step, so the press frame runs one
        before = counter.Steps;
        host.Step(1, (i, _) => i.Press("Reload"));
        // Confirms the alignment; without it the frame counts below would be off by one.
        Assert.Equal(before + 1, counter.Steps);
        var input = rig!.UserInput;
        Assert.True(input.m_ReloadDown);
        host.Step(1, (i, _) => i.Release("Reload"));
        // This frame ran no physics step, so the flag is still up although the button has been let
        // go. The next frame steps again and its input pass clears the flag.
        Assert.True(input.m_ReloadDown);
        host.Step(1);
        Assert.False(input.m_ReloadDown);

        // At one frame per step the flag is seen in exactly one frame.
        var (host60, rig60) = PlayerRig.Load();
        host60.Step(1, (i, _) => i.Press("Reload"));
        Assert.True(rig60.UserInput.m_ReloadDown);
        host60.Step(1, (i, _) => i.Release("Reload"));
        Assert.False(rig60.UserInput.m_ReloadDown);
    }

    [Fact]
    public void A_toggle_consumes_its_flag_so_a_long_lived_press_acts_once()
    {
        // At this rate a press flag can stay up for two frames. If the toggle left it set, walking
        // would flip twice and end where it began, so the first assertion would fail.
        var host = new HeadlessHost(1f / 120f);
        PlayerRig? rig = null;
        host.Load(s => rig = PlayerRig.Build(s));
        host.Step(4);
        bool walking = rig!.Loco.IsWalking;
        host.Step(1, (i, _) => i.Press("WalkRun"));
        host.Step(1, (i, _) => i.Release("WalkRun"));
        host.Step(2);
        Assert.Equal(!walking, rig.Loco.IsWalking);
        Assert.False(rig.UserInput.m_WalkToggleDown);
    }

    [Fact]
    public void While_paused_nothing_changes()
    {
        var (host, rig) = PlayerRig.Load();
        var input = rig.UserInput;
        host.Step(1, (i, _) => i.Press("Crouch"));
        host.Step(1, (i, _) => i.Release("Crouch"));
        // Set by hand before the pause: if an input pass did its clearing while paused, this flag
        // would be gone at the end.
        input.m_DropDown = true;
        float lastInput = input.LastInputAt;
        host.Runtime.Clock.TimeScale = 0f;
        // The stick and two new presses arrive during the pause. None of them may reach the
        // fields, and the time of the last input must stay as it was.
        host.Step(5, (i, f) =>
        {
            i.SetAxis("VerticalL", 1f);
            if (f == 1) i.Press("Jump");
            if (f == 2) i.Press("Sprint");
        });
        Assert.True(input.m_DropDown);
        Assert.False(input.m_CoverDown);
        Assert.False(input.m_SprintPress);
        Assert.Equal(0f, input.Vertical);
        Assert.Equal(lastInput, input.LastInputAt);
    }

    [Fact]
    public void Ready_flips_the_aim_toggle_only_with_a_weapon_drawn()
    {
        var (host, rig) = PlayerRig.Load();
        var input = rig.UserInput;
        host.Step(1, (i, _) => i.Press("Ready"));
        // The press itself is always reported, but the lasting aim toggle stays off while Weapon
        // Pull is 0.
        Assert.True(input.m_Fire2Down);
        Assert.False(input.m_Fire2Press);
        host.Step(1, (i, _) => i.Release("Ready"));

        rig.Graph.SetInteger("Weapon Pull", 1);
        host.Step(1, (i, _) => i.Press("Ready"));
        Assert.True(input.m_Fire2Press);
        host.Step(1, (i, _) => i.Release("Ready"));
        // The second press with the weapon drawn turns the toggle off again, so it alternates and
        // does not follow the button being held.
        host.Step(1, (i, _) => i.Press("Ready"));
        Assert.False(input.m_Fire2Press);
    }

    /// <summary>
    /// Builds a rig whose look area is a real on-screen button, so that touches are assigned by
    /// their position.
    /// </summary>
    private static (HeadlessHost, PlayerRig) LoadWithLookArea()
    {
        var host = new HeadlessHost();
        PlayerRig? rig = null;
        host.Load(s =>
        {
            var canvas = s.CreateNode("Canvas");
            canvas.AddComponent<UiCanvas>();
            RectTransform.Of(canvas).Stretch();
            var right = s.CreateNode("RightSide", canvas);
            var rt = RectTransform.Of(right);
            // Anchored from half to full width with no extra size, the area fills exactly the
            // right half of the canvas.
            rt.AnchorMin = new Vec2(0.5f, 0f);
            rt.AnchorMax = Vec2.One;
            rt.SizeDelta = Vec2.Zero;
            right.AddComponent<OnScreenButton>(b => b.ButtonName = "RightSide");
            rig = PlayerRig.Build(s);
            // Has to be assigned inside the load callback, before the first frame runs.
            rig.UserInput.rightSide = right;
        });
        host.Step(2);
        return (host, rig!);
    }

    [Fact]
    public void The_look_finger_is_the_touch_inside_the_look_area()
    {
        var (host, rig) = LoadWithLookArea();
        var input = rig.UserInput;
        // A thumb on the move stick (left half) lands first, the look thumb (right half) in the same frame after it.
        host.Step(1, (i, _) =>
        {
            i.TouchDown(1, new Vec2(150f, 150f));
            i.TouchDown(2, new Vec2(800f, 300f));
        });
        Assert.True(input.IsTrackingLookFinger);
        host.Step(1, (i, _) =>
        {
            // The move thumb travels 40 while the look thumb travels 5 and -3. Expecting exactly 5
            // and -3 shows that the first finger adds nothing to the look.
            i.TouchMove(1, new Vec2(190f, 150f));
            i.TouchMove(2, new Vec2(805f, 297f));
        });
        Assert.Equal(5f, input.MouseX, 3);
        Assert.Equal(-3f, input.MouseY, 3);

        // Lifting the look thumb releases the look area: the deltas are zero in that same frame.
        host.Step(1, (i, _) =>
        {
            // The finger moves 10 further in the frame in which it lifts, and that last movement
            // has to be dropped.
            i.TouchMove(2, new Vec2(815f, 297f));
            i.TouchUp(2);
        });
        Assert.Equal(0f, input.MouseX);
        Assert.Equal(0f, input.MouseY);
        Assert.False(input.IsTrackingLookFinger);
    }

    [Fact]
    public void A_vanished_look_finger_stops_turning()
    {
        var (host, rig) = PlayerRig.Load();
        var input = rig.UserInput;
        host.Step(1, (i, _) =>
        {
            // This rig has no look area, so the look button is held directly and the touch is
            // marked as a look touch by its source.
            i.SetButton("RightSide", true);
            i.TouchDown(DeviceInputMapper.LookFingerId, new Vec2(512f, 288f), TouchSource.Look);
        });
        host.Step(1, (i, _) => i.MoveTouchBy(DeviceInputMapper.LookFingerId, new Vec2(4f, 0f)));
        Assert.Equal(4f, input.MouseX, 3);
        // The finger is taken away while the look button stays held (another finger, or a device, holds it).
        host.Step(1, (i, _) => i.TouchCancel(DeviceInputMapper.LookFingerId));
        host.Step(1);
        Assert.Equal(0f, input.MouseX);
        Assert.False(input.IsTrackingLookFinger);
    }

    [Fact]
    public void Missing_rig_and_graph_give_one_message_naming_both()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        SetupAndUserInput? input = null;
        host.Load(s =>
        {
            // The node gets a hub and the input component but neither a camera rig nor a graph, so
            // two parts are missing at once.
            var node = new SceneNode("Lonely");
            node.AddComponent<PlayerAtts>();
            input = node.AddComponent<SetupAndUserInput>();
            s.Add(node);
        });
        host.Step(2);
        Assert.Contains(log.Messages, m => m.Text == "DISABLED PLAYER");
        // Compares only the end of the text, where both missing parts are listed in one message,
        // each followed by the separator.
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.EndsWith(")Missing :Camera Rig | Player Animator | "));
        Assert.False(input!.Enabled);
    }

    [Fact]
    public void A_missing_hub_disables_the_player_once()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        SetupAndUserInput? input = null;
        host.Load(s =>
        {
            var rig = s.CreateNode("Rig");
            var node = new SceneNode("NoHub");
            // Rig and graph are present here, which leaves the hub as the only missing part.
            node.AddComponent<Korvane.Platform.Animation.AnimGraph>(g => g.Asset = PlayerRig.BuildGraph());
            input = node.AddComponent<SetupAndUserInput>(i => i.cameraRig = rig);
            s.Add(node);
        });
        host.Step(10);
        // Ten frames went by, so a check repeated every frame would have logged this more than
        // once.
        Assert.Single(log.Messages, m => m.Text == "DISABLED PLAYER");
        Assert.Contains(log.Messages, m => m.Text.EndsWith("Missing :Player Atts | "));
        Assert.False(input!.Enabled);
        // The graph has to be switched off as well, although there is no hub to reach it through.
        Assert.False(input.Node.GetComponent<Korvane.Platform.Animation.AnimGraph>()!.Enabled);
    }

    [Fact]
    public void Activity_raises_the_event_and_stamps_the_time()
    {
        var (host, rig) = PlayerRig.Load();
        int raised = 0;
        rig.UserInput.onAnyKeyDown += () => raised++;
        host.Step(3);
        Assert.Equal(0, raised);
        // A stick held over for two frames counts as activity in both, so the event is raised per
        // frame and not just when the input begins.
        host.Step(2, (i, _) => i.SetAxis("HorizontalL", 1f));
        Assert.Equal(2, raised);
        Assert.Equal(host.Runtime.Clock.Time, rig.UserInput.LastInputAt);
    }

    /// <summary>
    /// The rows mark out the rules: 150 in 0.2 s is a swipe, 50 each way is too short, and 150 in
    /// 0.8 s is too slow. With 150 across and 20 up, the larger part decides the direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 150f, 0.2f, SetupAndUserInput.SwipingType.UpSwipe)]
    [InlineData(0f, -150f, 0.2f, SetupAndUserInput.SwipingType.DownSwipe)]
    [InlineData(-150f, 20f, 0.2f, SetupAndUserInput.SwipingType.LeftSwipe)]
    [InlineData(150f, 20f, 0.2f, SetupAndUserInput.SwipingType.RightSwipe)]
    [InlineData(50f, 50f, 0.2f, SetupAndUserInput.SwipingType.NoSwipe)]
    [InlineData(150f, 0f, 0.8f, SetupAndUserInput.SwipingType.NoSwipe)]
    public void Finished_touches_are_classified(float dx, float dy, float seconds, SetupAndUserInput.SwipingType expected)
    {
        // The component is never added to a node, so the classification has to work from its
        // arguments alone.
        var input = new SetupAndUserInput();
        // The touch starts at time 1 at (400, 300); the first row therefore ends at time 1.2 at
        // (400, 450), which is an upward swipe.
        var start = new SetupAndUserInput.TouchingScreen(3, 1f, new Vec2(400f, 300f));
        Assert.Equal(expected, input.Classify(start, new Vec2(400f + dx, 300f + dy), 1f + seconds));
    }
}
