using Korvane.Platform.Scenes;

namespace Korvane.AIMessages;

/// <summary>Where a target was known to be at a given time; the answer to a lost message.</summary>
public class AIMessageSuspicionPosition : AIMessageBase<AIMessageSuspicionPosition>
{
    /// <summary>Tells that <paramref name="node"/> was at <paramref name="position"/> at game time <paramref name="time"/>.</summary>
    public AIMessageSuspicionPosition(SceneNode node, Vec3 position, float time)
    {
        FoundTransform = node;
        FoundPos = position;
        FoundTime = time;
    }

    /// <summary>The target's node.</summary>
    public SceneNode FoundTransform { get; }

    /// <summary>Where it was known to be.</summary>
    public Vec3 FoundPos { get; }

    /// <summary>The game time of that knowledge.</summary>
    public float FoundTime { get; }
}
