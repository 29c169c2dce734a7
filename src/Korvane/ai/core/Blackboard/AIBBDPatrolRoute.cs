using Korvane.AIGeneralLogic;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The agent's patrol route, posted for the patrol actions.</summary>
public class AIBBDPatrolRoute : AIBbData
{
    /// <summary>The route.</summary>
    public PatrolRoute? PatrolRoute { get; set; }
}
