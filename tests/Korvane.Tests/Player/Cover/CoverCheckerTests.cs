/*
 * Tests the cover rules directly against the yard's walls: the facing limit, where the ground
 * point lands, crouch or stand by wall height, and what a reload forbids. The first two tests call
 * the checker or the analysis with chosen points and need no input. The last one plays the soldier
 * in cover with an override on the cover triggers.
 */
using Korvane.Content.Scenes;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;
using Korvane.Player.Triggers;
using Analysis = Korvane.Common.CoverTargetLogic;

namespace Korvane.Tests.Player.Cover;

/// <summary>The checkers' geometric rules on the yard's cover walls.</summary>
public class CoverCheckerTests
{
    /// <summary>
    /// The -Z face of the low wall, so points in front of it have a smaller Z.
    /// </summary>
    private static readonly float LowFace = CoverYard.LowWallCentre.Z - CoverYard.WallThickness / 2f;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(59f, true)]
    [InlineData(62f, false)]
    [InlineData(120f, false)]
    public void A_wall_counts_only_while_it_faces_the_player_within_60_degrees(float degreesOff, bool found)
    {
        using var kit = new CoverYardKit(new Vec3(10f, 0f, -8f), 0f);
        var hit = new Vec3(10f, 0f, LowFace);
        var rad = degreesOff * MathF.PI / 180f;
        // Puts the body on a circle of 2.5 m round the point on the wall. At 0 degrees he is
        // straight in front; at 59 he is about 2.14 m to the side and 1.29 m out. Only the angle
        // changes between cases, never the distance.
        kit.Body.Position = hit + new Vec3(MathF.Sin(rad), 0f, -MathF.Cos(rad)) * 2.5f;
        bool cover = kit.Checker.RequestCover(new Vec3(10f, 0.55f, LowFace - 0.7f), Vec3.UnitZ, out var normal, out var ground, 1.5f, 60f, 25f);
        Assert.Equal(found, cover);
        if (!found) return;
        Assert.True(KMath.Angle(normal, -Vec3.UnitZ) < 1f);
        // The ground point lies 5 to 15 cm out from the face, not on it, and the normal points
        // back at the player.
        Assert.InRange(ground.Z, LowFace - 0.15f, LowFace - 0.05f);
    }

    [Fact]
    public void The_analysis_finds_the_low_wall_round_a_point_beside_it_measures_both_walls_and_finds_nothing_in_the_open()
    {
        using var kit = new CoverYardKit(new Vec3(10f, 0f, -8f), 0f);
        var physics = kit.Host.Scene.GetSystem<PhysicsWorld>();
        var cp = new Korvane.Common.CoverPointCheckParams { rayMask = LayerMask.Only(LayerMask.Default), overlapSpheres = PlayerCoverSetup.Probes() };
        var beside = new Vec3(10f, 0f, LowFace - 0.5f);
        Assert.True(Analysis.CheckCoverAroundPosition(physics, cp, beside, out var normal, out var ground, beside, isCameraCover: false));
        Assert.True(KMath.Angle(normal, -Vec3.UnitZ) < 1f);
        Assert.InRange(ground.Z, LowFace - 0.06f, LowFace - 0.02f);

        var crouch = new Korvane.Common.CoverCrouchCheckParams();
        // The result is a stance value: 0 to crouch behind the low wall, 1 to stand at the high
        // one. The points are taken a few centimetres in front of each face, with the normal
        // pointing away from the wall.
        Assert.Equal(0f, Analysis.RequestCrouch(physics, crouch, LayerMask.Only(LayerMask.Default), ground, normal));
        float highFace = CoverYard.HighWallCentre.Z + CoverYard.WallThickness / 2f;
        Assert.Equal(1f, Analysis.RequestCrouch(physics, crouch, LayerMask.Only(LayerMask.Default), new Vec3(10f, 0f, highFace + 0.04f), Vec3.UnitZ));

        // Same X as before but well out from the low wall, so the failure comes from distance
        // alone.
        var open = new Vec3(10f, 0f, -8f);
        Assert.False(Analysis.CheckCoverAroundPosition(physics, cp, open, out _, out _, open, isCameraCover: false));
    }

    [Fact]
    public void A_reload_forbids_peeking_but_not_sliding_in_cover()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        kit.DrawRifle();
        Assert.True(kit.TakeCover());
        // What the weapon system places on the cover while a reload runs.
        kit.Cover.TriggS!.Override(WeaponCSMB.c_overrideKey, 1, new CoverSystemTriggers(true, true, false, false, false));
        // Ready is the input that would start a peek; the weapon's override must hold it back
        // while the stick still works.
        kit.TapOnScreen("Ready");
        kit.Host.StepSeconds(0.5f);
        Assert.False(kit.Cover.IsPeeking);
        float start = kit.Player.Position.X;
        var along = kit.AlongCoverSide(-Vec3.UnitZ);
        kit.StickTowards(along, 0.8f);
        // Multiplying by along.X makes progress positive whichever way the cover side points.
        Assert.True((kit.Player.Position.X - start) * along.X > 0.3f, "no slide while reloading");
    }
}
