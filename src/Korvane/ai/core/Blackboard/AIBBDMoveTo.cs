using Korvane.AIDictionary;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to move; the derived records say where to.</summary>
public class AIBBDMoveTo : AIBbData
{
    /// <summary>How fast to go.</summary>
    public ET.AIMoveType MoveType { get; set; }

    /// <summary>How close counts as arrived, in metres.</summary>
    public float ReachTolerance { get; set; }

    /// <summary>Turn by root motion.</summary>
    public bool RMTurn { get; set; }

    /// <summary>Move by root motion.</summary>
    public bool RMMove { get; set; }
}
