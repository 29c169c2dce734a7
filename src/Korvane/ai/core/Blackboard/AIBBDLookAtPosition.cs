namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to look at a point.</summary>
public class AIBBDLookAtPosition : AIBBDLookAt
{
    /// <summary>The point to look at.</summary>
    public Vec3 Position { get; set; }
}
