using System.Globalization;
using Korvane.AIGeneralLogic;
using Korvane.Platform.Scenes;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// An enemy soldier the agent perceives, with the bones it can see (each with how easy it is to hit). Overall
/// confidence: as for any creature, but 0 while no bone is visible.
/// </summary>
public class AIInfoAliveHuman : AIInfoAlive
{
    /// <summary>The enemy's bones the agent can see, each with a visibility confidence; a missing list counts as visible.</summary>
    public List<Attribute<SceneNode>>? visibleBoneTransforms;

    /// <summary>A record of the enemy soldier <paramref name="node"/> with the bones seen now.</summary>
    public AIInfoAliveHuman(IAgentClock clock, string name, SceneNode? node, Vec3 lastKnownPosition,
        float lastKPosConfidence, ICharacterHealth? health, float healthConfidence,
        List<Attribute<SceneNode>>? visibleBoneTransforms)
        : base(clock, name, node, lastKnownPosition, lastKPosConfidence, health, healthConfidence)
    {
        this.visibleBoneTransforms = visibleBoneTransforms;
        UpdateOverallConfidence();
    }

    /// <summary>A sure copy of <paramref name="other"/> that has seen none of its bones yet.</summary>
    public AIInfoAliveHuman(AIInfoAliveHuman other)
        : base(other)
    {
        visibleBoneTransforms = new List<Attribute<SceneNode>>();
    }

    /// <summary>Refreshes the creature beliefs and the bones seen now, and re-rates.</summary>
    public void Update(Vec3 lastKnownPosition, float lastKPosConfidence, float healthConfidence,
        List<Attribute<SceneNode>>? visibleBoneTransforms)
    {
        Update(lastKnownPosition, lastKPosConfidence, healthConfidence);
        this.visibleBoneTransforms = visibleBoneTransforms;
        UpdateOverallConfidence();
    }

    /// <inheritdoc />
    public override void UpdateOverallConfidence()
    {
        base.UpdateOverallConfidence();
        var bones = visibleBoneTransforms;
        bool anyBone = bones is { Count: > 0 };
        if (bones is not null && !anyBone) OverallConfidence = 0f;
        HaveVisibleBone = anyBone;
    }

    /// <summary>The best-visible bone's position (the first on ties); the last known position when none is visible.</summary>
    public override Vec3 GetVisibleBonePosition()
    {
        var bones = visibleBoneTransforms;
        if (bones is null || bones.Count == 0) return lastKnownPosition.Value;

        int best = -1;
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i].Value is null) continue;
            if (best < 0 || bones[i].Confidence > bones[best].Confidence) best = i;
        }

        return best < 0 ? lastKnownPosition.Value : bones[best].Value.Position;
    }

    /// <inheritdoc />
    public override string ToString() =>
        "\"H.Enemy\"" + string.Format(CultureInfo.InvariantCulture,
            "Name:{0}| LastPos:{1}, {2:0.00} | C:{3:0.00} | IsSure:{4} | Firm:{5} | HaveVisibleBone:{6}",
            transform?.Name ?? string.Empty, lastKnownPosition.Value, lastKnownPosition.Confidence, OverallConfidence,
            isSure, suspicionFirm, HaveVisibleBone);
}
