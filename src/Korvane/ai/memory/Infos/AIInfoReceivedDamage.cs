using Korvane.AIGeneralLogic;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>Damage the agent took. The base record has no confidence rule (its overall confidence stays 0).</summary>
public class AIInfoReceivedDamage : AIInfo
{
    /// <summary>The damage taken, with its confidence.</summary>
    public Attribute<float> damage;

    /// <summary>A damage record stamped now.</summary>
    public AIInfoReceivedDamage(IAgentClock clock, float damage, float damageConfidence)
        : base(clock)
    {
        this.damage = new Attribute<float>(damage, damageConfidence);
    }
}
