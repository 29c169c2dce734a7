using Korvane.Platform.Scenes;

namespace Korvane.Platform.Physics;

/// <summary>
/// Bulk switches over a subtree, for turning an animated body into a ragdoll and back: the parts' bodies kinematic
/// (following the animated bones) or dynamic (falling under their joints), their colliders triggers (hit by rays but
/// pushing nothing) or solid. They walk the tree without allocating.
/// </summary>
public static class Ragdoll
{
    /// <summary>Makes every rigid body on <paramref name="root"/> and below it kinematic or dynamic; dynamic ones are woken.</summary>
    public static void SetKinematic(SceneNode root, bool kinematic, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!includeInactive && !root.ActiveInHierarchy) return;
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not RigidBody rb || !rb.IsAlive) continue;
            rb.IsKinematic = kinematic;
            if (!kinematic) rb.WakeUp();
        }

        var children = root.Children;
        for (int i = 0; i < children.Count; i++) SetKinematic(children[i], kinematic, includeInactive);
    }

    /// <summary>Makes every collider on <paramref name="root"/> and below it a trigger or solid.</summary>
    public static void SetTrigger(SceneNode root, bool isTrigger, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!includeInactive && !root.ActiveInHierarchy) return;
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.IsAlive) c.IsTrigger = isTrigger;

        var children = root.Children;
        for (int i = 0; i < children.Count; i++) SetTrigger(children[i], isTrigger, includeInactive);
    }

    /// <summary>
    /// Turns the subtree into a ragdoll (<paramref name="on"/>: bodies dynamic, colliders solid) or back (bodies
    /// kinematic, colliders triggers).
    /// </summary>
    public static void Switch(SceneNode root, bool on, bool includeInactive = false)
    {
        SetTrigger(root, !on, includeInactive);
        SetKinematic(root, !on, includeInactive);
    }
}
