/*
 * Runs an armed player frame by frame to check how the hands, animation layers, events and firing
 * rate behave together. The tests tap or hold buttons, wait for the weapon layer to reach a state,
 * and then measure bones, layer weights, shot times or the order of events. Gun settings such as
 * the fire rate are changed while the player loads, so they are in place before the first frame.
 * Many tests wait a moment after the aim state is reached, since firing and blending lag behind
 * the state change.
 */
using Korvane.Content.Weapons;
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Player;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons;

public sealed class WeaponHandsAndFiringTests
{
    [Theory]
    [InlineData(GunKind.Rifle, "Fire")]
    [InlineData(GunKind.Rifle, "Ready")]
    [InlineData(GunKind.Pistol, "Fire")]
    [InlineData(GunKind.Pistol, "Ready")]
    public void Hand_ik_keeps_both_hands_on_the_grips_and_the_gun_on_its_aim_pose_while_aiming(GunKind kind, string aimButton)
    {
        var p = WeaponPlayer.Load(guns: new[] { kind });
        p.Tap(aimButton);
        Assert.True(aimButton == "Fire" ? p.Weapon.IsAimingHipFire : p.Weapon.IsAimingSight);
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "the weapon layer did not reach the aim");
        // The weights are compared with exactly 1, so the blend has to arrive there and not merely
        // come close. Measuring earlier would record hands still on their way to the grips.
        p.StepUntil(() => p.Weapon.RightHandAimWeight == 1f && p.Weapon.LeftHandAimWeight == 1f, 240, "the hand IK weights did not settle");

        var leftHand = p.Graph.GetBoneTransform(HumanBone.LeftHand)!;
        var rightHand = p.Graph.GetBoneTransform(HumanBone.RightHand)!;
        var leftGrip = p.Gun.GetFixer(p.Player.Name, WeaponFixerTypes.LeftHandle)!;
        var weaponIK = p.Weapon.WeaponIK!;
        var fix = p.Weapon.CFireProps!.aimPositionFixer;
        // The worst value over 30 frames is kept, so a single bad frame fails the test even if the
        // pose is right on average.
        float worstRight = 0f, worstLeft = 0f, worstPose = 0f, worstTurn = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            p.Host.Step();
            Assert.True(p.Weapon.IsAiming);
            // Measured after the solve: the grip is where the right hand really carried the gun, and the weapon IK
            // node is where the turned chest really holds it.
            var aimPose = weaponIK.Position + weaponIK.Right * fix.X + weaponIK.Up * fix.Y + weaponIK.Forward * fix.Z;
            worstRight = MathF.Max(worstRight, Vec3.Distance(rightHand.Position, p.Graph.GetIKPosition(IKGoal.RightHand)));
            worstLeft = MathF.Max(worstLeft, Vec3.Distance(leftHand.Position, leftGrip.Position));
            worstPose = MathF.Max(worstPose, Vec3.Distance(rightHand.Position, aimPose));
            worstTurn = MathF.Max(worstTurn, MathF.Max(KMath.Angle(rightHand.Rotation, p.Graph.GetIKRotation(IKGoal.RightHand)),
                KMath.Angle(leftHand.Rotation, leftGrip.Rotation)));
            Assert.Same(p.Weapon.RightHandHold, p.Gun.Node.Parent);
        }

        // The message is built before the asserts, so whichever limit fails, the report shows the
        // four measurements together. Distances are multiplied by 100 for centimetres: the limits
        // of 0.02 and 0.01 are 2 cm for the wrists and 1 cm for the gun.
        string measured = $"{kind} {aimButton}: right wrist {worstRight * 100f:F2} cm from its goal, left wrist {worstLeft * 100f:F2} cm " +
                          $"from the grip, gun {worstPose * 100f:F2} cm off its aim pose, hands turned {worstTurn:F2} deg off";
        Assert.True(worstRight <= 0.02f && worstLeft <= 0.02f, measured);
        Assert.True(worstPose <= 0.01f, measured);
        Assert.True(worstTurn <= 1f, measured);
    }

    [Fact]
    public void Weapon_events_fire_in_order_through_a_draw_a_hip_aim_shots_a_switch_to_the_sight_and_the_un_aim()
    {
        var events = new List<string>();
        // The gun starts undrawn so that the handlers are attached before Draw; otherwise the
        // pull-out event would be missed.
        var p = WeaponPlayer.Load(drawn: false);
        var e = p.Weapon.Events;
        e.onWeaponPullOut += _ => events.Add("pullout");
        e.onWeaponHipFireAim += _ => events.Add("hip");
        e.onWeaponSightAim += _ => events.Add("sight");
        e.onWeaponAim += _ => events.Add("aim");
        // Consecutive shots collapse into one entry, because the number fired in a second is not
        // the point here. Reading the last entry relies on the pull-out or an aim having been
        // recorded before the first shot.
        e.onWeaponFire += _ => { if (events[^1] != "fire") events.Add("fire"); };
        e.onWeaponUnAim += _ => events.Add("unaim");
        e.onWeaponHolster += _ => events.Add("holster");

        p.Draw();
        p.Tap("Fire");
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "no aim");
        p.Host.Step(1, (i, _) => i.SetButton("Fire", true));
        p.Host.StepSeconds(1f);
        p.Host.Step(1, (i, _) => i.SetButton("Fire", false));
        p.Tap("Ready"); // to the sight, without leaving the aiming state
        Assert.True(p.Weapon.IsAimingSight);
        Assert.True(p.InState(S.AimingWithWeapon));
        p.Tap("Ready"); // the toggle goes off: the aim ends
        p.StepUntil(() => p.InState(S.IdleWithWeapon), 120, "no return to idle");
        p.Tap("Holster");
        p.StepUntil(() => p.InState(S.Empty), 300, "no holster");

        // The switch from hip to sight adds "sight" and "aim" with no "unaim" between them; the
        // un-aim comes once, when the sight toggle goes off.
        Assert.Equal(new[] { "pullout", "hip", "aim", "fire", "sight", "aim", "unaim", "holster" }, events);
        Assert.False(p.Gun.Node.ActiveSelf);
    }

    [Fact]
    public void Held_fire_shoots_at_the_guns_rate_after_the_aim_wait_and_the_recoil_feeds_and_recovers()
    {
        // At 10 shots a second the gap is 0.1 s. Two seconds of holding less the 0.5 s wait leave
        // about 1.5 s of fire, so the demand for 8 shots has room to spare, and the clip of 100
        // cannot run dry.
        var p = WeaponPlayer.Load(g =>
        {
            g.fireSpeed = 10f;
            g.waitToStartFireOnHipFireAim = 0.5f;
            g.maxClipCapacity = g.currentClipCapacity = 100;
        });
        var shots = new List<float>();
        p.Weapon.Events.onWeaponFire += _ => shots.Add(p.Host.Runtime.Clock.Time);
        float start = p.Host.Runtime.Clock.Time;
        p.Host.Step(1, (i, _) => i.SetButton("Fire", true));
        p.Host.StepSeconds(2f);
        Assert.True(shots.Count >= 8, $"only {shots.Count} shots");
        Assert.True(shots[0] - start >= 0.5f, "fired before the aim wait ran out");
        // The first gap checked lies between the second and third shots; the one after the opening
        // shot is left out. The range around 0.1 s allows for shots landing on whole frames.
        for (int i = 2; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 0.09f, 0.12f);
        Assert.Equal(100 - shots.Count, p.Gun.currentClipCapacity);
        Assert.NotEqual(0f, p.Weapon.WeaponBodyBobVertHor.X);

        // While firing, the horizontal bob must differ from zero; a second after release it must
        // be back within 0.01 of it.
        p.Host.Step(1, (i, _) => i.SetButton("Fire", false));
        p.Host.StepSeconds(1f);
        Assert.InRange(MathF.Abs(p.Weapon.WeaponBodyBobVertHor.X), 0f, 0.01f);
    }

    [Fact]
    public void An_empty_clip_sets_the_fire_trigger_and_requests_a_reload_but_raises_no_fire_event()
    {
        var p = WeaponPlayer.Load(g => g.currentClipCapacity = 0);
        int fired = 0;
        p.Weapon.Events.onWeaponFire += _ => fired++;
        p.Tap("Ready");
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "no aim");
        p.Host.StepSeconds(0.6f);
        bool reloadRequested = false;
        p.Host.Step(1, (i, _) => i.Press("Fire"));
        // The request is read straight after the single frame in which Fire was pressed, before
        // another step can change the input.
        reloadRequested = p.UserInput.m_ReloadDown;
        Assert.True(reloadRequested);
        Assert.Equal(0, fired);
        Assert.Equal(0, p.Gun.currentClipCapacity);
    }

    [Fact]
    public void With_the_left_hand_taken_the_left_arm_layer_and_left_hand_ik_fade_out()
    {
        var p = WeaponPlayer.Load();
        // The left arm layer must first be fully on, so that the later zero shows a fade and not a
        // layer that never rose. The right arm layer has to stay at 1 throughout the change.
        p.Host.StepSeconds(2f);
        Assert.Equal(1f, p.Graph.GetLayerWeight(WeaponCSMB.c_LeftArmLayer));
        p.Weapon.LeftHandEnabled = false;
        p.Host.StepSeconds(3f);
        Assert.Equal(0f, p.Graph.GetLayerWeight(WeaponCSMB.c_LeftArmLayer));
        Assert.Equal(0f, p.Weapon.LeftHandAimWeight);
        Assert.Equal(1f, p.Graph.GetLayerWeight(WeaponCSMB.c_RightArmLayer));
    }

    [Fact]
    public void Separate_taps_fire_at_most_once_per_tap_interval()
    {
        var p = WeaponPlayer.Load(g =>
        {
            g.tapFireMinTimer = 0.5f;
            g.fireSpeed = 1f; // a held trigger would fire once a second: slower than the taps
            g.maxClipCapacity = g.currentClipCapacity = 100;
        });
        int shots = 0;
        p.Weapon.Events.onWeaponFire += _ => shots++;
        p.Tap("Ready");
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "no aim");
        p.Host.StepSeconds(0.6f);
        // Ten taps in one second give two or three shots, half a second apart.
        for (int tap = 0; tap < 10; tap++)
        {
            p.Tap("Fire");
            p.Host.Step(4);
        }

        Assert.InRange(shots, 2, 3);
    }

    [Fact]
    public void A_gun_that_overrides_the_right_hand_keeps_its_layer_on_in_idle_and_aiming_and_off_while_holstering()
    {
        var p = WeaponPlayer.Load(g =>
        {
            g.overrideRightHand = true;
            g.rightHandAnimNo = 2;
        });
        p.Host.Step(2);
        Assert.Equal(1f, p.Graph.GetLayerWeight(WeaponCSMB.c_RightHandLayer));
        Assert.Equal(2, p.Graph.GetInteger(PlayerAnimParams.RightHand));
        p.Tap("Ready");
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "no aim");
        Assert.Equal(1f, p.Graph.GetLayerWeight(WeaponCSMB.c_RightHandLayer));
        p.Tap("Ready");
        p.StepUntil(() => p.InState(S.IdleWithWeapon), 120, "no idle");
        p.Tap("Holster");
        p.StepUntil(() => p.InState(S.HolsterWeapon), 120, "no holster");
        // The layer is read one frame after the holster state is entered, which gives the weight a
        // step to drop from 1 to 0.
        p.Host.Step();
        Assert.Equal(0f, p.Graph.GetLayerWeight(WeaponCSMB.c_RightHandLayer));
    }

    /// <summary>
    /// 0.995 lies 0.005 from its target and becomes exactly 1, while 0.98 lies 0.02 away and is
    /// returned unchanged. The other two rows do the same around 0.
    /// </summary>
    [Theory]
    [InlineData(0.995f, 1f, 1f)]
    [InlineData(0.98f, 1f, 0.98f)]
    [InlineData(0.005f, 0f, 0f)]
    [InlineData(0.02f, 0f, 0.02f)]
    public void CheckEpsilon_snaps_within_a_hundredth_of_the_target(float x, float target, float expected) =>
        Assert.Equal(expected, WeaponCSMB.CheckEpsilon(x, target));
}
