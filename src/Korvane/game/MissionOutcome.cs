namespace GameFlow;

/// <summary>How a mission ended. The first outcome wins: a kill after the player's death, or his death after the last kill, changes nothing.</summary>
public enum MissionOutcome
{
    /// <summary>Still being played.</summary>
    Playing,

    /// <summary>Every enemy is dead.</summary>
    Completed,

    /// <summary>The player died.</summary>
    Failed,
}
