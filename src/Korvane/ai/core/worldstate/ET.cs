namespace Korvane.AIDictionary;

/// <summary>The enumerations of the AI's vocabulary; world-state values print as these member names.</summary>
public static class ET
{
    /// <summary>The order in which patrol actions visit route points.</summary>
    public enum AIPatrolType
    {
        /// <summary>Each point after the other.</summary>
        Sequenced = 0,

        /// <summary>A random point, never the current one twice in a row.</summary>
        Random = 1,
    }

    /// <summary>Values of the key aiStatus.</summary>
    public enum AIStatus
    {
        /// <summary>Out of danger.</summary>
        Safe = 0,

        /// <summary>In danger.</summary>
        Dangerous = 1,

        /// <summary>Idling or patrolling; what the idle goal wants.</summary>
        Idle = 2,

        /// <summary>The start value.</summary>
        Unknown = 3,
    }

    /// <summary>Values of the key aiAlertness and of the inner alert record of memory.</summary>
    public enum AIAlertLevel
    {
        /// <summary>Calm; the start value.</summary>
        Relaxed = 0,

        /// <summary>Something was noticed.</summary>
        Alerted = 1,

        /// <summary>An enemy is known to be about.</summary>
        Aware = 2,
    }

    /// <summary>Values of the key dangerLevel and of the inner danger record of memory; the most dangerous is lowest.</summary>
    public enum AIDangerLevel
    {
        /// <summary>The greatest danger.</summary>
        MaxDanger = 0,

        /// <summary>Some danger; the start value.</summary>
        MinDanger = 1,

        /// <summary>No danger; what the take-cover goal wants.</summary>
        NoDanger = 2,
    }

    /// <summary>Whether a finished action leaves the plan and applies its effects.</summary>
    public enum AIActionRepeatType
    {
        /// <summary>Leaves the plan when finished and applies its effects to the live world state.</summary>
        Once = 0,

        /// <summary>Stays at the head of the plan and is activated again; its effects exist only in planning.</summary>
        Repetitive = 1,
    }

    /// <summary>Who decides that an action has finished.</summary>
    public enum AIActionFinishType
    {
        /// <summary>The action itself.</summary>
        ActionOnly = 0,

        /// <summary>The agent's state systems.</summary>
        StateOnly = 1,

        /// <summary>The action and then the state systems.</summary>
        Both = 2,
    }

    /// <summary>The speed class of a move request.</summary>
    public enum AIMoveType
    {
        /// <summary>Standing.</summary>
        Idle = 0,

        /// <summary>Walking.</summary>
        Walk = 1,

        /// <summary>Running.</summary>
        Run = 2,

        /// <summary>Sprinting.</summary>
        Sprint = 3,
    }
}
