/*
 * Builds a complete small scene in a headless host, so that a test can step soldiers and player
 * through real frames and read the result. The constructor loads everything in one callback:
 * ground, the test's own additions, surface table, navigation bake, player, soldiers and score.
 * Tests then drive time through Host and reach the parts through Player, Soldiers and Score, while
 * the static helpers look up a soldier's animation graph and weapon behaviour. Disposing the arena
 * deletes its settings folder.
 */
using Korvane.Common;
using Korvane.Content.AI;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Content.Scenes.Skirmish;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Shooter;

namespace Korvane.Tests.Shooter;

/// <summary>
/// A small walled yard for the soldier's scenarios: ground, the effects holder, a navigation bake, optionally the
/// player at a given spot, the enemy soldiers asked for and the kill score.
/// </summary>
internal sealed class ShooterArena : IDisposable
{
    /// <summary>
    /// The random name gives each arena its own folder, so tests running side by side do not read
    /// or delete each other's settings.
    /// </summary>
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "korvane-shooter-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; } = new();

    public SceneNode? Player { get; private set; }

    public List<ShooterBehaviour> Soldiers { get; } = new();

    public SkirmishScore Score { get; private set; } = null!;

    public Scene Scene => Host.Scene;

    /// <summary>
    /// Throws when the arena was built without a player.
    /// </summary>
    public Health PlayerHealth => Player!.GetComponent<Health>()!;

    /// <summary>Builds the arena: <paramref name="player"/> is the player's spot and yaw (none for no player).</summary>
    public ShooterArena(IReadOnlyList<EnemySoldierPlacement> soldiers, (Vec3 Position, float Yaw)? player,
        Action<Scene>? extra = null, Func<SoldierAIKit>? kit = null, Action<ShooterBehaviour>? tune = null)
    {
        // Set before Load, so that the factory is already in place when the scene is built.
        Host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        Host.Load(scene =>
        {
            var level = scene.CreateNode("Level");
            // The box is 0.5 thick and centred at -0.25, which puts its upper face at height 0,
            // the height the placements use.
            var ground = ShowStage.Box(scene, level, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(40f, 0.5f, 40f), ShowStage.Concrete);
            ground.Tag = Korvane.Content.Effects.SurfaceTags.Concrete;
            ground.AddComponent<BoxCollider>();
            // Runs after the ground exists but before the bake is requested and before any player
            // or soldier is built, so walls added here are part of the yard from the start.
            extra?.Invoke(scene);
            Korvane.Content.Effects.SurfaceTable.Build(scene);
            scene.GetSystem<NavigationSystem>().BakeFromStaticCollidersWhenLoaded(LayerMask.Only(LayerMask.Default),
                new NavMeshBakeSettings { AgentRadius = 0.35f, CellSize = 0.2f });
            if (player is { } p) Player = PlayerSetup.Build(scene, p.Position, p.Yaw);
            var routes = scene.CreateNode("Routes");
            foreach (var placement in soldiers)
            {
                // The factory is called once per soldier. One that returns the same kit each time
                // makes the soldiers share it; without a factory each gets a new standard kit.
                var shooter = EnemySoldier.Build(scene, placement, kit?.Invoke() ?? SoldierAIKit.Standard(), routes);
                // The soldier is already built here, so a changed setting that is read during
                // set-up takes effect only if the test sets him up or enables him again.
                tune?.Invoke(shooter);
                Soldiers.Add(shooter);
            }

            Score = scene.CreateNode("Score").AddComponent<SkirmishScore>(s => s.enemies = soldiers.Count);
        }, "Shooter Arena");
    }

    /// <summary>A solid wall of concrete on the default layer.</summary>
    public static void Wall(Scene scene, string name, Vec3 center, Vec3 size)
    {
        var wall = ShowStage.Box(scene, null, name, center, size, ShowStage.WallConcrete);
        wall.Tag = Korvane.Content.Effects.SurfaceTags.Concrete;
        wall.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The index follows the order of the placements given to the constructor.
    /// </summary>
    public ShooterBehaviour Soldier(int i = 0) => Soldiers[i];

    public static AnimGraph Graph(ShooterBehaviour s) => s.GetComponent<AnimGraph>()!;

    public static ShooterWeaponSMB Weapon(ShooterBehaviour s) => Graph(s).GetBehaviour<ShooterWeaponSMB>()!;

    public static bool WeaponState(ShooterBehaviour s, string state) =>
        Graph(s).GetCurrentStateInfo(ShooterAnimLayers.Weapon).IsName(state);

    /// <summary>
    /// Does nothing if the folder was never written. An IOException, such as from a file still held
    /// open, is swallowed so that cleaning up cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_settings)) Directory.Delete(_settings, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
