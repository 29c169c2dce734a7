namespace GameFlow;

/// <summary>The placements the screens request advertisements for.</summary>
public static class AdPlacements
{
    /// <summary>The pause screen.</summary>
    public const string Pause = "pause";

    /// <summary>The completed screen.</summary>
    public const string Success = "success";

    /// <summary>The failed screen.</summary>
    public const string Failure = "failure";

    /// <summary>The main menu (and leaving a mission).</summary>
    public const string MainMenu = "mainmenu";
}
