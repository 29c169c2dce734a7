namespace Korvane;

/// <summary>The scene's mission controller, told each time an enemy soldier dies.</summary>
public interface IEnemyKilledReceiver
{
    /// <summary>One enemy of the level was killed.</summary>
    void EnemyKilled();
}
