using Korvane.Platform.Scenes;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to look at a node as it moves.</summary>
public class AIBBDLookAtTransform : AIBBDLookAt
{
    /// <summary>The node to look at.</summary>
    public SceneNode? Transform { get; set; }
}
