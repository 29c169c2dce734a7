using Korvane.ScriptableTools.Goals;

namespace Korvane.ScriptableTools;

/// <summary>A designer-made list of goals; agents that use it work on their own copies of them.</summary>
public class AIGoalSet
{
    /// <summary>The goals, in the order the agent gets them.</summary>
    public List<AIGoal?> goalList = new();

    /// <summary>The agent's own copies of the listed goals, in list order, missing entries left out.</summary>
    public List<AIGoal> MakeAgentCopies() => ScriptableToolSets.CopiesOf(goalList);

    /// <summary>The listed goals themselves (shared by every agent that uses them), missing entries left out.</summary>
    public List<AIGoal> SharedInstances() => ScriptableToolSets.PresentOf(goalList);
}
