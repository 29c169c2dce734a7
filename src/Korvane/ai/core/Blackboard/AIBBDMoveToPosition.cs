namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to move to a point.</summary>
public class AIBBDMoveToPosition : AIBBDMoveTo
{
    /// <summary>Where to go.</summary>
    public Vec3 Position { get; set; }
}
