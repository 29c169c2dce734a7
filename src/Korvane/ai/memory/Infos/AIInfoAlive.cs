using Korvane.AIGeneralLogic;
using Korvane.Platform.Scenes;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// A creature the agent knows of: a suspicion about a node, plus what the agent believes of its health and whether
/// it is dead. Overall confidence: the confidence of the last known position.
/// </summary>
public class AIInfoAlive : AIInfoSuspicion
{
    private bool isDead;

    /// <summary>The creature's health component, and how far the agent trusts what it reads there.</summary>
    public Attribute<ICharacterHealth?> health;

    /// <summary>The creature's node.</summary>
    public SceneNode? transform;

    /// <summary>A record of <paramref name="node"/>; marked dead at once when the health already reads 0 or less.</summary>
    public AIInfoAlive(IAgentClock clock, string name, SceneNode? node, Vec3 lastKnownPosition, float lastKPosConfidence,
        ICharacterHealth? health, float healthConfidence)
        : base(clock, name, lastKnownPosition, lastKPosConfidence)
    {
        transform = node;
        BaseTransform = node;
        this.health = new Attribute<ICharacterHealth?>(health, healthConfidence);
        if (health is not null && health.Health <= 0f) IsDead = true;
    }

    /// <summary>A sure copy of <paramref name="other"/>: the suspicion copy plus node, health belief and base node.</summary>
    public AIInfoAlive(AIInfoAlive other)
        : base(other)
    {
        transform = other.transform;
        health.Set(other.health);
        BaseTransform = other.BaseTransform;
    }

    /// <summary>Whether the creature is believed dead. Setting it stamps the record's refresh time (every time).</summary>
    public bool IsDead
    {
        get => isDead;
        set
        {
            isDead = value;
            UpdateTime = Now;
        }
    }

    /// <summary>Whether at least one of the creature's bones is visible; each re-rating of a creature without bones sets it true.</summary>
    public bool HaveVisibleBone { get; set; }

    /// <summary>Refreshes position and health beliefs, marks the creature dead when its health is gone, and re-rates.</summary>
    public void Update(Vec3 lastKnownPosition, float lastKPosConfidence, float healthConfidence)
    {
        Update(lastKnownPosition, lastKPosConfidence);
        health.Confidence = healthConfidence;
        if (health.Value is { } h && h.Health <= 0f) IsDead = true;
        UpdateOverallConfidence();
    }

    /// <inheritdoc />
    public override void UpdateOverallConfidence()
    {
        if (health.Value is { } h && h.Health <= 0f) IsDead = true;
        HaveVisibleBone = true;
        OverallConfidence = lastKnownPosition.Confidence;
    }

    /// <summary>Where to aim at the creature: its node's position while the node exists, else the last known position.</summary>
    public virtual Vec3 GetVisibleBonePosition() =>
        transform is { IsAlive: true } node ? node.Position : lastKnownPosition.Value;
}
