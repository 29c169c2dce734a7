using Korvane;
using Korvane.Common;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;

namespace GameFlow;

/// <summary>
/// The mission controller of the mission scene: when the scene starts it reads the chosen mission and the progress,
/// starts that mission, puts the player at its spawn point and gives him what he owns; it counts kills through the
/// mission's <see cref="LevelManager"/>, declares success when all enemies are dead and failure when the player dies
/// (whichever comes first), and keeps the minimap camera above the player.
/// </summary>
public sealed class GameController : Component, ILevelFailedReceiver, IEnemyKilledReceiver
{
    /// <summary>The address the promotion button shows.</summary>
    public const string PromoLink = "https://korvane.example/more-games";

    /// <summary>The in-mission screens.</summary>
    public UIController? uic;

    /// <summary>The player character (carries <see cref="PlayerAtts"/>).</summary>
    public SceneNode? Player;

    /// <summary>The player camera (its yaw turns the minimap).</summary>
    public SceneNode? PlayerCamera;

    /// <summary>The top-down minimap camera.</summary>
    public SceneNode? minimap;

    /// <summary>The running mission's number, 1-based.</summary>
    public int currentLevelNo;

    /// <summary>The coin balance read when the scene started.</summary>
    public int EarnedCoins;

    /// <summary>Played when coins are added.</summary>
    public SoundEmitter? cashSound;

    /// <summary>The missions in number order (index = number − 1); an entry is null where a mission could not be built.</summary>
    public LevelManager?[] levels = Array.Empty<LevelManager?>();

    /// <summary>The running mission.</summary>
    public LevelManager? currentLevel;

    /// <summary>The player's guns; gun k (1-based) is shop item k.</summary>
    public SceneNode?[] AllWeapons = Array.Empty<SceneNode?>();

    /// <summary>How the mission has ended so far.</summary>
    public MissionOutcome Outcome { get; private set; }

    /// <summary>Raised once when the mission ends, with its outcome.</summary>
    public event Action<MissionOutcome>? Ended;

    /// <summary>Raised at set-up when shop item 5 (the grenades) is owned, with the number of grenades to give.</summary>
    public event Action<int>? GrenadesGranted;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        var scene = Scene!;
        Clock.TimeScale = 1f;
        var progress = new Progress(scene.Runtime.Settings);
        var session = scene.Runtime.Service<GameSession>();
        EarnedCoins = progress.Coins;

        var playable = new bool[levels.Length];
        for (int i = 0; i < levels.Length; i++) playable[i] = levels[i] != null;
        currentLevelNo = ChooseLevel(progress, session, playable);
        currentLevel = currentLevelNo > 0 ? levels[currentLevelNo - 1] : null;
        if (currentLevel == null)
        {
            Log.Error("GameController: no mission could be started (every mission failed to build).");
            return;
        }

        session.LastLevelNo = currentLevelNo;
        session.LastOutcome = MissionOutcome.Playing;
        PlaceAtSpawn();
        currentLevel.gc = this;
        currentLevel.Node.SetActive(true);

        progress.SetOwned(1, true); // the first gun is always owned
        for (int k = 1; k <= AllWeapons.Length; k++)
        {
            var gun = AllWeapons[k - 1]?.GetComponent<GunAtt>();
            if (gun != null && progress.Owns(k)) gun.isUnlocked = true;
        }

        if (progress.Owns(ProgressKeys.GrenadeShopItem)) GrenadesGranted?.Invoke(ProgressKeys.GrenadesPerMission);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (minimap == null || Player == null) return;
        float yaw = PlayerCamera != null ? KMath.EulerAngles(PlayerCamera.Rotation).Y : 0f;
        minimap.Rotation = KMath.Euler(90f, yaw, 0f);
        var p = Player.Position;
        minimap.Position = new Vec3(p.X, 100f, p.Z);
    }

    /// <summary>Called by every enemy's death: counts the kill on the running mission.</summary>
    public void EnemyKilled()
    {
        if (Outcome == MissionOutcome.Failed) return; // a kill after the player's death changes nothing
        currentLevel?.EnemyIncrement();
    }

    /// <summary>The briefing's start button.</summary>
    public void GameStart_Brief()
    {
        uic?.PlayButtonSound();
        currentLevel?.RaiseGameStart();
    }

    /// <summary>The mission is won: starts the completed screen, once.</summary>
    public void LevelComplete_GM()
    {
        if (!End(MissionOutcome.Completed)) return;
        uic?.StartSequence(nameof(UIController.LevelCompleted));
    }

    /// <summary>The player died: starts the failed screen, once (and not after the mission was won).</summary>
    public void LevelFailed_GM()
    {
        if (!End(MissionOutcome.Failed)) return;
        uic?.StartSequence(nameof(UIController.LevelFailed));
    }

    /// <summary>The promotion button: the address is shown for the player to copy, never opened from here.</summary>
    public void promo2() => uic?.ShowLink(PromoLink);

    private bool End(MissionOutcome outcome)
    {
        if (Outcome != MissionOutcome.Playing) return false;
        Outcome = outcome;
        if (Scene != null) Scene.Runtime.Service<GameSession>().LastOutcome = outcome;
        Ended?.Invoke(outcome);
        return true;
    }

    /// <summary>
    /// The mission to play: the one a launch asked for, else the stored choice, each kept within the missions that
    /// exist; when that one cannot be played, the first that can (logged). 0 when none can.
    /// </summary>
    public static int ChooseLevel(Progress progress, GameSession session, IReadOnlyList<bool> playable)
    {
        int count = playable.Count;
        if (count == 0) return 0;
        int wanted;
        if (session.ForcedLevelNo != 0)
        {
            wanted = Math.Clamp(session.ForcedLevelNo, 1, count);
            if (wanted != session.ForcedLevelNo) Log.Error($"Mission {session.ForcedLevelNo} does not exist (1-{count}); mission {wanted} is played.");
        }
        else wanted = progress.LevelNo(count);

        if (playable[wanted - 1]) return wanted;
        for (int i = 0; i < count; i++)
        {
            if (!playable[i]) continue;
            Log.Error($"Mission {wanted} cannot be played; mission {i + 1} is played instead.");
            return i + 1;
        }

        return 0;
    }

    private void PlaceAtSpawn()
    {
        var spawn = currentLevel?.SpawnPosition;
        if (Player == null || spawn == null) return;
        Player.Position = spawn.Position;
        Player.Rotation = spawn.Rotation;
    }
}
