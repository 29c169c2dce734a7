/*
 * Checks the visual sensor on three levels: how it rates a single point, how it scores a soldier's
 * body parts through walls, and what a full update writes into the agent's memory. Most tests
 * build their scene with the Yard helper, which tunes the sensor before the agent receives it, and
 * then add soldiers and walls. Points to rate come from At, measured from a fixed eye at the
 * origin. Ratings are percentages from 0 to 100, while body scores and record confidences run from
 * 0 to 1.
 */
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class VisualSensorTests
{
    // The agent stands at the origin facing +Z, its eye 1.6 m up; x is to its right.
    private static (SensorYard Yard, SensorAgent Agent, AISensorVisual Eyes) Yard(Action<AISensorVisual>? tune = null)
    {
        var yard = new SensorYard();
        var eyes = SensorYard.Eyes();
        // Tuning has to come before AddAgent: the bad-tuning test expects its error in the log as
        // soon as this helper returns.
        tune?.Invoke(eyes);
        var agent = yard.AddAgent("Agent", Vec3.Zero, sensors: [eyes]);
        return (yard, agent, eyes);
    }

    /// <summary>
    /// A fixed world position for an agent at the origin. It doesn't follow the agent, so the
    /// points built on it stay put when a test turns or moves the agent.
    /// </summary>
    private static Vec3 Eye => new(0f, SensorYard.EyeHeight, 0f);

    /// <summary>
    /// The distance is horizontal and the height is added on top, so the true range can be longer:
    /// 14 ahead and 5 down is about 14.9 from the eye. Positive yaw turns towards +X, the agent's
    /// right, and a negative distance at yaw 0 lands behind the head.
    /// </summary>
    private static Vec3 At(float distance, float yawDegrees, float up = 0f)
    {
        float r = yawDegrees * MathF.PI / 180f;
        return Eye + new Vec3(MathF.Sin(r) * distance, up, MathF.Cos(r) * distance);
    }

    /// <summary>
    /// The rows fit a near distance of 19, a far distance of 50, and half-angles of 50 and 80
    /// degrees. Falloff is linear: at 34.5 ahead, (50 - 34.5) / 31 leaves half of 35, which is
    /// 17.5. At 65 degrees, (80 - 65) / 30 also leaves half, giving 17.5 when close, and 2.5 at 19
    /// where the outer level is 5. The near distance itself already counts as far, hence the jump
    /// from 90 to 35 between 18.99 and 19.
    /// </summary>
    public static TheoryData<string, float, float, float, float> FalloffCases => new()
    {
        // name, distance, yaw, height above the eye, percent
        { "close zone ahead", 5f, 0f, 0f, 100f },
        { "close zone just behind the head", -1f, 0f, 0f, 90f },
        { "behind, past the close zone", -3f, 0f, 0f, 0f },
        { "straight ahead just closer than near", 18.99f, 0f, 0f, 90f },
        { "straight ahead at near counts as far", 19f, 0f, 0f, 35f },
        { "straight ahead halfway to far", 34.5f, 0f, 0f, 17.5f },
        { "straight ahead at far", 50f, 0f, 0f, 0f },
        { "beyond far", 50.5f, 0f, 0f, 0f },
        { "close at the inner edge", 15f, 50f, 0f, 35f },
        { "close between the inner and outer edge", 15f, 65f, 0f, 17.5f },
        { "close at the outer edge", 15f, 80f, 0f, 0f },
        { "outside the cone, out of the close zone", 5f, 90f, 0f, 0f },
        { "far in the outer view", 19f, 65f, 0f, 2.5f },
        { "straight up, above the vertical view", 0.01f, 0f, 20f, 0f },
        { "the close zone tilts down to a target below", 11f, 0f, -5f, 100f },
        { "and up to a target above", 11f, 0f, 5f, 100f },
        { "below, out of the close zone: the view", 14f, 0f, -5f, 90f },
    };

    [Theory]
    [MemberData(nameof(FalloffCases))]
    public void A_point_is_seen_by_its_distance_and_angle_in_the_view(string name, float distance, float yaw, float up, float percent)
    {
        var (_, _, eyes) = Yard();
        // The tolerance is in percentage points, and the row's name is the failure message,
        // because the numbers alone wouldn't show which zone broke.
        Assert.True(MathF.Abs(eyes.GetVisibilityPercentage(At(distance, yaw, up)) - percent) < 0.05f, name);
    }

    /// <summary>
    /// 60 degrees lies between the half-angles of 50 and 80, so these rows hit both sides of the
    /// near distance in both the inner and the outer view, plus the close zone. With falloff on,
    /// the row at 15 and 60 degrees would give about 23.3 instead of 35.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 90f)]
    [InlineData(25f, 0f, 35f)]
    [InlineData(15f, 60f, 35f)]
    [InlineData(25f, 60f, 5f)]
    [InlineData(5f, 0f, 100f)]
    public void Without_falloff_the_view_steps_between_its_four_levels(float distance, float yaw, float percent)
    {
        var (_, _, eyes) = Yard(e => e.useFalloff = false);
        Assert.Equal(percent, eyes.GetVisibilityPercentage(At(distance, yaw)), 3);
    }

    [Fact]
    public void The_close_zone_follows_the_eye_when_the_agent_turns()
    {
        var (yard, agent, eyes) = Yard();
        var behind = At(-1f, 0f);
        // The point at z -1 starts in the weaker rear of the close zone. After the half turn the
        // same world point lies in front and rates 100, while the point at z 30, once straight
        // ahead, drops to 0.
        Assert.Equal(90f, eyes.GetVisibilityPercentage(behind));

        agent.Node.Rotation = Platform.LinearMath.KMath.Euler(0f, 180f, 0f);
        yard.Step();

        Assert.Equal(100f, eyes.GetVisibilityPercentage(behind));
        Assert.Equal(0f, eyes.GetVisibilityPercentage(At(30f, 0f)));
    }

    [Fact]
    public void A_soldier_in_full_view_is_seen_whole_with_every_bone_and_its_hit_easiness()
    {
        // Entry 0 has to be the head's ray check, since the 0.3 is expected back as the confidence
        // of the head bone. Reordering the default list would break this test.
        var (yard, agent, eyes) = Yard(e => e.humanoidRayChecks[0].hitEasiness = 0.3f);
        var soldier = yard.AddSoldier("Player", new Vec3(0f, 0f, 10f));

        // Goes through the brain's own list of polling sensors, where other tests call the sensor
        // directly.
        Assert.True(agent.Brain.pollingSensors[0].OnUpdate(agent.Brain));

        var record = Assert.Single(agent.Memory.Items.OfType<AIInfoAliveHuman>());
        Assert.Same(soldier, record.transform);
        Assert.Equal("Player", record.name);
        // At 10 m straight ahead the soldier is in the close zone, rated 100 percent, and no part
        // is hidden, so the position confidence reaches the full 1.
        Assert.Equal(1f, record.lastKnownPosition.Confidence, 3);
        Assert.Equal(1f, record.health.Confidence);
        Assert.True(record.HaveVisibleBone);
        Assert.Equal(SensorYard.BodyBones.Length, record.visibleBoneTransforms!.Count);
        var head = record.visibleBoneTransforms.Single(b => ReferenceEquals(b.Value, SensorYard.Bone(soldier, HumanBone.Head)));
        Assert.Equal(0.3f, head.Confidence);
    }

    /// <summary>
    /// Each row gives the wall's bottom and top height and the bones it should hide. The wall
    /// stands 0.4 m in front of the soldier and the eye is at 1.6 m, so sight lines slope down to
    /// it: a top at 1.15 hides aim points lower than about 1.13 m. The beam leaves a gap below it,
    /// so only the head is lost.
    /// </summary>
    public static TheoryData<string, float, float, HumanBone[]> WallCases => new()
    {
        { "no wall", 0f, 0f, [] },
        { "knee-high wall", 0f, 0.7f, [HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg] },
        {
            "waist-high wall", 0f, 1.15f,
            [
                HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, HumanBone.Hips,
                HumanBone.LeftLowerArm, HumanBone.RightLowerArm,
            ]
        },
        { "a beam in front of the head", 1.45f, 1.75f, [HumanBone.Head] },
        { "a wall taller than him", 0f, 2.2f, SensorYard.BodyBones },
    };

    [Theory]
    [MemberData(nameof(WallCases))]
    public void A_wall_between_the_eye_and_a_body_part_hides_that_part_only(string name, float bottom, float top, HumanBone[] hidden)
    {
        var (yard, agent, eyes) = Yard();
        var soldier = yard.AddSoldier("Player", new Vec3(0f, 0f, 10f));
        // The first row has equal heights and gets no wall. Otherwise the box is centred halfway
        // between bottom and top: the beam from 1.45 to 1.75 has its centre at 1.6 and is 0.3
        // tall.
        if (top > bottom) yard.AddWall(new Vec3(0f, (bottom + top) / 2f, 9.6f), new Vec3(4f, top - bottom, 0.1f));

        var bones = new List<Attribute<SceneNode>>();
        // Fills the list with the bones it can see and returns their weighted share, so the list
        // and the number are checked separately below.
        float seen = eyes.GetHumanoidVisibilityPercentage(soldier, bones);

        foreach (var bone in SensorYard.BodyBones)
        {
            // Bones are matched by node identity, because the list holds scene nodes and not bone
            // names.
            bool visible = bones.Any(b => ReferenceEquals(b.Value, SensorYard.Bone(soldier, bone)));
            Assert.True(visible != hidden.Contains(bone), $"{name}: {bone} should be {(hidden.Contains(bone) ? "hidden" : "visible")}");
        }

        // The default multipliers weigh the bones equally, so the score is simply visible bones
        // over all bones. It would no longer match if the yard's sensor came with uneven weights.
        float expected = (SensorYard.BodyBones.Length - hidden.Length) / (float)SensorYard.BodyBones.Length;
        Assert.Equal(expected, seen, 3);
    }

    [Fact]
    public void The_agent_s_own_body_hides_nothing_from_its_eyes()
    {
        // Every layer looked at, the agent's own too: the lines to the close soldier's legs leave through its chest.
        var (yard, _, eyes) = Yard(e => e.humanoidBodyPartsLayers = Platform.Scenes.LayerMask.Everything);
        var soldier = yard.AddSoldier("Player", new Vec3(0f, 0f, 1.2f));

        var bones = new List<Attribute<SceneNode>>();
        // A full score with every layer in the mask is possible only if hits on the agent's own
        // colliders don't count as cover.
        Assert.Equal(1f, eyes.GetHumanoidVisibilityPercentage(soldier, bones), 3);
        Assert.Contains(bones, b => ReferenceEquals(b.Value, SensorYard.Bone(soldier, HumanBone.LeftLowerLeg)));
    }

    [Fact]
    public void The_vision_multipliers_weigh_the_visible_parts()
    {
        var (yard, _, eyes) = Yard(e =>
        {
            // The default checks must go first, or their weights would enter the sum and change
            // the expected share.
            e.humanoidRayChecks.Clear();
            e.humanoidRayChecks.Add(HumanoidRayChecks.For(HumanBone.Head, visionMultiplier: 3f));
            e.humanoidRayChecks.Add(HumanoidRayChecks.For(HumanBone.LeftLowerLeg, visionMultiplier: 1f));
            // A check that is switched off must count neither as seen nor in the total. Its weight
            // of 50 is large enough that including it by mistake would move the result far from
            // 0.75.
            e.humanoidRayChecks.Add(new HumanoidRayChecks { bone = HumanBone.Chest, check = false, visionMultiplier = 50f });
        });
        var soldier = yard.AddSoldier("Player", new Vec3(0f, 0f, 10f));
        // A wall 0.7 high hides the lower leg but not the head, so the share is 3 / (3 + 1) = 0.75
        // and one bone is listed.
        yard.AddWall(new Vec3(0f, 0.35f, 9.6f), new Vec3(4f, 0.7f, 0.1f));

        var bones = new List<Attribute<SceneNode>>();
        Assert.Equal(0.75f, eyes.GetHumanoidVisibilityPercentage(soldier, bones), 3);
        Assert.Single(bones);
    }

    [Theory]
    [InlineData(1f, 0.9f)] // just behind the back: the close zone's rear
    [InlineData(5f, 0f)] // further behind: unseen
    public void Close_behind_the_agent_the_high_sensitivity_zone_still_sees(float behind, float confidence)
    {
        var (yard, agent, _) = Yard();
        yard.AddSoldier("Player", new Vec3(0f, 0f, -behind));

        agent.Brain.pollingSensors[0].OnUpdate(agent.Brain);

        var record = Assert.Single(agent.Memory.Items.OfType<AIInfoAliveHuman>());
        // The sensor's 90 percent becomes a confidence of 0.9. At 5 m behind nothing is seen, yet
        // the soldier is in range and still gets his record, with confidence 0.
        Assert.Equal(confidence, record.lastKnownPosition.Confidence, 3);
        Assert.Equal(confidence > 0f, record.HaveVisibleBone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_enemy_in_range_is_remembered_unseen_and_not_refreshed_unless_never_lost(bool neverLoseAfterSeen)
    {
        // The flag changes just one result here: whether the record's update time moves on while
        // he is hidden. Confidence drops to 0 and the old position is kept in both cases.
        var (yard, agent, eyes) = Yard(e => e.neverLoseAfterSeen = neverLoseAfterSeen);
        var soldier = yard.AddSoldier("Player", new Vec3(0f, 0f, 10f));
        eyes.OnUpdate(agent.Brain);
        var record = Assert.Single(agent.Memory.Items.OfType<AIInfoAliveHuman>());
        float seenAt = record.UpdateTime;
        // Has to be read before he moves, as it is the value the record should still hold at the
        // end.
        var seenPosition = soldier.Position;

        yard.AddWall(new Vec3(0f, 1.5f, 5f), new Vec3(6f, 3f, 0.2f));
        // He also moves while hidden, so a record that followed him through the wall would be
        // caught by its position.
        soldier.Position = new Vec3(1f, 0f, 12f);
        // Time has to pass between the two updates, otherwise a refreshed record would carry the
        // same time as before and the last assertion couldn't tell the two cases apart.
        yard.Step(30);
        eyes.OnUpdate(agent.Brain);

        // The second update must reuse the first record and not add another for the same soldier.
        Assert.Same(record, Assert.Single(agent.Memory.Items.OfType<AIInfoAliveHuman>()));
        Assert.False(record.HaveVisibleBone);
        Assert.Equal(0f, record.OverallConfidence);
        Assert.Equal(0f, record.lastKnownPosition.Confidence);
        Assert.Equal(seenPosition, record.lastKnownPosition.Value); // where he was last seen, not where he went
        Assert.Equal(neverLoseAfterSeen, record.UpdateTime > seenAt);
    }

    [Fact]
    public void A_fightable_soldier_never_seen_still_gets_a_record_with_no_confidence()
    {
        var (yard, agent, eyes) = Yard();
        yard.AddWall(new Vec3(0f, 1.5f, 5f), new Vec3(6f, 3f, 0.2f));
        yard.AddSoldier("Player", new Vec3(0f, 0f, 10f));

        // The update reports work because something is in range, even though no line of sight
        // reaches him. A record in memory therefore doesn't mean the enemy was seen: callers have
        // to look at its confidence or its visible bones.
        Assert.True(eyes.OnUpdate(agent.Brain));

        var record = Assert.Single(agent.Memory.Items.OfType<AIInfoAliveHuman>());
        Assert.False(record.HaveVisibleBone);
        Assert.Equal(0f, record.OverallConfidence);
    }

    [Fact]
    public void Only_soldiers_with_a_fightable_tag_within_the_far_distance_are_looked_at_and_never_the_agent_itself()
    {
        // With all layers detectable, the friend and the agent's own body become candidates too,
        // so the tag and the check for the agent itself have to reject them. The far player at 52
        // m falls outside the far distance of 50.
        var (yard, agent, eyes) = Yard(e => e.detectableColliderLayers = Platform.Scenes.LayerMask.Everything);
        yard.AddSoldier("Friend", new Vec3(2f, 0f, 6f), tag: SensorYard.AgentTag);
        yard.AddSoldier("Far player", new Vec3(0f, 0f, 52f));
        var near = yard.AddSoldier("Near player", new Vec3(-2f, 0f, 8f));

        // Two updates in a row show that a known soldier is looked up again instead of being
        // recorded twice.
        eyes.OnUpdate(agent.Brain);
        eyes.OnUpdate(agent.Brain);

        var record = Assert.Single(agent.Memory.Items.OfType<AIInfoAliveHuman>());
        Assert.Same(near, record.transform);
    }

    [Fact]
    public void The_sensor_reports_work_only_when_something_is_within_view_range()
    {
        var (yard, agent, eyes) = Yard();
        Assert.False(eyes.OnUpdate(agent.Brain));
        // A plain box at 20 m is enough for the update to return true, but it is no soldier and
        // leaves no record. The return value says that something was in range, not that an enemy
        // was found.
        yard.AddWall(new Vec3(0f, 1f, 20f), Vec3.One);
        Assert.True(eyes.OnUpdate(agent.Brain));
        Assert.Empty(agent.Memory.Items.OfType<AIInfoAliveHuman>());
    }

    [Fact]
    public void A_dead_soldier_in_view_is_remembered_dead()
    {
        var (yard, agent, eyes) = Yard();
        var soldier = yard.AddSoldier("Player", new Vec3(0f, 0f, 10f));
        // Health below zero has to count as dead as well, not just exactly zero. The dead soldier
        // still gets a record, which carries the state.
        soldier.GetComponent<Korvane.Common.Health>()!.health = -5f;

        eyes.OnUpdate(agent.Brain);

        Assert.True(Assert.Single(agent.Memory.Items.OfType<AIInfoAliveHuman>()).IsDead);
    }

    /// <summary>
    /// Pairs a bone with the one that marks its far end. Null means the bone is aimed at its own
    /// joint, as for the head and the upper leg.
    /// </summary>
    public static TheoryData<HumanBone, HumanBone?> MiddleCases => new()
    {
        { HumanBone.LeftLowerLeg, HumanBone.LeftFoot },
        { HumanBone.RightLowerLeg, HumanBone.RightFoot },
        { HumanBone.Spine, HumanBone.Head },
        { HumanBone.LeftUpperArm, HumanBone.LeftLowerArm },
        { HumanBone.RightUpperArm, HumanBone.RightLowerArm },
        { HumanBone.LeftLowerArm, HumanBone.LeftHand },
        { HumanBone.RightLowerArm, HumanBone.RightHand },
        { HumanBone.Head, null },
        { HumanBone.LeftUpperLeg, null },
    };

    [Theory]
    [MemberData(nameof(MiddleCases))]
    public void Limbs_are_aimed_at_their_middle_and_other_bones_at_their_joint(HumanBone bone, HumanBone? partner)
    {
        var (yard, _, eyes) = Yard();
        var soldier = yard.AddSoldier("Player", new Vec3(0f, 0f, 10f));
        var table = soldier.GetComponent<Korvane.Common.Health>()!.BodySensorRayParts;
        var p = table[bone].Position;

        var aimed = eyes.ModForMiddleOfBodyPart(bone, p, table);

        // With a partner the aim point is the average of the two joints: for the left lower leg,
        // halfway between its joint and the left foot.
        var expected = partner is { } other ? (p + table[other].Position) / 2f : p;
        Assert.Equal(expected, aimed);
        // A body that lacks the partner bone must fall back to the joint itself and not fail on
        // the lookup.
        var withoutPartner = new Dictionary<HumanBone, SceneNode> { [bone] = table[bone] };
        Assert.Equal(p, eyes.ModForMiddleOfBodyPart(bone, p, withoutPartner));
    }

    [Fact]
    public void An_agent_without_an_eye_node_says_so_and_sees_nothing()
    {
        // Opened before the agent is built, so the error is caught whether setup or the update
        // writes it.
        using var log = new LogCapture();
        var (yard, agent, _) = Yard();
        var blind = SensorYard.Eyes();
        // Must be set before AddAgent, so that the agent is built with a name that matches no
        // node.
        blind.headFixerTransformName = "No such node";
        var other = yard.AddAgent("Blind", new Vec3(3f, 0f, 0f), sensors: [blind]);
        // Stands 5 m straight ahead of the blind agent, where a working eye would see him, so the
        // empty memory comes from the missing node.
        yard.AddSoldier("Player", new Vec3(3f, 0f, 5f));

        Assert.False(blind.OnUpdate(other.Brain));
        Assert.Empty(other.Memory.Items.OfType<AIInfoAliveHuman>());
        Assert.True(log.Contains(LogLevel.Error, "No such node"));
    }

    /// <summary>
    /// Each row spoils one field and names it; the name has to appear in the logged error. Two rows
    /// are wrong only in relation to another field: a far distance of 10 is below the near distance
    /// of 19, and an outer angle of 90 is below the inner angle of 100.
    /// </summary>
    public static TheoryData<string, Action<AISensorVisual>> BadTuning => new()
    {
        { "farViewDistance", e => e.farViewDistance = 10f }, // below the near distance
        { "innerViewAngle", e => e.innerViewAngle = 0f },
        { "outerViewAngle", e => e.outerViewAngle = 90f }, // narrower than the inner view
        { "VerticalViewAngle", e => e.VerticalViewAngle = float.NaN },
        { "highSenseEllipseW", e => e.highSenseEllipseW = 120f },
    };

    [Theory]
    [MemberData(nameof(BadTuning))]
    public void A_zero_or_reversed_range_or_cone_is_logged_and_never_rates_NaN(string field, Action<AISensorVisual> spoil)
    {
        using var log = new LogCapture();
        var (_, _, eyes) = Yard(spoil);

        // No rating has been asked for yet, so the bad value has to be reported while the agent is
        // being set up.
        Assert.True(log.Contains(LogLevel.Error, field));
        // The points lie straight ahead at three ranges, off to the side at two, and behind the
        // head, so a zero-width range or cone would show up as NaN or infinity in one of them.
        // Just a finite result is required, not a certain percentage.
        foreach (var (distance, yaw) in new[] { (5f, 0f), (15f, 0f), (15f, 70f), (30f, 0f), (30f, 70f), (-1f, 0f) })
            Assert.True(float.IsFinite(eyes.GetVisibilityPercentage(At(distance, yaw))));
    }
}
