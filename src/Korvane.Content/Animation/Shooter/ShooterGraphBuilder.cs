using Korvane.Content.Weapons;
using Korvane.Platform.Animation;
using Korvane.Player;
using Korvane.Shooter;
using P = Korvane.Shooter.ShooterAnimParams;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Content.Animation.Shooter;

/// <summary>
/// Builds the enemy soldier's <see cref="AnimGraphAsset"/> with the soldier's behaviours attached.
/// </summary>
/// <remarks>
/// Layer plan (indices are fixed: the soldier's code addresses layers 0, 1 and 3 by number):
/// <code>
///  0 Body       whole body     relaxed and rifle locomotion, standing and crouched ("Locomotion"), into cover,
///                              cover idle, peeks ("Peek"); the cover behaviour                          IK pass
///  1 Weapon     right arm,     Empty, PullOutWeapon, IdleWithWeapon, AimingWithWeapon, HolsterWeapon,    IK pass
///               torso, head    ReloadWeapon; the weapon behaviour; weight follows the drawn gun
///  2 Left Arm   left arm       synced copy of layer 1 with its own, event-free clips
///  3 Legs Turn  legs           steps on the spot while the body turns standing ("LegTurn", "LegsAngle")   weight 0
/// </code>
/// </remarks>
public static class ShooterGraphBuilder
{
    /// <summary>The layers' names, by index.</summary>
    public static readonly string[] LayerNames = { "Body", "Weapon", "Left Arm", "Legs Turn" };

    /// <summary>The body layer's locomotion states.</summary>
    public static readonly string[] LocomotionStates =
        { S.StandRelaxedLocomotion, S.CrouchRelaxedLocomotion, S.RifleLocomotionStand, S.RifleLocomotionCrouch };

    /// <summary>The weapon layer's states.</summary>
    public static readonly string[] WeaponStates =
        { S.Empty, S.PullOutWeapon, S.IdleWithWeapon, S.AimingWithWeapon, S.HolsterWeapon, S.ReloadWeapon };

    /// <summary>The body layer's cover and peek states.</summary>
    public static readonly string[] CoverStates = { S.ToCover, S.CoverLocomotion, S.UpPeek, S.EdgePeekLeft, S.EdgePeekRight };

    /// <summary>Builds the graph with the weapon behaviour on the weapon layer and the cover behaviour on the body layer.</summary>
    public static AnimGraphAsset Build()
    {
        var clips = SoldierClips.Shared;
        var own = ShooterClips.Shared;
        var b = AnimGraphAsset.Create("Enemy Soldier")
            .Float(P.VelX).Float(P.VelY).Float(P.Speed).Float(P.LegsAngle).Bool(P.LegTurn)
            .Int(P.WeaponPull).Float(P.WeaponStyle, GunStyles.Rifle).Bool(P.Aim).Trigger(P.Reload).Trigger(P.Fire)
            .Int(P.Cover).Bool(P.EdgePeek).Bool(P.UpPeek).Bool(P.Crouch).Float(P.CoverSide, 1f).Float(P.CoverCrouchStand);
        b.Layer(LayerNames[ShooterAnimLayers.Body], layer => BuildBody(layer, clips, own));
        b.Layer(LayerNames[ShooterAnimLayers.Weapon], layer => BuildWeapon(layer, clips));
        b.Layer(LayerNames[ShooterAnimLayers.LeftArm], layer => BuildLeftArm(layer, clips));
        b.Layer(LayerNames[ShooterAnimLayers.LegsTurn], layer => BuildLegs(layer, clips, own));
        return b.Build();
    }

    // ---- body -------------------------------------------------------------------------------------

    private static void BuildBody(LayerBuilder layer, SoldierClips clips, ShooterClips own)
    {
        layer.IKPass().Behaviour<ShooterCoverSMB>();
        var motions = new Motion[]
        {
            clips.Locomotion[PlayerLocomotionStyles.Stand], clips.Locomotion[PlayerLocomotionStyles.Crouch],
            clips.Locomotion[PlayerLocomotionStyles.ArmedStand], clips.Locomotion[PlayerLocomotionStyles.ArmedCrouch],
        };
        for (int i = 0; i < LocomotionStates.Length; i++)
        {
            int index = i;
            bool armed = i >= 2, crouched = i % 2 == 1;
            layer.State(LocomotionStates[i], s =>
            {
                s.Motion(motions[index]).Tag(S.LocomotionTag);
                s.Transition(S.ToCover, t => t.EqualTo(P.Cover, 1).FixedDuration(0.2f));
                // Drawn gun: rifle locomotion; holstered: relaxed. "Crouch" picks the height.
                string sameHeightOther = LocomotionStates[(armed ? 0 : 2) + (crouched ? 1 : 0)];
                if (armed) s.Transition(sameHeightOther, t => t.EqualTo(P.WeaponPull, 0).FixedDuration(0.3f));
                else s.Transition(sameHeightOther, t => t.Greater(P.WeaponPull, 0.5f).FixedDuration(0.3f));
                string otherHeight = LocomotionStates[(armed ? 2 : 0) + (crouched ? 0 : 1)];
                if (crouched) s.Transition(otherHeight, t => t.IfNot(P.Crouch).FixedDuration(0.3f));
                else s.Transition(otherHeight, t => t.If(P.Crouch).FixedDuration(0.3f));
            });
        }

        var coverIdle = new BlendTree1D("Cover idle by height", P.CoverCrouchStand)
            .Add(own.CoverIdleLow, 0f).Add(own.CoverIdleHigh, 1f);
        layer.State(S.ToCover, s =>
        {
            s.Motion(own.ToCover);
            s.Transition(S.CoverLocomotion, t => t.ExitTime(0.9f).FixedDuration(0.15f));
            s.Transition(S.RifleLocomotionStand, t => t.EqualTo(P.Cover, 0).FixedDuration(0.25f));
        });
        layer.State(S.CoverLocomotion, s =>
        {
            s.Motion(coverIdle);
            s.Transition(S.UpPeek, t => t.If(P.UpPeek).FixedDuration(0.25f));
            s.Transition(S.EdgePeekLeft, t => t.If(P.EdgePeek).Less(P.CoverSide, 0f).FixedDuration(0.25f));
            s.Transition(S.EdgePeekRight, t => t.If(P.EdgePeek).FixedDuration(0.25f));
            LeaveCover(s);
        });
        foreach (var (state, clip, flag) in new[]
                 {
                     (S.UpPeek, own.UpPeek, P.UpPeek), (S.EdgePeekLeft, own.EdgePeekLeft, P.EdgePeek),
                     (S.EdgePeekRight, own.EdgePeekRight, P.EdgePeek),
                 })
        {
            layer.State(state, s =>
            {
                s.Motion(clip).Tag(S.PeekTag);
                s.Transition(S.CoverLocomotion, t => t.IfNot(flag).FixedDuration(0.25f));
                LeaveCover(s);
            });
        }

        layer.Default(S.StandRelaxedLocomotion);
    }

    private static void LeaveCover(StateBuilder s)
    {
        s.Transition(S.RifleLocomotionCrouch, t => t.EqualTo(P.Cover, 0).If(P.Crouch).FixedDuration(0.3f));
        s.Transition(S.RifleLocomotionStand, t => t.EqualTo(P.Cover, 0).FixedDuration(0.3f));
    }

    // ---- weapon -----------------------------------------------------------------------------------

    private static void BuildWeapon(LayerBuilder layer, SoldierClips clips)
    {
        layer.Weight(0f).Mask(PlayerGraphBuilder.WeaponLayerMask).IKPass().Behaviour<ShooterWeaponSMB>();
        foreach (var name in WeaponStates)
            layer.State(name, s => s.Motion(name == S.Empty ? null : ByStyle(clips, name, silent: false)));

        layer.Transition(S.Empty, S.PullOutWeapon, t => t.EqualTo(P.WeaponPull, 1).FixedDuration(0.1f));
        layer.Transition(S.PullOutWeapon, S.IdleWithWeapon, t => t.ExitTime(0.9f).FixedDuration(0.15f));
        layer.Transition(S.IdleWithWeapon, S.HolsterWeapon, t => t.EqualTo(P.WeaponPull, 0).FixedDuration(0.15f));
        layer.Transition(S.IdleWithWeapon, S.ReloadWeapon, t => t.If(P.Reload).FixedDuration(0.15f));
        layer.Transition(S.IdleWithWeapon, S.AimingWithWeapon, t => t.If(P.Aim).FixedDuration(0.2f));
        layer.Transition(S.AimingWithWeapon, S.ReloadWeapon, t => t.If(P.Reload).FixedDuration(0.15f));
        layer.Transition(S.AimingWithWeapon, S.HolsterWeapon, t => t.EqualTo(P.WeaponPull, 0).FixedDuration(0.15f));
        layer.Transition(S.AimingWithWeapon, S.IdleWithWeapon, t => t.IfNot(P.Aim).FixedDuration(0.2f));
        // A reload ends in the aim when the soldier still aims, else in the idle hold.
        layer.Transition(S.ReloadWeapon, S.AimingWithWeapon, t => t.If(P.Aim).ExitTime(0.95f).FixedDuration(0.15f));
        layer.Transition(S.ReloadWeapon, S.IdleWithWeapon, t => t.ExitTime(0.95f).FixedDuration(0.15f));
        layer.Transition(S.HolsterWeapon, S.PullOutWeapon, t => t.EqualTo(P.WeaponPull, 1).ExitTime(0.9f).FixedDuration(0.1f));
        layer.Transition(S.HolsterWeapon, S.Empty, t => t.NotEqualTo(P.WeaponPull, 1).ExitTime(0.95f).FixedDuration(0.1f));
        layer.Default(S.Empty);
    }

    private static void BuildLeftArm(LayerBuilder layer, SoldierClips clips)
    {
        layer.Weight(0f).Mask(BoneMask.LeftArm).SyncedWith(LayerNames[ShooterAnimLayers.Weapon]);
        foreach (var name in WeaponStates)
            layer.SyncedMotion(name, name == S.Empty ? null : ByStyle(clips, name, silent: true));
    }

    // Clips chosen by "Weapon Style": the rifle's for long guns, the pistol's for the pistol.
    private static BlendTree1D ByStyle(SoldierClips clips, string state, bool silent)
    {
        var rifle = clips.WeaponSets[0];
        var pistol = clips.WeaponSets[1];
        AnimationClip Pick(WeaponClipSet set) => silent ? set.Silent(state) : set.WithEvents(state);
        return new BlendTree1D($"Shooter {state} by style{(silent ? " (left arm)" : "")}", P.WeaponStyle)
            .Add(Pick(rifle), GunStyles.Rifle)
            .Add(Pick(pistol), GunStyles.Pistol)
            .Add(Pick(rifle), GunStyles.Launcher);
    }

    // ---- legs turn --------------------------------------------------------------------------------

    /// <summary>The bones the legs-turn layer writes.</summary>
    public static readonly BoneMask LegsMask = BoneMask.LowerBody.Without(HumanBone.Hips);

    private static void BuildLegs(LayerBuilder layer, SoldierClips clips, ShooterClips own)
    {
        layer.Weight(0f).Mask(LegsMask);
        var steps = new BlendTree1D("Legs steps by angle", P.LegsAngle)
            .Add(own.LegsStepLeft, -90f).Add(clips.Idles[PlayerLocomotionStyles.Stand], 0f).Add(own.LegsStepRight, 90f);
        layer.State(S.LegsStill, s => s.Motion(clips.Idles[PlayerLocomotionStyles.Stand]).Transition(S.LegsTurn, t => t.If(P.LegTurn).FixedDuration(0.1f)));
        layer.State(S.LegsTurn, s => s.Motion(steps).Transition(S.LegsStill, t => t.IfNot(P.LegTurn).FixedDuration(0.2f)));
        layer.Default(S.LegsStill);
    }
}
