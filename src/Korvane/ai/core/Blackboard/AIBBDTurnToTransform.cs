using Korvane.Platform.Scenes;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to keep turning towards a node.</summary>
public class AIBBDTurnToTransform : AIBBDTurnTo
{
    /// <summary>The node to turn to.</summary>
    public SceneNode? Transform { get; set; }
}
