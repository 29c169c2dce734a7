/*
 * Checks the sensor that keeps an agent's alertness and danger level, each held in one memory
 * record and mirrored into the brain's world state. A test builds a rig around one sensor, changes
 * the suspicions in memory or the bullet damage key, and runs the clock for some seconds. It then
 * compares the record with the world state key. The expected times follow from rates per second,
 * so a change to a default rate or threshold shifts them.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Diagnostics;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class InnerSensesTests
{
    /// <summary>
    /// Tuning has to happen before the build, because the sensor checks its values when the brain
    /// starts it.
    /// </summary>
    private static (BrainRig Rig, AISensorInnerSenses Senses) Rig(Action<AISensorInnerSenses>? tune = null)
    {
        var senses = new AISensorInnerSenses();
        tune?.Invoke(senses);
        var rig = new BrainRig();
        rig.Sensors.Add(senses);
        rig.Build();
        return (rig, senses);
    }

    private static void RunFor(BrainRig rig, float seconds)
    {
        // Adding up tick lengths leaves small float errors. The margin of 0.0001 s stops such an
        // error from causing one extra tick.
        float until = rig.Clock.Time + seconds;
        while (rig.Clock.Time < until - 1e-4f) rig.Tick();
    }

    [Fact]
    public void At_start_the_agent_is_relaxed_and_out_of_danger_with_one_record_of_each()
    {
        var (rig, senses) = Rig();

        // The sensor's own reference must be the object in memory, since other code reads the
        // record from there.
        Assert.Same(senses.InfoAlert, Assert.Single(rig.Memory.Items.OfType<AIInfoInnerAlert>()));
        Assert.Same(senses.InfoInnerDangerLevel, Assert.Single(rig.Memory.Items.OfType<AIInfoInnerDangerLevel>()));
        // One tick runs before the world state is checked, so that the first update has written
        // both keys.
        rig.Tick();
        Assert.True(rig.World.CompareKey(AIWorldKeys.WSAction.aiAlertness, ET.AIAlertLevel.Relaxed));
        Assert.True(rig.World.CompareKey(AIWorldKeys.WSAction.dangerLevel, ET.AIDangerLevel.NoDanger));
    }

    [Fact]
    public void With_nothing_suspected_full_alertness_decays_below_the_threshold_after_25_seconds_and_relaxes()
    {
        var (rig, senses) = Rig();
        senses.InfoAlert!.Update(ET.AIAlertLevel.Aware, 1f);

        // Alertness falls by 0.03 per second: 1 - 24.8 * 0.03 = 0.256, just above the threshold of
        // 0.25.
        RunFor(rig, 24.8f);
        Assert.Equal(ET.AIAlertLevel.Aware, senses.InfoAlert.Alertness);
        Assert.InRange(senses.InfoAlert.AlertnessLevel, 0.25f, 0.26f);
        Assert.True(rig.World.CompareKey(AIWorldKeys.WSAction.aiAlertness, ET.AIAlertLevel.Aware));

        // At 25.2 s the level is about 0.244, so the state drops to relaxed.
        RunFor(rig, 0.4f);
        Assert.True(senses.InfoAlert.AlertnessLevel < 0.25f);
        Assert.Equal(ET.AIAlertLevel.Relaxed, senses.InfoAlert.Alertness);
        Assert.True(rig.World.CompareKey(AIWorldKeys.WSAction.aiAlertness, ET.AIAlertLevel.Relaxed));
    }

    [Fact]
    public void Danger_rises_by_its_rate_while_bullets_hit_and_decays_after()
    {
        var (rig, senses) = Rig();
        var danger = senses.InfoInnerDangerLevel!;
        rig.World.SetOrAddKey(AIWorldKeys.WSSensor.takingBulletDamage, true);

        // Danger grows by 0.1 per second. At 1.4 s it is 0.14, still no danger, and at 1.6 s it is
        // 0.16, so the first limit lies between the two. In the same way 0.84 and 0.86 enclose the
        // limit for maximum danger.
        RunFor(rig, 1.4f);
        Assert.Equal(ET.AIDangerLevel.NoDanger, danger.AIDangerLevel);
        RunFor(rig, 0.2f);
        Assert.Equal(ET.AIDangerLevel.MinDanger, danger.AIDangerLevel);
        RunFor(rig, 6.8f); // 8.4 s in all
        Assert.Equal(ET.AIDangerLevel.MinDanger, danger.AIDangerLevel);
        RunFor(rig, 0.2f);
        Assert.Equal(ET.AIDangerLevel.MaxDanger, danger.AIDangerLevel);
        Assert.True(rig.World.CompareKey(AIWorldKeys.WSAction.dangerLevel, ET.AIDangerLevel.MaxDanger));
        // Without a limit the level would now be about 1.16; it has to stop at 1.
        RunFor(rig, 3f);
        Assert.Equal(1f, danger.DangerLevelConfidence);
        Assert.Equal(1f, danger.OverallConfidence);

        rig.World.SetOrAddKey(AIWorldKeys.WSSensor.takingBulletDamage, false);
        // The decay is slower than the rise, at 0.03 per second, so ten seconds take 1 down to
        // 0.7. Thirty more would take it below zero, where it stops at 0.
        RunFor(rig, 10f);
        Assert.Equal(0.7f, danger.DangerLevelConfidence, 2);
        Assert.Equal(ET.AIDangerLevel.MinDanger, danger.AIDangerLevel);
        RunFor(rig, 30f);
        Assert.Equal(0f, danger.DangerLevelConfidence);
        Assert.True(rig.World.CompareKey(AIWorldKeys.WSAction.dangerLevel, ET.AIDangerLevel.NoDanger));
    }

    /// <summary>
    /// Each row builds its suspicions from the clock it is given, because the rig and its clock
    /// exist only once the test runs. Creatures count by being present: a sure one makes the agent
    /// aware, an unsure one alerted. Unsure sounds count by their sum, which must exceed 0.25: 0.15
    /// + 0.15 = 0.30 alerts, exactly 0.25 does not. A sure sound adds nothing, even at 0.9.
    /// </summary>
    public static TheoryData<string, Func<IAgentClock, AIInfo[]>, ET.AIAlertLevel, float> SuspicionCases => new()
    {
        { "a sure creature", c => [Sure(new AIInfoAlive(c, "e", null, Vec3.Zero, 0.1f, null, 1f))], ET.AIAlertLevel.Aware, 1f },
        { "a sure sound only", c => [Sure(new AIInfoSuspicion(c, "s", Vec3.Zero, 0.9f))], ET.AIAlertLevel.Relaxed, 0.5f },
        {
            "unsure sounds summing above the threshold",
            c => [new AIInfoSuspicion(c, "a", Vec3.Zero, 0.15f), new AIInfoSuspicion(c, "b", Vec3.Zero, 0.15f)],
            ET.AIAlertLevel.Alerted, 1f
        },
        { "an unsure sound at the threshold", c => [new AIInfoSuspicion(c, "a", Vec3.Zero, 0.25f)], ET.AIAlertLevel.Relaxed, 0.5f },
        { "an unsure creature", c => [new AIInfoAlive(c, "e", null, Vec3.Zero, 0.6f, null, 1f)], ET.AIAlertLevel.Alerted, 1f },
    };

    [Theory]
    [MemberData(nameof(SuspicionCases))]
    public void What_is_suspected_raises_alertness(string name, Func<IAgentClock, AIInfo[]> suspicions, ET.AIAlertLevel alertness, float level)
    {
        var (rig, senses) = Rig();
        // Starting at 0.5 separates the outcomes: a raised level reads 1, a held one 0.5, and
        // three seconds of decay would read about 0.41.
        senses.InfoAlert!.Update(ET.AIAlertLevel.Relaxed, 0.5f);
        foreach (var info in suspicions(rig.Clock)) rig.Memory.Add(info);

        RunFor(rig, 3f);

        Assert.True(alertness == senses.InfoAlert.Alertness, name);
        Assert.Equal(level, senses.InfoAlert.AlertnessLevel); // suspicions present: no decay
        Assert.True(rig.World.CompareKey(AIWorldKeys.WSAction.aiAlertness, alertness), name);
    }

    [Fact]
    public void A_steady_update_writes_the_world_state_without_changing_its_version()
    {
        var (rig, _) = Rig();
        // The first second lets the starting values settle, so the version read next counts no
        // initial writes.
        RunFor(rig, 1f);
        int version = rig.World.Version;
        RunFor(rig, 1f);
        Assert.Equal(version, rig.World.Version);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void A_rate_that_is_zero_negative_or_not_a_number_is_logged_and_refused(float rate)
    {
        // NaN has a row of its own because each ordered comparison with it is false, so a plain
        // test for zero or less would let it through.
        using var log = new LogCapture();
        var (rig, senses) = Rig(s => s.dangerLevelIncreaseSpeed = rate);
        rig.World.SetOrAddKey(AIWorldKeys.WSSensor.takingBulletDamage, true);

        RunFor(rig, 2f);

        Assert.True(log.Contains(LogLevel.Error, "dangerLevelIncreaseSpeed"));
        // The refused value is replaced in the field itself by 0.1, and two seconds at that rate
        // give about 0.2. The range leaves room for a tick more or less.
        Assert.Equal(0.1f, senses.dangerLevelIncreaseSpeed);
        Assert.InRange(senses.InfoInnerDangerLevel!.DangerLevelConfidence, 0.18f, 0.22f);
    }

    /// <summary>
    /// The parameter is the base type, so the helper marks creatures as well as sounds.
    /// </summary>
    private static AIInfoSuspicion Sure(AIInfoSuspicion info)
    {
        info.isSure = true;
        return info;
    }
}
