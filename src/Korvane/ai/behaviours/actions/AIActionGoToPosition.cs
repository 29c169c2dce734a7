using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;

namespace Korvane.ScriptableTools.Actions;

/// <summary>A move somewhere; on its own it requests nothing and only serves as the base of the go-to-cover action.</summary>
public class AIActionGoToPosition : AIAction
{
    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        FinishType = ET.AIActionFinishType.StateOnly;
        RepeatType = ET.AIActionRepeatType.Once;
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
    }
}
