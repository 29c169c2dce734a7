/*
 * Measures on the host's clock how long a node with a Destroy component lives: its destroyTime
 * plus a random extra of at most destroyTimeRandomize. Each test sets the times, steps the host
 * and watches IsAlive.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Common;

public class DestroyTests
{
    [Theory]
    [InlineData(2f, 1f, 1)]
    [InlineData(2f, 1f, 2)]
    [InlineData(2f, 1f, 3)]
    [InlineData(0.5f, 0f, 1)]
    public void An_effect_is_gone_after_its_time_plus_at_most_its_random_extra(float time, float randomize, int seed)
    {
        var host = new HeadlessHost(seed: seed);
        SceneNode? effect = null;
        host.Load(scene =>
        {
            effect = scene.CreateNode("Spark");
            effect.AddComponent<Destroy>(d =>
            {
                d.destroyTime = time;
                d.destroyTimeRandomize = randomize;
            });
        });
        float start = host.Runtime.Clock.Time;

        host.StepUntil(() => !effect!.IsAlive, 600);

        // The two extra frames allow for removal happening on a frame boundary. For 2 s with up to
        // 1 s extra, the range is 2 to about 3.03 s.
        Assert.InRange(host.Runtime.Clock.Time - start, time, time + randomize + 2f / 60f);
    }

    [Fact]
    public void A_lifetime_set_after_adding_replaces_the_randomised_one()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        host.Load(_ => { });
        var clip = host.Scene.CreateNode("Dropped clip");
        // destroyTime is assigned after AddComponent has returned, and none of the extra of up to
        // 5 s may be added to it: the clip must be gone by 120.2 s.
        clip.AddComponent<Destroy>(d => d.destroyTimeRandomize = 5f).destroyTime = 120f;

        host.StepSeconds(119.8f);
        Assert.True(clip.IsAlive);
        host.StepSeconds(0.4f);
        Assert.False(clip.IsAlive);
    }

    [Fact]
    public void A_lifetime_that_is_not_a_number_falls_back_to_the_default()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        host.Load(_ => { });
        var node = host.Scene.CreateNode("Broken");
        node.AddComponent<Destroy>(d => d.destroyTime = float.NaN);

        // Comparisons with NaN are false, so a node that dies here must have been given another
        // lifetime, no longer than 2.2 s.
        host.StepSeconds(2.2f);

        Assert.False(node.IsAlive);
        Assert.True(log.Contains(LogLevel.Error, "not a number"));
    }
}
