using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Platform.Animation;
using Korvane.Platform.Scene;

namespace Korvane.Content.Weapons;

/// <summary>
/// Gives a soldier of the content what guns need to hurt it: a health, a hittable body part with its damage
/// multiplier on each limb, and the hand-over to a ragdoll when the health runs out.
/// </summary>
public static class ShootableSoldier
{
    /// <summary>Makes <paramref name="soldier"/> shootable (once) and returns its health.</summary>
    public static Health Equip(SceneNode soldier)
    {
        var existing = soldier.GetComponent<Health>();
        if (existing != null) return existing;
        var health = soldier.AddComponent<Health>();
        SoldierBodyBuilder.AddBodyParts(bone => soldier.FindDescendant(SoldierSkeleton.NodeName(bone)), health);
        soldier.AddComponent<RagdollHandOver>(r => r.health = health);
        return health;
    }

    /// <summary>The node of <paramref name="bone"/> on a content soldier, or null.</summary>
    public static SceneNode? Bone(SceneNode soldier, HumanBone bone) => soldier.FindDescendant(SoldierSkeleton.NodeName(bone));
}
