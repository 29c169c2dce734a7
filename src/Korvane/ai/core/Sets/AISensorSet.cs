using Korvane.ScriptableTools.AISensors;

namespace Korvane.ScriptableTools;

/// <summary>A designer-made list of sensors; agents that use it work on their own copies of them.</summary>
public class AISensorSet
{
    /// <summary>The sensors, in the order the agent gets them.</summary>
    public List<AISensor?> sensorList = new();

    /// <summary>The agent's own copies of the listed sensors, in list order, missing entries left out.</summary>
    public List<AISensor> MakeAgentCopies() => ScriptableToolSets.CopiesOf(sensorList);

    /// <summary>The listed sensors themselves (shared by every agent that uses them), missing entries left out.</summary>
    public List<AISensor> SharedInstances() => ScriptableToolSets.PresentOf(sensorList);
}
