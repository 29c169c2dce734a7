/*
 * Drives the player's locomotion with scripted input and checks the gait, style, mode and turning
 * it ends up with. A scenario loads a fresh rig, sets stick and buttons through Hold or Press and
 * Release, steps the host frame by frame, and then reads both the locomotion behaviour and the
 * animation graph's parameters. Since those parameters ease towards their targets, the steps
 * before an assertion are part of the check. The override scenarios call the behaviour directly
 * and read the new mode without a step in between. The agent scenario has its own class because
 * its player needs one more component.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Player;

namespace Korvane.Tests.Player;

public sealed class LocomotionScenarioTests
{
    /// <summary>
    /// Writes the three controls on every call, so leaving out sprint lets the button go instead of
    /// keeping its earlier state.
    /// </summary>
    private static void Hold(Platform.Input.VirtualInput i, float h, float v, bool sprint = false)
    {
        i.SetAxis("HorizontalL", h);
        i.SetAxis("VerticalL", v);
        i.SetButton("Sprint", sprint);
    }

    /// <summary>
    /// The rows pair each gait with its forward blend value: 0.5 for walking, 0.8 for running and 1
    /// for sprinting. The last row holds sprint while walking is switched on and still expects 0.5,
    /// so the walk toggle outranks the sprint button.
    /// </summary>
    [Theory]
    [InlineData(false, false, MoveType.Run, 0.8f)]
    [InlineData(true, false, MoveType.Walk, 0.5f)]
    [InlineData(false, true, MoveType.Sprint, 1f)]
    [InlineData(true, true, MoveType.Walk, 0.5f)]
    public void The_stick_and_the_toggles_choose_the_gait(bool walking, bool sprint, MoveType expected, float velY)
    {
        var (host, rig) = PlayerRig.Load(tune: a => a.startWalking = walking);
        // Two seconds are 120 frames at the rig's default rate, time enough for VelY to settle to
        // within the two decimals compared below.
        host.StepSeconds(2f, (i, _) => Hold(i, 0f, 1f, sprint));
        Assert.Equal(expected, rig.Loco.CurrentMoveType);
        Assert.Equal(expected == MoveType.Sprint, rig.Loco.IsSprinting);
        Assert.Equal(velY, rig.Graph.GetFloat("VelY"), 2);
        Assert.Equal(0f, rig.Graph.GetFloat("VelX"), 2);
    }

    [Fact]
    public void Without_permission_to_sprint_the_sprint_button_keeps_running()
    {
        var (host, rig) = PlayerRig.Load();
        // Sprint stays held for the whole run, so this switch alone must keep the result at 0.8
        // instead of 1.
        rig.Loco.AllowSprint = false;
        host.StepSeconds(2f, (i, _) => Hold(i, 0f, 1f, sprint: true));
        Assert.Equal(MoveType.Run, rig.Loco.CurrentMoveType);
        Assert.Equal(0.8f, rig.Graph.GetFloat("VelY"), 2);
    }

    [Fact]
    public void Releasing_the_stick_slows_to_a_stop_smoothly()
    {
        var (host, rig) = PlayerRig.Load();
        host.StepSeconds(2f, (i, _) => Hold(i, 0f, 1f));
        // Three frames are 0.05 s. VelY starts near 0.8, so a hard cut to zero would fail the
        // lower bound of 0.2, while the upper bound only rules out speeding up.
        host.Step(3, (i, _) => Hold(i, 0f, 0f));
        float early = rig.Graph.GetFloat("VelY");
        Assert.InRange(early, 0.2f, 0.85f);
        // No script is needed here, because the last Hold already left both axes at zero.
        host.StepSeconds(1.5f);
        Assert.Equal(0f, rig.Graph.GetFloat("VelY"), 2);
        Assert.Equal(MoveType.Idle, rig.Loco.CurrentMoveType);
        Assert.Equal(0f, rig.Graph.GetFloat("Angle"));
    }

    [Fact]
    public void Without_the_move_trigger_the_character_stops_with_the_stick_held()
    {
        var (host, rig) = PlayerRig.Load();
        host.StepSeconds(1f, (i, _) => Hold(i, 0f, 1f));
        // Only the fourth of the five flags is false. The stick stays forward afterwards, so the
        // stop can come from nothing but this override.
        rig.Loco.TriggS!.Override("Test", 0, new Korvane.Player.Triggers.LocomotionSystemTriggers(true, true, true, false, true));
        host.StepSeconds(1.5f, (i, _) => Hold(i, 0f, 1f));
        Assert.Equal(0f, rig.Graph.GetFloat("VelY"), 2);
    }

    [Fact]
    public void Pulling_the_stick_back_from_standing_plays_a_turn_in_place()
    {
        var (host, rig) = PlayerRig.Load();
        // Lets the character stand for a few frames, so that the pull back starts from rest and
        // not from a run.
        host.Step(5);
        bool turned = false;
        float angle = 0f;
        host.Step(10, (i, _) =>
        {
            Hold(i, 0f, -1f);
        });
        // Samples one frame at a time and stops at the first one that shows the turn. The turn
        // clip of the rig's graph lasts 0.5 s, about 30 frames, so a turn begun in the ten frames
        // above is still playing when the loop first looks.
        for (int f = 0; f < 20 && !turned; f++)
        {
            host.Step(1, (i, _) => Hold(i, 0f, -1f));
            // During the short blend into the turn, the tagged state is still the next one and not
            // yet the current one, so both are checked.
            turned = rig.Graph.GetCurrentStateInfo(0).IsTag("Turning") || rig.Graph.GetNextStateInfo(0).IsTag("Turning");
            angle = rig.Graph.GetFloat("Angle");
        }

        Assert.True(turned);
        // A half turn may be reported as 180 or -180, so only the size counts.
        Assert.Equal(180f, MathF.Abs(angle), 1);
        // While the turn plays, the parameters stay as they were when it began.
        float velY = rig.Graph.GetFloat("VelY");
        // Pushing the stick to the right would ask for another angle and speed. Both values must
        // hold for these three frames, or the turn would change its direction midway.
        host.Step(3, (i, _) => Hold(i, 1f, 0f));
        Assert.Equal(180f, MathF.Abs(rig.Graph.GetFloat("Angle")), 1);
        Assert.Equal(velY, rig.Graph.GetFloat("VelY"), 3);
    }

    [Fact]
    public void Crouch_swaps_to_the_partner_style_and_back()
    {
        var (host, rig) = PlayerRig.Load();
        var styles = new List<(LocomotionStyle, LocomotionStyle)>();
        // Records the pair as the event passes it: the style being left first, the style being
        // entered second.
        rig.Loco.Locomotion_Events.onLocomotionStyleChanged += (a, b) => styles.Add((a, b));
        // Press and release take a frame each, so that the later press counts as a new one.
        host.Step(1, (i, _) => i.Press("Crouch"));
        host.Step(1, (i, _) => i.Release("Crouch"));
        Assert.True(rig.Loco.IsCrouching);
        Assert.Equal(1, rig.Graph.GetInteger("LocomotionStyle"));
        Assert.Same(rig.Atts.locomotionStyles[1].locomotionProps, rig.Loco.CurrentProps);
        // The crouching style names index 0 as its own partner, so the same button leads back.
        host.Step(1, (i, _) => i.Press("Crouch"));
        host.Step(1, (i, _) => i.Release("Crouch"));
        Assert.False(rig.Loco.IsCrouching);
        Assert.Equal(0, rig.Graph.GetInteger("LocomotionStyle"));
        // Two swaps give two events; a third entry would mean that a held or lingering press had
        // switched again.
        Assert.Equal(2, styles.Count);
        Assert.Same(rig.Atts.locomotionStyles[0], styles[0].Item1);
        Assert.Same(rig.Atts.locomotionStyles[1], styles[0].Item2);
    }

    [Fact]
    public void A_refused_crouch_leaves_the_character_standing()
    {
        using var log = new LogCapture();
        // The rig has two styles, so index 7 does not exist and the switch has to be refused with
        // a message instead of an exception.
        var (host, rig) = PlayerRig.Load(tune: a => a.locomotionStyles[0].switchToStyleIndexOnCrouchBtn = 7);
        host.Step(1, (i, _) => i.Press("Crouch"));
        host.Step(1, (i, _) => i.Release("Crouch"));
        Assert.False(rig.Loco.IsCrouching);
        Assert.Equal(0, rig.Graph.GetInteger("LocomotionStyle"));
        Assert.Contains(log.Messages, m => m.Text == "Skipping locomotion style set. Index not found :7");
        Assert.False(rig.UserInput.m_CrouchDown);
    }

    [Fact]
    public void Crouch_does_nothing_on_a_style_without_the_crouch_button()
    {
        // The partner index is still valid here, so the disabled button alone has to prevent the
        // swap.
        var (host, rig) = PlayerRig.Load(tune: a => a.locomotionStyles[0].crouchButtonEnabled = false);
        host.Step(1, (i, _) => i.Press("Crouch"));
        host.Step(1, (i, _) => i.Release("Crouch"));
        Assert.False(rig.Loco.IsCrouching);
        Assert.Equal(0, rig.Graph.GetInteger("LocomotionStyle"));
    }

    [Fact]
    public void Mode_overrides_follow_the_strongest_key()
    {
        var (host, rig) = PlayerRig.Load();
        var target = rig.CameraRig.FindChild("TurnTo Reference")!;
        var loco = rig.Loco;
        // The number before the id is the priority key, and the lowest one wins: static enters at
        // 1, free beats it at 0, and the deactivated layer beats both at -1.
        loco.OverrideLocomoteStatic(new LocomoteStaticParams(target, 0), 1, "Weapon csmb Locomotion");
        Assert.Equal(PredefinedLocomType.StaticWithKeys, loco.LocomType);
        loco.OverrideLocomoteFree(new LocomoteFreeParams(0), 0, "Weapon csmb");
        Assert.Equal(PredefinedLocomType.FreeWithKeys, loco.LocomType);
        loco.OverrideToDeactivatedLayer(new DeactivatedLocomLayerParams(true), -1, "Cover csmb");
        Assert.Equal(PredefinedLocomType.DeactivatedLayer, loco.LocomType);
        Assert.True(rig.Player.GetComponent<Korvane.Platform.Physics.RigidBody>()!.IsKinematic);
        Assert.Equal(0f, rig.Graph.GetFloat("Speed"));
        // Removing the winner brings back the next lowest key that is still held, first 0 and then
        // 1. The weaker overrides therefore have to be kept, with their parameters, while a
        // stronger one rules.
        loco.ReleaseOverrideLocomoteType("Cover csmb");
        Assert.Equal(PredefinedLocomType.FreeWithKeys, loco.LocomType);
        loco.ReleaseOverrideLocomoteType("Weapon csmb");
        Assert.Equal(PredefinedLocomType.StaticWithKeys, loco.LocomType);
        Assert.Same(target, loco.TurnToTransform);

        // Capturing starts only now, so the two calls below own messages 0 and 1.
        using var log = new LogCapture();
        loco.OverrideLocomoteStatic(new LocomoteStaticParams(null, 0), 0, "X");
        // Releasing an unknown id is reported in the log and does not throw.
        loco.ReleaseOverrideLocomoteType("Nope");
        Assert.Equal("Turn to object is null, turned movement won't work...", log.Messages[0].Text);
        Assert.Equal("No such key found in locomotion types :Nope", log.Messages[1].Text);
    }

    [Fact]
    public void In_the_static_mode_a_target_far_off_is_turned_towards_standing_still()
    {
        var (host, rig) = PlayerRig.Load();
        var target = rig.CameraRig.FindChild("TurnTo Reference")!;
        // Detaches the target but keeps its world place; as a child of the camera rig it would
        // move along with the camera.
        target.SetParent(null, true);
        target.Position = new Vec3(20f, 0f, 0f); // 90 degrees to the right
        rig.Loco.OverrideLocomoteStatic(new LocomoteStaticParams(target, 0), 1, "Weapon csmb Locomotion");
        host.StepSeconds(2f);
        var f = rig.Player.Forward;
        // Forward.X is the sine of the heading, so 0.6 asks for about 37 of the 90 degrees. The
        // stick was never touched, so the turn comes from the target alone.
        Assert.True(f.X > 0.6f, $"forward {f}");
    }

    [Fact]
    public void Jump_starts_only_on_the_ground_and_pauses_grounding()
    {
        var (host, rig) = PlayerRig.Load();
        host.Step(3);
        rig.Graph.SetBool("Grounded", false);
        // The grounded check would set Grounded again on the flat floor, as the second half shows,
        // so it has to be paused for the false value to last.
        rig.Atts.SmbGroundedCheck!.PauseSet = true;
        host.Step(1, (i, _) => i.Press("Jump"));
        host.Step(1, (i, _) => i.Release("Jump"));
        Assert.False(rig.Graph.GetBool("Jump"));

        rig.Atts.SmbGroundedCheck.PauseSet = false;
        host.Step(3);
        Assert.True(rig.Graph.GetBool("Grounded"));
        host.Step(1, (i, _) => i.Press("Jump"));
        // A jump from the ground pauses the check in the press frame itself; otherwise the check
        // could report ground again before the feet are clear of it.
        Assert.True(rig.Atts.SmbGroundedCheck.PauseSet);
        Assert.False(rig.Graph.GetBool("Grounded"));
    }
}

/// <summary>
/// Uses Build and not PlayerRig.Load, because Load has already stepped a frame when it returns and
/// the navigation agent has to be on the player before that.
/// </summary>
public sealed class LocomotionAgentTests
{
    [Fact]
    public void An_agent_move_takes_the_character_and_its_release_gives_it_back()
    {
        var host = new Korvane.Platform.HeadlessHost();
        PlayerRig? rig = null;
        host.Load(s =>
        {
            rig = PlayerRig.Build(s);
            rig.Player.AddComponent<Korvane.Platform.Navigation.NavAgent>();
        });
        host.Step(2);
        var loco = rig!.Loco;
        var body = rig.Player.GetComponent<Korvane.Platform.Physics.RigidBody>()!;
        var agent = rig.Player.GetComponent<Korvane.Platform.Navigation.NavAgent>()!;
        var point = host.Scene.CreateNode("Cover Point");
        point.Position = new Vec3(4f, 0f, 4f);

        loco.OverrideLocomoteWithAgentFreeToTransform(new LocomoteWithAgentFreeToTransformParams(-1, point, MoveType.Run), -3, "Cover csmb 2");
        Assert.Equal(PredefinedLocomType.WithNavmesh, loco.LocomType);
        Assert.True(loco.IsMovingWithAgent);
        // The body turns kinematic while the agent leads, so physics and agent do not both move
        // the character.
        Assert.True(body.IsKinematic);
        Assert.False(loco.IsWalking);
        Assert.Equal(point.Position, loco.MoveToPosWithAgent);
        // Lets the agent hold the character for ten frames, so that the release has to undo a move
        // in progress.
        host.Step(10);

        loco.ReleaseOverrideLocomoteType("Cover csmb 2");
        // No other override is held, so the mode falls back to free movement. The agent is
        // switched off and the body handed back to physics within the same call.
        Assert.Equal(PredefinedLocomType.FreeWithKeys, loco.LocomType);
        Assert.False(loco.IsMovingWithAgent);
        Assert.False(agent.Enabled);
        Assert.False(body.IsKinematic);
    }
}
