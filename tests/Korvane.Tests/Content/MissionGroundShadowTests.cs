using Korvane.Content.Missions;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Content;

/// <summary>
/// A mission's floor takes shadows but is left out of the shadow map (nothing lies beneath it, and it would fill the
/// whole map); the pieces standing on it still cast theirs.
/// </summary>
public sealed class MissionGroundShadowTests
{
    private const string Yard = """
        name: Shadow Yard
        brief: A crate and a wall.
        reward: 100
        sky: day
        ground: 40 40 concrete
        spawn: 0 -10 0
        crate: 2 3 1 0
        wall: -5 0 5 0 2.2
        enemy: 0 8 180 rifle A
        """;

    [Fact]
    public void The_ground_receives_shadows_without_casting_while_the_pieces_on_it_cast()
    {
        var errors = new List<string>();
        var data = MissionParser.Parse("shadow.mission", Yard, errors);
        Assert.Empty(errors);
        SceneNode? world = null;

        new HeadlessHost().Load(scene => world = MissionBuilder.BuildWorld(scene, data));

        Assert.NotNull(world);

        var renderers = world.GetComponentsInChildren<MeshRenderer>();
        var ground = Assert.Single(renderers, r => r.Node.Name == "Ground");
        Assert.False(ground.CastsShadows);
        Assert.True(ground.ReceivesShadows);
        var pieces = renderers.Where(r => r != ground).ToList();
        Assert.Equal(2, pieces.Count); // the crate and the wall
        Assert.All(pieces, r => Assert.True(r.CastsShadows, $"{r.Node.Name} casts no shadow."));
    }
}
