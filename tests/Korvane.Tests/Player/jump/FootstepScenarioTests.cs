/*
 * Counts the soldier's footstep events and compares them with the walk cycle and with the ground
 * he stands on. The tests load a JumpYard, subscribe to FootStepped and step the host with the
 * stick forward or at rest. Where he has to be settled first, the subscription comes after a
 * warm-up, so the steps of starting off are not counted. The surface test also listens to the
 * audio voices, so the reported tag and the clip that plays are checked separately.
 */
using Korvane.Content.Animation;
using Korvane.Content.Effects;
using Korvane.Content.Scenes;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.Player.Jump;

/// <summary>The soldier's footsteps in the yard: one plant per foot and stride, the sound of the ground under the foot.</summary>
public sealed class FootstepScenarioTests
{
    [Fact]
    public void A_walking_soldier_plants_each_foot_once_per_stride_and_leaves_dust()
    {
        using var log = new LogCapture();
        var y = JumpYard.Load(walking: true);
        // Two seconds of walking come first, so that the count covers a steady gait and not the
        // start from standing.
        y.Host.StepSeconds(2f, JumpYard.Stick(0f, 1f));
        int left = 0, right = 0;
        var order = new List<bool>();
        y.Atts.FootSteps!.FootStepped += (isLeft, _, _) =>
        {
            if (isLeft) left++;
            else right++;
            order.Add(isLeft);
        };
        y.Host.StepSeconds(10f, JumpYard.Stick(0f, 1f));

        // The walk cycle is one stride of each foot.
        float strides = 10f / SoldierGaits.Walk.CycleTime;
        // The ten seconds may begin and end anywhere in a stride, hence the margin of one and a
        // half. With a cycle of 1 s, for example, 9, 10 or 11 plants of a foot would pass.
        Assert.InRange(left, strides - 1.5f, strides + 1.5f);
        Assert.InRange(right, strides - 1.5f, strides + 1.5f);
        // Totals alone would accept two left steps followed by two right ones; this demands strict
        // alternation.
        for (int i = 1; i < order.Count; i++) Assert.NotEqual(order[i - 1], order[i]);
        bool dust = false;
        foreach (var emitter in y.Host.Scene.FindComponents<ParticleEmitter>())
            dust |= emitter.Node.Name.StartsWith($"Footstep dust {SurfaceTags.Concrete}", StringComparison.Ordinal);
        Assert.True(dust, "no footstep dust in the scene");
        Assert.DoesNotContain(log.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void Standing_still_makes_no_footsteps()
    {
        var y = JumpYard.Load();
        y.Host.StepSeconds(1f);
        int steps = 0;
        y.Atts.FootSteps!.FootStepped += (_, _, _) => steps++;
        y.Host.StepSeconds(3f);
        Assert.Equal(0, steps);
    }

    [Theory]
    [InlineData("Step 0.2", SurfaceTags.Wood)]
    [InlineData("Ramp 30", SurfaceTags.Metal)]
    [InlineData("Dirt", SurfaceTags.Dirt)]
    [InlineData("Ground", SurfaceTags.Concrete)]
    public void Footsteps_play_the_clip_of_the_surface_under_the_foot(string where, string surface)
    {
        // The starting points lie on the surface itself, with enough of it ahead. At about 1.5
        // m/s, 90 frames cover some 2.25 m, less than the 2.8 m left before the drop behind the
        // ramp.
        var start = where switch
        {
            "Step 0.2" => new Vec3(JumpCourse.LowStepStart.X, JumpCourse.LowStep, JumpCourse.StepEdgeZ + 1f),
            "Ramp 30" => new Vec3(JumpCourse.Ramp30Start.X, JumpCourse.PlatformHeight, JumpCourse.DropZ(JumpCourse.SteepRamp) - 2.8f),
            "Dirt" => new Vec3(JumpCourse.LowStepStart.X, 0.02f, -39.3f),
            _ => JumpYard.OpenGround,
        };
        var y = JumpYard.Load(at: start, walking: true);
        var tags = new List<string>();
        y.Atts.FootSteps!.FootStepped += (_, tag, _) => tags.Add(tag);
        var audio = y.Host.Scene.GetSystem<AudioSystem>();
        var heard = new HashSet<string>();
        for (int f = 0; f < 90; f++)
        {
            // The voices are read after each single frame, because a short clip could start and
            // end unseen between wider samples.
            y.Host.Step(1, JumpYard.Stick(0f, 1f));
            foreach (var voice in audio.Voices)
                if (voice.Clip?.Name.StartsWith("Footstep", StringComparison.Ordinal) == true) heard.Add(voice.Clip.Name);
        }

        Assert.NotEmpty(tags);
        Assert.All(tags, t => Assert.Equal(surface, t));
        Assert.NotEmpty(heard);
        // The space after the surface closes the name, so a clip of another surface that merely
        // begins with the same letters does not pass.
        Assert.All(heard, name => Assert.StartsWith($"Footstep {surface} ", name));
    }
}
