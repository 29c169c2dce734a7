/*
 * Checks that the inspector reads the crouch parameters from the animation graph of the selected
 * target and writes the result as a world fact. The Rig helper builds a live graph on a node,
 * posts a target record that points to that node, and sets haveTarget. Each test then sets graph
 * parameters, runs its own inspector on the rig and reads the fact.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISystems;

namespace Korvane.Tests.AI;

public class AISystemTargetInspectorTests
{
    private const string Crouching = "isTargetCrouching";

    private static (SystemRig Rig, AnimGraph Graph) Rig(Func<AnimGraphAssetBuilder, AnimGraphAssetBuilder> parameters)
    {
        var host = new HeadlessHost();
        // Assigned inside the Load callback below, so it must not be used before Load has run.
        AnimGraph graph = null!;
        var asset = parameters(AnimGraphAsset.Create("Target")).Layer("Base", l => l.State("Idle")).Build();
        host.Load(scene => graph = scene.CreateNode("Player").AddComponent<AnimGraph>(g => g.Asset = asset));
        host.Step();

        var rig = new SystemRig(new AISystemTargetInspector());
        // The record's node is the one that carries the graph, which is how the inspector gets
        // from the blackboard entry to the parameters.
        var record = new AIInfoAliveHuman(rig.Clock, "Player", graph.Node, Vec3.Zero, 1f, null, 1f, [new Attribute<SceneNode>(graph.Node, 1f)]);
        rig.Blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = record });
        // Needed as well as the posted target: with this fact false the inspector reads nothing.
        rig.World.SetKey(AIWorldKeys.WSSensor.haveTarget, true);
        return (rig, graph);
    }

    [Fact]
    public void A_crouch_flag_on_the_targets_graph_tells_whether_it_crouches()
    {
        var inspector = new AISystemTargetInspector();
        var (rig, graph) = Rig(b => b.Bool(AISystemTargetInspector.CrouchParameter));

        graph.SetBool(AISystemTargetInspector.CrouchParameter, true);
        rig.Run(inspector);
        Assert.True(rig.Fact(Crouching));

        graph.SetBool(AISystemTargetInspector.CrouchParameter, false);
        rig.Run(inspector);
        Assert.False(rig.Fact(Crouching));
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void A_crouch_blend_above_one_half_means_crouching_and_it_wins_over_an_earlier_flag(float blend, bool crouching)
    {
        var inspector = new AISystemTargetInspector();
        var (rig, graph) = Rig(b => b.Bool(AISystemTargetInspector.CrouchParameter).Float(AISystemTargetInspector.CrouchStandParameter));
        // The flag is set to the opposite of the expected answer, so the test passes only if the
        // blend decides: 0.6 means crouching although the flag says no.
        graph.SetBool(AISystemTargetInspector.CrouchParameter, !crouching);
        graph.SetFloat(AISystemTargetInspector.CrouchStandParameter, blend);

        rig.Run(inspector);

        Assert.Equal(crouching, rig.Fact(Crouching));
    }

    [Fact]
    public void Without_a_target_nothing_is_read()
    {
        var inspector = new AISystemTargetInspector();
        var (rig, graph) = Rig(b => b.Bool(AISystemTargetInspector.CrouchParameter));
        // The graph does say crouching, so a fact that stays false shows that the parameter wasn't
        // read.
        graph.SetBool(AISystemTargetInspector.CrouchParameter, true);
        rig.World.SetKey(AIWorldKeys.WSSensor.haveTarget, false);

        rig.Run(inspector);

        Assert.False(rig.Fact(Crouching));
    }
}
