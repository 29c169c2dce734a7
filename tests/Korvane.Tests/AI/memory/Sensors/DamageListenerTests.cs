/*
 * Tests that bullet hits on an agent's body become records in its memory. A yard creates an agent
 * carrying the damage listener, a test applies damage to one of the body parts, and the memory is
 * searched for received-damage records straight afterwards, with no sensor update in between.
 * Other damage types, a dead agent and hits on another soldier must leave no record.
 */
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class DamageListenerTests
{
    private static (SensorYard Yard, SensorAgent Agent) Yard(AISensorDamageListener? listener = null)
    {
        // The listener is handed over when the agent is created, so a test that needs tuned values
        // must pass its own; null gives one with default settings.
        var yard = new SensorYard();
        var agent = yard.AddAgent("Agent", Vec3.Zero, sensors: [listener ?? new AISensorDamageListener()]);
        return (yard, agent);
    }

    [Theory]
    [InlineData(HumanBone.Head)]
    [InlineData(HumanBone.Chest)]
    [InlineData(HumanBone.Hips)]
    [InlineData(HumanBone.LeftUpperArm)]
    [InlineData(HumanBone.RightLowerArm)]
    [InlineData(HumanBone.LeftUpperLeg)]
    [InlineData(HumanBone.RightLowerLeg)]
    public void A_bullet_is_felt_on_the_body_part_it_hit(HumanBone bone)
    {
        var (_, agent) = Yard();
        var part = SensorYard.Part(agent.Node, bone);
        var direction = new Vec3(0f, 0f, 1f);

        part.ApplyDamage(12f, direction, part.Node.Position, 3f, DamageType.BulletToBody);

        var felt = Assert.Single(agent.Memory.Items.OfType<AIInfoReceivedDamageBulletToHumanoid>());
        // The record must point to the node of the part that was hit, not to the agent's root
        // node.
        Assert.Same(part.Node, felt.bodyPartTransform);
        Assert.Equal(12f, felt.damage.Value); // before the part's multiplier
        Assert.Equal(1f, felt.damage.Confidence);
        Assert.Equal(1f, felt.OverallConfidence);
        Assert.Equal(direction, felt.direction.Value);
        Assert.Equal(3f, felt.force.Value);
    }

    [Theory]
    [InlineData(DamageType.Melee)]
    [InlineData(DamageType.DirectToHealth)]
    [InlineData(DamageType.Explosion)]
    public void Damage_other_than_bullets_is_not_recorded(DamageType type)
    {
        var (_, agent) = Yard();
        var part = SensorYard.Part(agent.Node, HumanBone.Chest);

        part.ApplyDamage(12f, Vec3.UnitZ, part.Node.Position, 3f, type);

        Assert.Empty(agent.Memory.Items.OfType<AIInfoReceivedDamage>());
        // Without this check the test would also pass if the damage had never reached the body at
        // all.
        Assert.True(agent.Node.GetComponent<Health>()!.health < 100f); // the hit itself landed
    }

    [Fact]
    public void A_tuned_confidence_below_one_is_kept_as_the_hit_s_confidence()
    {
        var (_, agent) = Yard(new AISensorDamageListener { maxConfidenceDmgBulletToHumanoid = 0.4f });
        var part = SensorYard.Part(agent.Node, HumanBone.Head);

        part.ApplyDamage(5f, Vec3.UnitX, part.Node.Position, 1f, DamageType.BulletToBody);
        // An identical second hit shows that equal hits are kept as separate records and that the
        // confidence doesn't build up beyond the tuned 0.4.
        part.ApplyDamage(5f, Vec3.UnitX, part.Node.Position, 1f, DamageType.BulletToBody);

        Assert.All(agent.Memory.Items.OfType<AIInfoReceivedDamageBulletToHumanoid>(), hit => Assert.Equal(0.4f, hit.OverallConfidence));
        // Assert.All accepts an empty collection, so this count is what proves that both hits were
        // recorded.
        Assert.Equal(2, agent.Memory.Items.OfType<AIInfoReceivedDamageBulletToHumanoid>().Count());
    }

    [Fact]
    public void A_dead_agent_feels_no_more_hits()
    {
        var (_, agent) = Yard();
        // Death comes before the hit, so an empty memory shows that the listener has stopped
        // recording and not that older records were cleared.
        agent.Die();
        var part = SensorYard.Part(agent.Node, HumanBone.Chest);

        part.ApplyDamage(12f, Vec3.UnitZ, part.Node.Position, 3f, DamageType.BulletToBody);

        Assert.Empty(agent.Memory.Items.OfType<AIInfoReceivedDamage>());
    }

    [Fact]
    public void Hits_on_another_soldier_are_not_felt()
    {
        var (yard, agent) = Yard();
        // This soldier shares the yard with the listening agent, 3 m away, so the listener has to
        // respond to its own body's hits and not to damage anywhere in the scene.
        var other = yard.AddSoldier("Other", new Vec3(3f, 0f, 0f));
        var part = SensorYard.Part(other, HumanBone.Chest);

        part.ApplyDamage(12f, Vec3.UnitZ, part.Node.Position, 3f, DamageType.BulletToBody);

        Assert.Empty(agent.Memory.Items.OfType<AIInfoReceivedDamage>());
    }
}
