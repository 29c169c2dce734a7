namespace GameFlow;

/// <summary>The names of the game's two scenes: the menus and the missions.</summary>
public static class GameScenes
{
    /// <summary>The scene of the main menu, level select and shop.</summary>
    public const string Menu = "Menu";

    /// <summary>The scene every mission is played in.</summary>
    public const string Mission = "Mission";
}
