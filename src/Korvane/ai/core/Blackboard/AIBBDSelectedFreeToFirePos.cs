using Korvane.AIMemoryData.AIInfos;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The firing position the agent has chosen.</summary>
public class AIBBDSelectedFreeToFirePos : AIBbData
{
    /// <summary>The chosen position's memory record.</summary>
    public AIInfoFreeToFirePos? FreeToFireInfo { get; set; }
}
