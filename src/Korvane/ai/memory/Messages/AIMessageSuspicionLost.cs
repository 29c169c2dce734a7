using Korvane.Platform.Scenes;

namespace Korvane.AIMessages;

/// <summary>The sender has lost a target it was sure of.</summary>
public class AIMessageSuspicionLost : AIMessageBase<AIMessageSuspicionLost>
{
    /// <summary>The node of the target that was lost.</summary>
    public SceneNode lostTarget;

    /// <summary>Tells that <paramref name="node"/> was lost.</summary>
    public AIMessageSuspicionLost(SceneNode node) => lostTarget = node;
}
