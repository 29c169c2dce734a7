namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to turn the body; the derived records say towards what.</summary>
public class AIBBDTurnTo : AIBbData
{
}
