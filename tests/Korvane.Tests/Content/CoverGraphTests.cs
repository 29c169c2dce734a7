/*
 * Checks that the player graph offers the cover states and parameters under the names and types
 * the tests list, and that the cover clips keep a soldier's joints within JointLimits. The lookup
 * tests read one shared player graph; the clip test builds a small graph of its own and plays it
 * on a soldier from ContentKit.
 */
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Platform.Animation;
using Korvane.Player;
using C = Korvane.Player.CoverAnimNames;

namespace Korvane.Tests.Content;

/// <summary>The player graph's cover layer and the cover clips.</summary>
public class CoverGraphTests
{
    /// <summary>
    /// Static because xUnit creates the class anew for each test case; an instance field would
    /// rebuild the graph for every row. The tests only read it.
    /// </summary>
    private static readonly AnimGraphAsset Asset = PlayerSetup.BuildGraph();

    [Theory]
    [InlineData(C.EmptyState)]
    [InlineData(C.ToCoverState)]
    [InlineData(C.CoverLocomotionState)]
    [InlineData(C.ToPeekState)]
    [InlineData(C.MovingToCameraCoverState)]
    [InlineData(C.SideSwitchFromRightState)]
    [InlineData(C.SideSwitchFromLeftState)]
    [InlineData(CoverLayerBuilder.EdgePeekRight)]
    [InlineData(CoverLayerBuilder.EdgePeekLeft)]
    [InlineData(CoverLayerBuilder.UpPeek)]
    public void The_cover_layer_has_each_state_the_cover_system_looks_up(string state)
    {
        Assert.Equal(0, Asset.BuildErrors);
        Assert.True(Asset.HasState(PlayerAnimLayers.Cover, AnimGraph.StringToHash(state)), state);
    }

    /// <summary>
    /// Assert.Single also fails when a parameter is declared twice, not only when it is missing.
    /// </summary>
    [Theory]
    [InlineData(C.Cover, AnimParameterType.Int)]
    [InlineData(C.CoverSide, AnimParameterType.Float)]
    [InlineData(C.CrouchStand, AnimParameterType.Float)]
    [InlineData(C.CoverSideSwitch, AnimParameterType.Trigger)]
    [InlineData(C.Peek, AnimParameterType.Bool)]
    [InlineData(C.UpPeek, AnimParameterType.Bool)]
    [InlineData(C.ToPeek, AnimParameterType.Trigger)]
    public void The_graph_declares_the_cover_parameters(string name, AnimParameterType type) =>
        Assert.Equal(type, Assert.Single(Asset.Parameters, p => p.Name == name).Type);

    [Fact]
    public void Every_cover_clip_samples_to_finite_poses_within_the_joint_limits()
    {
        var clips = CoverLayerBuilder.AllClips;
        var builder = AnimGraphAsset.Create("Cover clips");
        builder.Layer("Base", layer =>
        {
            // Each state takes its clip's name, which is how Play finds it below.
            foreach (var clip in clips) layer.State(clip.Name, s => s.Motion(clip));
        });
        var asset = builder.Build();
        Assert.Equal(0, asset.BuildErrors);
        var (host, soldier, graph) = ContentKit.Soldier(asset);
        var rig = soldier.GetComponent<SoldierRig>()!;
        var problems = new List<string>();
        foreach (var clip in clips)
        for (int k = 0; k <= 4; k++)
        {
            // Samples the clip at 0, 0.25, 0.5, 0.75 and 1 of its length. The step has to follow,
            // so that the graph poses the bones before they are read.
            graph.Play(clip.Name, 0, k / 4f);
            host.Step();
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var problem = JointLimits.Check((HumanBone)b, rig.Bone((HumanBone)b)!.LocalRotation);
                if (problem != null) problems.Add($"{clip.Name} at {k / 4f:0.00}: {(HumanBone)b} {problem}");
            }
        }

        // Problems are gathered over all clips before failing, and the message is cut to 30
        // because one bad joint can repeat at each sample.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
    }
}
