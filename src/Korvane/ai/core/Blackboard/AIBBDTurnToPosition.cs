namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to turn towards a point.</summary>
public class AIBBDTurnToPosition : AIBBDTurnTo
{
    /// <summary>The point to turn to.</summary>
    public Vec3 Position { get; set; }
}
