namespace Korvane.ScriptableTools;

/// <summary>
/// Base of every designer-made AI building block (sensors, systems, actions, goals). It holds nothing itself;
/// building blocks keep per-agent run-time state, so each agent works on its own instances.
/// </summary>
public abstract class ScriptableTool
{
}
