namespace Korvane;

/// <summary>The scene's mission controller, told when the player dies.</summary>
public interface ILevelFailedReceiver
{
    /// <summary>The level is lost.</summary>
    void LevelFailed_GM();
}
