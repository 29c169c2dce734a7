using Korvane.Content.AI;
using Korvane.Content.Characters;
using Korvane.Content.Effects;
using Korvane.Content.Weapons;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Shooter;

namespace Korvane.Content.Scenes.Skirmish;

/// <summary>
/// A fight in a walled yard: the player at the south end, two squads of three enemy soldiers (a rifle, a shotgun and a
/// sniper rifle each) walking their patrol routes among low walls, crates and a tall wall in the middle. The yard is
/// baked into a navigation mesh when it loads; a score counts the kills.
/// </summary>
public sealed class SkirmishYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "Skirmish";

    /// <summary>The score node's name.</summary>
    public const string ScoreName = "Score";

    /// <summary>Where the player starts (facing north, +Z).</summary>
    public static readonly Vec3 PlayerStart = new(0f, 0f, -14f);

    /// <summary>The squads: each soldier with his post and his route.</summary>
    public static readonly EnemySoldierPlacement[][] Squads =
    {
        new[]
        {
            new EnemySoldierPlacement("Alpha 1", new Vec3(-9f, 0f, 8f), 90f, GunKind.Rifle)
                { Route = new[] { new Vec3(-9f, 0f, 8f), new Vec3(-3f, 0f, 8f), new Vec3(-3f, 0f, 13f), new Vec3(-9f, 0f, 13f) } },
            new EnemySoldierPlacement("Alpha 2", new Vec3(-12f, 0f, 4f), 0f, GunKind.Shotgun)
                { Route = new[] { new Vec3(-12f, 0f, 4f), new Vec3(-12f, 0f, 12f) } },
            new EnemySoldierPlacement("Alpha 3", new Vec3(-6f, 0f, 16f), 180f, GunKind.SniperRifle),
        },
        new[]
        {
            new EnemySoldierPlacement("Bravo 1", new Vec3(9f, 0f, 9f), -90f, GunKind.Rifle)
                { Route = new[] { new Vec3(9f, 0f, 9f), new Vec3(3f, 0f, 9f), new Vec3(3f, 0f, 14f), new Vec3(9f, 0f, 14f) } },
            new EnemySoldierPlacement("Bravo 2", new Vec3(13f, 0f, 5f), 0f, GunKind.Shotgun)
                { Route = new[] { new Vec3(13f, 0f, 5f), new Vec3(13f, 0f, 13f) } },
            new EnemySoldierPlacement("Bravo 3", new Vec3(6f, 0f, 17f), 180f, GunKind.SniperRifle),
        },
    };

    /// <summary>The name of the variant that opens with the AI view showing.</summary>
    public const string AIViewSceneName = "SkirmishAIView";

    /// <summary>The name of the variant that puts the player close to squad Alpha, in the open.</summary>
    public const string CloseSceneName = "SkirmishClose";

    /// <summary>Where the player stands in the close variant: ten metres short of squad Alpha, with a clear view.</summary>
    public static readonly Vec3 CloseStart = new(-7f, 0f, -1.5f);

    private static readonly Rgba LowWall = Rgba.FromHex(0xA49E92);
    /// <summary>The name of the variant that puts the player in the middle of the yard, facing both squads' cover.</summary>
    public const string CoverSceneName = "SkirmishCover";

    /// <summary>Where the player stands in the cover variant: south of the north low wall, in the open, facing north.</summary>
    public static readonly Vec3 CoverStart = new(0f, 0f, 1f);

    /// <summary>The player's health in the cover variant, enough to outlast the fight it shows.</summary>
    public const float CoverShowcaseHealth = 100000f;

    private readonly bool _aiViewShowing;
    private readonly bool _close;
    private readonly bool _cover;

    /// <summary>
    /// The skirmish; with <paramref name="aiViewShowing"/> the AI view shows from the start (F4 toggles it either way);
    /// <paramref name="close"/> starts the player near squad Alpha instead of at the south end; <paramref name="cover"/>
    /// starts him in the middle of the yard, where both squads take cover from him (with the AI view showing).
    /// </summary>
    public SkirmishYard(bool aiViewShowing = false, bool close = false, bool cover = false)
    {
        _aiViewShowing = aiViewShowing || cover;
        _close = close && !cover;
        _cover = cover;
    }

    /// <inheritdoc />
    public override string Name => _cover ? CoverSceneName : _close ? CloseSceneName : _aiViewShowing ? AIViewSceneName : SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        BuildLevel(scene);
        var player = PlayerSetup.Build(scene, _cover ? CoverStart : _close ? CloseStart : PlayerStart, _close ? -10f : 0f);
        // The cover variant is a showcase of the soldiers' cover play: six of them would drop the player in seconds.
        if (_cover && player.GetComponent<Korvane.Common.Health>() is { } health) health.maxHealth = health.health = CoverShowcaseHealth;
        var routes = scene.CreateNode("Patrol Routes");
        int count = 0;
        var enemies = new List<SceneNode>();
        foreach (var squad in Squads)
        {
            var kit = SoldierAIKit.Standard();
            foreach (var placement in squad)
            {
                enemies.Add(EnemySoldier.Build(scene, placement, kit, routes).Node);
                count++;
            }
        }

        Screens.PlayerHud.Build(scene, enemies);

        scene.CreateNode(ScoreName).AddComponent<SkirmishScore>(s => s.enemies = count);
        // The soldiers' cover and firing positions come from the yard's map points (the walled 40 m square).
        MapPointsYard.AddAnalyzer(scene, halfExtent: 20f);
        Screens.AIView.Build(scene, _aiViewShowing);
    }

    /// <summary>
    /// The yard without anyone in it: ground, perimeter, cover, the effects holder and the navigation bake. Solid
    /// boxes on the default layer, tagged by surface.
    /// </summary>
    public static SceneNode BuildLevel(Scene scene)
    {
        ShowStage.SunAndSky(scene);
        var level = scene.CreateNode("Level");
        Solid(ShowStage.Box(scene, level, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(50f, 0.5f, 50f), ShowStage.Concrete, SurfacePattern.Checker), SurfaceTags.Concrete);
        const float half = 20f, tall = 2.6f, low = 1f, thick = 0.45f;
        Solid(ShowStage.Box(scene, level, "Wall North", new Vec3(0f, tall / 2f, half), new Vec3(2f * half, tall, thick), ShowStage.WallConcrete), SurfaceTags.Concrete);
        Solid(ShowStage.Box(scene, level, "Wall South", new Vec3(0f, tall / 2f, -half), new Vec3(2f * half, tall, thick), ShowStage.WallConcrete), SurfaceTags.Concrete);
        Solid(ShowStage.Box(scene, level, "Wall West", new Vec3(-half, tall / 2f, 0f), new Vec3(thick, tall, 2f * half), ShowStage.WallConcrete), SurfaceTags.Concrete);
        Solid(ShowStage.Box(scene, level, "Wall East", new Vec3(half, tall / 2f, 0f), new Vec3(thick, tall, 2f * half), ShowStage.WallConcrete), SurfaceTags.Concrete);
        Solid(ShowStage.Box(scene, level, "Wall Middle", new Vec3(0f, tall / 2f, -4f), new Vec3(7f, tall, thick), ShowStage.WallConcrete), SurfaceTags.Concrete);
        Solid(ShowStage.Box(scene, level, "Low Wall West", new Vec3(-7f, low / 2f, 1f), new Vec3(4f, low, 0.4f), LowWall), SurfaceTags.Concrete);
        Solid(ShowStage.Box(scene, level, "Low Wall East", new Vec3(7f, low / 2f, 2f), new Vec3(4f, low, 0.4f), LowWall), SurfaceTags.Concrete);
        Solid(ShowStage.Box(scene, level, "Low Wall North", new Vec3(0f, low / 2f, 11f), new Vec3(3f, low, 0.4f), LowWall), SurfaceTags.Concrete);
        Solid(ShowStage.Box(scene, level, "Crate West", new Vec3(-4f, 0.6f, -8f), new Vec3(1.2f, 1.2f, 1.2f), ShowStage.Wood, yawDegrees: 20f), SurfaceTags.Wood);
        Solid(ShowStage.Box(scene, level, "Crate East", new Vec3(4.5f, 0.45f, -9f), new Vec3(0.9f, 0.9f, 0.9f), ShowStage.DarkWood, yawDegrees: -25f), SurfaceTags.Wood);
        Solid(ShowStage.Box(scene, level, "Crate North", new Vec3(-14f, 0.6f, 16f), new Vec3(1.2f, 1.2f, 1.2f), ShowStage.Wood), SurfaceTags.Wood);
        Solid(ShowStage.Box(scene, level, "Container", new Vec3(15f, 1.3f, -10f), new Vec3(2.5f, 2.6f, 6f), ShowStage.OliveMetal, SurfacePattern.Checker), SurfaceTags.Metal);
        for (int i = 0; i < 5; i++)
            Solid(ShowStage.Box(scene, level, $"Sandbag {i}", new Vec3(-1.5f + i * 0.72f, 0.2f, 4f), new Vec3(0.7f, 0.4f, 0.4f), ShowStage.Sand, yawDegrees: (i - 2f) * 6f), SurfaceTags.Dirt);

        Effects.SurfaceTable.Build(scene);
        scene.GetSystem<NavigationSystem>().BakeFromStaticCollidersWhenLoaded(LayerMask.Only(LayerMask.Default),
            new NavMeshBakeSettings { AgentRadius = 0.35f, CellSize = 0.2f });
        return level;
    }

    private static void Solid(SceneNode box, string surface)
    {
        box.Tag = surface;
        box.AddComponent<BoxCollider>();
    }
}
