/*
 * Tests the cover finder sensor against small physical scenes and checks its angle and distance
 * ratings directly. A scene test builds a yard of walls and map points, starts it with the agent's
 * position and the finder, places the enemy, and calls OnUpdate by hand; results are read from the
 * agent's memory and from the holders on the map points. Those two must agree: a remembered spot
 * holds its point, and a forgotten one releases it. Many tests move the enemy between z = -10,
 * where the wall shields the spot, and z = 12, where it does not, to make the finder forget a spot
 * and take it again.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class AISensorCoverFinderTests
{
    private static readonly Vec3 Out = Vec3.UnitZ; // the walls face the agent's side, +z

    // A low wall along x at z = 0, with one spot to peek over behind it and a point in the open.
    private static FinderYard LowWallYard(Action<Scene>? more = null, params PointData[] extra)
    {
        // The wall built below spans x = -2 to 2 and z = -0.15 to 0.15 with its top at 1 m, so
        // spot 101 at z = 0.19 stands 4 cm out from the face on the agent's side. Point 2 carries
        // no spot and therefore can't yield a cover.
        var points = new List<PointData>
        {
            FinderYard.Point(1, new Vec3(0f, 0f, 1f), FinderYard.Spot(101, new Vec3(0f, 0f, 0.19f), Out, 0f)),
            FinderYard.Point(2, new Vec3(8f, 0f, 8f)),
        };
        points.AddRange(extra);
        return new FinderYard(scene =>
        {
            FinderYard.Box(scene, "Low Wall", new Vec3(0f, 0.5f, 0f), new Vec3(4f, 1f, 0.3f));
            more?.Invoke(scene);
        }, points);
    }

    [Fact]
    public void Without_a_target_the_finder_does_nothing_and_reports_no_work()
    {
        var finder = new AISensorCoverFinder();
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);

        Assert.False(finder.OnUpdate(yard.Brain));
        Assert.Empty(yard.Covers());
    }

    [Fact]
    public void A_spot_behind_a_low_wall_with_the_enemy_beyond_it_is_kept_rated_and_holds_its_map_point()
    {
        var finder = new AISensorCoverFinder();
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));

        Assert.True(finder.OnUpdate(yard.Brain));

        var cover = Assert.Single(yard.Covers());
        Assert.Equal(101, cover.coverUniqueNo);
        Assert.False(cover.Invalidated);
        Assert.True(cover.canAgentUpPeek);
        Assert.Equal(1f, cover.OverallConfidence, 3);
        // The map point's number (1) and the spot's number (101) differ on purpose: the point's
        // holder list records the spot's number.
        Assert.Equal([101], yard.Map!.GetPoint(1)!.pointHolder.holders);
    }

    [Fact]
    public void When_the_enemy_walks_round_to_the_agents_side_the_spot_is_invalidated_forgotten_and_its_point_released()
    {
        var finder = new AISensorCoverFinder();
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);
        var cover = Assert.Single(yard.Covers());

        // From the spot this enemy is about 175 degrees away from straight behind the wall, far
        // outside the range that the angle tests below accept, so the wall no longer gives
        // protection.
        yard.EnemyAt(new Vec3(1f, 0f, 12f));
        finder.OnUpdate(yard.Brain);

        Assert.True(cover.Invalidated);
        Assert.Empty(yard.Covers());
        Assert.False(yard.Map!.GetPoint(1)!.pointHolder.IsOccupied);
    }

    [Fact]
    public void A_forgotten_spot_the_blackboard_still_selects_is_not_reused_and_a_reused_one_comes_back_as_new()
    {
        var finder = new AISensorCoverFinder();
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);
        var first = Assert.Single(yard.Covers());
        // A record the blackboard selects must keep describing the spot that was chosen. Reusing
        // it for a new find would clear its Invalidated flag under the reader, so the finder has
        // to supply another record while this selection stands.
        var selection = new AIBBDSelectedCoverPosition { CoverInfo = first };
        yard.Brain.Blackboard.Add(selection);

        yard.EnemyAt(new Vec3(1f, 0f, 12f)); // round to the agent's side: the spot is forgotten
        finder.OnUpdate(yard.Brain);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);

        var second = Assert.Single(yard.Covers());
        Assert.NotSame(first, second);
        Assert.True(first.Invalidated); // the selection still sees the spot it chose as forgotten

        // With the selection gone the first record may be reused too. The second one is given a
        // user and an enter time, and the user is removed before the next update because a record
        // in use stays in memory even when invalidated. Whichever record serves the spot next must
        // show neither mark.
        yard.Brain.Blackboard.RemoveBBData(selection);
        second.AddUser("Agent");
        second.EnterTime = 1f;
        second.RemoveUser("Agent");
        yard.EnemyAt(new Vec3(1f, 0f, 12f));
        finder.OnUpdate(yard.Brain);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);

        var third = Assert.Single(yard.Covers());
        Assert.False(third.Invalidated);
        Assert.False(third.IsBeingUsed);
        // Positive infinity is the enter time of a spot nobody has entered yet, so a reused record
        // must return to it and not carry over an old time.
        Assert.Equal(float.PositiveInfinity, third.EnterTime);
        Assert.Equal(101, third.coverUniqueNo);
        Assert.Equal(1f, third.OverallConfidence, 3);
        Assert.Equal([101], yard.Map!.GetPoint(1)!.pointHolder.holders);
    }

    [Fact]
    public void A_forgotten_spot_a_soldier_s_cover_animation_still_reads_is_not_turned_into_another_spot()
    {
        var finder = new AISensorCoverFinder();
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);
        var read = Assert.Single(yard.Covers());
        // Reading blocks reuse just as a blackboard selection does, but it is not use: the record
        // can still be forgotten, as the next update shows.
        read.StartReading();

        yard.EnemyAt(new Vec3(1f, 0f, 12f));
        finder.OnUpdate(yard.Brain);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);

        Assert.NotSame(read, Assert.Single(yard.Covers()));
        Assert.True(read.Invalidated);

        // From here two records can be reused once the second is forgotten as well: this one,
        // forgotten first, and the second. The next two updates forget the second and then find
        // the spot again.
        read.StopReading();
        var second = Assert.Single(yard.Covers());
        yard.EnemyAt(new Vec3(1f, 0f, 12f));
        finder.OnUpdate(yard.Brain);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);

        var third = Assert.Single(yard.Covers());
        Assert.Same(read, third); // no longer read: the oldest forgotten record serves the spot again, as new
        Assert.NotSame(second, third);
        Assert.False(third.Invalidated);
    }

    [Fact]
    public void A_spot_whose_test_shot_hits_a_taller_wall_first_is_invalidated()
    {
        var finder = new AISensorCoverFinder();
        // The extra wall is 3 m high and stands at z = -4, between the low wall and the enemy at z
        // = -10. A shot from the spot clears the 1 m wall but stops here, so the spot is lost
        // although its angle to the enemy is good.
        var yard = LowWallYard(scene => FinderYard.Box(scene, "Tall Wall", new Vec3(0f, 1.5f, -4f), new Vec3(6f, 3f, 0.3f)))
            .Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));

        finder.OnUpdate(yard.Brain);

        Assert.Empty(yard.Covers());
        Assert.False(yard.Map!.GetPoint(1)!.pointHolder.IsOccupied);
    }

    [Fact]
    public void A_spot_in_use_outlives_its_invalidation_and_is_forgotten_on_the_update_after_its_release()
    {
        var finder = new AISensorCoverFinder();
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);
        var cover = Assert.Single(yard.Covers());
        // Having a user separates invalidation from forgetting: the finder may mark the record at
        // once, but must leave it in memory until the user has gone, so that the user can still
        // see the flag.
        cover.AddUser("Agent");

        yard.EnemyAt(new Vec3(1f, 0f, 12f));
        finder.OnUpdate(yard.Brain);
        Assert.True(cover.Invalidated);
        Assert.Contains(cover, yard.Memory.Items);

        cover.RemoveUser("Agent");
        // The enemy has not moved, so the release is the only change that lets this update drop
        // the record.
        finder.OnUpdate(yard.Brain);
        Assert.DoesNotContain(cover, yard.Memory.Items);
    }

    [Fact]
    public void A_spot_held_longer_than_eight_seconds_is_given_up()
    {
        var finder = new AISensorCoverFinder();
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);
        var cover = Assert.Single(yard.Covers());
        cover.AddUser("Agent");
        // The holding time is counted from EnterTime, which the test sets itself because no
        // soldier really enters the spot. The steps below bring it to 7.5 s, still allowed, and
        // then to 8.5 s, past the limit of eight.
        cover.EnterTime = yard.Brain.Clock.Time;

        yard.Host.StepSeconds(7.5f);
        finder.OnUpdate(yard.Brain);
        Assert.False(cover.Invalidated);

        yard.Host.StepSeconds(1f);
        finder.OnUpdate(yard.Brain);
        Assert.True(cover.Invalidated);
    }

    [Fact]
    public void A_spot_in_use_is_invalidated_when_the_agent_hides_there_in_the_highest_danger()
    {
        var finder = new AISensorCoverFinder();
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);
        var danger = new AIInfoInnerDangerLevel(yard.Brain.Clock);
        yard.Memory.Add(danger);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));
        finder.OnUpdate(yard.Brain);
        var cover = Assert.Single(yard.Covers());
        cover.AddUser("Agent");
        // Invalidation here needs several facts at once: the spot is used, the agent is in cover,
        // it is not peeking, and the danger is at its maximum. The updates below change the danger
        // first and the peeking fact last, so that each earlier state is shown to leave the spot
        // valid.
        yard.Brain.WorldState.SetKey(AIWorldKeys.WSAction.isInCover, true);

        danger.Update(ET.AIDangerLevel.MinDanger, 0.5f);
        finder.OnUpdate(yard.Brain);
        Assert.False(cover.Invalidated);

        danger.Update(ET.AIDangerLevel.MaxDanger, 0.9f);
        yard.Brain.WorldState.SetKey(AIWorldKeys.WSAction.isPeekingFromCover, true);
        finder.OnUpdate(yard.Brain);
        Assert.False(cover.Invalidated); // peeking out: the agent is fighting from it

        yard.Brain.WorldState.SetKey(AIWorldKeys.WSAction.isPeekingFromCover, false);
        finder.OnUpdate(yard.Brain);
        Assert.True(cover.Invalidated);
    }

    [Fact]
    public void A_point_gains_no_user_for_a_cover_record_a_full_memory_dropped()
    {
        var finder = new AISensorCoverFinder();
        // Room for a single item means that the cover record the finder tries to add can't be
        // kept.
        var yard = LowWallYard().Start(new Vec3(0f, 0f, 6f), new AIMemoryProps { maxItemCount = 1 }, finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f)); // the target's record fills the memory

        finder.OnUpdate(yard.Brain);

        Assert.Empty(yard.Covers());
        // A holder left here would block the point with no cover record in memory through which to
        // release it.
        Assert.False(yard.Map!.GetPoint(1)!.pointHolder.IsOccupied);
    }

    [Fact]
    public void The_same_cover_spot_listed_twice_is_added_once_in_one_update()
    {
        var finder = new AISensorCoverFinder();
        // The two entries are separate spot objects sharing number and position, so the duplicate
        // has to be recognised by its number and not by reference.
        var twice = FinderYard.Spot(303, new Vec3(1f, 0f, 0.19f), Out, 0f);
        var yard = LowWallYard(null, FinderYard.Point(3, new Vec3(1f, 0f, 1f), twice, FinderYard.Spot(303, twice.CoverPosition, Out, 0f)))
            .Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));

        finder.OnUpdate(yard.Brain);

        // Spot 101 of the yard may be found in the same update, so the check counts only number
        // 303.
        Assert.Single(yard.Covers(), c => c.coverUniqueNo == 303);
        Assert.Equal([303], yard.Map!.GetPoint(3)!.pointHolder.holders);
    }

    [Fact]
    public void A_spot_behind_a_high_wall_away_from_its_ends_is_never_taken()
    {
        var finder = new AISensorCoverFinder();
        // The yard's box is still the 1 m wall. What makes this a high-wall spot is the 1f given
        // to Spot, where spot 101 has 0f; with no edge flag there is neither a way to peek over
        // nor an end to lean round.
        var high = FinderYard.Point(4, new Vec3(-1f, 0f, 1f), FinderYard.Spot(404, new Vec3(-1f, 0f, 0.19f), Out, 1f));
        var yard = LowWallYard(null, high).Start(new Vec3(0f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(0f, 0f, -10f));

        finder.OnUpdate(yard.Brain);

        Assert.DoesNotContain(yard.Covers(), c => c.coverUniqueNo == 404);
    }

    [Fact]
    public void A_soldier_finds_a_usable_cover_at_the_end_of_a_high_wall()
    {
        var (finder, yard) = HighWallEdge(left: true);

        finder.OnUpdate(yard.Brain);

        var cover = Assert.Single(yard.Covers());
        Assert.True(cover.isEdgeCover && cover.isLeftEdge);
        Assert.False(cover.Invalidated);
        Assert.True(cover.OverallConfidence > 0.5f);
    }

    [Fact]
    public void An_edge_spot_marked_on_the_side_where_the_wall_goes_on_fails_its_test_shot()
    {
        // Only the side flag differs from the test above. The enemy's angle of about -1 degree
        // lies within the full-confidence range of either edge, so it is the shot, tried towards
        // the rest of the wall, that rules the spot out.
        var (finder, yard) = HighWallEdge(left: false);

        finder.OnUpdate(yard.Brain);

        Assert.Empty(yard.Covers());
    }

    // A high wall from x = -2 to 2 at z = 0; the spot stands a body's depth out from it, 0.3 m in from its left end
    // (seen with the back to the wall), the enemy straight behind the wall.
    private static (AISensorCoverFinder Finder, FinderYard Yard) HighWallEdge(bool left)
    {
        var finder = new AISensorCoverFinder();
        // The wall's near face is at z = 0.15, which leaves 0.35 m between it and the spot, and
        // its left end is at x = -2. Map point and spot share the same x.
        var edge = FinderYard.Point(1, new Vec3(-1.7f, 0f, 1f),
            FinderYard.Spot(501, new Vec3(-1.7f, 0f, 0.5f), Out, 1f, edge: true, left: left));
        var yard = new FinderYard(scene => FinderYard.Box(scene, "High Wall", new Vec3(0f, 1.5f, 0f), new Vec3(4f, 3f, 0.3f)),
            new List<PointData> { edge }).Start(new Vec3(-1f, 0f, 6f), finder);
        yard.EnemyAt(new Vec3(-1.5f, 0f, -10f));
        return (finder, yard);
    }

    [Fact]
    public void A_left_edge_with_the_enemy_at_minus_fifty_degrees_has_full_angle_confidence_but_cannot_fire()
    {
        var finder = new AISensorCoverFinder();
        var clock = new ManualAgentClock();
        var cover = new AIInfoCoverPosition(clock, 1, null, Vec3.Zero, 1f, Out, 1f, false, true, 1f, true);
        var enemy = EnemyAtAngle(-50f);

        Assert.Equal(-50f, AISensorCoverFinder.GetCoverAngleToPos(enemy, Vec3.Zero, Out), 3);
        // Being shielded and being able to fire are judged by different ranges. At -50 degrees the
        // enemy is on the side where the wall goes on, which hides the agent well but blocks a
        // shot round the left end; at +50 degrees the shot is open.
        Assert.Equal(1f, finder.GetCoverAngleConfidence(enemy, Vec3.Zero, Out, isEdge: true, isLeftEdge: true));
        Assert.False(finder.CanFireToEnemyAtAngle(cover, enemy));
        Assert.True(finder.CanFireToEnemyAtAngle(cover, EnemyAtAngle(50f)));
    }

    /// <summary>
    /// Without an edge the full range ends at 105 degrees, so 112.5 is halfway through the fade
    /// (7.5 / 15 = 0.5) and 121 is past its end at 120. A right edge starts to fade at -15, so
    /// -22.5 also gives 0.5. A left edge mirrors the right one, which is why -100 is full there and
    /// 100 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, 1f)]
    [InlineData(105f, false, false, 1f)]
    [InlineData(112.5f, false, false, 0.5f)]
    [InlineData(121f, false, false, 0f)]
    [InlineData(-22.5f, true, false, 0.5f)]
    [InlineData(-100f, true, true, 1f)]
    [InlineData(100f, true, true, 0f)]
    public void The_angle_confidence_is_one_inside_the_preferred_range_and_fades_over_fifteen_degrees(float angle, bool edge,
        bool left, float expected)
    {
        var finder = new AISensorCoverFinder();
        Assert.Equal(expected, finder.GetCoverAngleConfidence(EnemyAtAngle(angle), Vec3.Zero, Out, edge, left), 3);
    }

    /// <summary>
    /// The range is 5 to 30 m with a fade of 7 m on both sides. At 3 m the distance is 2 m short,
    /// giving 1 - 2/7; at 33.5 m it is 3.5 m over, giving 0.5. At 40 m the plain formula would fall
    /// below zero, so the result has to be clamped.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f - 2f / 7f)]
    [InlineData(5f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(33.5f, 0.5f)]
    [InlineData(40f, 0f)]
    public void The_distance_confidence_is_one_inside_the_range_and_fades_to_zero_at_the_given_distance(float distance, float expected)
    {
        float confidence = AISensorCoverFinder.GetPreferredPosConfidence(Vec3.Zero, new Vec3(0f, 0f, distance), new Vec2(5f, 30f), 7f);
        Assert.Equal(expected, confidence, 4);
    }

    [Fact]
    public void A_swapped_angle_range_is_reported_and_replaced_by_the_default_when_the_brain_starts_the_finder()
    {
        // Opened before Start, because the range is checked and reported while the finder is being
        // started.
        using var log = new AILogLines();
        var finder = new AISensorCoverFinder { upPeekValidAngleBetween = new Vec2(60f, -60f) };
        LowWallYard().Start(new Vec3(0f, 0f, 6f), finder);

        Assert.Equal(new Vec2(-60f, 60f), finder.upPeekValidAngleBetween);
        Assert.Contains(log.Lines, line => line.Contains(nameof(finder.upPeekValidAngleBetween), StringComparison.Ordinal));
    }

    [Fact]
    public void A_zero_fade_distance_does_not_divide_by_zero()
    {
        // At 4 m the distance is 1 m outside the range, so the fade would compute 1 / 0. The
        // expected result is a plain 0, as with a hard edge to the range.
        Assert.Equal(0f, AISensorCoverFinder.GetPreferredPosConfidence(Vec3.Zero, new Vec3(0f, 0f, 4f), new Vec2(5f, 30f), 0f));
    }

    // An enemy 10 m away at the given angle from the cover at the origin facing +z (positive: to the left of the normal).
    private static Vec3 EnemyAtAngle(float degrees)
    {
        // Zero degrees gives (0, 0, -10), straight behind the wall, and 90 degrees gives (-10, 0,
        // 0). This sign rule must match GetCoverAngleToPos, which the -50 degree test checks.
        float radians = degrees * MathF.PI / 180f;
        return new Vec3(-MathF.Sin(radians) * 10f, 0f, -MathF.Cos(radians) * 10f);
    }
}
