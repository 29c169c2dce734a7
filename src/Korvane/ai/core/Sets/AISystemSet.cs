using Korvane.ScriptableTools.AISystems;

namespace Korvane.ScriptableTools;

/// <summary>A designer-made list of systems; agents that use it work on their own copies of them.</summary>
public class AISystemSet
{
    /// <summary>The systems, in the order the agent gets them.</summary>
    public List<AISystem?> systemList = new();

    /// <summary>The agent's own copies of the listed systems, in list order, missing entries left out.</summary>
    public List<AISystem> MakeAgentCopies() => ScriptableToolSets.CopiesOf(systemList);

    /// <summary>The listed systems themselves (shared by every agent that uses them), missing entries left out.</summary>
    public List<AISystem> SharedInstances() => ScriptableToolSets.PresentOf(systemList);
}
