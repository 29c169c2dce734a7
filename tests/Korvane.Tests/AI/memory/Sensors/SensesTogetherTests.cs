/*
 * Runs sight, inner senses and hearing together on one agent and checks what an enemy leaves in
 * its memory and world keys. Each pass steps the yard and then lets the brain update sensors and
 * goal priorities.
 */
using Korvane.AIDictionary;
using Korvane.AIMemoryData.AIInfos;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class SensesTogetherTests
{
    [Theory]
    [InlineData(false, ET.AIAlertLevel.Alerted)]
    [InlineData(true, ET.AIAlertLevel.Relaxed)]
    public void An_enemy_in_sight_alerts_the_agent_through_its_brain_and_a_hidden_one_does_not(bool hidden, ET.AIAlertLevel alertness)
    {
        var yard = new SensorYard();
        var agent = yard.AddAgent("Agent", Vec3.Zero, sensors: [SensorYard.Eyes(), new AISensorInnerSenses(), new AISensorHearing()]);
        // The wall spans x -3 to 3 and y 0 to 3. The sight line to the player crosses z 5 at about
        // x 0.4, well inside it.
        if (hidden) yard.AddWall(new Vec3(0f, 1.5f, 5f), new Vec3(6f, 3f, 0.2f));
        yard.AddSoldier("Player", new Vec3(1f, 0f, 12f));

        for (int i = 0; i < 30; i++)
        {
            yard.Step();
            agent.Brain.UpdateSensorsSystemsNGoalPriorities();
        }

        var record = Assert.Single(agent.Memory.Items.OfType<AIInfoAliveHuman>());
        Assert.Equal(!hidden, record.HaveVisibleBone);
        Assert.True(agent.World.CompareKey(AIWorldKeys.WSAction.aiAlertness, alertness));
        Assert.True(agent.World.CompareKey(AIWorldKeys.WSAction.dangerLevel, ET.AIDangerLevel.NoDanger));
    }
}
