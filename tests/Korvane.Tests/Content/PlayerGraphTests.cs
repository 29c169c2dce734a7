/*
 * Checks the player's animation graph built by PlayerGraphBuilder, first as data (layers,
 * parameters, states) and then by playing it on a headless soldier. A playing test takes a host, a
 * soldier and a graph from ContentKit.Soldier, writes parameters the way the game logic does, and
 * waits with RunUntilState for a named state on a layer. The order of writes and waits matters,
 * because a wait starts from the state in which the one before it stopped. Tests without slots
 * share one static asset, while those that attach journals or fill a reserved layer build their
 * own.
 */
using Korvane.Content.Animation;
using Korvane.Platform.Animation;
using Korvane.Player;
using P = Korvane.Player.PlayerAnimParams;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Content;

/// <summary>
/// Names are checked in two ways here. Literal strings, such as the layer names and "Stand
/// Locomotion", pin the text itself, so renaming them in the graph fails a test; names taken
/// through P and S follow their constants.
/// </summary>
public class PlayerGraphTests
{
    /// <summary>
    /// Built without slots and kept static, because xunit creates a new instance of the class for
    /// every test case and would otherwise rebuild the graph for each InlineData row. Slots go in
    /// at build time, so a test that wants to listen can't use this asset.
    /// </summary>
    private static readonly AnimGraphAsset Asset = PlayerGraphBuilder.Build();

    [Fact]
    public void The_graph_builds_without_content_mistakes_and_keeps_the_layer_plan()
    {
        // Content mistakes are counted, not thrown, so this comes first: a broken build then fails
        // here and not as a puzzling missing layer.
        Assert.Equal(0, Asset.BuildErrors);
        // The PlayerAnimLayers constants are used as indexes into the asset's layers. Checking
        // count and names together catches a reordering: with the two arms swapped, asking for
        // RightArm would return "Left Arm".
        Assert.Equal(PlayerAnimLayers.Count, Asset.LayerCount);
        Assert.Equal("Right Arm", Asset.GetLayerName(PlayerAnimLayers.RightArm));
        Assert.Equal("Left Arm", Asset.GetLayerName(PlayerAnimLayers.LeftArm));
        Assert.Equal("Right Hand", Asset.GetLayerName(PlayerAnimLayers.RightHand));
        Assert.Equal("Left Hand", Asset.GetLayerName(PlayerAnimLayers.LeftHand));
        Assert.Equal("Cover", Asset.GetLayerName(PlayerAnimLayers.Cover));
        Assert.Equal("Throw", Asset.GetLayerName(PlayerAnimLayers.Throw));
        Assert.Equal("Death", Asset.GetLayerName(PlayerAnimLayers.Death));
    }

    /// <summary>
    /// Parameters are addressed by name, so both the name and the type have to match what is
    /// written: SetTrigger goes with a Trigger, SetFloat with a Float. A parameter newly written by
    /// the game logic needs a row here.
    /// </summary>
    [Theory]
    [InlineData(P.VelX, AnimParameterType.Float)]
    [InlineData(P.VelY, AnimParameterType.Float)]
    [InlineData(P.Angle, AnimParameterType.Float)]
    [InlineData(P.Speed, AnimParameterType.Float)]
    [InlineData(P.VelocityY, AnimParameterType.Float)]
    [InlineData(P.LocomotionStyle, AnimParameterType.Int)]
    [InlineData(P.WeaponPull, AnimParameterType.Int)]
    [InlineData(P.Grounded, AnimParameterType.Bool)]
    [InlineData(P.QuickTurn, AnimParameterType.Trigger)]
    [InlineData(P.Jump, AnimParameterType.Trigger)]
    [InlineData(P.Reload, AnimParameterType.Trigger)]
    [InlineData(P.Fire, AnimParameterType.Trigger)]
    [InlineData(P.Aim, AnimParameterType.Bool)]
    [InlineData(P.WeaponStyle, AnimParameterType.Float)]
    [InlineData(P.GunPartReload, AnimParameterType.Float)]
    [InlineData(P.ModifyWeapon, AnimParameterType.Bool)]
    [InlineData(P.RightHand, AnimParameterType.Int)]
    [InlineData(P.LeftHand, AnimParameterType.Int)]
    public void The_graph_declares_each_parameter_the_game_logic_writes(string name, AnimParameterType type)
    {
        // Assert.Single fails on a missing name and on a name declared twice, and hands back the
        // one match for the type check.
        var parameter = Assert.Single(Asset.Parameters, p => p.Name == name);
        Assert.Equal(type, parameter.Type);
    }

    /// <summary>
    /// The layer is part of the lookup, since the same state name occurs on several: ReloadWeapon
    /// is asked for on both arms, and Empty on four layers. States are found by the hash of their
    /// name, so a spelling difference shows up as a missing state.
    /// </summary>
    [Theory]
    [InlineData(PlayerAnimLayers.Base, S.IdleJumpStart)]
    [InlineData(PlayerAnimLayers.Base, S.RunJumpStart)]
    [InlineData(PlayerAnimLayers.Base, S.IdleToRise)]
    [InlineData(PlayerAnimLayers.Base, S.RiseToTop)]
    [InlineData(PlayerAnimLayers.Base, S.TopPose)]
    [InlineData(PlayerAnimLayers.Base, S.TopToFall)]
    [InlineData(PlayerAnimLayers.Base, S.Fall)]
    [InlineData(PlayerAnimLayers.Base, S.FootOnGround)]
    [InlineData(PlayerAnimLayers.Base, S.ToIdle)]
    [InlineData(PlayerAnimLayers.Base, S.ToRun)]
    [InlineData(PlayerAnimLayers.Base, S.HandOnGround)]
    [InlineData(PlayerAnimLayers.Base, S.Roll)]
    [InlineData(PlayerAnimLayers.Base, S.HandOnGroundWait)]
    [InlineData(PlayerAnimLayers.Base, S.HandOnGroundToIdle)]
    [InlineData(PlayerAnimLayers.RightArm, S.Empty)]
    [InlineData(PlayerAnimLayers.RightArm, S.PullOutWeapon)]
    [InlineData(PlayerAnimLayers.RightArm, S.IdleWithWeapon)]
    [InlineData(PlayerAnimLayers.RightArm, S.AimingWithWeapon)]
    [InlineData(PlayerAnimLayers.RightArm, S.HolsterWeapon)]
    [InlineData(PlayerAnimLayers.RightArm, S.ReloadWeapon)]
    [InlineData(PlayerAnimLayers.RightArm, S.GunPartReload)]
    [InlineData(PlayerAnimLayers.RightArm, S.ModifyingWeapon)]
    [InlineData(PlayerAnimLayers.LeftArm, S.ReloadWeapon)]
    [InlineData(PlayerAnimLayers.Cover, S.Empty)]
    [InlineData(PlayerAnimLayers.Throw, S.Empty)]
    [InlineData(PlayerAnimLayers.Death, S.Empty)]
    public void The_graph_has_each_state_the_game_logic_looks_up(int layer, string state) =>
        Assert.True(Asset.HasState(layer, AnimGraph.StringToHash(state)), $"layer {layer} lacks '{state}'");

    [Fact]
    public void Locomotion_states_are_tagged_Locomotion_and_turns_Turning()
    {
        var (host, _, graph) = ContentKit.Soldier(Asset);
        // Nothing has been played or written yet, so this proves that the graph's own entry state
        // already carries the Locomotion tag.
        host.Step(2);
        Assert.True(graph.GetCurrentStateInfo(0).IsTag(PlayerAnimTags.Locomotion));
        for (int style = 0; style < PlayerLocomotionStyles.Count; style++)
        {
            // LocomotionStates is indexed by style number, so its order must follow the
            // PlayerLocomotionStyles constants. Play jumps straight to the state, and the step
            // after it lets the graph take the jump before the tag is read.
            graph.Play(PlayerGraphBuilder.LocomotionStates[style], 0);
            host.Step();
            Assert.True(graph.GetCurrentStateInfo(0).IsTag(PlayerAnimTags.Locomotion));
        }

        // The false passed to TurnName asks for the standing turns, so the crouched ones are not
        // covered by this loop.
        foreach (float a in new[] { -90f, 90f, -180f, 180f })
        {
            graph.Play(SoldierClips.TurnName(a, false), 0);
            host.Step();
            Assert.True(graph.GetCurrentStateInfo(0).IsTag(PlayerAnimTags.Turning), SoldierClips.TurnName(a, false));
        }
    }

    /// <summary>
    /// The rows lie on both sides of the 135 degree split used below: 60 and -100 take a 90 degree
    /// turn, 170 and -150 a 180 degree one. The sign picks the side, negative being left, and the
    /// last row shows that the style picks the crouched set.
    /// </summary>
    [Theory]
    [InlineData(PlayerLocomotionStyles.Stand, 170f, "TurnRight180")]
    [InlineData(PlayerLocomotionStyles.Stand, 60f, "TurnRight90")]
    [InlineData(PlayerLocomotionStyles.Stand, -100f, "TurnLeft90")]
    [InlineData(PlayerLocomotionStyles.ArmedCrouch, -150f, "CrouchTurnLeft180")]
    public void QuickTurn_picks_the_turn_by_Angle_and_comes_back_to_locomotion(int style, float angle, string turn)
    {
        var (host, soldier, graph) = ContentKit.Soldier(Asset);
        graph.SetInteger(P.LocomotionStyle, style);
        // Gives the graph time to settle in the locomotion state of the chosen style before the
        // turn is asked for.
        host.Step(30);
        float yawBefore = Korvane.Platform.LinearMath.KMath.EulerAngles(soldier.Rotation).Y;
        // The angle is written before the trigger and no step runs between them, so the graph sees
        // both together when it chooses a turn.
        graph.SetFloat(P.Angle, angle);
        graph.SetTrigger(P.QuickTurn);
        Assert.True(ContentKit.RunUntilState(host, graph, 0, turn, 30));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, PlayerGraphBuilder.LocomotionStates[style], 120));
        // Lets what is left of the blend back to locomotion play out, so that the yaw is read at
        // rest.
        host.Step(20);
        float turned = Korvane.Platform.LinearMath.KMath.DeltaAngle(yawBefore, Korvane.Platform.LinearMath.KMath.EulerAngles(soldier.Rotation).Y);
        // The soldier turns by the clip's full angle, not by the angle asked for: 60 must give 89
        // to 91 degrees, and -150 must give 179 to 181. The absolute value is needed because a
        // half turn can come out of DeltaAngle with either sign, so the side is checked through
        // the state name alone.
        Assert.InRange(MathF.Abs(turned), (MathF.Abs(angle) > 135f ? 180f : 90f) - 1f, (MathF.Abs(angle) > 135f ? 180f : 90f) + 1f);
    }

    /// <summary>
    /// One long run through the base layer: walk, run, running jump, standing jump with a hard
    /// landing, and a fall off an edge. The journal checks at the end count over the whole run, so
    /// a jump added anywhere in between changes their numbers.
    /// </summary>
    [Fact]
    public void Idle_walk_run_jump_and_land_reach_each_state_and_the_slots_hear_them()
    {
        var names = ContentKit.AllStateNames();
        var play = new StateJournal(names);
        var grounded = new StateJournal(names);
        var loco = new StateJournal(names);
        var air = new StateJournal(names);
        var idleTakeOff = new StateJournal(names);
        var runTakeOff = new StateJournal(names);
        // Every factory returns a journal the test keeps hold of, so what the graph reports can be
        // read afterwards. Using one journal per slot tells which part of the graph heard which
        // state.
        var slots = new PlayerGraphSlots()
            .Attach(PlayerGraphSlot.Play, () => play)
            .Attach(PlayerGraphSlot.Grounded, () => grounded)
            .Attach(PlayerGraphSlot.Locomotion, () => loco)
            .Attach(PlayerGraphSlot.Airborne, () => air)
            .Attach(PlayerGraphSlot.IdleJumpTakeOff, () => idleTakeOff)
            .Attach(PlayerGraphSlot.RunJumpTakeOff, () => runTakeOff);
        var (host, soldier, graph) = ContentKit.Soldier(PlayerGraphBuilder.Build(slots));
        host.Step(10);
        Assert.True(graph.GetCurrentStateInfo(0).IsName("Stand Locomotion"));

        // Walk, then run: the blend set moves the soldier forward faster.
        graph.SetFloat(P.VelY, SoldierClips.WalkRadius);
        float z0 = soldier.Position.Z;
        // Distance over 60 steps is compared directly with a speed per second below, which holds
        // as long as the host's default step is a sixtieth of a second. The ten percent margin
        // leaves room for blending in from standing.
        host.Step(60);
        float walked = soldier.Position.Z - z0;
        graph.SetFloat(P.VelY, SoldierClips.RunRadius);
        // With Speed at 0.64 and VelY at the run radius, the next jump leaves through
        // RunJumpStart; the later one, with both at 0, leaves through IdleJumpStart.
        graph.SetFloat(P.Speed, 0.64f);
        // These steps stay out of the measurement, so the change from walk to run doesn't pull the
        // running distance down.
        host.Step(30);
        z0 = soldier.Position.Z;
        host.Step(60);
        float ran = soldier.Position.Z - z0;
        Assert.InRange(walked, SoldierGaits.Walk.Speed * 0.9f, SoldierGaits.Walk.Speed * 1.1f);
        Assert.InRange(ran, SoldierGaits.Run.Speed * 0.9f, SoldierGaits.Run.Speed * 1.1f);

        // Jump while running: the locomotion system sets "Jump" and clears "Grounded".
        graph.SetTrigger(P.Jump);
        graph.SetBool(P.Grounded, false);
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.RunJumpStart, 30));
        // The running jump goes from its start state to RiseToTop, while the standing jump further
        // down passes through IdleToRise; both paths meet at TopPose.
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.RiseToTop, 60));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.TopPose, 60));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.TopToFall, 60));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.Fall, 60));
        // Speed is cleared before Grounded is set, since it decides how the landing ends: 0 leads
        // to ToIdle here, and 0.6 leads to ToRun in the last landing.
        graph.SetFloat(P.Speed, 0f);
        graph.SetFloat(P.VelY, 0f);
        graph.SetBool(P.Grounded, true);
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.FootOnGround, 30));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.ToIdle, 60));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, "Stand Locomotion", 90));

        // A standing jump, and a hard landing.
        graph.SetTrigger(P.Jump);
        graph.SetBool(P.Grounded, false);
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.IdleJumpStart, 30));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.IdleToRise, 60));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.TopPose, 90));
        // The falling speed has to be in place when Grounded turns true. At -12 the landing goes
        // to HandOnGround; the landing before it, with VelocityY never written, went to
        // FootOnGround.
        graph.SetFloat(P.VelocityY, -12f);
        graph.SetBool(P.Grounded, true);
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.HandOnGround, 30));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.HandOnGroundWait, 60));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.HandOnGroundToIdle, 60));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, "Stand Locomotion", 90));

        // Walking off an edge falls into the airborne machine.
        graph.SetFloat(P.VelocityY, 0f);
        graph.SetBool(P.Grounded, false);
        // Without the Jump trigger, losing the ground leads to Fall, and neither take-off journal
        // gains an entry.
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.Fall, 30));
        graph.SetBool(P.Grounded, true);
        graph.SetFloat(P.Speed, 0.6f);
        Assert.True(ContentKit.RunUntilState(host, graph, 0, S.ToRun, 30));
        Assert.True(ContentKit.RunUntilState(host, graph, 0, "Stand Locomotion", 90));

        // Play and Grounded are entered once in the whole run, so trips through the air don't
        // enter them again. Airborne is entered and left three times: the running jump, the
        // standing jump and the edge.
        Assert.Equal(1, play.MachineEnters);
        Assert.Equal(1, grounded.MachineEnters);
        Assert.Equal(3, air.MachineEnters);
        Assert.Equal(3, air.MachineExits);
        Assert.Equal(new[] { S.IdleJumpStart }, idleTakeOff.Entered);
        Assert.Equal(new[] { S.RunJumpStart }, runTakeOff.Entered);
        Assert.DoesNotContain(S.Fall, loco.Entered);
        // A take-off state is heard twice over, by its own take-off slot and by the airborne slot.
        // Locomotion doesn't hear Fall, and Airborne doesn't hear the state the soldier returns
        // to.
        Assert.Contains(S.RunJumpStart, air.Entered);
        Assert.DoesNotContain("Stand Locomotion", air.Entered);
    }

    [Fact]
    public void Empty_draw_idle_aim_reload_idle_holster_reach_each_weapon_state_with_the_relay_events_once_each()
    {
        var names = ContentKit.AllStateNames();
        var weapon = new StateJournal(names);
        var (host, soldier, graph) = ContentKit.Soldier(PlayerGraphBuilder.Build(new PlayerGraphSlots().Attach(PlayerGraphSlot.Weapon, () => weapon)));
        // Collects, in order, the names of the calls made by the clips' events. The list is not
        // cleared between phases, so later checks compare it whole or skip what was already heard.
        var relays = soldier.GetComponent<RelayRecorder>()!;
        // Both arms play at full weight, so events raised by the left arm as well would show up as
        // doubled names in the relay list.
        graph.SetLayerWeight(PlayerAnimLayers.RightArm, 1f);
        graph.SetLayerWeight(PlayerAnimLayers.LeftArm, 1f);
        host.Step(5);
        Assert.True(graph.GetCurrentStateInfo(PlayerAnimLayers.RightArm).IsName(S.Empty));

        graph.SetInteger(P.WeaponPull, 1);
        // The literal 2 in these waits is the right arm's layer, the one the checks nearby reach
        // through PlayerAnimLayers.RightArm; both must change together if the layers are
        // reordered.
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.PullOutWeapon, 30));
        Assert.True(graph.GetCurrentStateInfo(PlayerAnimLayers.LeftArm).IsName(S.PullOutWeapon));
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.IdleWithWeapon, 120));
        Assert.Equal(new[] { "IsHandOnGun" }, relays.Calls);

        graph.SetBool(P.Aim, true);
        // Just two steps, because the named transition can be seen only while the blend is under
        // way. Waiting for AimingWithWeapon first would miss it.
        host.Step(2);
        Assert.True(graph.GetTransitionInfo(PlayerAnimLayers.RightArm).IsName(PlayerAnimStates.IdleToAimingTransition));
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.AimingWithWeapon, 60));

        // Reload from aiming: the weapon system unaims and sets the trigger in the same frame.
        graph.SetTrigger(P.Reload);
        graph.SetBool(P.Aim, false);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.ReloadWeapon, 30));
        // The reload ends in idle and not back in aiming, because Aim was cleared along with the
        // trigger.
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.IdleWithWeapon, 240));
        Assert.Equal(new[] { "IsHandOnGun", "NewClipInLeftHand", "NewClipOffLeftHand", "ReloadDone" }, relays.Calls);

        // Reload from idle with the pistol.
        graph.SetFloat(P.WeaponStyle, 2f);
        graph.SetTrigger(P.Reload);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.ReloadWeapon, 30));
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.IdleWithWeapon, 240));
        // Skips the four calls already checked, one from the draw and three from the first reload,
        // so that this reload must add its own three.
        Assert.Equal(new[] { "NewClipInLeftHand", "NewClipOffLeftHand", "ReloadDone" }, relays.Calls.Skip(4));

        graph.SetInteger(P.WeaponPull, 0);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.HolsterWeapon, 30));
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.Empty, 120));
        Assert.Equal("IsHandAwayFromGun", relays.Calls[^1]);
        Assert.Equal(1, relays.Calls.Count(c => c == "IsHandAwayFromGun"));
        // SkipWhile drops the Empty entries before the draw and stops at the first other state, so
        // the closing Empty still counts. The list also proves that the first reload was entered
        // straight from aiming, with no idle between.
        Assert.Equal(new[] { S.PullOutWeapon, S.IdleWithWeapon, S.AimingWithWeapon, S.ReloadWeapon, S.IdleWithWeapon, S.ReloadWeapon, S.IdleWithWeapon, S.HolsterWeapon, S.Empty },
            weapon.Entered.SkipWhile(s => s == S.Empty));
    }

    [Fact]
    public void The_holster_leads_to_the_next_draw_only_after_the_hand_let_go_and_a_drop_empties_the_hands()
    {
        var (host, soldier, graph) = ContentKit.Soldier(Asset);
        var relays = soldier.GetComponent<RelayRecorder>()!;
        graph.SetLayerWeight(PlayerAnimLayers.RightArm, 1f);
        graph.SetInteger(P.WeaponPull, 1);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.IdleWithWeapon, 120));
        // A switch: holster, and the weapon system puts "Weapon Pull" straight back to 1.
        graph.SetInteger(P.WeaponPull, 0);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.HolsterWeapon, 30));
        // Asks for the next draw while the holster state is still playing, which must not cut the
        // clip off before its event.
        graph.SetInteger(P.WeaponPull, 1);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.PullOutWeapon, 120));
        // Checked as soon as the second draw begins. The first draw raises IsHandOnGun, so this
        // call can only come from the holster, and it must have come before the new draw.
        Assert.Contains("IsHandAwayFromGun", relays.Calls);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.IdleWithWeapon, 120));
        // From IdleWithWeapon, 2 leads to DropWeapon where 0 led to HolsterWeapon. Writing 0
        // afterwards then brings the hands to Empty.
        graph.SetInteger(P.WeaponPull, 2);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, WeaponLayerExtras.DropWeapon, 30));
        graph.SetInteger(P.WeaponPull, 0);
        Assert.True(ContentKit.RunUntilState(host, graph, 2, S.Empty, 60));
    }

    [Fact]
    public void Fire_kicks_the_recoil_layer_and_hand_poses_follow_their_numbers()
    {
        var (host, _, graph) = ContentKit.Soldier(Asset);
        host.Step(2);
        graph.SetTrigger(P.Fire);
        Assert.True(ContentKit.RunUntilState(host, graph, PlayerAnimLayers.Recoil, PlayerGraphBuilder.RecoilKick, 30));
        // The transition must use the trigger up; if it stayed set, the layer could kick again
        // without a new shot.
        Assert.False(graph.GetBool(P.Fire));
        // No parameter is written for the way back: the kick has to return to idle by itself.
        Assert.True(ContentKit.RunUntilState(host, graph, PlayerAnimLayers.Recoil, PlayerGraphBuilder.RecoilIdle, 60));
        // The hands get different numbers, so a graph that reads one hand's parameter on the other
        // hand's layer fails.
        graph.SetInteger(P.RightHand, 2);
        graph.SetInteger(P.LeftHand, 1);
        Assert.True(ContentKit.RunUntilState(host, graph, PlayerAnimLayers.RightHand, PlayerGraphBuilder.HandPoseState(2), 30));
        Assert.True(ContentKit.RunUntilState(host, graph, PlayerAnimLayers.LeftHand, PlayerGraphBuilder.HandPoseState(1), 30));
    }

    [Fact]
    public void Reserved_layers_take_their_states_from_the_slots()
    {
        // The slot receives the layer's builder and adds to it. Its transition starts from Empty,
        // which the layer has even without a slot, so zero build errors means that both ends were
        // found. The asset is not played, so the threshold of 5 has no effect on the result.
        var slots = new PlayerGraphSlots { CoverLayer = l => l.State("CoverLocomotion").Transition(S.Empty, "CoverLocomotion", t => t.Greater("Speed", 5f)) };
        var asset = PlayerGraphBuilder.Build(slots);
        Assert.Equal(0, asset.BuildErrors);
        Assert.True(asset.HasState(PlayerAnimLayers.Cover, AnimGraph.StringToHash("CoverLocomotion")));
    }
}
