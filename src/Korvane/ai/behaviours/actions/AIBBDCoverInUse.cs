using Korvane.AIMemoryData.AIInfos;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>
/// The cover record the agent's cover actions have marked as in use ("CoverAction"). Kept apart from the selection,
/// which its manager may drop or replace while the agent is still on its way or in cover: leaving releases the
/// record named here, so a cover is never left marked by an agent that has gone.
/// </summary>
public class AIBBDCoverInUse : AIBbData
{
    /// <summary>The marked cover record.</summary>
    public AIInfoCoverPosition? CoverInfo { get; set; }
}
