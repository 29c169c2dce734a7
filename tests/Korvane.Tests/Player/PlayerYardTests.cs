/*
 * Plays the complete soldier in the test yard and judges him by how he really moves: metres
 * covered, facing, camera place and the states his graph reaches. Yard.Load puts him on open
 * ground and lets the scene settle. Stick makes a script that holds the controls, Tap presses a
 * button for one frame, and Yard.Speed advances the host while it measures. Because measuring
 * itself passes time, the order of Speed calls is part of a scenario. Expected speeds are ranges,
 * since they come out of the played motion.
 */
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Tests.Player;

/// <summary>Scenarios of the real soldier in the test yard, played with scripted input.</summary>
public sealed class PlayerYardTests
{
    /// <summary>
    /// Bundles the host with the parts the scenarios read, all found in the scene after it has
    /// loaded.
    /// </summary>
    private sealed class Yard
    {
        public required HeadlessHost Host { get; init; }
        public required SceneNode Player { get; init; }
        public required PlayerAtts Atts { get; init; }
        public required PlayerCamera Camera { get; init; }
        public Korvane.Platform.Animation.AnimGraph Graph => Player.GetComponent<Korvane.Platform.Animation.AnimGraph>()!;

        public static Yard Load()
        {
            var host = new HeadlessHost();
            host.Load(new TestYard());
            var player = host.Scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
            // Open ground south of the yard's props, facing into the yard.
            player.Position = new Vec3(0f, 0f, -35f);
            // After the sudden move, ten frames let the soldier and his camera settle before
            // anything is measured.
            host.Step(10);
            return new Yard
            {
                Host = host,
                Player = player,
                Atts = player.GetComponent<PlayerAtts>()!,
                Camera = host.Scene.FindNode(TestYard.CameraRigName)!.GetComponent<PlayerCamera>()!,
            };
        }

        /// <summary>
        /// Advances the host and returns the average speed over the ground: the straight line
        /// between start and end in X and Z, divided by the time. Covering 4 m in 1 s gives 4. A
        /// curved path reads too low, height is ignored, and the time has to be above zero.
        /// </summary>
        public float Speed(float seconds, Action<VirtualInput, int>? script = null)
        {
            var a = Player.Position;
            Host.StepSeconds(seconds, script);
            var d = Player.Position - a;
            return new Vec2(d.X, d.Z).Length() / seconds;
        }
    }

    /// <summary>
    /// The returned script ignores the frame number and sets the same values each frame, so it can
    /// be used for any length of time.
    /// </summary>
    private static Action<VirtualInput, int> Stick(float h, float v, bool sprint = false) => (i, _) =>
    {
        i.SetAxis("HorizontalL", h);
        i.SetAxis("VerticalL", v);
        i.SetButton("Sprint", sprint);
    };

    /// <summary>
    /// Press and release need separate frames for the button to be seen as down. The optional
    /// script runs first in both of them, which keeps a held stick held during the tap.
    /// </summary>
    private static void Tap(HeadlessHost host, string button, Action<VirtualInput, int>? also = null)
    {
        host.Step(1, (i, f) => { also?.Invoke(i, f); i.Press(button); });
        host.Step(1, (i, f) => { also?.Invoke(i, f); i.Release(button); });
    }

    /// <summary>
    /// The soldier starts out running, so a row with run set to false taps the toggle first. The
    /// fourth row holds sprint while walking and expects the same 1.3 to 1.6 as the plain walk.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1.3f, 1.6f)]
    [InlineData(true, false, false, 3.7f, 4.2f)]
    [InlineData(true, true, false, 5.8f, 6.4f)]
    [InlineData(false, true, false, 1.3f, 1.6f)]
    [InlineData(false, false, true, 0.85f, 1.1f)]
    public void The_soldier_reaches_the_speed_of_his_gait(bool run, bool sprint, bool crouch, float min, float max)
    {
        var y = Yard.Load();
        if (!run) Tap(y.Host, "WalkRun");
        if (crouch) Tap(y.Host, "Crouch");
        // Speeding up happens in this stretch, so the second measured below holds only the steady
        // gait.
        y.Host.StepSeconds(1.5f, Stick(0f, 1f, sprint));
        float speed = y.Speed(1f, Stick(0f, 1f, sprint));
        Assert.InRange(speed, min, max);
        Assert.Equal(sprint && run, y.Atts.SmbLoco!.IsSprinting);
        // The stick pointed where the camera looks: into the yard.
        Assert.True(y.Player.Forward.Z > 0.99f);
    }

    [Fact]
    public void Releasing_the_stick_stops_the_soldier_smoothly()
    {
        var y = Yard.Load();
        y.Host.StepSeconds(2f, Stick(0f, 1f));
        // The three windows follow one another without a gap: 0.1 s, 0.2 s and 1 s. The lower
        // limit of 1.5 in the first rules out a dead stop, and the falling values show that he
        // slows down gradually.
        float first = y.Speed(0.1f, Stick(0f, 0f));
        float second = y.Speed(0.2f, Stick(0f, 0f));
        float rest = y.Speed(1f, Stick(0f, 0f));
        Assert.InRange(first, 1.5f, 4.2f);
        Assert.True(second < first);
        Assert.True(rest < 0.1f, $"still moving at {rest} m/s");
    }

    [Fact]
    public void A_sharp_reversal_plays_a_turn_in_place_and_ends_facing_back()
    {
        var y = Yard.Load();
        y.Host.StepSeconds(0.5f);
        bool turned = false;
        for (int f = 0; f < 90; f++)
        {
            y.Host.Step(1, Stick(0f, -1f));
            // Collects over all 90 frames, because the turning state is current for only some of
            // them and may have ended before the loop does.
            turned |= y.Graph.GetCurrentStateInfo(0).IsTag(PlayerAnimTags.Turning);
        }

        Assert.True(turned, "no turn-in-place state played");
        y.Host.StepSeconds(1.5f, Stick(0f, -1f));
        // Below -0.9 means within about 26 degrees of straight back. The stick is still held, so
        // he has had time to finish the turn and run on.
        Assert.True(y.Player.Forward.Z < -0.9f, $"facing {y.Player.Forward}");
    }

    [Fact]
    public void Crouch_swaps_to_the_crouching_style_and_back()
    {
        var y = Yard.Load();
        Tap(y.Host, "Crouch");
        // The graph blends between styles, so the crouching state becomes the current one only
        // after a moment.
        y.Host.StepSeconds(0.5f);
        Assert.True(y.Atts.SmbLoco!.IsCrouching);
        Assert.Equal(Korvane.Content.Animation.PlayerLocomotionStyles.Crouch, y.Graph.GetInteger(PlayerAnimParams.LocomotionStyle));
        // The list of state names is indexed by style: 1 is the crouching state, 0 the standing
        // one.
        Assert.True(y.Graph.GetCurrentStateInfo(0).IsName(Korvane.Content.Animation.PlayerGraphBuilder.LocomotionStates[1]));
        Tap(y.Host, "Crouch");
        y.Host.StepSeconds(0.5f);
        Assert.False(y.Atts.SmbLoco.IsCrouching);
        Assert.True(y.Graph.GetCurrentStateInfo(0).IsName(Korvane.Content.Animation.PlayerGraphBuilder.LocomotionStates[0]));
    }

    [Fact]
    public void The_camera_follows_the_running_soldier()
    {
        var y = Yard.Load();
        y.Host.StepSeconds(3f, Stick(0f, 1f));
        var rig = y.Camera.Node.Position;
        var head = y.Player.Position + new Vec3(0f, 1.6f, 0f);
        float distance = Vec3.Distance(rig, head);
        Assert.InRange(distance, 2f, 4.5f);
        // He has been running towards positive Z, so a camera behind him has the smaller Z.
        Assert.True(rig.Z < y.Player.Position.Z, "the camera is behind him");
        Assert.Equal(CamType.ThirdPerson, y.Camera.cameraType);
    }

    [Fact]
    public void Death_in_the_yard_runs_once_and_the_death_camera_wins_over_free_look()
    {
        // Capturing starts before the yard loads, so an error raised during loading also fails the
        // scenario.
        using var log = new LogCapture();
        var y = Yard.Load();
        int deaths = 0;
        y.Atts.onPlayerDead += () => deaths++;
        Tap(y.Host, "FreeLook");
        y.Host.StepSeconds(1f);
        // Confirms that free look is really on; otherwise the death camera would have nothing to
        // win against.
        Assert.True(y.Atts.SmbLoco!.IsFreeLooking);
        var health = y.Player.GetComponent<Korvane.Common.Health>()!;
        health.health = 0f;
        y.Host.StepSeconds(2f);
        // Lowers the health of a soldier already dead; the count of 1 below shows that this does
        // not trigger death again.
        health.health = -10f;
        y.Host.StepSeconds(0.5f);
        Assert.Equal(1, deaths);
        Assert.Equal("PlayerDead", y.Camera.camTypeDict.LastId);
        Assert.Equal(CamType.Focus, y.Camera.cameraType);
        Assert.DoesNotContain(log.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void A_paused_game_freezes_the_soldier_and_the_camera_without_bad_numbers()
    {
        using var log = new LogCapture();
        var y = Yard.Load();
        y.Host.StepSeconds(1.5f, Stick(0.5f, 1f));
        y.Host.Runtime.Clock.TimeScale = 0f;
        var player = y.Player.Position;
        var rig = y.Camera.Node.Position;
        // Frames go on with a different stick and sprint held while game time stands still. Both
        // positions have to match exactly, so nothing may move by a fixed amount per frame.
        y.Host.StepSeconds(1f, Stick(1f, -1f, sprint: true));
        Assert.Equal(player, y.Player.Position);
        Assert.Equal(rig, y.Camera.Node.Position);
        y.Host.Runtime.Clock.TimeScale = 1f;
        y.Host.StepSeconds(0.5f, Stick(0f, 1f));
        // A division by the zero frame time during the pause could leave NaN in a smoothed value
        // and show up only once time runs again, hence the check after resuming.
        Assert.True(Platform.LinearMath.KMath.IsFinite(y.Player.Position) && Platform.LinearMath.KMath.IsFinite(y.Camera.Node.Position));
        Assert.DoesNotContain(log.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void The_jump_button_jumps_and_lands_the_soldier_back_on_his_feet_ready_to_run()
    {
        var y = Yard.Load();
        Tap(y.Host, "Jump");
        // StepUntil gives a negative result when the condition is not met within 60 frames, which
        // is what the message reports.
        Assert.True(y.Host.StepUntil(() => !y.Graph.GetBool(PlayerAnimParams.Grounded), 60) >= 0, "never left the ground");
        y.Host.StepSeconds(2f);
        Assert.True(y.Graph.GetBool(PlayerAnimParams.Grounded));
        Assert.True(y.Graph.GetCurrentStateInfo(0).IsTag(PlayerAnimTags.Locomotion));
        // Above 2 m/s is faster than the walking range of 1.3 to 1.6, so he is running again, even
        // though this second includes getting up to speed.
        Assert.True(y.Speed(1f, Stick(0f, 1f)) > 2f);
    }
}
