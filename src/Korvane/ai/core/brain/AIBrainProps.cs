namespace Korvane.AIGeneralLogic;

/// <summary>The tuning of an agent's brain, held by the agent component.</summary>
[Serializable]
public class AIBrainProps
{
    /// <summary>When true the brain only perceives and ticks its state systems: no planning, no action runs.</summary>
    public bool stopPlanning;

    /// <summary>How many polling sensors may do work per frame.</summary>
    public int sensorUpdatePerFrame = 1;

    /// <summary>Least time since the last plan was adopted before a running plan may be replaced, in seconds.</summary>
    public float minPlanInterval = 2.5f;

    /// <summary>Goal priorities are recalculated at least this often, in seconds, even when nobody asks.</summary>
    public float forceToCheckGoalPrioritiesInterval = 2f;
}
