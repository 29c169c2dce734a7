using System.Collections;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;

namespace Korvane.Common;

/// <summary>
/// A body part that bullets and blasts can hit: the only way damage enters a character. It lowers the shared
/// <see cref="Health"/>, marks itself dead and pushes the ragdoll on a killing hit, and raises its damage event.
/// </summary>
public sealed class ApplyDamageScript : Component
{
    /// <summary>The character's health this part feeds (set in content).</summary>
    public Health? health;

    /// <summary>Factor applied to every damage this part receives (higher on the head).</summary>
    public float damageMultiplier = 1f;

    [NoClone] private bool isDead;
    [NoClone] private bool _reportedMissingHealth;

    /// <summary>The damage event: raised once per accepted hit.</summary>
    public event DamageTakeHandler? onTakeDamage;

    /// <summary>This part's own dead flag (set by its killing hit, never cleared).</summary>
    public bool IsDead => isDead;

    /// <summary>
    /// Takes a hit: <paramref name="direction"/> is the bullet's travel direction or the direction from a blast to the
    /// part, <paramref name="hitPoint"/> the point of impact or of the blast, <paramref name="force"/> the push.
    /// A part that is already dead ignores it.
    /// </summary>
    public void ApplyDamage(float damage, Vec3 direction, Vec3 hitPoint, float force, DamageType damageType)
    {
        if (isDead) return;
        if (health == null || !health.IsAlive)
        {
            // Content error: without a health to feed, the part cannot take damage. Said once, not on every bullet.
            if (!_reportedMissingHealth) Log.Error($"{this}: no Health to feed; the part takes no damage.");
            _reportedMissingHealth = true;
            return;
        }

        if (!float.IsFinite(damage) || !float.IsFinite(force) || !IsFinite(direction) || !IsFinite(hitPoint))
        {
            // One broken hit must not poison the health value for the rest of the mission.
            Log.Error($"{this}: ignored a hit with non-finite values (damage {damage}, force {force}, direction {direction}, point {hitPoint}).");
            return;
        }

        health.health -= damageMultiplier * damage;
        if (force > 0f && health.health <= 0f)
        {
            StartSequence(RagdollPush(health, direction, hitPoint, force));
            isDead = true;
        }

        TakeDamage(Node, damageType, damage, isDead, direction, hitPoint, force);
    }

    /// <summary>
    /// Raises <see cref="onTakeDamage"/> when it has subscribers; the part reported is always this part's own node
    /// (<paramref name="bodyPart"/> is not used).
    /// </summary>
    public void TakeDamage(SceneNode? bodyPart, DamageType damageType, float damageTaken, bool isDead, Vec3 direction,
        Vec3 hitPoint, float force)
    {
        _ = bodyPart;
        onTakeDamage?.Invoke(Node, damageType, damageTaken, isDead, direction, hitPoint, force);
    }

    // The wait lets the character's owner switch the ragdoll on in the frame of the killing hit, so the push lands on
    // dynamic bodies.
    private static IEnumerator RagdollPush(Health target, Vec3 direction, Vec3 hitPoint, float force)
    {
        yield return Wait.NextFrame;
        if (!target.IsAlive) yield break;
        var bodies = target.Node.GetComponentsInChildren<RigidBody>();
        var push = direction * force;
        for (int i = 0; i < bodies.Count; i++) bodies[i].AddForceAtPosition(push, hitPoint, ForceMode.Force);
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
