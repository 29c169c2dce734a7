using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The rigid bodies and colliders of a character's ragdoll: everything below the character except what it carries.
/// A gun in the hand has a body and a box of its own for when it is dropped; switched with the ragdoll, its body would
/// turn dynamic while its box stays disabled, and it would fall through the ground.
/// </summary>
public static class RagdollParts
{
    /// <summary>Adds the ragdoll bodies and colliders below <paramref name="root"/> (not on it) to the lists.</summary>
    public static void Collect(SceneNode root, List<RigidBody> bodies, List<Collider> colliders)
    {
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) CollectFrom(children[i], bodies, colliders);
    }

    private static void CollectFrom(SceneNode node, List<RigidBody> bodies, List<Collider> colliders)
    {
        if (node.GetComponent<GunAtt>() != null) return;
        // A collider is a limb when its node is a body part or has a body of its own; other volumes below the
        // character (a pick-up sphere) are not, and stay as they are.
        bool limb = node.GetComponent<ApplyDamageScript>() != null || node.GetComponent<RigidBody>() != null;
        foreach (var component in node.Components)
        {
            if (component is RigidBody body) bodies.Add(body);
            else if (limb && component is Collider collider) colliders.Add(collider);
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectFrom(children[i], bodies, colliders);
    }
}
