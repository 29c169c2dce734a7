using Korvane.Content.Weapons;
using Korvane.Platform.Animation;
using Korvane.Player;
using P = Korvane.Player.PlayerAnimParams;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Content.Animation;

/// <summary>
/// Builds the player character's <see cref="AnimGraphAsset"/>: locomotion, turns and the jump on the base layer,
/// the weapon layers, hand poses and recoil, and empty layers kept for cover, throw and death.
/// </summary>
/// <remarks>
/// Layer plan (indices are fixed: the weapon system addresses layers 2, 3, 5 and 6 by number):
/// <code>
///  0 Base Layer   whole body     Play ▸ Movement (Grounded) ▸ Locomotion (Locomotion) | Jump (Airborne)   IK pass
///  1 Cover        whole body     reserved for the cover states ("Empty" until then)                       weight 0
///  2 Right Arm    right arm,     the weapon states (Weapon); the torso and head are in its mask so a long  IK pass
///                 torso, head    gun can be bladed to the shoulder
///  3 Left Arm     left arm       synced copy of layer 2 with its own, event-free clips
///  4 Throw        upper body     reserved for the throw states ("Empty")                                  weight 0
///  5 Right Hand   right fingers  "RightHand" poses
///  6 Left Hand    left fingers   "LeftHand" poses
///  7 Recoil       upper body     additive kick on "Fire"                                                  weight 1
///  8 Death        whole body     reserved for the death states ("Empty")                                  weight 0
/// </code>
/// Locomotion states are tagged "Locomotion" (one blend set per "LocomotionStyle" value, on "VelX"/"VelY"), turns
/// "Turning" (entered on "QuickTurn", chosen by "Angle"). Every "Locomotion" and "Turning" state jumps on "Jump"
/// (standing or running take-off by "Speed") and falls into the airborne machine when "Grounded" turns false.
/// </remarks>
public static class PlayerGraphBuilder
{
    /// <summary>The base layer's machines and layer names.</summary>
    public const string BaseLayer = "Base Layer", MovementMachine = "Movement", LocomotionMachine = "Locomotion", JumpMachine = "Jump";

    /// <summary>Names of the other layers, by index.</summary>
    public static readonly string[] LayerNames =
        { BaseLayer, "Cover", "Right Arm", "Left Arm", "Throw", "Right Hand", "Left Hand", "Recoil", "Death" };

    /// <summary>The locomotion state of each "LocomotionStyle" value.</summary>
    public static readonly string[] LocomotionStates =
        { "Stand Locomotion", "Crouch Locomotion", "Armed Stand Locomotion", "Armed Crouch Locomotion" };

    /// <summary>Speed below which a jump takes off from standing.</summary>
    public const float RunJumpSpeed = 0.3f;

    /// <summary>
    /// Smoothed vertical speed ("VelocityY", m/s, downwards negative) below which a landing is hard: a drop of a metre
    /// lands near -3, a jump on flat ground near -1.
    /// </summary>
    public const float HardLandingVelocity = -2.2f;

    /// <summary>Builds the graph with the behaviours and reserved-layer states of <paramref name="slots"/> (none when null).</summary>
    public static AnimGraphAsset Build(PlayerGraphSlots? slots = null)
    {
        slots ??= new PlayerGraphSlots();
        var clips = SoldierClips.Shared;
        var b = AnimGraphAsset.Create("Player")
            .Float(P.VelX).Float(P.VelY).Float(P.Angle).Float(P.Speed).Float(P.VelocityY)
            .Int(P.LocomotionStyle).Int(P.WeaponPull)
            .Bool(P.Grounded, true)
            .Trigger(P.QuickTurn).Trigger(P.Jump).Trigger(P.Reload).Trigger(P.Fire)
            .Bool(P.Aim).Float(P.WeaponStyle, GunStyles.Rifle).Float(P.GunPartReload, -1f).Bool(P.ModifyWeapon)
            .Int(P.RightHand).Int(P.LeftHand);
        CoverLayerBuilder.DeclareParameters(b);
        ThrowLayer.Parameters(b);

        b.Layer(BaseLayer, layer => BuildBase(layer, clips, slots));
        b.Layer(LayerNames[PlayerAnimLayers.Cover], layer => Reserved(layer, BoneMask.All, slots.CoverLayer));
        b.Layer(LayerNames[PlayerAnimLayers.RightArm], layer => BuildWeaponLayer(layer, clips, slots));
        b.Layer(LayerNames[PlayerAnimLayers.LeftArm], layer => BuildLeftArm(layer, clips));
        b.Layer(LayerNames[PlayerAnimLayers.Throw], layer => Reserved(layer, BoneMask.UpperBody, slots.ThrowLayer));
        b.Layer(LayerNames[PlayerAnimLayers.RightHand], layer => BuildHand(layer, clips.RightHandPoses, HumanBone.RightFingers, P.RightHand));
        b.Layer(LayerNames[PlayerAnimLayers.LeftHand], layer => BuildHand(layer, clips.LeftHandPoses, HumanBone.LeftFingers, P.LeftHand));
        b.Layer(LayerNames[PlayerAnimLayers.Recoil], layer => BuildRecoil(layer, clips));
        b.Layer(LayerNames[PlayerAnimLayers.Death], layer => Reserved(layer, BoneMask.All, slots.DeathLayer));
        return b.Build();
    }

    /// <summary>The path from the base layer's root of a state in the locomotion machine.</summary>
    public static string LocomotionPath(string state) => $"{MovementMachine}.{LocomotionMachine}.{state}";

    /// <summary>The path from the base layer's root of a state in the jump machine.</summary>
    public static string JumpPath(string state) => $"{MovementMachine}.{JumpMachine}.{state}";

    // ---- base layer --------------------------------------------------------------------------------

    private static void BuildBase(LayerBuilder layer, SoldierClips clips, PlayerGraphSlots slots)
    {
        layer.IKPass();
        foreach (var f in slots.At(PlayerGraphSlot.Play)) layer.Behaviour(f);
        layer.SubMachine(MovementMachine, movement =>
        {
            foreach (var f in slots.At(PlayerGraphSlot.Grounded)) movement.Behaviour(f);
            movement.SubMachine(LocomotionMachine, loco => BuildLocomotion(loco, clips, slots));
            movement.SubMachine(JumpMachine, jump => BuildJump(jump, clips, slots));
            movement.Default(LocomotionMachine);
            // Leaving the jump lands in the locomotion set of the current style.
            for (int style = 0; style < LocomotionStates.Length; style++)
            {
                int s = style;
                movement.Transition(JumpMachine, LocomotionPath(LocomotionStates[s]), t => t.EqualTo(P.LocomotionStyle, s).FixedDuration(0.2f));
            }
        });
        layer.Default(MovementMachine);
    }

    private static void BuildLocomotion(StateMachineBuilder loco, SoldierClips clips, PlayerGraphSlots slots)
    {
        foreach (var f in slots.At(PlayerGraphSlot.Locomotion)) loco.Behaviour(f);
        for (int style = 0; style < LocomotionStates.Length; style++)
        {
            int s = style;
            bool crouched = PlayerLocomotionStyles.IsCrouched(s);
            loco.State(LocomotionStates[s], state =>
            {
                state.Motion(clips.Locomotion[s]).Tag(PlayerAnimTags.Locomotion);
                AirTransitions(state);
                TurnTransitions(state, crouched);
                for (int other = 0; other < LocomotionStates.Length; other++)
                {
                    if (other == s) continue;
                    int o = other;
                    state.Transition(LocomotionStates[o], t => t.EqualTo(P.LocomotionStyle, o).FixedDuration(0.3f));
                }
            });
        }

        foreach (bool crouched in new[] { false, true })
        foreach (float angle in new[] { -90f, 90f, -180f, 180f })
        {
            string name = SoldierClips.TurnName(angle, crouched);
            loco.State(name, state =>
            {
                state.Motion(clips.Turns[name]).Tag(PlayerAnimTags.Turning);
                AirTransitions(state);
                // Back to the blend set of whatever style is current when the turn ends.
                for (int style = 0; style < LocomotionStates.Length; style++)
                {
                    int s = style;
                    state.Transition(LocomotionStates[s], t => t.EqualTo(P.LocomotionStyle, s).ExitTime(0.9f).FixedDuration(0.15f));
                }
            });
        }

        loco.Default(LocomotionStates[0]);
    }

    // Every "Locomotion" and "Turning" state: jump on "Jump", fall when the ground goes.
    private static void AirTransitions(StateBuilder state)
    {
        state.Transition(JumpPath(S.IdleJumpStart), t => t.If(P.Jump).Less(P.Speed, RunJumpSpeed).FixedDuration(0.1f));
        state.Transition(JumpPath(S.RunJumpStart), t => t.If(P.Jump).FixedDuration(0.08f));
        state.Transition(JumpPath(S.Fall), t => t.IfNot(P.Grounded).FixedDuration(0.2f));
    }

    private static void TurnTransitions(StateBuilder state, bool crouched)
    {
        // The larger turns first: a 150° request is a half turn, not a quarter.
        state.Transition(SoldierClips.TurnName(180f, crouched), t => t.If(P.QuickTurn).Greater(P.Angle, 135f).FixedDuration(0.1f));
        state.Transition(SoldierClips.TurnName(-180f, crouched), t => t.If(P.QuickTurn).Less(P.Angle, -135f).FixedDuration(0.1f));
        state.Transition(SoldierClips.TurnName(90f, crouched), t => t.If(P.QuickTurn).Greater(P.Angle, 0f).FixedDuration(0.1f));
        state.Transition(SoldierClips.TurnName(-90f, crouched), t => t.If(P.QuickTurn).Less(P.Angle, 0f).FixedDuration(0.1f));
    }

    private static void BuildJump(StateMachineBuilder jump, SoldierClips clips, PlayerGraphSlots slots)
    {
        foreach (var f in slots.At(PlayerGraphSlot.Airborne)) jump.Behaviour(f);
        AnimationClip C(string name) => clips.Jump[name];
        jump.State(S.IdleJumpStart, s =>
        {
            s.Motion(C(S.IdleJumpStart));
            foreach (var f in slots.At(PlayerGraphSlot.IdleJumpTakeOff)) s.Behaviour(f);
            s.Transition(S.IdleToRise, t => t.ExitTime(0.95f).FixedDuration(0.05f));
        });
        jump.State(S.RunJumpStart, s =>
        {
            s.Motion(C(S.RunJumpStart));
            foreach (var f in slots.At(PlayerGraphSlot.RunJumpTakeOff)) s.Behaviour(f);
            s.Transition(S.RiseToTop, t => t.ExitTime(0.9f).FixedDuration(0.08f));
        });
        jump.State(S.IdleToRise, s => s.Motion(C(S.IdleToRise)).Transition(S.RiseToTop, t => t.ExitTime(0.95f).FixedDuration(0.05f)));
        jump.State(S.RiseToTop, s => s.Motion(C(S.RiseToTop)).Transition(S.TopPose, t => t.ExitTime(0.95f).FixedDuration(0.1f)));
        jump.State(S.TopPose, s =>
        {
            s.Motion(C(S.TopPose));
            Landings(s);
            s.Transition(S.TopToFall, t => t.Less(P.VelocityY, -1f).FixedDuration(0.15f));
            s.Transition(S.TopToFall, t => t.ExitTime(0.5f).FixedDuration(0.15f));
        });
        jump.State(S.TopToFall, s =>
        {
            s.Motion(C(S.TopToFall));
            Landings(s);
            s.Transition(S.Fall, t => t.ExitTime(0.95f).FixedDuration(0.1f));
        });
        jump.State(S.Fall, s =>
        {
            s.Motion(C(S.Fall));
            Landings(s);
        });
        void Landing(StateBuilder s)
        {
            foreach (var f in slots.At(PlayerGraphSlot.Landing)) s.Behaviour(f);
        }

        jump.State(S.FootOnGround, s => Landing(s.Motion(C(S.FootOnGround)).Transition(S.ToIdle, t => t.ExitTime(0.9f).FixedDuration(0.08f))));
        jump.State(S.ToIdle, s => Landing(s.Motion(C(S.ToIdle)).Transition(StateMachineBuilder.Exit, t => t.ExitTime(0.85f).FixedDuration(0.2f))));
        jump.State(S.ToRun, s => Landing(s.Motion(C(S.ToRun)).Transition(StateMachineBuilder.Exit, t => t.ExitTime(0.7f).FixedDuration(0.15f))));
        jump.State(S.HandOnGround, s => Landing(s.Motion(C(S.HandOnGround)).Transition(S.HandOnGroundWait, t => t.ExitTime(0.95f).FixedDuration(0.05f))));
        jump.State(S.Roll, s => Landing(s.Motion(C(S.Roll)).Transition(StateMachineBuilder.Exit, t => t.ExitTime(0.88f).FixedDuration(0.15f))));
        jump.State(S.HandOnGroundWait, s => Landing(s.Motion(C(S.HandOnGroundWait)).Transition(S.HandOnGroundToIdle, t => t.ExitTime(0.95f).FixedDuration(0.1f))));
        jump.State(S.HandOnGroundToIdle, s => Landing(s.Motion(C(S.HandOnGroundToIdle)).Transition(StateMachineBuilder.Exit, t => t.ExitTime(0.9f).FixedDuration(0.2f))));
        // The machine is also entered by falling off an edge: it starts in the fall.
        jump.Default(S.Fall);
    }

    // From the airborne poses: hard or soft, moving or not.
    private static void Landings(StateBuilder s)
    {
        s.Transition(S.Roll, t => t.If(P.Grounded).Less(P.VelocityY, HardLandingVelocity).Greater(P.Speed, RunJumpSpeed).FixedDuration(0.08f));
        s.Transition(S.HandOnGround, t => t.If(P.Grounded).Less(P.VelocityY, HardLandingVelocity).FixedDuration(0.06f));
        s.Transition(S.ToRun, t => t.If(P.Grounded).Greater(P.Speed, RunJumpSpeed).FixedDuration(0.08f));
        s.Transition(S.FootOnGround, t => t.If(P.Grounded).FixedDuration(0.06f));
    }

    // ---- weapon layers -----------------------------------------------------------------------------

    /// <summary>The bones the weapon layer writes: the right arm, the torso (a long gun blades it) and the head.</summary>
    public static readonly BoneMask WeaponLayerMask = BoneMask.RightArm
        .With(HumanBone.Spine).With(HumanBone.Chest).With(HumanBone.UpperChest).With(HumanBone.Neck).With(HumanBone.Head);

    private static readonly string[] WeaponStates =
    {
        S.Empty, S.PullOutWeapon, S.IdleWithWeapon, S.AimingWithWeapon, S.HolsterWeapon, S.ReloadWeapon,
        S.GunPartReload, S.ModifyingWeapon, WeaponLayerExtras.DropWeapon,
    };

    private static void BuildWeaponLayer(LayerBuilder layer, SoldierClips clips, PlayerGraphSlots slots)
    {
        layer.Weight(0f).Mask(WeaponLayerMask).IKPass();
        foreach (var f in slots.At(PlayerGraphSlot.Weapon)) layer.Behaviour(f);
        foreach (var name in WeaponStates)
            layer.State(name, s => s.Motion(name == S.Empty ? null : ByStyle(clips, name, silent: false)));

        layer.Transition(S.Empty, S.PullOutWeapon, t => t.EqualTo(P.WeaponPull, 1).FixedDuration(0.1f));
        layer.Transition(S.PullOutWeapon, WeaponLayerExtras.DropWeapon, t => t.EqualTo(P.WeaponPull, 2).FixedDuration(0.1f));
        layer.Transition(S.PullOutWeapon, S.IdleWithWeapon, t => t.ExitTime(0.9f).FixedDuration(0.15f));

        layer.Transition(S.IdleWithWeapon, WeaponLayerExtras.DropWeapon, t => t.EqualTo(P.WeaponPull, 2).FixedDuration(0.1f));
        layer.Transition(S.IdleWithWeapon, S.HolsterWeapon, t => t.EqualTo(P.WeaponPull, 0).FixedDuration(0.15f));
        layer.Transition(S.IdleWithWeapon, S.ReloadWeapon, t => t.If(P.Reload).FixedDuration(0.15f));
        layer.Transition(S.IdleWithWeapon, S.GunPartReload, t => t.Greater(P.GunPartReload, -0.5f).FixedDuration(0.15f));
        layer.Transition(S.IdleWithWeapon, S.ModifyingWeapon, t => t.If(P.ModifyWeapon).FixedDuration(0.3f));
        layer.Transition(S.IdleWithWeapon, S.AimingWithWeapon, t => t.If(P.Aim).FixedDuration(0.2f));

        layer.Transition(S.AimingWithWeapon, WeaponLayerExtras.DropWeapon, t => t.EqualTo(P.WeaponPull, 2).FixedDuration(0.1f));
        layer.Transition(S.AimingWithWeapon, S.ReloadWeapon, t => t.If(P.Reload).FixedDuration(0.15f));
        layer.Transition(S.AimingWithWeapon, S.IdleWithWeapon, t => t.IfNot(P.Aim).FixedDuration(0.2f));

        layer.Transition(S.ReloadWeapon, WeaponLayerExtras.DropWeapon, t => t.EqualTo(P.WeaponPull, 2).FixedDuration(0.1f));
        layer.Transition(S.ReloadWeapon, S.IdleWithWeapon, t => t.ExitTime(0.95f).FixedDuration(0.15f));
        layer.Transition(S.GunPartReload, S.IdleWithWeapon, t => t.ExitTime(0.95f).FixedDuration(0.15f));
        layer.Transition(S.ModifyingWeapon, S.IdleWithWeapon, t => t.IfNot(P.ModifyWeapon).FixedDuration(0.3f));

        // The holster runs past the moment the hand lets go of the gun ("IsHandAwayFromGun") before anything follows:
        // straight into the next draw when switching, otherwise to empty hands.
        layer.Transition(S.HolsterWeapon, S.PullOutWeapon, t => t.EqualTo(P.WeaponPull, 1).ExitTime(0.9f).FixedDuration(0.1f));
        layer.Transition(S.HolsterWeapon, S.Empty, t => t.NotEqualTo(P.WeaponPull, 1).ExitTime(0.95f).FixedDuration(0.1f));
        layer.Transition(WeaponLayerExtras.DropWeapon, S.Empty, t => t.ExitTime(0.9f).FixedDuration(0.1f));
        layer.Default(S.Empty);
    }

    private static void BuildLeftArm(LayerBuilder layer, SoldierClips clips)
    {
        layer.Weight(0f).Mask(BoneMask.LeftArm).SyncedWith(LayerNames[PlayerAnimLayers.RightArm]);
        foreach (var name in WeaponStates)
            layer.SyncedMotion(name, name == S.Empty ? null : ByStyle(clips, name, silent: true));
    }

    // Clips chosen by "Weapon Style": rifle 1, pistol 2, launcher 3 (held like the rifle).
    private static BlendTree1D ByStyle(SoldierClips clips, string state, bool silent)
    {
        var rifle = clips.WeaponSets[0];
        var pistol = clips.WeaponSets[1];
        AnimationClip Pick(WeaponClipSet set) => silent ? set.Silent(state) : set.WithEvents(state);
        return new BlendTree1D($"{state} by style{(silent ? " (left arm)" : "")}", P.WeaponStyle)
            .Add(Pick(rifle), GunStyles.Rifle)
            .Add(Pick(pistol), GunStyles.Pistol)
            .Add(Pick(rifle), GunStyles.Launcher);
    }

    // ---- hands, recoil, reserved -------------------------------------------------------------------

    /// <summary>The state name of hand pose <paramref name="pose"/>.</summary>
    public static string HandPoseState(int pose) => $"HandPose{pose}";

    private static void BuildHand(LayerBuilder layer, AnimationClip[] poses, HumanBone fingers, string parameter)
    {
        layer.Weight(0f).Mask(BoneMask.Of(fingers));
        for (int i = 0; i < poses.Length; i++)
        {
            int n = i;
            layer.State(HandPoseState(n), s => s.Motion(poses[n]));
            layer.AnyState(HandPoseState(n), t => t.EqualTo(parameter, n).FixedDuration(0.12f));
        }

        layer.Default(HandPoseState(0));
    }

    /// <summary>The recoil layer's resting and kicking states.</summary>
    public const string RecoilIdle = "NoRecoil", RecoilKick = "Recoil";

    private static void BuildRecoil(LayerBuilder layer, SoldierClips clips)
    {
        layer.Weight(1f).Mask(BoneMask.UpperBody).Blending(LayerBlending.Additive);
        layer.State(RecoilIdle);
        layer.State(RecoilKick, s => s.Motion(clips.Recoil).Transition(RecoilIdle, t => t.ExitTime(0.95f).FixedDuration(0.05f)));
        layer.AnyState(RecoilKick, t => t.If(P.Fire).CanTransitionToSelf().FixedDuration(0.02f));
        layer.Default(RecoilIdle);
    }

    private static void Reserved(LayerBuilder layer, BoneMask mask, Action<LayerBuilder>? build)
    {
        layer.Weight(0f).Mask(mask);
        layer.State(S.Empty);
        build?.Invoke(layer);
        layer.Default(S.Empty);
    }
}
