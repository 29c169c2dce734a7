using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The target was lost; the lost-enemy prediction works from here.</summary>
public class AIBBDTargetEnemyLost : AIBbData
{
    /// <summary>The target <paramref name="infoAliveMem"/> lost now (by <paramref name="clock"/>).</summary>
    public AIBBDTargetEnemyLost(AIInfoAlive? infoAliveMem, IAgentClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        InfoAliveMem = infoAliveMem;
        LostAtTime = clock.Time;
    }

    /// <summary>The lost enemy's memory record.</summary>
    public AIInfoAlive? InfoAliveMem { get; set; }

    /// <summary>Game time the target was lost.</summary>
    public float LostAtTime { get; set; }
}
