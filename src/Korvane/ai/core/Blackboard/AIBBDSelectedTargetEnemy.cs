using Korvane.AIMemoryData.AIInfos;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The enemy the agent has chosen as its target (at most one at a time).</summary>
public class AIBBDSelectedTargetEnemy : AIBbData
{
    /// <summary>The chosen enemy's memory record.</summary>
    public AIInfoAlive? InfoAliveMem { get; set; }
}
