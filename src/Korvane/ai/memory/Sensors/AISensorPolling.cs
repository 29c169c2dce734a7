using Korvane.AIGeneralLogic;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>
/// A sensor the brain calls in rotation: at most a few polling sensors work per frame, and each waits at least
/// <see cref="updateInterval"/> after its last update that did work.
/// </summary>
public abstract class AISensorPolling : AISensor
{
    /// <summary>Game time of the last update that did work (the brain sets it).</summary>
    public float LastWorkTime;

    /// <summary>Game time of the last call (the brain sets it after every call).</summary>
    public float lastCallTime;

    /// <summary>Least time between two updates that do work, in seconds.</summary>
    public float updateInterval = 0.1f;

    /// <summary>Game seconds since the previous call; the brain sets it just before each call.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Looks at the scene; true when the sensor did work (the base does none).</summary>
    public virtual bool OnUpdate(AIBrain ai) => false;
}
