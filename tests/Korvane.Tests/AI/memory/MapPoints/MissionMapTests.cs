/*
 * Loads missions 1 and 3 through MissionKit and checks that each has a filled and fully indexed
 * map, with lower bounds of 1000 points and 20 spots instead of exact counts.
 */
using Korvane.AIGeneralLogic;
using Korvane.Tests.Game;

namespace Korvane.Tests.AI;

public class MissionMapTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_mission_has_its_map_points_and_cover_spots_once_it_has_loaded(int mission)
    {
        using var kit = new MissionKit(forcedLevel: mission);

        var map = MapData.Find(kit.Scene);
        Assert.NotNull(map);
        Assert.True(map!.allPointDataMonos.Count > 1000);
        int covers = map.allPointDataMonos.Sum(p => p.pointData!.possibleCovers!.Count);
        Assert.True(covers > 20, $"{covers} cover spots");
        Assert.Equal(map.allPointDataMonos.Count, map.PointIndex.Count);
    }
}
