using Korvane.AIDictionary;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to play a one-shot animation, posted by an action when it activates.</summary>
public class AIBBDAnimate : AIBbData
{
    /// <summary>The animation wanted.</summary>
    public AIAnimationDict.AnimationDict Animation { get; set; }
}
