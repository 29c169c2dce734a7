/*
 * Pins down the rules of the agent's memory records: how each type rates its overall confidence,
 * when an update stamps the time, what a copy keeps and how users mark a record as in use. Every
 * record takes a clock. Tests in which time passes create their own ManualAgentClock and advance
 * it, while the others share one that stands at 10. Bones, Human and Cover build records in which
 * only the values a rule depends on vary.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.AI;

public class MemoryRecordTests
{
    /// <summary>
    /// Shared by the whole class, so no test may advance it.
    /// </summary>
    private static readonly ManualAgentClock Clock = new(time: 10f);

    /// <summary>
    /// Makes one bone with its own node per confidence. Called without arguments it gives an empty
    /// list, which means no bone is visible, whereas a null list passed to Human counts as visible.
    /// </summary>
    private static List<Attribute<SceneNode>> Bones(params float[] confidences)
    {
        var list = new List<Attribute<SceneNode>>();
        foreach (float c in confidences) list.Add(new Attribute<SceneNode>(new SceneNode("Bone"), c));
        return list;
    }

    private static AIInfoAliveHuman Human(float positionConfidence, List<Attribute<SceneNode>>? bones) =>
        new(Clock, "Enemy", new SceneNode("Enemy"), Vec3.Zero, positionConfidence, new FakeHealth(), 1f, bones);

    /// <summary>
    /// Only the two confidences vary, since they alone decide the expected rating in the cases
    /// below.
    /// </summary>
    private static AIInfoCoverPosition Cover(float positionConfidence, float normalConfidence) =>
        new(Clock, 7, null, Vec3.Zero, positionConfidence, Vec3.UnitZ, normalConfidence, false, true, 1f, false);

    /// <summary>
    /// Each case holds a function, so its record is built inside the test that checks it. A cover
    /// rates 0 as soon as either confidence is at the 0.05 limit and otherwise takes the mean:
    /// (0.06 + 0.5) / 2 = 0.28. The bullet's confidence of 25 is clamped to 1. The inner alert is
    /// rated by the level it is created with and not by the number beside it: Relaxed with 1 gives
    /// 0, and Alerted with 0 gives 1.
    /// </summary>
    public static TheoryData<string, Func<AIInfo>, float> OverallConfidenceCases => new()
    {
        { "suspicion: the position confidence", () => new AIInfoSuspicion(Clock, "Noise", Vec3.One, 0.7f), 0.7f },
        { "alive: the position confidence", () => new AIInfoAlive(Clock, "E", new SceneNode("E"), Vec3.One, 0.6f, new FakeHealth(), 0.2f), 0.6f },
        { "human with a visible bone: the position confidence", () => Human(0.8f, Bones(0.3f)), 0.8f },
        { "human without a bone list: counts as visible", () => Human(0.8f, null), 0.8f },
        { "human with no visible bone: zero", () => Human(0.8f, Bones()), 0f },
        { "cover at the zero limit: zero", () => Cover(0.05f, 0.9f), 0f },
        { "cover with the normal at the limit: zero", () => Cover(0.9f, 0.05f), 0f },
        { "cover above the limit: the mean", () => Cover(0.06f, 0.5f), 0.28f },
        { "bullet hit: the damage confidence, clamped", () => new AIInfoReceivedDamageBulletToHumanoid(Clock, 30f, 25f, Vec3.UnitX, 1f, 5f, 1f, null), 1f },
        { "plain damage: no rule", () => new AIInfoReceivedDamage(Clock, 30f, 1f), 0f },
        { "firing position: not derived", () => new AIInfoFreeToFirePos(Clock, Vec3.One, 0.9f, null), 0f },
        { "lost-enemy prediction: not derived", () => new AIInfoLostEnemyPredictPoint(Clock, [], null), 0f },
        { "inner alert created relaxed: zero", () => new AIInfoInnerAlert(Clock, ET.AIAlertLevel.Relaxed, 1f), 0f },
        { "inner alert created alerted: one", () => new AIInfoInnerAlert(Clock, ET.AIAlertLevel.Alerted, 0f), 1f },
        { "inner danger: no danger at first", () => new AIInfoInnerDangerLevel(Clock), 0f },
    };

    [Theory]
    [MemberData(nameof(OverallConfidenceCases))]
    public void Each_record_type_derives_its_overall_confidence_by_its_own_rule(string rule, Func<AIInfo> make, float expected)
    {
        var info = make();
        // The tolerance absorbs float rounding in derived values such as the mean, and the rule's
        // text tells which case failed.
        Assert.True(MathF.Abs(expected - info.OverallConfidence) < 1e-6f, $"{rule}: got {info.OverallConfidence}");
    }

    [Fact]
    public void A_human_updated_with_an_empty_bone_list_is_worth_nothing_whatever_its_position_confidence()
    {
        var human = Human(1f, Bones(1f));
        Assert.True(human.HaveVisibleBone);

        // The position confidence stays at 1, so the drop to zero can come only from the empty
        // bone list.
        human.Update(Vec3.One, 1f, 1f, Bones());

        Assert.Equal(0f, human.OverallConfidence);
        Assert.False(human.HaveVisibleBone);
    }

    [Fact]
    public void Suspicion_update_stamps_the_time_and_rerates()
    {
        var clock = new ManualAgentClock(time: 3f);
        var suspicion = new AIInfoSuspicion(clock, "Noise", Vec3.Zero, 0.1f);
        Assert.Equal(3f, suspicion.UpdateTime);

        // Moves the clock from 3 to 5, so the stamp of the update can be told from that of the
        // creation.
        clock.Advance(2f);
        suspicion.Update(new Vec3(1, 0, 0), 0.9f);

        Assert.Equal(5f, suspicion.UpdateTime);
        Assert.Equal(new Vec3(1, 0, 0), suspicion.lastKnownPosition.Value);
        Assert.Equal(0.9f, suspicion.OverallConfidence);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FoundAndLost_and_LostAndFound_are_always_opposite(bool value)
    {
        var suspicion = new AIInfoSuspicion(Clock, "Noise", Vec3.Zero, 0f) { FoundAndLost = value };
        Assert.Equal(!value, suspicion.LostAndFound);

        // Both properties are views of one state. After the line above with true, LostAndFound is
        // false; setting it to true must turn FoundAndLost false.
        suspicion.LostAndFound = value;
        Assert.Equal(!value, suspicion.FoundAndLost);
    }

    [Fact]
    public void Firmness_and_overall_confidence_stay_in_the_unit_range()
    {
        var suspicion = new AIInfoSuspicion(Clock, "Noise", Vec3.Zero, 0f) { suspicionFirm = 3f };
        Assert.Equal(1f, suspicion.suspicionFirm);
        // The setter has already cut 3 down to 1, so this computes 1 - 5 = -4, which is raised to
        // 0. Had the 3 been stored, the result would be the same, hence the check in between.
        suspicion.suspicionFirm -= 5f;
        Assert.Equal(0f, suspicion.suspicionFirm);
        suspicion.OverallConfidence = -1f;
        Assert.Equal(0f, suspicion.OverallConfidence);
    }

    [Fact]
    public void An_alive_record_is_dead_from_the_start_when_the_health_is_gone_and_on_update_when_it_goes()
    {
        var clock = new ManualAgentClock(time: 1f);
        var corpse = new AIInfoAlive(clock, "E", new SceneNode("E"), Vec3.Zero, 1f, new FakeHealth(0f), 1f);
        Assert.True(corpse.IsDead);

        var health = new FakeHealth(50f);
        var enemy = new AIInfoAlive(clock, "E", new SceneNode("E"), Vec3.Zero, 1f, health, 1f);
        Assert.False(enemy.IsDead);
        // The record holds the health object itself, so the next Update sees the change. A value
        // below zero counts as dead just as zero does.
        health.Health = -5f;
        clock.Advance(4f);
        enemy.Update(Vec3.One, 0.5f, 0.5f);

        Assert.True(enemy.IsDead);
        Assert.Equal(5f, enemy.UpdateTime);
        Assert.Equal(0.5f, enemy.health.Confidence);
    }

    [Fact]
    public void The_suspicion_copy_is_sure_and_keeps_time_firmness_position_and_base_node()
    {
        var node = new SceneNode("Enemy");
        // The source is not marked as sure, so the copy's isSure comes from the copy constructor.
        var source = new AIInfoSuspicion(Clock, "Enemy", new Vec3(1, 2, 3), 0.6f) { suspicionFirm = 0.4f, BaseTransform = node };
        // Gives the source a user, so that the last assertion shows that users are not carried
        // over to the copy.
        source.AddUser("Selector");

        var copy = new AIInfoSuspicion(source);

        Assert.True(copy.isSure);
        Assert.Equal(source.UpdateTime, copy.UpdateTime);
        Assert.Equal("Enemy", copy.name);
        Assert.Equal(0.4f, copy.suspicionFirm);
        Assert.Equal(source.lastKnownPosition.Value, copy.lastKnownPosition.Value);
        Assert.Equal(0.6f, copy.lastKnownPosition.Confidence);
        Assert.Same(node, copy.BaseTransform);
        Assert.False(copy.IsBeingUsed);
    }

    [Fact]
    public void The_human_copy_starts_with_no_visible_bone_and_keeps_node_and_health()
    {
        var source = Human(1f, Bones(0.5f));
        var copy = new AIInfoAliveHuman(source);

        // The list must be empty and not null, because a missing list would count as a visible
        // bone.
        Assert.NotNull(copy.visibleBoneTransforms);
        Assert.Empty(copy.visibleBoneTransforms!);
        Assert.Same(source.transform, copy.transform);
        // The health object is shared and not cloned, so damage to the creature shows in both
        // records.
        Assert.Same(source.health.Value, copy.health.Value);
        Assert.Same(source.BaseTransform, copy.BaseTransform);
    }

    [Fact]
    public void The_aim_point_of_a_human_is_its_best_visible_bone_the_first_on_ties()
    {
        // The second and third bones tie at 0.9, and the expected x of 2 shows that the earlier
        // one wins.
        var bones = Bones(0.2f, 0.9f, 0.9f);
        bones[0].Value.LocalPosition = new Vec3(1, 0, 0);
        bones[1].Value.LocalPosition = new Vec3(2, 0, 0);
        bones[2].Value.LocalPosition = new Vec3(3, 0, 0);
        var human = new AIInfoAliveHuman(Clock, "E", null, new Vec3(9, 9, 9), 1f, null, 1f, bones);

        Assert.Equal(new Vec3(2, 0, 0), human.GetVisibleBonePosition());
        // With no bone left, the aim point falls back to the last known position, which this same
        // call has just set.
        human.Update(Vec3.One * 7, 1f, 1f, Bones());
        Assert.Equal(Vec3.One * 7, human.GetVisibleBonePosition());
    }

    [Fact]
    public void The_aim_point_of_a_plain_creature_is_its_node_while_the_node_exists()
    {
        var node = new SceneNode("E") { LocalPosition = new Vec3(4, 0, 0) };
        var alive = new AIInfoAlive(Clock, "E", node, new Vec3(1, 1, 1), 1f, null, 1f);
        Assert.Equal(new Vec3(4, 0, 0), alive.GetVisibleBonePosition());

        // Without a node the record can only offer its last known position, which was passed over
        // while the node existed.
        alive.transform = null;
        Assert.Equal(new Vec3(1, 1, 1), alive.GetVisibleBonePosition());
    }

    [Fact]
    public void Users_mark_a_record_in_use_and_each_removal_takes_one_occurrence()
    {
        // Starts with no user list at all, so AddUser has to cope with null.
        var info = new AIInfoFreeToFirePos(Clock, Vec3.Zero, 0f, null) { users = null };
        info.AddUser("FireMovingAction");
        info.AddUser("FireMovingAction");
        info.IsBeingUsed = false; // does nothing

        info.RemoveUser("FireMovingAction");
        Assert.True(info.IsBeingUsed);
        // The name was added twice and needs two removals. The unknown name that follows is
        // ignored.
        info.RemoveUser("FireMovingAction");
        info.RemoveUser("Nobody");
        Assert.False(info.IsBeingUsed);
    }

    [Fact]
    public void Cover_update_replaces_both_confidences_and_stamps_but_leaves_the_position()
    {
        var clock = new ManualAgentClock(time: 2f);
        var cover = new AIInfoCoverPosition(clock, 3, null, new Vec3(1, 0, 1), 0f, Vec3.UnitX, 0f, false, false, 1f, false);
        // Positive infinity is later than any real clock time, so a comparison against EnterTime
        // cannot mistake an unset value for a past entry.
        Assert.Equal(float.PositiveInfinity, cover.EnterTime);

        clock.Advance(1f);
        // Both confidences start at 0 and are replaced together. They are above the zero limit
        // now, so the rating is (0.8 + 0.6) / 2 = 0.7.
        cover.Update(0.8f, 0.6f, true);

        Assert.Equal(3f, cover.UpdateTime);
        Assert.Equal(new Vec3(1, 0, 1), cover.coverPosition.Value);
        Assert.True(cover.canAgentUpPeek);
        Assert.True(MathF.Abs(0.7f - cover.OverallConfidence) < 1e-6f);
    }

    [Fact]
    public void A_firing_position_update_changes_the_confidence_without_stamping()
    {
        var clock = new ManualAgentClock(time: 2f);
        var position = new AIInfoFreeToFirePos(clock, Vec3.One, 0.1f, null);
        clock.Advance(5f);
        // Unlike the suspicion, alive and cover records, this one keeps its old stamp, so
        // UpdateTime does not tell when its confidence last changed.
        position.Update(0.9f);

        Assert.Equal(2f, position.UpdateTime);
        Assert.Equal(2f, position.CreateTime);
        Assert.Equal(0.9f, position.position.Confidence);
    }

    [Fact]
    public void A_prediction_update_adds_only_points_it_does_not_have_yet()
    {
        var a = new SceneNode("A").AddComponent<PointDataMono>();
        var b = new SceneNode("B").AddComponent<PointDataMono>();
        var prediction = new AIInfoLostEnemyPredictPoint(Clock, [a], null);
        prediction.PointMonoCheckers[0].hasSeen = true;

        // Point a is known already and b is given twice, so only one checker is added and the
        // count becomes 2.
        prediction.Update([a, b, b]);

        Assert.Equal(2, prediction.PointMonoCheckers.Count);
        Assert.Same(b, prediction.PointMonoCheckers[1].pointMono);
        // One checker that has not been seen is enough to make this false: a was marked above, b
        // was not.
        Assert.False(prediction.AllPointsChecked);
        prediction.AllPointsChecked = false; // does nothing
        Assert.False(prediction.PointMonoCheckers[1].hasSeen);
        // The setter works one way only: true marks every checker as seen, while the false above
        // left them as they were.
        prediction.AllPointsChecked = true;
        Assert.True(prediction.PointMonoCheckers[1].hasSeen);
    }

    [Fact]
    public void Debug_texts_follow_their_formats()
    {
        var suspicion = new AIInfoSuspicion(Clock, "Noise", new Vec3(1, 2, 3), 0.5f) { suspicionFirm = 0.25f };
        Assert.Equal("\"Suspicion\"Name:Noise| LastPos:<1, 2, 3>, 0.50 | C:0.50 | IsSure:False | Firm:0.25", suspicion.ToString());

        // The record's own name is Enemy, yet the text shows Bob, the name of the node.
        var human = new AIInfoAliveHuman(Clock, "Enemy", new SceneNode("Bob"), Vec3.Zero, 1f, null, 1f, Bones(1f));
        Assert.EndsWith("| HaveVisibleBone:True", human.ToString());
        Assert.StartsWith("\"H.Enemy\"Name:Bob|", human.ToString());

        var point = new SceneNode("P").AddComponent<PointDataMono>();
        point.pointDataNo = 12;
        Assert.Equal("Point 12Checked: False", new AIInfoLostEnemyPredictPoint.MonoChecker(point).ToString());
    }

    [Fact]
    public void The_inner_alert_keeps_its_creation_rating_through_updates_and_tells_whether_the_agent_is_alerted()
    {
        var clock = new ManualAgentClock(time: 1f);
        var alert = new AIInfoInnerAlert(clock, ET.AIAlertLevel.Relaxed, 0f);
        Assert.False(alert.IsAlerted);
        Assert.Equal("Inner Alertness | Alert: Relaxed | AlertLevel: 0.00", alert.ToString());

        clock.Advance(1f);
        // The update brings a higher level and a new stamp, but the rating stays at the 0 that
        // Relaxed gave at creation.
        alert.Update(ET.AIAlertLevel.Aware, 1f);
        Assert.True(alert.IsAlerted);
        Assert.Equal(2f, alert.UpdateTime);
        Assert.Equal(0f, alert.OverallConfidence);

        // IsAlerted follows the number and not the level: Aware with 1 was alerted, Alerted with 0
        // is not.
        alert.Update(ET.AIAlertLevel.Alerted, 0f);
        Assert.False(alert.IsAlerted);
    }

    [Fact]
    public void The_inner_danger_is_rated_by_its_confidence()
    {
        var danger = new AIInfoInnerDangerLevel(Clock);
        Assert.Equal(ET.AIDangerLevel.NoDanger, danger.AIDangerLevel);

        // In contrast to the inner alert, the confidence given to an update becomes the overall
        // rating.
        danger.Update(ET.AIDangerLevel.MinDanger, 0.4f);

        Assert.Equal(0.4f, danger.OverallConfidence);
        Assert.Equal(ET.AIDangerLevel.MinDanger, danger.AIDangerLevel);
        Assert.Equal("DangerLevel: MinDanger | Overal Confidence: 0.40", danger.ToString());
    }
}
