/*
 * Checks that layer names belong to a scene and that layer masks hold the right bits. Two separate
 * hosts show that naming a layer in one scene leaves the other alone, and the remaining tests use
 * LayerNames and LayerMask without a scene.
 */
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Scenes;

public class LayerNamesTests
{
    [Fact]
    public void A_layer_named_in_one_scene_is_not_named_in_another()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        first.Load(_ => { });
        second.Load(_ => { });

        first.Scene.Layers.SetLayerName(8, "Player");

        Assert.Equal(8, first.Scene.Layers.NameToLayer("Player"));
        Assert.Equal(-1, second.Scene.Layers.NameToLayer("Player"));
        Assert.Equal(string.Empty, second.Scene.Layers.LayerToName(8));
    }

    /// <summary>
    /// A new LayerNames already knows the built-in names; an unknown name gives -1 and does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(LayerNames.DefaultName, LayerMask.Default)]
    [InlineData(LayerNames.IgnoreRaycastName, LayerMask.IgnoreRaycast)]
    [InlineData(LayerNames.UIName, LayerMask.UI)]
    [InlineData("Nowhere", -1)]
    public void Built_in_names_resolve_to_their_constants(string name, int layer) =>
        Assert.Equal(layer, new LayerNames().NameToLayer(name));

    [Fact]
    public void Masks_of_one_layer_and_of_all_but_one()
    {
        Assert.True(LayerMask.Only(3).Contains(3));
        Assert.False(LayerMask.Only(3).Contains(2));
        Assert.False(LayerMask.AllBut(LayerMask.IgnoreRaycast).Contains(LayerMask.IgnoreRaycast));
        Assert.True(LayerMask.AllBut(LayerMask.IgnoreRaycast).Contains(LayerMask.Default));
        // Layer 40 does not fit in a 32-bit mask and gives an empty mask instead of wrapping round
        // to bit 8.
        Assert.Equal(LayerMask.Nothing, LayerMask.Only(40));
    }
}
