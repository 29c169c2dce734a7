using GameFlow;
using Korvane.Content.Missions;
using Korvane.Content.Screens;
using Korvane.Content.Sounds;
using Korvane.Content.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// The scene every mission is played in. It builds the chosen mission's level (the stored choice, or the one a launch
/// asked for), the player, the mission controller with one mission node per mission of the library (the chosen one
/// with its enemies), and the mission's screens; the navigation mesh is baked from the level when the scene loads.
/// </summary>
public sealed class MissionScene : SceneBuilder
{
    /// <summary>The mission node's name: "Mission" and its number.</summary>
    public const string MissionNodePrefix = "Mission ";

    private readonly IReadOnlyList<MissionEntry> _missions;

    // The AI's map of each mission, kept for the program's lifetime so that playing a mission again is instant.
    private readonly Korvane.AIGeneralLogic.MapAnalysisCache _mapCache = new();

    /// <summary>A mission scene over the shipped missions.</summary>
    public MissionScene() : this(MissionLibrary.Missions) { }

    /// <summary>A mission scene over <paramref name="missions"/> (tests give their own).</summary>
    public MissionScene(IReadOnlyList<MissionEntry> missions) => _missions = missions;

    /// <inheritdoc />
    public override string Name => GameScenes.Mission;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        scene.GetSystem<RenderWorld>().Settings = new RenderSettings();
        var playable = new bool[_missions.Count];
        for (int i = 0; i < playable.Length; i++) playable[i] = _missions[i].IsPlayable;
        var progress = new Progress(scene.Runtime.Settings);
        int chosen = GameController.ChooseLevel(progress, scene.Runtime.Service<GameSession>(), playable);
        var data = chosen > 0 ? _missions[chosen - 1].Data! : null;
        if (data == null)
        {
            Log.Error("No mission can be played: every mission file is broken.");
            data = new MissionData { Name = "No mission", HasSpawn = true };
        }

        MissionBuilder.BuildWorld(scene, data);
        Effects.SurfaceTable.Build(scene);
        var guns = ShopItems.MissionGuns(progress.Owns);
        var player = PlayerSetup.Build(scene, data.Spawn, data.SpawnYaw, guns);
        var camera = scene.FindNode(PlayerNodeNames.MainCamera);
        var blur = camera?.AddComponent<CameraBlur>();
        if (blur != null) blur.Enabled = false;

        var gcNode = scene.CreateNode("Game Controller");
        var gc = gcNode.AddComponent<GameController>(g =>
        {
            g.Player = player;
            g.PlayerCamera = camera;
            g.AllWeapons = ShopGuns(player, guns);
        });
        gc.GrenadesGranted += count => PlayerThrowing.GrantMissionGrenades(player, count);
        gc.cashSound = gcNode.AddComponent<SoundEmitter>(s => { s.Clip = UiSounds.Shared.Cash; s.SpatialBlend = 0f; });

        var cursor = scene.FindNode(PlayerSetup.CrosshairName);
        var inGameUi = scene.CreateNode(InGameUiName);
        var uic = MissionScreens.Build(scene, gc, inGameUi, cursor, blur, UiSounds.Shared.Click, data.Name, data.Brief);
        gc.uic = uic;
        _enemies.Clear();
        gc.levels = MissionNodes(scene, chosen, data, uic);
        MissionHud(scene, inGameUi, gc);

        scene.GetSystem<NavigationSystem>().BakeFromStaticCollidersWhenLoaded(LayerMask.Everything, new NavMeshBakeSettings());
        MapPointsYard.AddAnalyzer(scene, _mapCache, halfExtent: 100f);
    }

    // The mission controller unlocks gun k when shop item k is owned: line the carried guns up with the shop's items.
    private static SceneNode?[] ShopGuns(SceneNode player, List<GunKind> carried)
    {
        var nodes = player.GetComponent<Korvane.PlayerAtts>()?.weapons;
        var byItem = new SceneNode?[ShopItems.All.Count];
        for (int k = 0; k < byItem.Length; k++)
        {
            int index = ShopItems.All[k].Gun is { } gun ? carried.IndexOf(gun) : -1;
            if (nodes != null && index >= 0 && index < nodes.Count) byItem[k] = nodes[index];
        }

        return byItem;
    }

    private LevelManager?[] MissionNodes(Scene scene, int chosen, MissionData chosenData, UIController uic)
    {
        var levels = new LevelManager?[_missions.Count];
        for (int i = 0; i < _missions.Count; i++)
        {
            var entry = _missions[i];
            if (!entry.IsPlayable) continue;
            var d = entry.Number == chosen ? chosenData : entry.Data!;
            var node = scene.CreateNode(MissionNodePrefix + entry.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var spawn = scene.CreateNode("Spawn", node);
            spawn.LocalPosition = d.Spawn;
            spawn.LocalRotation = Platform.LinearMath.KMath.Euler(0f, d.SpawnYaw, 0f);
            var level = node.AddComponent<LevelManager>(l =>
            {
                l.LevelEnemies = d.EnemiesToKill;
                l.LevelRewardCoins = d.Reward;
                l.SpawnPosition = spawn;
                l.missionName = d.Name;
                l.briefing = d.Brief;
                l.skybox = MissionLook.Sky(d.Sky);
                l.ambientColor = MissionLook.Ambient(d.Sky);
            });
            level.GameStartInvoke += uic.BeginMission;
            if (entry.Number == chosen) _enemies.AddRange(MissionBuilder.BuildEnemies(scene, node, d));
            node.SetActive(false); // started by the mission controller
            levels[i] = level;
        }

        return levels;
    }

    /// <summary>The node name of the in-mission UI's root: the HUD with the touch controls, hidden by the screens.</summary>
    public const string InGameUiName = "In Game UI";

    private readonly List<SceneNode> _enemies = new();

    // The HUD, the minimap and the touch controls under one root, which the mission's screens show and hide.
    private void MissionHud(Scene scene, SceneNode inGameUi, GameController gc)
    {
        var (hud, radar) = PlayerHud.Build(scene, _enemies);
        foreach (var name in new[] { PlayerTouchControls.CanvasName, PlayerHud.ScreenCanvasName })
            scene.FindNode(name)?.SetParent(inGameUi, worldPositionStays: false);
        hud.SetParent(inGameUi, worldPositionStays: true);
        radar.SetParent(inGameUi, worldPositionStays: false);
        gc.minimap ??= scene.FindNode(PlayerHud.GameMinimapName);
    }
}
