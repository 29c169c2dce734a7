namespace GameFlow;

/// <summary>
/// What one scene hands to the next within a run of the game (never saved): whether the menu opens on level select,
/// a mission a launch option asked for, and how the last mission ended. One per runtime (<c>Runtime.Service</c>).
/// </summary>
public sealed class GameSession
{
    /// <summary>The menu opens directly on level select (after "Next level").</summary>
    public bool OpenLevelSelect;

    /// <summary>A mission to play instead of the stored choice (the command line's mission option), or 0.</summary>
    public int ForcedLevelNo;

    /// <summary>How the last mission played in this run ended.</summary>
    public MissionOutcome LastOutcome;

    /// <summary>The number of the last mission played in this run, or 0.</summary>
    public int LastLevelNo;

    /// <summary>The binding table the key-bindings screen edits (the desktop program sets it), or null.</summary>
    public IKeyBindingsEditor? Bindings;

    /// <summary>The start-up check of the analytics dependency ran (it says once that none is configured).</summary>
    public bool AnalyticsChecked;
}
