/*
 * Places a player with a drawn rifle behind the yard's walls and checks that aiming becomes a
 * peek, over the low wall or round the high wall's end. The tests share no state: each builds its
 * own CoverYardKit, draws the rifle and takes cover before it touches the aim. It then steps the
 * host until a peek flag holds, and either reads the claims on camera and weapon or fires until a
 * board loses health. A StepUntil result below zero means the condition did not come within the
 * given frames.
 */
using Korvane.Common;
using Korvane.Content.Scenes;
using Korvane.Platform.LinearMath;
using Korvane.Player;
using Korvane.Player.Triggers;

namespace Korvane.Tests.Player.Cover;

/// <summary>Peeking over the low wall and round the high wall's end with the rifle, and firing from the peek.</summary>
public class CoverPeekTests
{
    [Fact]
    public void Aiming_behind_the_low_wall_peeks_over_it_with_the_peek_claims_and_ending_the_aim_gives_them_back()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        kit.DrawRifle();
        Assert.True(kit.TakeCover());
        // Plain cover keeps the aim trigger off, so finding it on later shows that the peek's own
        // claim has taken over.
        Assert.False(kit.Weapon.TriggS!.LastValue.GetTrigger(WeaponSystemTriggers.ct_AimWeapon));

        kit.TapOnScreen("Ready");
        Assert.True(kit.Host.StepUntil(() => kit.Cover.IsUpPeeking, 60) >= 0, "no up peek");
        Assert.True(kit.Host.StepUntil(() => kit.Weapon.IsAimingSight, 60) >= 0, "no aim from the peek");
        // The aim flag can come before the layers have settled, so half a second passes before the
        // state and the claims are read.
        kit.Host.StepSeconds(0.5f);
        Assert.True(kit.Graph.GetCurrentStateInfo(PlayerAnimLayers.Cover).IsTag(CoverAnimNames.UpPeekTag));
        // LastId names the winning layer, so the peek's claim must outrank the one that cover
        // itself holds under c_overrideKey.
        Assert.Equal(CoverCSMB.c_overrideKey2, kit.Camera.camTypeDict.LastId);
        Assert.True(kit.Atts.SmbLookIK!.IsOverridenWithKey(CoverCSMB.c_overrideKey2));
        Assert.Equal(CoverCSMB.c_overrideKey2, kit.Weapon.TriggS.LastId);
        Assert.True(kit.Weapon.TriggS.LastValue.GetTrigger(WeaponSystemTriggers.ct_AimWeapon));
        Assert.False(kit.Weapon.TriggS.LastValue.GetTrigger(WeaponSystemTriggers.ct_Holster));

        // The on-screen button toggles the aim, so a second tap is what ends it.
        kit.TapOnScreen("Ready");
        Assert.True(kit.Host.StepUntil(() => !kit.Cover.IsUpPeeking, 60) >= 0, "the peek did not end");
        kit.Host.StepSeconds(0.5f);
        Assert.False(kit.Camera.IsOverridenWithKey(CoverCSMB.c_overrideKey2));
        Assert.False(kit.Atts.SmbLookIK!.IsOverridenWithKey(CoverCSMB.c_overrideKey2));
        Assert.False(kit.Weapon.TriggS.IsOverridenWithKey(CoverCSMB.c_overrideKey2));
        Assert.False(kit.Weapon.IsAiming);
        // Only the peek may end here: he must be back in the cover locomotion state, not out of
        // cover.
        Assert.True(kit.Cover.IsInCover);
        Assert.True(kit.Graph.GetCurrentStateInfo(PlayerAnimLayers.Cover).IsName(CoverAnimNames.CoverLocomotionState));
    }

    [Fact]
    public void Firing_from_an_up_peek_hits_the_board_beyond_the_low_wall()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        var board = kit.Host.Scene.FindNode(CoverYard.LowBoardName)!;
        var health = board.GetComponent<Health>()!;
        // The starting health is the yardstick, so the test needs no knowledge of how much damage
        // a shot does.
        float full = health.health;
        kit.DrawRifle();
        Assert.True(kit.TakeCover());
        kit.TapOnScreen("Ready");
        Assert.True(kit.Host.StepUntil(() => kit.Weapon.IsAimingSight, 90) >= 0, "no aim from the peek");
        Assert.True(kit.SteerCameraAt(board.Position), $"camera not on the board: {kit.AimError(board.Position)}");
        // Steering goes on while the peek settles, because the angle to the board changes as the
        // camera moves. Each step corrects 0.3 of the error, at most 6 per axis: an error of 10
        // gives 3, one of 30 gives 6.
        kit.Host.StepSeconds(0.6f, (input, _) => kit.Steer(input, board.Position));
        int frames = kit.Host.StepUntil(() => health.health < full, 240, (input, _) => { kit.Steer(input, board.Position); input.Press("Fire"); });
        // The wait ends with Fire still pressed, so the release needs a step of its own.
        kit.Host.Step(1, (input, _) => input.Release("Fire"));
        Assert.True(frames >= 0, "no shot reached the board");
        Assert.True(kit.Cover.IsUpPeeking && kit.Cover.IsInCover);
    }

    [Fact]
    public void At_the_high_walls_end_aiming_round_it_peeks_at_the_edge_and_hits_the_board_behind_it()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideHighWall, 180f);
        var board = kit.Host.Scene.FindNode(CoverYard.HighBoardName)!;
        var health = board.GetComponent<Health>()!;
        float full = health.health;
        kit.DrawRifle();
        Assert.True(kit.TakeCover());
        // He stands north of the wall, so the normal of the face he leans on points to +Z.
        var normal = Vec3.UnitZ;
        // Slide to the east end; switch sides first when his side is the west.
        if (kit.AlongCoverSide(normal).X < 0f) kit.StickTowards(Vec3.UnitX, 0.6f);
        // AlongCoverSide turns the normal a quarter turn by the sign of Side. The strict
        // comparison also fails for a Side of zero, where the vector stays on the normal and X is
        // 0.
        Assert.True(kit.AlongCoverSide(normal).X > 0f, "still on the west side");
        kit.StickTowards(Vec3.UnitX, 4f);
        kit.ReleaseStick();
        // The wall's length runs along X, so its east end lies half a length from the centre.
        // After the long push he must have stopped 0.1 to 0.7 short of it, still behind the wall.
        float east = CoverYard.HighWallCentre.X + CoverYard.WallLength / 2f;
        Assert.InRange(kit.Player.Position.X, east - 0.7f, east - 0.1f);

        Assert.True(kit.SteerCameraAt(board.Position), $"camera not on the board: {kit.AimError(board.Position)}");
        // Does the work of TapOnScreen by hand, because that helper does not steer and the camera
        // has to stay on the board through both the press and the release.
        kit.Host.Step(1, (input, _) => { kit.Steer(input, board.Position); input.SetButton("Ready", true, Korvane.Platform.Input.ButtonSource.OnScreen); });
        kit.Host.Step(1, (input, _) => { kit.Steer(input, board.Position); input.SetButton("Ready", false, Korvane.Platform.Input.ButtonSource.OnScreen); });
        Assert.True(kit.Host.StepUntil(() => kit.Cover.IsEdgePeeking, 60, (input, _) => kit.Steer(input, board.Position)) >= 0,
            $"no edge peek; up peek {kit.Cover.IsUpPeeking}");
        Assert.True(kit.Host.StepUntil(() => kit.Weapon.IsAimingSight, 90, (input, _) => kit.Steer(input, board.Position)) >= 0);
        // Compares references, so it proves that the right-hand edge settings object itself is on
        // top, not one with equal values.
        Assert.Same(kit.Cover.CCoverProps!.cameraModifiersEdgePeekRight, kit.Camera.camTypeDict.LastValue);
        kit.Host.StepSeconds(0.8f, (input, _) => kit.Steer(input, board.Position));
        int frames = kit.Host.StepUntil(() => health.health < full, 240, (input, _) => { kit.Steer(input, board.Position); input.Press("Fire"); });
        kit.Host.Step(1, (input, _) => input.Release("Fire"));
        Assert.True(frames >= 0, "no shot reached the board");

        kit.TapOnScreen("Ready");
        Assert.True(kit.Host.StepUntil(() => !kit.Cover.IsEdgePeeking, 60) >= 0);
        Assert.False(kit.Camera.IsOverridenWithKey(CoverCSMB.c_overrideKey2));
        // With the peek's layer gone, the idle settings for the same side must show again.
        Assert.Same(kit.Cover.CCoverProps.cameraModifiersIdleRight, kit.Camera.camTypeDict.LastValue);
    }

    [Fact]
    public void Holding_the_aim_button_peeks_while_it_is_held_and_letting_go_ends_the_peek()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        kit.DrawRifle();
        Assert.True(kit.TakeCover());
        // Press stands for a held button, unlike the on-screen one that toggles, so nothing
        // releases it until the test does.
        kit.Host.Step(1, (input, _) => input.Press("Ready"));
        Assert.True(kit.Host.StepUntil(() => kit.Cover.IsUpPeeking && kit.Weapon.IsAimingSight, 90) >= 0, "no peek while held");
        kit.Host.StepSeconds(0.5f);
        // Checked again after half a second, to show that the peek lasts as long as the button is
        // down and does not lapse by itself.
        Assert.True(kit.Cover.IsUpPeeking);
        kit.Host.Step(1, (input, _) => input.Release("Ready"));
        Assert.True(kit.Host.StepUntil(() => !kit.Cover.IsUpPeeking, 60) >= 0, "the peek outlived the button");
        Assert.True(kit.Cover.IsInCover);
    }
}
