using System.Globalization;
using Korvane.AIGeneralLogic;
using Korvane.Platform.Scenes;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// A bullet that hit the agent's body: how much, from where, how hard, and which body part. The damage manager
/// folds these into the sense of being under fire. Overall confidence: the damage confidence.
/// </summary>
public class AIInfoReceivedDamageBulletToHumanoid : AIInfoReceivedDamage
{
    /// <summary>The direction the bullet travelled.</summary>
    public Attribute<Vec3> direction;

    /// <summary>The push of the hit.</summary>
    public Attribute<float> force;

    /// <summary>The body part that was hit.</summary>
    public SceneNode? bodyPartTransform;

    /// <summary>A hit record stamped now.</summary>
    public AIInfoReceivedDamageBulletToHumanoid(IAgentClock clock, float damage, float damageConfidence, Vec3 direction,
        float directionConfidence, float force, float forceConfidence, SceneNode? bodyPart)
        : base(clock, damage, damageConfidence)
    {
        this.direction = new Attribute<Vec3>(direction, directionConfidence);
        this.force = new Attribute<float>(force, forceConfidence);
        bodyPartTransform = bodyPart;
        UpdateOverallConfidence();
    }

    /// <inheritdoc />
    public override void UpdateOverallConfidence() => OverallConfidence = damage.Confidence;

    /// <inheritdoc />
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Damage :{0:0.0} | BodyPartTransform :{1} | OverallC :{2}",
            damage.Value, bodyPartTransform?.Name ?? string.Empty, OverallConfidence);
}
