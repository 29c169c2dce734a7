using Korvane.AIMemoryData.AIInfos;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The predicted places of a lost enemy, for the search action.</summary>
public class AIBBDSelectedLostEnemyPredict : AIBbData
{
    /// <summary>The prediction record.</summary>
    public AIInfoLostEnemyPredictPoint? PredictPointsInfo { get; set; }

    /// <summary>The lost enemy's record.</summary>
    public AIInfoAlive? PredictOf { get; set; }
}
