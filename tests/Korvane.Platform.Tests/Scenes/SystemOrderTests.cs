/*
 * Checks that a scene lists its systems in one fixed running order, by requesting them in another
 * order and comparing the type names it then reports.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Platform.Tests.Scenes;

public class SystemOrderTests
{
    [Fact]
    public void Systems_run_in_their_fixed_order_whatever_order_the_scene_created_them_in()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        // Created back to front: the order of creation must not decide the order of running.
        host.Scene.GetSystem<RenderWorld>();
        host.Scene.GetSystem<UiSystem>();
        host.Scene.GetSystem<AudioSystem>();
        host.Scene.GetSystem<AnimationSystem>();
        host.Scene.GetSystem<NavigationSystem>();
        host.Scene.GetSystem<PhysicsWorld>();

        // The requests above are the exact reverse of the expected list, so a list kept in
        // creation order would be wrong at each position. The comparison also fails if an
        // additional system appears.
        var names = host.Scene.Systems.Select(s => s.GetType().Name).ToArray();

        Assert.Equal(
            new[] { nameof(PhysicsWorld), nameof(NavigationSystem), nameof(AnimationSystem), nameof(AudioSystem), nameof(UiSystem), nameof(RenderWorld) },
            names);
    }
}
