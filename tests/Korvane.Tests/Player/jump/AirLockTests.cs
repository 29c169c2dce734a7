/*
 * Checks that the override JumpAirControlSMB places on the cover, throw and look systems in the
 * air goes away on landing, interruption, death, scene change and deactivation. Graph builds a
 * two-part state machine, locomotion and a jump sub-machine, and the stubs give the rig just
 * enough of a cover and a throw system to be locked. LoadInTheAir lifts the player, waits until
 * Rig.Locked holds and hands over a rig in mid-fall. A test then ends the fall in its own way and
 * looks at Rig.Released or at references it saved earlier. One more test uses the same start to
 * measure torque turning.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Player;
using Korvane.Player.Triggers;

namespace Korvane.Tests.Player.Jump;

/// <summary>
/// The airborne locks on a small rig that has a cover and a throw system but no weapon system: placed on entering the
/// air machine, released on every way out of it.
/// </summary>
public sealed class AirLockTests
{
    /// <summary>
    /// Only supplies a trigger table, filled when the graph enables the behaviour. Without it
    /// SmbCover.TriggS would be null and Rig.Cover could not be read.
    /// </summary>
    private sealed class StubCover : CustomPlayerSystemSMB
    {
        public override PlayerSystemKind SystemKind => PlayerSystemKind.Cover;
        public override void OnEnabled(AnimGraph graph) => TriggS = new LayersWithDefValue<SystemTrigger>(new CoverSystemTriggers(), "");
    }

    private sealed class StubThrow : CustomPlayerSystemSMB
    {
        public override PlayerSystemKind SystemKind => PlayerSystemKind.Throw;
        public override void OnEnabled(AnimGraph graph) => TriggS = new LayersWithDefValue<SystemTrigger>(new ThrowSystemTriggers(), "");
    }

    /// <summary>
    /// Locomotion leaves for the fall as soon as Grounded is false, and the fall leaves for the
    /// landing once it is true again. JumpAirControlSMB sits on the sub-machine rather than on one
    /// state, so it spans both Fall and FootOnGround. There is no weapon behaviour in the layer,
    /// which is why SmbWeapon is null on this rig.
    /// </summary>
    private static AnimGraphAsset Graph()
    {
        var idle = new AnimationClip("Idle", 1f, isLooping: true);
        var fall = new AnimationClip("Fall", 0.5f, isLooping: true);
        var land = new AnimationClip("Land", 0.3f);
        return AnimGraphAsset.Create("Air Rig")
            .Float("VelX").Float("VelY").Float("Angle").Float("Speed").Float("VelocityY").Trigger("QuickTurn").Int("LocomotionStyle")
            .Trigger("Jump").Bool("Grounded", true).Int("Weapon Pull")
            .Layer("Base", l =>
            {
                l.IKPass();
                l.Behaviour<LocomotionCSMB>();
                l.Behaviour<GroundedCheckSMB>();
                l.Behaviour<LookIKCSMB>();
                l.Behaviour<StubCover>();
                l.Behaviour<StubThrow>();
                l.State("Locomotion", s => s.Motion(idle).Tag("Locomotion")
                    .Transition("Jump.Fall", t => t.IfNot("Grounded").FixedDuration(0.05f)));
                l.SubMachine("Jump", m =>
                {
                    m.Behaviour<JumpAirControlSMB>();
                    m.State(PlayerAnimStates.Fall, s => s.Motion(fall)
                        .Transition(PlayerAnimStates.FootOnGround, t => t.If("Grounded").FixedDuration(0.05f)));
                    m.State(PlayerAnimStates.FootOnGround, s => s.Motion(land)
                        .Transition("Locomotion", t => t.ExitTime(0.9f).FixedDuration(0.05f)));
                    m.Default(PlayerAnimStates.Fall);
                });
                l.Default("Locomotion");
            })
            .Build();
    }

    private sealed record Rig(HeadlessHost Host, PlayerRig Player)
    {
        public PlayerAtts Atts => Player.Atts;
        public LayersWithDefValue<SystemTrigger> Cover => Atts.SmbCover!.TriggS!;
        public LayersWithDefValue<SystemTrigger> Throw => Atts.SmbThrow!.TriggS!;

        /// <summary>
        /// Being locked takes two things: the jump's key is the last one on all three layered
        /// values, and the value read through it refuses cover and pull-out. Checking the key alone
        /// would miss an override that still let the triggers through.
        /// </summary>
        public bool Locked => Cover.LastId == JumpAirControlSMB.c_overrideKey && Throw.LastId == JumpAirControlSMB.c_overrideKey
            && Atts.SmbLookIK!.LookAtTypeDict.LastId == JumpAirControlSMB.c_overrideKey
            && !Cover.LastValue.GetTrigger(CoverSystemTriggers.ct_Cover) && !Throw.LastValue.GetTrigger(ThrowSystemTriggers.ct_PullOut);

        /// <summary>
        /// Asks for the key to be absent altogether, not merely covered by a later override, and
        /// for both physics flags to be off. It is not the plain opposite of Locked: halfway
        /// through a release both can be false.
        /// </summary>
        public bool Released => !Cover.IsOverridenWithKey(JumpAirControlSMB.c_overrideKey)
            && !Throw.IsOverridenWithKey(JumpAirControlSMB.c_overrideKey)
            && !Atts.SmbLookIK!.IsOverridenWithKey(JumpAirControlSMB.c_overrideKey)
            && !Atts.playerPhysic.AddJumpControlForce && !Atts.playerPhysic.AddJumpDownForce;
    }

    // Dropped from 6 m: in the air for about a second.
    private static Rig LoadInTheAir()
    {
        var host = new HeadlessHost();
        PlayerRig? built = null;
        host.Load(s => built = PlayerRig.Build(s, graph: Graph()));
        host.Step();
        built!.Player.Position = new Vec3(0f, 6f, 0f);
        var rig = new Rig(host, built);
        // StepUntil gives a negative number when the condition is not met within the limit, so 30
        // frames, half a second, is the longest wait for the locks. A free fall from 6 m takes
        // about 1.1 s (the root of 2 × 6 / 9.81), which leaves him in the air afterwards.
        Assert.True(host.StepUntil(() => rig.Locked, 30) >= 0, "no airborne locks after leaving the ground");
        // Five more frames let him pick up speed, about 0.8 m/s at 9.81 / 60 per frame, so that
        // the down force is on before a test begins.
        host.Step(5);
        Assert.True(rig.Atts.playerPhysic.AddJumpDownForce);
        return rig;
    }

    [Fact]
    public void A_fall_locks_cover_throw_and_look_and_landing_releases_them_without_a_weapon_system()
    {
        // Capturing starts before the rig is built, so errors logged while loading fail the test
        // as well.
        using var log = new LogCapture();
        var rig = LoadInTheAir();
        Assert.Null(rig.Atts.SmbWeapon);
        Assert.True(rig.Host.StepUntil(() => rig.Player.Graph.GetCurrentStateInfo(0).IsName("Locomotion"), 240) >= 0);
        Assert.True(rig.Released);
        Assert.DoesNotContain(log.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void An_interrupted_jump_releases_the_locks()
    {
        var rig = LoadInTheAir();
        // Set down and cut straight back to locomotion, as a cut-scene or a respawn would.
        rig.Player.Player.Position = Vec3.Zero;
        // The fall speed has to go too, or the body would carry it on after being set down.
        rig.Player.Player.GetComponent<Korvane.Platform.Physics.RigidBody>()!.Velocity = Vec3.Zero;
        rig.Player.Graph.Play("Locomotion", 0);
        rig.Host.Step(1);
        Assert.True(rig.Player.Graph.GetCurrentStateInfo(0).IsName("Locomotion"));
        // Checked at once: the ground check still remembers the air for a frame and may send him back into the fall.
        Assert.True(rig.Released);
        Assert.False(rig.Player.Graph.GetBehaviour<JumpAirControlSMB>()!.IsLocking);
    }

    [Fact]
    public void Death_in_the_air_releases_the_locks()
    {
        var rig = LoadInTheAir();
        rig.Player.Player.GetComponent<Health>()!.health = 0f;
        rig.Host.Step(2);
        Assert.True(rig.Atts.IsDead);
        Assert.True(rig.Released);
    }

    [Fact]
    public void Unloading_the_scene_in_mid_air_releases_the_locks()
    {
        var rig = LoadInTheAir();
        // The systems are fetched while the old scene is still loaded. After the load they can be
        // checked through these references without going back through the player.
        var cover = rig.Cover;
        var look = rig.Atts.SmbLookIK!;
        var air = rig.Player.Graph.GetBehaviour<JumpAirControlSMB>()!;
        rig.Host.Load(s => s.CreateNode("Empty"));
        rig.Host.Step(2);
        Assert.False(air.IsLocking);
        Assert.False(cover.IsOverridenWithKey(JumpAirControlSMB.c_overrideKey));
        Assert.False(look.IsOverridenWithKey(JumpAirControlSMB.c_overrideKey));
    }

    [Fact]
    public void Torque_turning_in_the_air_changes_the_angular_velocity_in_radians_per_second()
    {
        var rig = LoadInTheAir();
        rig.Atts.jumpProps.useTorqueRotation = true;
        var body = rig.Player.Player.GetComponent<Korvane.Platform.Physics.RigidBody>()!;
        body.FreezeRotation = false;
        body.AngularVelocity = Vec3.Zero;
        // Stick hard right with the camera looking along +Z: a 90° turn asked, a tenth of it per 1/60 s at speed 10.
        rig.Host.Step(1, (i, _) => i.SetAxis("HorizontalL", 1f));
        // 10 / 60 is a sixth, so 15 of the 90 degrees are asked for in one step, and 15 × π / 180
        // is about 0.262 rad/s. The comparison rounds to one decimal, 0.3, while a value left in
        // degrees would read 15.
        float expected = 90f * (10f / 60f) * MathF.PI / 180f;
        Assert.Equal(expected, body.AngularVelocity.Y, 1);
    }

    [Fact]
    public void Switching_the_player_off_in_mid_air_releases_the_locks()
    {
        var rig = LoadInTheAir();
        rig.Player.Player.SetActive(false);
        rig.Host.Step(1);
        Assert.True(rig.Released);
    }
}
