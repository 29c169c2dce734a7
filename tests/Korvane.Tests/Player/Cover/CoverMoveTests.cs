/*
 * Moves the soldier along the low wall with the stick and checks the slide, the stop at the wall's
 * end and the change of side. Directions come from AlongCoverSide, as he may settle on either
 * side, and distances are multiplied by the direction's X so that the same checks hold both ways.
 */
using Korvane.Content.Scenes;
using Korvane.Platform.LinearMath;
using Korvane.Player;

namespace Korvane.Tests.Player.Cover;

/// <summary>Sliding along the yard's low wall, stopping at its end, and switching sides.</summary>
public class CoverMoveTests
{
    // In cover at the low wall he faces south, away from it.
    private static readonly Vec3 Normal = -Vec3.UnitZ;

    [Fact]
    public void Sliding_towards_the_cover_side_moves_along_the_wall_and_stops_at_its_end()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.TakeCover());
        var along = kit.AlongCoverSide(Normal);
        // The wall's end on the side he slides to: half its length from the centre, with the sign
        // taken from along.X.
        float end = CoverYard.LowWallCentre.X + along.X * CoverYard.WallLength / 2f;
        float start = kit.Player.Position.X;
        float z = kit.Player.Position.Z;

        kit.StickTowards(along, 1f);
        // Going from x 10 to 9.4 with along.X at -1 gives (-0.6) × (-1) = 0.6, which passes.
        Assert.True((kit.Player.Position.X - start) * along.X > 0.5f, $"did not slide: x {start} -> {kit.Player.Position.X}");
        Assert.True(kit.Graph.GetFloat(PlayerAnimParams.Speed) > 0.5f);

        kit.StickTowards(along, 4f);
        float x = kit.Player.Position.X;
        Assert.True(kit.Cover.IsInCover, "lost cover at the end");
        // Positive while he is short of the end and negative if he slid past it, so the range
        // below also catches an overrun.
        float short_ = (end - x) * along.X; // how far short of the end he stopped
        Assert.InRange(short_, 0.1f, 0.7f);
        Assert.True(kit.Graph.GetFloat(PlayerAnimParams.Speed) < 0.1f, "still sliding at the end");
        Assert.InRange(kit.Player.Position.Z, z - 0.1f, z + 0.1f); // kept his distance from the wall

        // A further push at the end must not creep: 5 cm is the most he may shift.
        kit.StickTowards(along, 1f);
        Assert.InRange(kit.Player.Position.X, x - 0.05f, x + 0.05f);
    }

    [Fact]
    public void Pushing_towards_the_other_side_switches_sides_and_then_slides_that_way()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.TakeCover());
        float side = kit.Side;
        var back = -kit.AlongCoverSide(Normal);
        float start = kit.Player.Position.X;

        bool sawSwitch = false;
        // The switch state is over by the time the push ends, so it is watched on the way and kept
        // with |=.
        kit.StickTowards(back, 0.5f, () => sawSwitch |= kit.Graph.GetCurrentStateInfo(PlayerAnimLayers.Cover).IsTag(CoverAnimNames.SwitchSideTag));
        Assert.True(sawSwitch, "no side switch played");
        Assert.Equal(-side, kit.Side);

        // The first push is spent on the switch; sliding that way is asked of a second one.
        kit.StickTowards(back, 1.5f);
        Assert.True((kit.Player.Position.X - start) * back.X > 0.5f, $"did not slide the other way: {start} -> {kit.Player.Position.X}");
        Assert.True(kit.Cover.IsInCover);
        Assert.Equal(CoverCSMB.c_overrideKey, kit.Camera.camTypeDict.LastId);
        var props = kit.Cover.CCoverProps!;
        // The camera must follow the new side: a negative Side takes the left settings, otherwise
        // the right.
        Assert.Same(kit.Side < 0f ? props.cameraModifiersIdleLeft : props.cameraModifiersIdleRight, kit.Camera.camTypeDict.LastValue);
    }
}
