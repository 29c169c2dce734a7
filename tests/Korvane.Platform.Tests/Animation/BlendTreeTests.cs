/*
 * Checks how blend trees share weight among their children and what those weights do to a running
 * graph. The first three tests call BlendWeights directly with an output array owned by the test,
 * one slot per child in the order of the thresholds or positions. The last two put a tree inside a
 * graph state, set its float parameters before stepping the host, and read the effect as state
 * length, normalized time or node position.
 */
using Korvane.Platform.Animation;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

public class BlendTreeTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(5f, 0f, 0f, 1f)]
    public void A_1D_blend_splits_the_weight_between_the_two_enclosing_thresholds(float value, float w0, float w1, float w2)
    {
        var weights = new float[3];
        // With thresholds 0, 0.5 and 1, a value of 0.25 is halfway through the first gap and gives
        // 0.5 and 0.5; -1 and 5 lie outside the range and clamp to the end children.
        BlendWeights.Linear(new[] { 0f, 0.5f, 1f }, value, weights);
        Assert.Equal(new[] { w0, w1, w2 }, weights.Select(w => MathF.Round(w, 4)));
    }

    /// <summary>
    /// Positions in this array are the child numbers used by the test rows. Children 1 and 5 share
    /// a direction at speeds 1 and 2, so (0, 1.5) splits evenly between them, while (0.707, 0.707)
    /// is 45° from both 1 and 2.
    /// </summary>
    private static readonly Vec2[] Directions =
    {
        Vec2.Zero, new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f), new(0f, 2f),
    };

    [Theory]
    [InlineData(0f, 0f, 0, 1f)]
    [InlineData(0f, 1f, 1, 1f)]
    [InlineData(1f, 0f, 2, 1f)]
    [InlineData(0f, 2f, 5, 1f)]
    [InlineData(0f, 0.5f, 0, 0.5f)]
    [InlineData(0f, 0.5f, 1, 0.5f)]
    [InlineData(0f, 1.5f, 1, 0.5f)]
    [InlineData(0f, 1.5f, 5, 0.5f)]
    [InlineData(0.70710677f, 0.70710677f, 1, 0.5f)]
    [InlineData(0.70710677f, 0.70710677f, 2, 0.5f)]
    public void A_2D_freeform_directional_blend_weights_by_direction_then_speed(float x, float y, int child, float weight)
    {
        var weights = new float[Directions.Length];
        BlendWeights.FreeformDirectional(Directions, new Vec2(x, y), weights);
        Assert.Equal(weight, weights[child], 3);
        Assert.Equal(1f, weights.Sum(), 4);
    }

    [Fact]
    public void A_2D_blend_gives_weights_that_sum_to_one_and_never_go_negative_anywhere()
    {
        var weights = new float[Directions.Length];
        for (float x = -2.5f; x <= 2.5f; x += 0.25f)
        for (float y = -2.5f; y <= 2.5f; y += 0.25f)
        {
            // The array is reused from point to point, so a weight left over from the previous
            // point would break the sum.
            BlendWeights.FreeformDirectional(Directions, new Vec2(x, y), weights);
            Assert.All(weights, w => Assert.True(w >= 0f));
            Assert.Equal(1f, weights.Sum(), 4);
        }
    }

    [Fact]
    public void Children_of_a_tree_play_in_step_and_the_state_lasts_their_weighted_length()
    {
        var walk = new AnimationClip("Walk", 1f, isLooping: true);
        var run = new AnimationClip("Run", 0.5f, isLooping: true);
        var asset = AnimGraphAsset.Create("Tree").Float("Speed")
            .Layer("Base", l => l.State("Move", s => s.Motion(new BlendTree1D("Move", "Speed").Add(walk, 0f).Add(run, 1f))))
            .Build();
        var (host, g) = Character(asset);
        g.SetFloat("Speed", 0.5f);
        host.Step(2);
        // Equal weights give 0.5 × 1 s + 0.5 × 0.5 s = 0.75 s.
        Assert.Equal(0.75f, g.GetCurrentStateInfo(0).Length, 4);
        float before = g.GetCurrentStateInfo(0).NormalizedTime;
        host.Step(3);
        // Three frames of 1/16 s are 0.1875 s, which is 0.25 of the blended 0.75 s.
        Assert.Equal(3 * Frame / 0.75f, g.GetCurrentStateInfo(0).NormalizedTime - before, 4);
    }

    [Fact]
    public void A_2D_tree_blends_root_motion_of_its_children()
    {
        AnimationClip Move(string name, Vec3 perLoop)
        {
            var c = new AnimationClip(name, 1f, isLooping: true);
            c.AddPositionKey(HumanBone.Hips, 0f, new Vec3(0f, 1f, 0f));
            c.AddPositionKey(HumanBone.Hips, 1f, new Vec3(0f, 1f, 0f) + perLoop);
            return c;
        }

        var tree = new BlendTree2D("Strafe", "VelX", "VelY")
            .Add(new AnimationClip("Idle", 1f, isLooping: true), 0f, 0f)
            .Add(Move("Forward", new Vec3(0f, 0f, 2f)), 0f, 1f)
            .Add(Move("Right", new Vec3(2f, 0f, 0f)), 1f, 0f)
            .Add(Move("Back", new Vec3(0f, 0f, -2f)), 0f, -1f)
            .Add(Move("Left", new Vec3(-2f, 0f, 0f)), -1f, 0f);
        var asset = AnimGraphAsset.Create("2D").Float("VelX").Float("VelY")
            .Layer("Base", l => l.State("Move", s => s.Motion(tree)))
            .Build();
        var (host, g) = Character(asset);
        g.SetFloat("VelX", 0.70710677f);
        g.SetFloat("VelY", 0.70710677f);
        host.Step(16);
        // Sixteen frames make one full loop of 1 s. Forward and Right weigh half each, so their 2
        // units of travel along Z and X each come out as 1.
        Assert.Equal(1f, g.Node.Position.X, 2);
        Assert.Equal(1f, g.Node.Position.Z, 2);
    }
}
