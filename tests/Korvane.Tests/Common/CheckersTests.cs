/*
 * Pins down the static helpers in Checkers on small hand-built SceneNode trees: matching a node's
 * tag, finding a node in a list, and searching by name from a root down. The nodes are used bare,
 * with no host or scene to step. Null inputs are tried as well and must give false or null, not an
 * exception.
 */
using Korvane.Common;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Common;

public class CheckersTests
{
    [Theory]
    [InlineData("Enemy", new[] { "Player", "Enemy" }, true)]
    [InlineData("Enemy", new[] { "Player" }, false)]
    [InlineData("Enemy", new string[0], false)]
    [InlineData("Enemy", null, false)]
    public void IsOneOfTags_compares_the_nodes_tag(string tag, string[]? tags, bool expected)
    {
        var node = new SceneNode("Soldier") { Tag = tag };
        Assert.Equal(expected, Checkers.IsOneOfTags(node, tags));
        // A null node gives false whatever the tag list holds, null list included.
        Assert.False(Checkers.IsOneOfTags(null, tags));
    }

    [Fact]
    public void isChildOf_is_an_identity_test_without_a_hierarchy_walk()
    {
        var parent = new SceneNode("Parent");
        var child = new SceneNode("Child");
        child.SetParent(parent, worldPositionStays: false);

        Assert.True(Checkers.isChildOf(child, new[] { parent, child }));
        // The list holds the child's parent but not the child, so false shows that ancestry does
        // not count.
        Assert.False(Checkers.isChildOf(child, new[] { parent }));
        Assert.False(Checkers.isChildOf(child, null));
        // A null node must not match a null entry, though the two references are equal.
        Assert.False(Checkers.isChildOf(null, new SceneNode?[] { null }));
    }

    [Fact]
    public void FindInChilds_finds_the_first_active_match_in_hierarchy_order()
    {
        var root = new SceneNode("Root");
        var a = new SceneNode("A");
        a.SetParent(root, false);
        var hiddenHead = new SceneNode("Head");
        hiddenHead.SetParent(a, false);
        // Switching A off also rules out the Head below it, which would otherwise be found first.
        a.SetActive(false);
        var b = new SceneNode("B");
        b.SetParent(root, false);
        var head = new SceneNode("Head");
        head.SetParent(b, false);
        var later = new SceneNode("Head");
        later.SetParent(root, false);

        // The search finishes B's subtree before going on to B's sibling, so the deeper Head wins
        // over the root's direct child.
        Assert.Same(head, Checkers.FindInChilds(root, "Head"));
        Assert.Same(root, Checkers.FindInChilds(root, "Root"));
        Assert.Null(Checkers.FindInChilds(root, "Tail"));
        Assert.Null(Checkers.FindInChilds(null, "Head"));
    }
}
