namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>How strongly the agent feels under fire, in [0, 1]; the damage manager keeps it to itself.</summary>
public class AIBBDOverallDamageToBodyConfidence : AIBbData
{
    /// <summary>The sensation of being hit.</summary>
    public float damageMeter { get; set; }
}
