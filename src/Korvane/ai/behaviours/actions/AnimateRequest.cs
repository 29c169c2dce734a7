using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// An action's one-shot animation request. The record is made per agent copy and posted again at every activation,
/// so activating allocates nothing; the animate state system removes it when it takes the request.
/// </summary>
[Serializable]
internal sealed class AnimateRequest
{
    private readonly AIAnimationDict.AnimationDict _animation;
    private AIBBDAnimate? _record;

    public AnimateRequest(AIAnimationDict.AnimationDict animation) => _animation = animation;

    /// <summary>The record last posted, or none before the first.</summary>
    public AIBBDAnimate? Record => _record;

    /// <summary>Posts the request on the agent's blackboard (once: a repost moves it to the newest place).</summary>
    public void Post(AIBrain ai)
    {
        _record ??= new AIBBDAnimate { Animation = _animation };
        ai.Blackboard.RemoveBBData(_record);
        ai.Blackboard.Add(_record);
    }

    /// <summary>Gives <paramref name="action"/> the types of the one-shot actions the state systems finish.</summary>
    public static void OnceByStates(AIAction action)
    {
        action.FinishType = ET.AIActionFinishType.StateOnly;
        action.RepeatType = ET.AIActionRepeatType.Once;
    }
}
