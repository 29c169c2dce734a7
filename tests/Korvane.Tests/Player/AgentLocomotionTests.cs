/*
 * Sends the yard's soldier to a goal through the navigation agent and checks that the kinematic
 * body really travels, turns and stays on the ground. The override on the locomotion starts the
 * trip, and the host then steps until he arrives or time runs out.
 */
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Player;

namespace Korvane.Tests.Player;

/// <summary>The yard's soldier driven by the navigation agent, his body kinematic.</summary>
public class AgentLocomotionTests : IDisposable
{
    /// <summary>
    /// The random name keeps the two theory cases from sharing a settings folder.
    /// </summary>
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "korvane-agent-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(MoveType.Walk, 6f)]
    [InlineData(MoveType.Run, 6f)]
    public void Kinematic_body_in_agent_mode_moves_to_its_destination_instead_of_standing_still(MoveType type, float metres)
    {
        var host = new HeadlessHost();
        host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        host.Load(new TestYard());
        host.Step(10);
        var player = host.Scene.FindNode(TestYard.PlayerName)!;
        var loco = player.GetComponent<PlayerAtts>()!.SmbLoco!;
        var start = player.Position;
        var goal = new SceneNode("Goal");
        host.Scene.Add(goal);
        goal.Position = start + new Vec3(-metres, 0f, 0f); // west of the start: open ground

        loco.OverrideLocomoteWithAgentFreeToTransform(new LocomoteWithAgentFreeToTransformParams(0, goal, type), -3, "test");
        Assert.True(player.GetComponent<RigidBody>()!.IsKinematic);
        // The agent's remaining distance is not enough: the body itself must be within 0.8 m of
        // the goal, or an agent walking off without him would pass. A negative result means the
        // 480 steps ran out.
        int frames = host.StepUntil(() => loco.HasAgentPath && loco.RemainingAgentDistance < 0.4f &&
                                          Vec3.Distance(player.Position, goal.Position) < 0.8f, 60 * 8);
        Assert.True(frames >= 0, $"moved {Vec3.Distance(start, player.Position):0.00} m of {metres}; {loco.RemainingAgentDistance:0.00} left");
        // He faces the way he went.
        Assert.True(Vec3.Dot(player.Forward, -Vec3.UnitX) > 0.8f, $"facing {player.Forward}");
        Assert.InRange(player.Position.Y, -0.05f, 0.05f);
    }

    public void Dispose()
    {
        if (Directory.Exists(_settings)) Directory.Delete(_settings, recursive: true);
    }
}
