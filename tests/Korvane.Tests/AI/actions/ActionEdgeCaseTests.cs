/*
 * Pins the rules of single actions: where they go, what they cost, how often they may be planned
 * and which marks they leave on covers and firing positions. Most tests take a tuned action and a
 * fully posted agent from ActionRig.With; those that need another route, a seed or missing
 * selections build the rig themselves. Random rules are repeated many times and the count is held
 * to a band around its expected value. The cover tests run whole sequences of going, finishing and
 * exiting, because a mark on a cover outlives the step that set it.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.Platform.LinearMath;
using Korvane.ScriptableTools.Actions;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Tests.AI;

/// <summary>The actions' rules one by one: patrol order and costs, search choice, aim cost, chances and intervals, cover marks.</summary>
public sealed class ActionEdgeCaseTests
{
    /// <summary>
    /// With posts the route (0, 0, 5), (5, 0, 5), so X alone tells the points apart. The first walk
    /// goes to X = 5, which means the patrol steps on from its start index before it posts. The
    /// random type must give the same sequence, because excluding the current point leaves one
    /// choice.
    /// </summary>
    [Theory]
    [InlineData(ET.AIPatrolType.Sequenced)]
    [InlineData(ET.AIPatrolType.Random)]
    public void Patrol_on_a_two_point_route_alternates_between_the_points(ET.AIPatrolType type)
    {
        var (rig, patrol) = ActionRig.With<AIActionPatrol>(p => p.patrolType = type);
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            patrol.Activate(rig.Brain);
            seen.Add(rig.Move!.Position.X);
        }

        Assert.Equal([5f, 0f, 5f, 0f, 5f, 0f], seen);
    }

    [Fact]
    public void Random_patrol_never_walks_to_the_point_it_is_at_and_visits_every_other()
    {
        var patrol = new AIActionPatrol { patrolType = ET.AIPatrolType.Random };
        var rig = new ActionRig([patrol], r => r.PostRoute(new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 4)));
        var visits = new int[4];
        // Taken before the first activation, so the first pick is also held to the rule of not
        // choosing the current point.
        int last = patrol.CurrentIndex;
        for (int i = 0; i < 400; i++)
        {
            patrol.Activate(rig.Brain);
            Assert.NotEqual(last, patrol.CurrentIndex);
            last = patrol.CurrentIndex;
            visits[last]++;
        }

        // 400 walks over 4 points average 100 each; the band of 40 either way leaves room for
        // chance but catches a point that is skipped or favoured.
        Assert.All(visits, count => Assert.InRange(count, 60, 140));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Patrol_with_wait_on_a_route_of_fewer_than_two_points_only_waits(int points)
    {
        // A chance of 0 would nearly always walk, so the waiting seen below has to come from the
        // short route and not from the draw.
        var wait = new AIActionPatrolWithWait { patrolType = ET.AIPatrolType.Random, idleActivateChancePerc = 0 };
        // Zero repeats give an empty array: the route is posted but has no points, which differs
        // from having no route entry.
        var rig = new ActionRig([wait], r => r.PostRoute(Enumerable.Repeat(new Vec3(1f, 0f, 1f), points).ToArray()));
        for (int i = 0; i < 50; i++)
        {
            wait.Activate(rig.Brain);
            Assert.True(wait.IsIdleActive);
        }

        Assert.Empty(rig.Requests());
        // The action itself raised the chance from the 0 set above.
        Assert.Equal(100, wait.idleActivateChancePerc);
    }

    [Fact]
    public void Patrol_with_wait_without_any_route_only_waits()
    {
        var wait = new AIActionPatrolWithWait();
        var rig = new ActionRig([wait]);
        wait.Activate(rig.Brain);
        Assert.True(wait.IsIdleActive);
        // Unlike the plain patrol, which needs more than one point to be planned, this one stays
        // plannable because it can wait.
        Assert.True(wait.CanBeAddedToPlan(rig.Brain));
    }

    /// <summary>
    /// A draw equal to the chance still waits, so a chance of 50 covers 51 of 100 values: about 510
    /// waits in 1000, with 80 either way allowed. A chance of 0 gives about 10, and 100 has to wait
    /// each time.
    /// </summary>
    [Theory]
    [InlineData(100, 1000, 1000)]
    [InlineData(50, 430, 590)]
    [InlineData(0, 1, 40)] // a draw of 0 still waits: one chance in a hundred
    public void Patrol_with_wait_waits_by_its_chance(int chance, int minWaits, int maxWaits)
    {
        var (rig, wait) = ActionRig.With<AIActionPatrolWithWait>(w => w.idleActivateChancePerc = chance);
        int waits = 0;
        for (int i = 0; i < 1000; i++)
        {
            wait.Activate(rig.Brain);
            if (wait.IsIdleActive) waits++;
        }

        Assert.InRange(waits, minWaits, maxWaits);
    }

    [Fact]
    public void Patrol_far_from_its_route_costs_almost_nothing_and_its_own_cost_again_once_back()
    {
        var (rig, patrol) = ActionRig.With<AIActionPatrol>(p => p.cost = 1.5f);
        patrol.CalculateCost(rig.Brain);
        Assert.Equal(1.5f, patrol.cost);

        // The nearest route point is (0, 0, 5), so the agent now stands 35 m off; at (1, 0, 4)
        // below it is about 1.4 m away.
        rig.Node.Position = new Vec3(0f, 0f, 40f);
        patrol.CalculateCost(rig.Brain);
        Assert.Equal(AIActionPatrol.FarFromRouteCost, patrol.cost);

        rig.Node.Position = new Vec3(1f, 0f, 4f);
        patrol.CalculateCost(rig.Brain);
        // CalculateCost overwrites the cost field, so the action must keep its own 1.5 elsewhere;
        // taking the field as its base would leave it stuck at the far cost.
        Assert.Equal(1.5f, patrol.cost);
    }

    [Fact]
    public void Patrol_is_planned_only_with_a_route_of_more_than_one_point()
    {
        var lone = new AIActionPatrol();
        var rig = new ActionRig([lone], r => r.PostRoute(new Vec3(1f, 0f, 1f)));
        Assert.False(lone.CanBeAddedToPlan(rig.Brain));
        var (withRoute, patrol) = ActionRig.With<AIActionPatrol>();
        Assert.True(patrol.CanBeAddedToPlan(withRoute.Brain));
    }

    [Fact]
    public void Search_walks_to_the_point_nearest_the_preferred_distance_of_those_tried()
    {
        // A seed whose three draws try all three points: then the 3.5 m point must win over 1 m and 9 m.
        int seed = Enumerable.Range(0, 1000).First(s =>
        {
            var probe = new GameRandom(s);
            // Repeats the draws the search makes on a fresh generator, so the two must stay in
            // step: if the action draws in another order or range, the seed no longer proves that
            // all points were tried. 6 of the 27 possible triples are all different, so a thousand
            // seeds are ample.
            return new[] { probe.Range(0, 3), probe.Range(0, 3), probe.Range(0, 3) }.Distinct().Count() == 3;
        });
        // A new generator with the same seed, because the probe has already used up its first
        // three draws.
        var search = new AIActionSearchLostEnemy { random = new GameRandom(seed) };
        var rig = new ActionRig([search], r => r.PostPrediction(new(0, 0, 1f), new(0, 0, 3.5f), new(0, 0, 9f)));

        search.Activate(rig.Brain);

        Assert.Equal(3.5f, rig.Move!.Position.Z);
    }

    [Fact]
    public void Search_never_walks_to_a_point_already_seen()
    {
        var (rig, search) = ActionRig.With<AIActionSearchLostEnemy>();
        var prediction = rig.PostPrediction(new(0, 0, 3f), new(0, 0, 6f));
        // Marks the 3 m point, the first one passed in. The 30 activations give the random choice
        // many chances to pick it wrongly.
        prediction.PointMonoCheckers[0].hasSeen = true;
        for (int i = 0; i < 30; i++)
        {
            search.Activate(rig.Brain);
            Assert.Equal(6f, rig.Move!.Position.Z);
        }
    }

    /// <summary>
    /// The cost falls in a straight line from 3 at the target to 1 at 25 m and stays there: at 12.5
    /// m it is 3 - 2 * 12.5 / 25 = 2. The agent stands at the origin, so Z is the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(12.5f, 2f)]
    [InlineData(25f, 1f)]
    [InlineData(40f, 1f)]
    public void Aim_costs_more_the_nearer_the_target(float distance, float expected)
    {
        var aim = new AIActionAimWeapon();
        var rig = new ActionRig([aim], r => r.SelectTarget(new Vec3(0f, 0f, distance)));
        aim.CalculateCost(rig.Brain);
        Assert.Equal(expected, aim.cost, 4);
    }

    [Fact]
    public void Aim_without_a_target_costs_half()
    {
        var aim = new AIActionAimWeapon();
        var rig = new ActionRig([aim]);
        aim.CalculateCost(rig.Brain);
        // Cheaper than the lowest cost with a target, which is 1.
        Assert.Equal(0.5f, aim.cost);
    }

    [Fact]
    public void Aim_with_a_zero_full_cost_distance_falls_back_with_a_message()
    {
        // Opened before the action is used, since only lines written while it is alive are
        // collected.
        using var log = new AILogLines();
        var aim = new AIActionAimWeapon { minCostAtDistance = 0f };
        var rig = new ActionRig([aim], r => r.SelectTarget(new Vec3(0f, 0f, 12.5f)));
        aim.CalculateCost(rig.Brain);
        // The same 2 as an untuned action gives at 12.5 m, so the fallback is the usual 25 m.
        // Dividing by the zero distance would give no usable cost.
        Assert.Equal(2f, aim.cost, 4);
        Assert.Contains(log.Lines, line => line.Contains("minCostAtDistance", StringComparison.Ordinal));
    }

    [Fact]
    public void Fire_moving_at_a_firing_position_waits_its_interval_and_then_goes_by_chance()
    {
        var (rig, moving) = ActionRig.With<AIActionFireMoving>();
        Assert.True(moving.CanBeAddedToPlan(rig.Brain)); // away from a firing position: always

        rig.World.SetKey(WSAction.atFreeToFirePos, "True"); // as the finder writes it
        // Four seconds since the last exit is too soon and six is enough, so the two values
        // enclose the interval.
        moving.LastExitTime = rig.Clock.Time - 4f;
        Assert.False(moving.CanBeAddedToPlan(rig.Brain));

        moving.LastExitTime = rig.Clock.Time - 6f;
        int allowed = 0;
        for (int i = 0; i < 1000; i++)
            if (moving.CanBeAddedToPlan(rig.Brain)) allowed++;
        // Centred on 600 of 1000, a chance of about 60 percent.
        Assert.InRange(allowed, 540, 660);
    }

    [Fact]
    public void Fire_moving_holds_its_firing_position_for_one_activation()
    {
        var (rig, moving) = ActionRig.With<AIActionFireMoving>();
        moving.Activate(rig.Brain);
        Assert.Equal([AIActionFireMoving.FireMovingUser], rig.FirePosition!.users);
        Assert.Equal(new Vec3(-2f, 0f, 6f), rig.Move!.Position);

        // The mark on the position must go on both ways out, finishing here and being aborted
        // below; one left behind would keep the position looking occupied.
        moving.OnActionFinishedSuccessfully(rig.Brain);
        Assert.Empty(rig.FirePosition.users!);

        moving.Activate(rig.Brain);
        moving.OnActionDeactivated(rig.Brain);
        Assert.Empty(rig.FirePosition.users!);
        Assert.Null(moving.FirePosition);
    }

    /// <summary>
    /// The bands are centred on 750 and 250 of 1000: being aimed at makes hiding three times as
    /// likely.
    /// </summary>
    [Theory]
    [InlineData(true, 690, 810)]
    [InlineData(false, 190, 310)]
    public void Hide_in_cover_is_planned_by_its_chance(bool aimedAt, int min, int max)
    {
        var (rig, hide) = ActionRig.With<AIActionHideInCoverToFire>();
        rig.World.SetKey(WSSensor.targetAimingAtMe, aimedAt);
        int allowed = 0;
        for (int i = 0; i < 1000; i++)
            if (hide.CanBeAddedToPlan(rig.Brain)) allowed++;
        Assert.InRange(allowed, min, max);
    }

    [Fact]
    public void Wait_in_cover_is_planned_only_a_while_after_its_last_activation()
    {
        var (rig, wait) = ActionRig.With<AIActionWaitInCover>();
        Assert.True(wait.CanBeAddedToPlan(rig.Brain));
        // Two seconds after an activation is too soon, 3.5 is enough; the first check shows that
        // an action not yet activated is not held back.
        wait.LastActivatedAt = rig.Clock.Time - 2f;
        Assert.False(wait.CanBeAddedToPlan(rig.Brain));
        wait.LastActivatedAt = rig.Clock.Time - 3.5f;
        Assert.True(wait.CanBeAddedToPlan(rig.Brain));
    }

    [Fact]
    public void Entering_cover_stamps_the_enter_time()
    {
        var (rig, enter) = ActionRig.With<AIActionEnterCover>();
        // Infinity stands for a cover not yet entered. The clock does not move during the test, so
        // the stamp can be compared exactly.
        Assert.Equal(float.PositiveInfinity, rig.Cover!.EnterTime);
        enter.Activate(rig.Brain);
        Assert.Equal(rig.Clock.Time, rig.Cover.EnterTime);
    }

    [Fact]
    public void Going_to_cover_marks_it_and_abandoning_the_way_releases_it_and_drops_the_selection()
    {
        var (rig, go) = ActionRig.With<AIActionGoToCoverPosition>();
        go.Activate(rig.Brain);
        Assert.Equal(new Vec3(4f, 0f, 3f), rig.Move!.Position);
        Assert.True(rig.Cover!.IsBeingUsed);

        // Giving up on the way undoes three things: the mark, the selection and the move request.
        // Finishing the walk instead keeps the mark, as the next test shows.
        go.OnActionDeactivated(rig.Brain);

        Assert.False(rig.Cover.IsBeingUsed);
        Assert.Null(rig.Blackboard.GetBBData<AIBBDSelectedCoverPosition>());
        Assert.Null(rig.Move);
    }

    [Fact]
    public void Leaving_cover_releases_the_marked_cover_although_its_selection_is_already_gone()
    {
        var go = new AIActionGoToCoverPosition();
        var exit = new AIActionExitCover();
        var rig = new ActionRig([go, exit], r => r.PostEverything());
        var cover = rig.Cover!;
        go.Activate(rig.Brain);
        go.OnActionFinishedSuccessfully(rig.Brain);
        Assert.True(cover.IsBeingUsed);

        rig.Blackboard.RemoveAll<AIBBDSelectedCoverPosition>(); // the selection went while the agent sat in cover
        exit.Activate(rig.Brain);
        exit.OnActionFinishedSuccessfully(rig.Brain);

        Assert.False(cover.IsBeingUsed);
        // The record of the cover in use is separate from the selection and has to go as well, or
        // a later exit would still find it.
        Assert.Null(rig.Blackboard.GetBBData<AIBBDCoverInUse>());
    }

    [Fact]
    public void Leaving_cover_releases_the_cover_marked_not_a_newer_selection()
    {
        var go = new AIActionGoToCoverPosition();
        var exit = new AIActionExitCover();
        var rig = new ActionRig([go, exit], r => r.PostEverything());
        // Kept in a local because SelectCover below replaces rig.Cover.
        var sat = rig.Cover!;
        go.Activate(rig.Brain);
        var newer = rig.SelectCover(new Vec3(9f, 0f, 9f));
        // Gives the newer cover a mark of its own, so a release aimed at the wrong cover would
        // show up in its users.
        newer.AddUser("Someone");

        exit.OnActionFinishedSuccessfully(rig.Brain);

        Assert.False(sat.IsBeingUsed);
        Assert.Equal(["Someone"], newer.users);
    }

    [Fact]
    public void Going_to_a_new_cover_releases_the_one_still_marked()
    {
        var (rig, go) = ActionRig.With<AIActionGoToCoverPosition>();
        var first = rig.Cover!;
        go.Activate(rig.Brain);
        // The arrival leaves the first cover marked, so the release checked below has to come from
        // the second activation.
        go.OnActionFinishedSuccessfully(rig.Brain);
        var second = rig.SelectCover(new Vec3(9f, 0f, 9f));

        go.Activate(rig.Brain);

        Assert.False(first.IsBeingUsed);
        Assert.Equal(["CoverAction"], second.users);
    }

    [Fact]
    public void Going_to_the_same_cover_again_keeps_a_single_mark()
    {
        var (rig, go) = ActionRig.With<AIActionGoToCoverPosition>();
        go.Activate(rig.Brain);
        go.Activate(rig.Brain);
        // The users are a list, so adding the mark twice would show as two entries.
        Assert.Equal(["CoverAction"], rig.Cover!.users);
    }

    [Fact]
    public void Fire_from_cover_keeps_to_its_own_animation()
    {
        var (rig, fire) = ActionRig.With<AIActionFireFromCover>();
        fire.Activate(rig.Brain);
        // Same compares the object, not its text: the entry posted must be the very instance the
        // action holds.
        Assert.Same(fire.FireFromCoverAnimation, rig.Blackboard.GetBBData<AIBBDAnimate>());
        fire.OnActionDeactivated(rig.Brain);
        Assert.Null(rig.Blackboard.GetBBData<AIBBDAnimate>());
    }

    [Fact]
    public void Timer_range_that_is_not_finite_falls_back_with_a_message_so_the_burst_still_ends()
    {
        using var log = new AILogLines();
        // Comparisons with NaN are false, so a timer drawn from such a range might never be up.
        var fire = new AIActionFire { randomFinishTimeBw = new Vec2(float.NaN, 6f) };
        var rig = new ActionRig([fire], r => r.PostEverything());

        // Checked before any activation: the range is already repaired when the brain has started
        // the action.
        Assert.Equal(new Vec2(2f, 6f), fire.randomFinishTimeBw);
        Assert.Contains(log.Lines, line => line.Contains("AIActionFire: randomFinishTimeBw", StringComparison.Ordinal));
        Assert.InRange(rig.FramesUntilFinished(fire), 20, 61);
    }
}
