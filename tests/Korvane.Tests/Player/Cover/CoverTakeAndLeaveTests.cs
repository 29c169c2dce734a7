/*
 * Checks how the player enters cover at a low and a high wall, and how the button or a firm push
 * of the stick takes him out again. Each test builds a fresh CoverYardKit, whose constructor steps
 * the scene so that the checker can look for walls before Cover is pressed. Entering is judged by
 * pose, distance and the claims on locomotion, body, camera and weapon; leaving by the return of
 * those claims.
 */
using Korvane.Content.Scenes;
using Korvane.Platform.LinearMath;
using Korvane.Player;

namespace Korvane.Tests.Player.Cover;

/// <summary>Taking cover at the yard's low and high walls, and leaving it with the button or the stick.</summary>
public class CoverTakeAndLeaveTests
{
    [Fact]
    public void Cover_at_the_low_wall_is_taken_crouched_with_the_back_to_the_wall()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.Checker.HaveCoverAround, "no cover found beside the low wall");
        Assert.True(kit.TakeCover(), $"not in cover: {kit.CoverState}");
        kit.Host.StepSeconds(1f);

        Assert.True(kit.Cover.IsInCover);
        Assert.True(kit.CrouchStand < 0.1f, $"CrouchStand {kit.CrouchStand}: not crouched");
        // Facing away from the wall (south), his back half a metre from its face.
        Assert.True(KMath.Angle(kit.Player.Forward, -Vec3.UnitZ) < 5f, $"facing {kit.Player.Forward}");
        // The low wall is approached from the south, so the face he leans on is half a thickness
        // towards -Z from the centre. He starts 0.7 from it, so the range below also proves that
        // he was drawn closer.
        float face = CoverYard.LowWallCentre.Z - CoverYard.WallThickness / 2f;
        Assert.InRange(kit.DistanceFromFace(face), 0.35f, 0.6f);
        Assert.Equal(PredefinedLocomType.DeactivatedLayer, kit.Loco.LocomType);
        // While in cover the body is kinematic and normal locomotion is switched off; leaving has
        // to undo both.
        Assert.True(kit.Body.IsKinematic);
        Assert.Equal(CoverCSMB.c_overrideKey, kit.Camera.camTypeDict.LastId);
        Assert.False(kit.Weapon.TriggS!.LastValue.GetTrigger(Korvane.Player.Triggers.WeaponSystemTriggers.ct_AimWeapon));
    }

    [Fact]
    public void Cover_at_the_high_wall_is_taken_standing()
    {
        // The yaw of 180 turns him to face this wall, as he starts on its north side.
        using var kit = new CoverYardKit(CoverYardKit.BesideHighWall, 180f);
        Assert.True(kit.TakeCover(), $"not in cover: {kit.CoverState}");
        kit.Host.StepSeconds(1f);
        Assert.True(kit.CrouchStand > 0.9f, $"CrouchStand {kit.CrouchStand}: not standing");
        Assert.True(KMath.Angle(kit.Player.Forward, Vec3.UnitZ) < 5f, $"facing {kit.Player.Forward}");
    }

    [Fact]
    public void Pressing_cover_again_leaves_and_gives_the_other_systems_back()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.TakeCover());
        kit.Tap("Cover");
        Assert.True(kit.Host.StepUntil(() => kit.CoverState == CoverAnimNames.EmptyState, 120) >= 0, kit.CoverState);
        // The cover layer's weight may still be fading when the empty state is reached, so it gets
        // half a second before it is read.
        kit.Host.StepSeconds(0.5f);
        Assert.False(kit.Cover.IsInCover);
        Assert.NotEqual(PredefinedLocomType.DeactivatedLayer, kit.Loco.LocomType);
        Assert.False(kit.Body.IsKinematic);
        Assert.False(kit.Camera.IsOverridenWithKey(CoverCSMB.c_overrideKey));
        Assert.False(kit.Weapon.TriggS!.IsOverridenWithKey(CoverCSMB.c_overrideKey));
        Assert.True(kit.Graph.GetLayerWeight(PlayerAnimLayers.Cover) < 0.05f);
    }

    [Theory]
    [InlineData(10f, 1f, true)]
    [InlineData(0f, 1f, true)] // straight away: the angle is 0, yet the stick is pushed
    [InlineData(20f, 1f, false)]
    [InlineData(10f, 0.65f, false)] // squared length 0.42: a light push stays
    public void The_stick_pushed_away_from_the_wall_leaves_cover_only_when_firm_and_straight(float offDegrees, float deflection, bool leaves)
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.TakeCover());
        // Starts from -Z, straight away from the low wall, turns it by the offset and scales it by
        // the deflection. Only the 10 and 0 degree rows at full push leave; 20 degrees, or 10 at
        // 0.65, stay.
        var away = KMath.Rotate(KMath.Euler(0f, offDegrees, 0f), -Vec3.UnitZ) * deflection;
        // The stick is read relative to the camera, so the world direction is turned into the
        // camera's flat frame. A rotation keeps the length, so the deflection reaches the stick
        // unchanged.
        var local = Vec3.Transform(away, Quat.Inverse(KMath.LookRotation(Flat(kit.Rig.Forward))));
        kit.Stick(local.X, local.Z, 0.6f);
        kit.ReleaseStick();
        kit.Host.Step(30);
        Assert.Equal(!leaves, kit.Cover.IsInCover);
    }

    [Fact]
    public void No_cover_is_taken_in_the_open()
    {
        using var kit = new CoverYardKit(new Vec3(10f, 0f, -8f), 0f);
        Assert.False(kit.Checker.HaveCoverAround);
        // A plain tap is used because TakeCover would wait for a cover state that must not come.
        kit.Tap("Cover");
        kit.Host.StepSeconds(1f);
        Assert.False(kit.Cover.IsInCover);
        Assert.Equal(CoverAnimNames.EmptyState, kit.CoverState);
    }

    /// <summary>
    /// Drops the height so that the camera's pitch does not shorten the stick vector. The input
    /// needs some horizontal part, as a vertical one has no direction left to normalise.
    /// </summary>
    private static Vec3 Flat(Vec3 v) => Vec3.Normalize(new Vec3(v.X, 0f, v.Z));
}
