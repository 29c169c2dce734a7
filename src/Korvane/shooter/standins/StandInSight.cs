using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Shooter.StandIns;

/// <summary>
/// A plain pair of eyes for the soldier until the full visual sensor is in: the enemy (the node tagged
/// <see cref="targetTag"/>) is seen when he is within range and the view cone and at least one of his bones can be
/// reached from the soldier's head by a line that no level geometry blocks. Each sighting refreshes one sure record of
/// him with the bones seen.
/// </summary>
public class StandInSight : AISensorPolling
{
    /// <summary>The bones looked for, best target first.</summary>
    public static readonly HumanBone[] LookedAtBones = { HumanBone.Chest, HumanBone.Head, HumanBone.Hips, HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg };

    /// <summary>Tag of the enemy looked for.</summary>
    public string targetTag = "Player";

    /// <summary>Farthest distance seen, metres.</summary>
    public float viewDistance = 40f;

    /// <summary>Half the view cone's opening, degrees from the soldier's forward.</summary>
    public float halfViewAngle = 70f;

    /// <summary>Seconds the enemy must stay in view before the soldier is sure of him.</summary>
    public float recognitionTime = 0.5f;

    /// <summary>Layers that block the view (the level).</summary>
    public LayerMask blockingLayers = LayerMask.Only(LayerMask.Default);

    [NoClone] private List<Attribute<SceneNode>> _seen = new();
    [NoClone] private List<Attribute<SceneNode>> _spare = new();

    /// <inheritdoc />
    public override void OnStart(AIBrain aIBrain)
    {
        // Copies made from one asset must not share the lists a record holds.
        _seen = new List<Attribute<SceneNode>>();
        _spare = new List<Attribute<SceneNode>>();
    }

    /// <inheritdoc />
    public override bool OnUpdate(AIBrain ai)
    {
        var scene = ai.Transform.Scene;
        var enemy = scene?.FindWithTag(targetTag);
        if (scene == null || enemy == null) return false;
        var health = enemy.GetComponent<Health>();
        if (health == null || health.health <= 0f) return false;

        var me = ai.Transform;
        var eye = me.GetComponent<AnimGraph>()?.GetBoneTransform(HumanBone.Head)?.Position ?? me.Position + Vec3.UnitY * 1.6f;
        var toEnemy = enemy.Position - me.Position;
        if (toEnemy.Length() > viewDistance) return true;
        var flat = new Vec3(toEnemy.X, 0f, toEnemy.Z);
        if (flat.LengthSquared() > 0.01f && KMath.Angle(me.Forward, flat) > halfViewAngle) return true;

        var physics = scene.GetSystem<PhysicsWorld>();
        _spare.Clear();
        var bones = health.BodySensorRayParts;
        foreach (var bone in LookedAtBones)
        {
            if (!bones.TryGetValue(bone, out var node)) continue;
            if (physics.Linecast(eye, node.Position, blockingLayers.Value, QueryTriggerInteraction.Ignore)) continue;
            _spare.Add(new Attribute<SceneNode>(node, bone == HumanBone.Chest ? 1f : 0.8f));
        }

        var record = ai.Memory.GetAliveWithTransform<AIInfoAliveHuman>(enemy);
        if (_spare.Count == 0)
        {
            // Out of sight: the bones seen are none now, and a half-recognised shape is forgotten again.
            if (record != null && !record.isSure) record.suspicionFirm = 0f;
            return true;
        }

        (_seen, _spare) = (_spare, _seen);
        if (record == null)
        {
            record = new AIInfoAliveHuman(ai.Clock, enemy.Name, enemy, enemy.Position, 1f, health, 1f, _seen);
            ai.Memory.Add(record);
        }
        else record.Update(enemy.Position, 1f, 1f, _seen);

        float step = recognitionTime > 0f ? DeltaTime / recognitionTime : 1f;
        if (!record.isSure) record.suspicionFirm += step;
        if (record.suspicionFirm >= 1f) record.isSure = true;
        return true;
    }
}
