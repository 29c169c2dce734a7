using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.ScriptableTools.Actions;

namespace Korvane.Shooter.StandIns;

/// <summary>
/// A stand-in action that asks for one animation when it activates and is done when
/// the soldier's animate system says the animation has finished.
/// </summary>
public abstract class StandInAnimationAction : AIAction
{
    private AIBBDAnimate? _request;

    /// <summary>The animation asked for.</summary>
    protected abstract AIAnimationDict.AnimationDict Animation { get; }

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        _request = new AIBBDAnimate { Animation = Animation };
        FinishType = ET.AIActionFinishType.StateOnly;
        RepeatType = ET.AIActionRepeatType.Once;
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
        _request ??= new AIBBDAnimate { Animation = Animation };
        ai.Blackboard.Add(_request);
    }
}
