using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The health of a character that can be hurt, on its root. Its body parts (<see cref="ApplyDamageScript"/>) lower it;
/// it regenerates when so configured; for a humanoid it keeps the table of bone nodes the AI's eyes aim at. The
/// character's owner watches <see cref="health"/> and handles death itself, using <see cref="SwitchRagdoll"/>.
/// </summary>
public sealed class Health : Component, Korvane.AIMemoryData.ICharacterHealth
{
    /// <summary>Current health; no lower bound (overkill goes far below zero).</summary>
    public float health = 100f;

    /// <summary>The most regeneration brings health back to.</summary>
    public float maxHealth = 100f;

    float Korvane.AIMemoryData.ICharacterHealth.Health => health;

    float Korvane.AIMemoryData.ICharacterHealth.MaxHealth => maxHealth;

    /// <summary>Whether health comes back on its own after a quiet time.</summary>
    public bool isRegenerative;

    /// <summary>Health added per regeneration step.</summary>
    public float regenerateRate = 3f;

    /// <summary>Seconds between regeneration steps.</summary>
    public float regenerateSec = 0.1f;

    /// <summary>Quiet seconds after the last damage before regeneration starts.</summary>
    public float regenerateAfterSec = 1.5f;

    /// <summary>The ragdoll's rigid bodies (content; the owners' death handling collects its own instead).</summary>
    public RigidBody[] rbzRagdoll = Array.Empty<RigidBody>();

    /// <summary>The ragdoll's colliders (content; the owners' death handling collects its own instead).</summary>
    public Collider[] colzRagdoll = Array.Empty<Collider>();

    [NoClone] private AnimGraph? animator;
    [NoClone] private float _tempTimer;
    [NoClone] private float _regAfterTimer;
    [NoClone] private readonly Dictionary<HumanBone, SceneNode> bodySensorRayParts = new();

    /// <summary>Whether the character has a humanoid animation graph (found at creation).</summary>
    [field: NoClone] public bool isHuman { get; private set; }

    /// <summary>The humanoid bone nodes the AI's visual sensor aims at (empty for a character that is not humanoid).</summary>
    public IReadOnlyDictionary<HumanBone, SceneNode> BodySensorRayParts => bodySensorRayParts;

    /// <summary>The humanoid animation graph found at creation, or null.</summary>
    public AnimGraph? Animator => animator;

    /// <summary>
    /// Turns a ragdoll on (bodies dynamic, colliders solid) or off (bodies kinematic, colliders triggers that still take
    /// bullets). Entries that are missing or destroyed are skipped.
    /// </summary>
    public static void SwitchRagdoll(bool onOff, RigidBody?[]? rbzRagdoll, Collider?[]? colzRagdoll)
    {
        if (rbzRagdoll != null)
            foreach (var rb in rbzRagdoll)
                if (rb != null && rb.IsAlive) rb.IsKinematic = !onOff;

        if (colzRagdoll != null)
            foreach (var col in colzRagdoll)
                if (col != null && col.IsAlive) col.IsTrigger = !onOff;
    }

    /// <summary>Resets the regeneration quiet time; subscribed to every body part's damage event when regenerative.</summary>
    public void OnDamageTake(SceneNode bodyPart, DamageType damageType, float damageTaken, bool isDead, Vec3 direction,
        Vec3 hitPoint, float force) => _regAfterTimer = regenerateAfterSec;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        GetBoneTransforms();
        _tempTimer = regenerateSec;
        _regAfterTimer = regenerateAfterSec;
        if (!isRegenerative) return;
        foreach (var part in Node.GetComponentsInChildren<ApplyDamageScript>())
            part.onTakeDamage += OnDamageTake;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!isRegenerative) return;
        if (health < maxHealth && _tempTimer < 0f && _regAfterTimer < 0f)
        {
            _tempTimer = regenerateSec;
            health = MathF.Min(maxHealth, health + regenerateRate);
        }

        float dt = Clock.DeltaTime;
        _tempTimer -= dt;
        _regAfterTimer -= dt;
    }

    private void GetBoneTransforms()
    {
        bodySensorRayParts.Clear();
        var graph = Node.GetComponent<AnimGraph>();
        if (graph == null || !graph.IsHuman)
        {
            isHuman = false;
            return;
        }

        isHuman = true;
        animator = graph;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var node = graph.GetBoneTransform(bone);
            if (node != null) bodySensorRayParts[bone] = node;
        }
    }
}
