using Korvane.Content.Scenes;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Tests.Player.Cover;

/// <summary>The cover system's angle rule and the checker's choice, and the faults they once had.</summary>
public class CoverRulesTests
{
    [Theory]
    [InlineData(120f, false, true, 120f)] // right cover, target to the right: its own side
    [InlineData(0f, false, true, 0f)] // straight along the normal counts as the right side
    [InlineData(-60f, false, true, -60f)] // the other side but within 90°
    [InlineData(-170f, false, true, 190f)] // nearly straight back over the wall: wrapped to the cover side
    [InlineData(-140f, false, false, 220f)] // the other side, back but not enough
    [InlineData(-120f, true, true, -120f)] // left cover, target to the left
    [InlineData(170f, true, true, -190f)]
    [InlineData(0f, true, true, 0f)] // left cover, straight ahead: within the opposite-side limit
    public void Edge_peek_angles_are_in_bounds_on_the_cover_side_and_nearly_straight_back(float angle, bool left, bool inBounds, float animAngle)
    {
        Assert.Equal(inBounds, CoverCSMB.IsAngleInBounds(angle, 25f, 90f, left, out float anim));
        Assert.Equal(animAngle, anim, 3);
    }

    [Fact]
    public void Camera_cover_search_reports_no_cover_when_the_only_candidate_is_too_near_instead_of_a_stale_point()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        var checker = kit.Checker;
        Assert.True(kit.Host.Scene.GetSystem<PhysicsWorld>().Raycast(kit.Player.Position + new Vec3(0f, 1f, 0.5f), -Vec3.UnitY, out var ground, 2f));
        var near = new SphereTesterClass { groundHit = ground, normalXDirection = -Vec3.UnitZ };
        var list = new List<SphereTesterClass> { near };

        Assert.False(checker.ChooseCovers(list, out var normal, out var position, isCameraCover: true));
        Assert.Equal(Vec3.Zero, normal);
        Assert.Equal(Vec3.Zero, position);
        Assert.True(checker.ChooseCovers(list, out normal, out position, isCameraCover: false));
        Assert.Equal(near.groundHit.Point, position);
        Assert.False(checker.ChooseCovers(new List<SphereTesterClass>(), out _, out _, isCameraCover: false));
    }

    [Fact]
    public void Arrival_at_a_camera_cover_cannot_pass_before_the_agent_has_reported_a_path()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        var marker = new SceneNode("Somewhere");
        kit.Host.Scene.Add(marker);
        marker.Position = kit.Player.Position + new Vec3(0f, 0f, -5f);
        kit.Loco.OverrideLocomoteWithAgentFreeToTransform(new LocomoteWithAgentFreeToTransformParams(0, marker, MoveType.Run), -3, "test");
        Assert.True(float.IsPositiveInfinity(kit.Loco.RemainingAgentDistance));
        Assert.False(kit.Loco.HasAgentPath);
        kit.Host.Step(2);
        Assert.True(kit.Loco.HasAgentPath);
        Assert.InRange(kit.Loco.RemainingAgentDistance, 4f, 6f);
    }
}
