using System.Globalization;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace GameFlow;

/// <summary>
/// One mission of the mission scene, on the mission's root node (switched off in content until the mission
/// controller starts it): how many enemies it has, what it pays, where the player starts, its sky and light; it counts
/// the kills and declares the mission won when the last enemy dies.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The enemies to kill. A mission with none never completes by kills.</summary>
    public int LevelEnemies;

    /// <summary>The kills so far.</summary>
    public int EnemiesKilled;

    /// <summary>The coins its first completion pays.</summary>
    public int LevelRewardCoins;

    /// <summary>Where the player starts (position and rotation).</summary>
    public SceneNode? SpawnPosition;

    /// <summary>The mission controller.</summary>
    public GameController? gc;

    /// <summary>The mission's name, shown on the briefing.</summary>
    public string missionName = "";

    /// <summary>The briefing text.</summary>
    public string briefing = "";

    /// <summary>The sky applied when the mission starts.</summary>
    public MissionSky skybox = new();

    /// <summary>The ambient light applied when the mission starts.</summary>
    public Rgba ambientColor = new(0.36f, 0.40f, 0.48f);

    /// <summary>Raised when the briefing is dismissed; content wires what starts the mission.</summary>
    public event Action? GameStartInvoke;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        var scene = Scene;
        if (scene != null && scene.TryGetSystem<RenderWorld>(out var world))
        {
            var settings = world.Settings;
            settings.SkyZenithColor = skybox.zenith;
            settings.SkyHorizonColor = skybox.horizon;
            settings.SkyGroundColor = skybox.ground;
            settings.FogColor = skybox.horizon;
            settings.SunDisc = skybox.sunDisc;
            settings.FogEnabled = skybox.fogDensity > 0f;
            if (skybox.fogDensity > 0f) settings.FogDensity = skybox.fogDensity;
            settings.AmbientColor = ambientColor;
        }

        WriteCounter();
    }

    /// <summary>Counts one kill; the last one completes the mission. Extra kills neither count nor complete it again.</summary>
    public void EnemyIncrement()
    {
        if (EnemiesKilled < LevelEnemies) EnemiesKilled++;
        WriteCounter();
        if (LevelEnemies > 0 && EnemiesKilled == LevelEnemies) gc?.LevelComplete_GM();
    }

    /// <summary>Raises <see cref="GameStartInvoke"/>.</summary>
    public void RaiseGameStart() => GameStartInvoke?.Invoke();

    /// <summary>The kill counter's text: kills "/" enemies.</summary>
    public string CounterText =>
        EnemiesKilled.ToString(CultureInfo.InvariantCulture) + "/" + LevelEnemies.ToString(CultureInfo.InvariantCulture);

    private void WriteCounter()
    {
        if (LevelEnemies < 0)
        {
            Log.Error($"Mission '{missionName}': LevelEnemies is {LevelEnemies}; 0 is used.");
            LevelEnemies = 0;
        }

        var text = gc?.uic?.enemyCountText;
        if (text != null) text.Text = CounterText;
    }
}
