using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>
/// The agent's feeling of being hit: it listens to the damage event of every body part of the agent and keeps a
/// record of each bullet that hit, with the part, the travel direction and the push. The damage manager turns those
/// records into the sense of being under fire.
/// </summary>
public class AISensorDamageListener : AISensorTrigger
{
    /// <summary>Confidence of a hit record (clamped into [0, 1], so any value of 1 or more counts as sure).</summary>
    public float maxConfidenceDmgBulletToHumanoid = 25f;

    private readonly List<ApplyDamageScript> _parts = new();
    private AIBrain? ai;

    /// <inheritdoc />
    public override void OnStart(AIBrain aIBrain)
    {
        ai = aIBrain;
        _parts.Clear();
        aIBrain.Transform.GetComponentsInChildren(_parts);
        if (_parts.Count == 0)
            Log.Error($"{nameof(AISensorDamageListener)} of '{aIBrain.Transform.Name}': no body part takes damage; " +
                      "the agent feels no hits.");
        for (int i = 0; i < _parts.Count; i++) _parts[i].onTakeDamage += OnDamageTake;
    }

    /// <inheritdoc />
    public override void OnAgentDead(AIBrain ai)
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i].onTakeDamage -= OnDamageTake;
        _parts.Clear();
    }

    /// <summary>A body part of the agent was hit: bullets are remembered, other damage is not.</summary>
    public void OnDamageTake(SceneNode bodyPart, DamageType damageType, float damageTaken, bool isDead, Vec3 direction,
        Vec3 hitPoint, float force)
    {
        var brain = ai;
        if (brain is null || damageType != DamageType.BulletToBody) return;
        brain.Memory.Add(new AIInfoReceivedDamageBulletToHumanoid(brain.Clock, damageTaken, maxConfidenceDmgBulletToHumanoid,
            direction, 1f, force, 1f, bodyPart));
    }
}
