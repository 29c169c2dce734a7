using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes.Skirmish;

/// <summary>The skirmish's stand-in for the mission controller: counts the enemy soldiers killed.</summary>
public sealed class SkirmishScore : Component, IEnemyKilledReceiver
{
    /// <summary>How many enemies the skirmish has.</summary>
    public int enemies;

    /// <summary>Enemies killed so far.</summary>
    [NoClone] public int kills;

    /// <summary>True once every enemy is down.</summary>
    public bool AllDown => enemies > 0 && kills >= enemies;

    /// <inheritdoc />
    public void EnemyKilled()
    {
        kills++;
        Log.Info($"Skirmish: {kills}/{enemies} enemies down.");
    }
}
