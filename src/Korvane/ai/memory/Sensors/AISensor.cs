using Korvane.AIGeneralLogic;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>
/// The base of the sensors, which turn the scene into memory records and world-state facts. Polling sensors are
/// called by the brain in rotation; trigger sensors react to game events they subscribe to at start.
/// </summary>
public abstract class AISensor : ScriptableTool
{
    /// <summary>Called once by the brain when it is built.</summary>
    public virtual void OnStart(AIBrain aIBrain)
    {
    }

    /// <summary>The sensor's type name.</summary>
    public override string ToString() => GetType().Name;
}
