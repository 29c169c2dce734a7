/*
 * Takes the soldier from cover at the low wall to the high wall the camera points at, using the
 * real input path. Each test takes cover first, steers the camera onto the high wall, lifts the
 * look finger and then taps Cover. The run itself is a navmesh locomotion override held by the
 * cover state, so the tests check that it is in force during the run and gone after arrival or
 * cancelling.
 */
using Korvane.Content.Scenes;
using Korvane.Platform.LinearMath;
using Korvane.Player;

namespace Korvane.Tests.Player.Cover;

/// <summary>Running from the low wall to the high wall the camera points at, five metres behind him.</summary>
public class CameraCoverRunTests
{
    /// <summary>
    /// A point 0.6 m up on the wall's +Z face, the side he comes from.
    /// </summary>
    private static readonly Vec3 HighWallFace = CoverYard.HighWallCentre + new Vec3(0f, 0.6f, CoverYard.WallThickness / 2f);

    [Fact]
    public void Pointing_the_camera_at_the_high_wall_and_pressing_cover_runs_there_and_takes_cover_with_the_back_to_it()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.TakeCover());
        Assert.True(kit.SteerCameraAt(HighWallFace), $"camera not on the wall: {kit.AimError(HighWallFace)}");
        // Lifted before Cover is tapped, because input during the run can cancel it, as the next
        // test shows with Crouch.
        kit.LiftLookFinger();
        kit.Host.Step(2);
        Assert.True(kit.Checker.HaveCoverCamera, "the high wall is not seen as a camera cover");
        Assert.InRange(Vec3.Distance(kit.Checker.CoverGroundPositionCamera, kit.Player.Position), 4f, 6f);
        Assert.Equal(CoverCSMB.CameraCoverHintText, WorldHint(kit));

        kit.Tap("Cover");
        // The run is followed in stages, so a failure tells where it stopped: locomotion handed to
        // the navmesh, 2 m past the low wall, then settled in cover. StepUntil gives a negative
        // number when its frames run out.
        Assert.True(kit.Host.StepUntil(() => kit.Loco.LocomType == PredefinedLocomType.WithNavmesh, 60) >= 0, kit.CoverState);
        Assert.True(kit.Host.StepUntil(() => kit.Player.Position.Z < CoverYard.LowWallCentre.Z - 2f, 120) >= 0,
            $"he did not run: at {kit.Player.Position}");
        Assert.True(kit.Host.StepUntil(() => kit.Cover.IsInCover && kit.CoverState == CoverAnimNames.CoverLocomotionState, 400) >= 0,
            $"did not arrive in cover: {kit.CoverState} at {kit.Player.Position}, {kit.Loco.RemainingAgentDistance} left");
        kit.Host.StepSeconds(0.8f);

        float face = HighWallFace.Z;
        // He stands just off the +Z face and looks along +Z, which puts his back to the wall.
        Assert.InRange(kit.Player.Position.Z - face, 0.3f, 0.7f);
        Assert.True(KMath.Angle(kit.Player.Forward, Vec3.UnitZ) < 8f, $"facing {kit.Player.Forward}");
        // A leftover record under this key would keep locomotion on the navmesh while he is in
        // cover.
        Assert.False(kit.Loco.IsOverridenWithKey(CoverCSMB.c_overrideKey2));
        Assert.Equal(PredefinedLocomType.DeactivatedLayer, kit.Loco.LocomType);
        Assert.True(kit.CrouchStand > 0.8f, "standing at the high wall");
    }

    [Fact]
    public void Any_input_during_the_run_cancels_it_and_leaves_cover()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.TakeCover());
        Assert.True(kit.SteerCameraAt(HighWallFace));
        kit.LiftLookFinger();
        kit.Host.Step(2);
        kit.Tap("Cover");
        // Waits until the blend into the run state is over, so that Crouch comes in the middle of
        // the run and not during the transition.
        Assert.True(kit.Host.StepUntil(() => kit.CoverState == CoverAnimNames.MovingToCameraCoverState &&
                                             !kit.Graph.IsInTransition(PlayerAnimLayers.Cover), 60) >= 0);
        kit.Host.Step(10);
        kit.Tap("Crouch");
        kit.Host.StepSeconds(0.5f);
        Assert.False(kit.Cover.IsInCover);
        Assert.False(kit.Loco.IsOverridenWithKey(CoverCSMB.c_overrideKey2));
        Assert.NotEqual(PredefinedLocomType.WithNavmesh, kit.Loco.LocomType);
        // The cover parameter reads -1 once he is out of cover.
        Assert.Equal(-1, kit.CoverParam);
    }

    [Fact]
    public void A_camera_cover_nearer_than_the_minimum_shows_no_hint_and_cannot_be_run_to()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.TakeCover());
        kit.Cover.CCoverProps!.minDistToGoToCamCover = 8f; // the high wall, five metres off, is now too near
        Assert.True(kit.SteerCameraAt(HighWallFace));
        kit.LiftLookFinger();
        kit.Host.Step(2);
        // The wall is still detected; the minimum distance only rules out the hint and the run.
        Assert.True(kit.Checker.HaveCoverCamera);
        kit.Host.StepSeconds(0.6f);
        Assert.Null(WorldHint(kit));
        kit.Tap("Cover");
        kit.Host.Step(30);
        Assert.NotEqual(PredefinedLocomType.WithNavmesh, kit.Loco.LocomType);
        Assert.False(kit.Cover.IsInCover); // the press left cover instead
    }

    // The world information text the yard's 3D HUD shows now, or null.
    private static string? WorldHint(CoverYardKit kit)
    {
        // Only the first text is read, so this expects one world hint at a time.
        var texts = kit.Host.Scene.FindComponent<Korvane.Player.Hud.Canvas3D>()!.WorldInfoTexts;
        return texts.Count > 0 ? texts[0].textComp?.Text : null;
    }
}
