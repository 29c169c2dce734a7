using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// Grenades lying in the level to be picked up (a pouch, a few grenades on the ground): the player takes them with the
/// use button like a gun; what he takes is gone, and the object with it once nothing is left. The grenades here are
/// only a count and a kind: nothing lying about has a running fuse.
/// </summary>
public sealed class LyingThrowable : Component
{
    /// <summary>What lies here: the kind and how many.</summary>
    public ThrowableBag? bag;

    /// <summary>Takes <paramref name="count"/> away; the object goes once none are left.</summary>
    public void Take(int count)
    {
        if (bag == null || count <= 0) return;
        bag.haveCount = Math.Max(0, bag.haveCount - count);
        if (bag.haveCount == 0) Destroy(Node);
    }
}
