using Korvane.ScriptableTools.Actions;

namespace Korvane.ScriptableTools;

/// <summary>A designer-made list of actions; agents that use it work on their own copies of them.</summary>
public class AIActionSet
{
    /// <summary>The actions, in the order the agent gets them.</summary>
    public List<AIAction?> actionList = new();

    /// <summary>The agent's own copies of the listed actions, in list order, missing entries left out.</summary>
    public List<AIAction> MakeAgentCopies() => ScriptableToolSets.CopiesOf(actionList);

    /// <summary>The listed actions themselves (shared by every agent that uses them), missing entries left out.</summary>
    public List<AIAction> SharedInstances() => ScriptableToolSets.PresentOf(actionList);
}
