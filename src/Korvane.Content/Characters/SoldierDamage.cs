using Korvane.Common;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Characters;

/// <summary>Makes a built soldier shootable: health, body parts with their colliders and joints, and the ragdoll hand-over.</summary>
public static class SoldierDamage
{
    /// <summary>
    /// Adds <see cref="Health"/>, the body parts of <see cref="SoldierBodyBuilder"/> on the soldier's bones and a
    /// <see cref="RagdollHandOver"/> to <paramref name="soldier"/> (a root made by <see cref="SoldierBuilder.Build"/>).
    /// </summary>
    public static SoldierBody AddTo(SceneNode soldier, float maxHealth = 100f)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        var health = soldier.GetComponent<Health>() ?? soldier.AddComponent<Health>(h =>
        {
            h.maxHealth = maxHealth;
            h.health = maxHealth;
        });
        var body = SoldierBodyBuilder.AddBodyParts(bone => SoldierRig.FindBone(soldier, bone), health);
        if (soldier.GetComponent<RagdollHandOver>() == null) soldier.AddComponent<RagdollHandOver>();
        return body;
    }
}
