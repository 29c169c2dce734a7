using Korvane.Platform.Scenes;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to follow a node.</summary>
public class AIBBDMoveToTransform : AIBBDMoveTo
{
    /// <summary>The node to follow.</summary>
    public SceneNode? Transform { get; set; }
}
