using Korvane.AIGeneralLogic;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>A sensor driven by the game events it subscribes to in its start hook; the brain never polls it.</summary>
public abstract class AISensorTrigger : AISensor
{
    /// <summary>
    /// Called once when the agent dies: the sensor leaves the events it subscribed to, so a dead agent perceives
    /// nothing more. The base does nothing.
    /// </summary>
    public virtual void OnAgentDead(AIBrain ai)
    {
    }
}
