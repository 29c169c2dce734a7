using Korvane.AIMemoryData.AIInfos;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The cover spot the agent has chosen.</summary>
public class AIBBDSelectedCoverPosition : AIBbData
{
    /// <summary>The chosen spot's memory record.</summary>
    public AIInfoCoverPosition? CoverInfo { get; set; }
}
