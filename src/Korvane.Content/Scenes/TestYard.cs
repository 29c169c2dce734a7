using Korvane.Content.Characters;
using Korvane.Content.Effects;
using Korvane.Content.Weapons;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard: concrete ground, walls of two heights (full walls to stop, low walls to take cover behind),
/// crates, a ramp up to a platform, an ammunition crate with rifle and pistol rounds by the start, a warm sun;
/// the player soldier carrying a rifle and a pistol, the crosshair, and his camera rig ("Main Camera",
/// "Move Reference", "TurnTo Reference", the aim "Target" with its "Fire Reference"), the effects holder "EnvFx",
/// and enemy soldiers standing as targets. The player is driven by the player's systems: keys, mouse, gamepad or the on-screen controls.
/// </summary>
public sealed class TestYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "TestYard";

    /// <summary>The player soldier's node name.</summary>
    public const string PlayerName = PlayerSetup.PlayerName;

    /// <summary>The camera rig's root node name.</summary>
    public const string CameraRigName = PlayerSetup.CameraRigName;

    /// <summary>Where the player starts.</summary>
    public static readonly Vec3 PlayerStart = new(0f, 0f, -6f);

    /// <summary>The ammunition crate's node name.</summary>
    public const string SupplyBoxName = "Supply Box";

    /// <summary>Where the ammunition crate stands: a few steps ahead and to the right of the start.</summary>
    public static readonly Vec3 SupplyBoxPosition = new(2.2f, 0f, -4.2f);

    /// <summary>Where the enemy targets stand and which way they face (degrees of yaw).</summary>
    public static readonly (Vec3 Position, float Yaw)[] EnemyPosts =
    {
        (new Vec3(-5f, 0f, 9f), 160f), (new Vec3(2.5f, 0f, 11f), 190f), (new Vec3(8f, 1.5f, 9.5f), 215f),
    };

    private static readonly Rgba WallConcrete = ShowStage.WallConcrete;
    private static readonly Rgba LowWall = Rgba.FromHex(0xA49E92);
    private static readonly Rgba Wood = ShowStage.Wood;
    private static readonly Rgba DarkWood = ShowStage.DarkWood;
    private static readonly Rgba OliveMetal = ShowStage.OliveMetal;
    private static readonly Rgba Sand = ShowStage.Sand;

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <summary>The guns the player starts with (null: the usual ones).</summary>
    public IReadOnlyList<GunKind>? PlayerGuns { get; init; }

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        ShowStage.SunAndSky(scene);
        var level = scene.CreateNode("Level");
        ShowStage.Box(scene, level, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(90f, 0.5f, 90f), ShowStage.Concrete, SurfacePattern.Checker);
        BuildWalls(scene, level);
        BuildProps(scene, level);
        CoverYard.Build(scene, level);
        MakeSolid(level);
        MakeRampSolid(level);
        JumpCourse.Build(scene);

        // The effects holder: surface table (holes, hit effects, impact sounds) and the sound registry.
        Effects.SurfaceTable.Build(scene);

        var ammo = AmmoTypes.Shared;
        SupplyCrate.Build(scene, null, SupplyBoxName, SupplyBoxPosition, -20f,
            new List<AmmoBag> { AmmoTypes.Bag(ammo.Rifle, 120), AmmoTypes.Bag(ammo.Pistol, 60) });

        PlayerSetup.Build(scene, PlayerStart, 0f, PlayerGuns);
        YardGrenadeProps.Build(scene);
        YardGunProps.Build(scene);

        for (int i = 0; i < EnemyPosts.Length; i++)
        {
            var (position, yaw) = EnemyPosts[i];
            var enemy = ShowStage.Soldier(scene, $"Enemy {i + 1}", SoldierPalette.Enemy, position, yaw, i == 1 ? GunKind.Shotgun : GunKind.Rifle);
            SoldierDamage.AddTo(enemy); // targets: body parts that take the guns' damage, a ragdoll when killed
            enemy.AddComponent<SoldierShowDriver>(d =>
            {
                d.Armed = true;
                d.WeaponStyle = GunStyles.Rifle;
                d.LocomotionStyle = Animation.PlayerLocomotionStyles.ArmedStand;
                d.Aim = i == 0;
            });
        }

        YardHud.Build(scene);
    }

    // The player walks up the ramp: it gets a collider of its own wedge shape.
    private static void MakeRampSolid(SceneNode level)
    {
        var ramp = level.FindChild("Ramp");
        var mesh = ramp?.GetComponent<MeshRenderer>()?.Mesh;
        if (ramp == null || mesh == null || ramp.GetComponent<Platform.Physics.Collider>() != null) return;
        ramp.Tag = SurfaceTags.Concrete;
        ramp.AddComponent<Platform.Physics.MeshCollider>(c => c.SetMesh(mesh.Positions.ToArray(), mesh.Indices.ToArray()));
    }

    // The level's boxes are solid and tagged by surface, so bullets stop in them, pass them or mark them as their
    // material says, and a fallen soldier lands on the ground instead of dropping through it.
    private static void MakeSolid(SceneNode level)
    {
        foreach (var part in level.Children)
        {
            if (part.Name == "Ramp") continue; // a wedge: no box fits it
            part.Tag = SurfaceOf(part.Name);
            part.AddComponent<BoxCollider>();
        }
    }

    private static string SurfaceOf(string partName) =>
        partName.StartsWith("Crate", StringComparison.Ordinal) ? SurfaceTags.Wood
        : partName.StartsWith("Sandbag", StringComparison.Ordinal) ? SurfaceTags.Dirt
        : partName == "Container" ? SurfaceTags.Metal
        : SurfaceTags.Concrete;

    private static void BuildWalls(Scene scene, SceneNode level)
    {
        const float half = 16f, tall = 2.6f, low = 1f, thick = 0.45f;
        ShowStage.Box(scene, level, "Wall North", new Vec3(0f, tall / 2f, half), new Vec3(2f * half, tall, thick), WallConcrete);
        ShowStage.Box(scene, level, "Wall West", new Vec3(-half, tall / 2f, 0f), new Vec3(thick, tall, 2f * half), WallConcrete);
        ShowStage.Box(scene, level, "Wall East", new Vec3(half, tall / 2f, 0f), new Vec3(thick, tall, 2f * half), WallConcrete);
        ShowStage.Box(scene, level, "Low Wall A", new Vec3(-4f, low / 2f, 4f), new Vec3(5f, low, 0.4f), LowWall);
        ShowStage.Box(scene, level, "Low Wall B", new Vec3(4.5f, low / 2f, 2f), new Vec3(0.4f, low, 4f), LowWall);
        ShowStage.Box(scene, level, "Low Wall C", new Vec3(-9f, low / 2f, -4f), new Vec3(4f, low, 0.4f), LowWall, yawDegrees: 25f);
    }

    private static void BuildProps(Scene scene, SceneNode level)
    {
        ShowStage.Box(scene, level, "Crate 1", new Vec3(-11f, 0.6f, 11f), new Vec3(1.2f, 1.2f, 1.2f), Wood);
        ShowStage.Box(scene, level, "Crate 2", new Vec3(-9.7f, 0.6f, 11.3f), new Vec3(1.2f, 1.2f, 1.2f), DarkWood);
        ShowStage.Box(scene, level, "Crate 3", new Vec3(-10.4f, 1.8f, 11.1f), new Vec3(1.2f, 1.2f, 1.2f), Wood);
        ShowStage.Box(scene, level, "Crate 4", new Vec3(1.5f, 0.45f, 5.5f), new Vec3(0.9f, 0.9f, 0.9f), Wood, yawDegrees: 30f);
        ShowStage.Box(scene, level, "Crate 5", new Vec3(-2f, 0.45f, -1.5f), new Vec3(0.9f, 0.9f, 0.9f), DarkWood, yawDegrees: -15f);
        ShowStage.Box(scene, level, "Container", new Vec3(-13.5f, 1.3f, -6f), new Vec3(2.5f, 2.6f, 6.1f), OliveMetal, SurfacePattern.Checker);
        var rampMesh = new MeshBuilder().AddWedge(Vec3.Zero, new Vec3(3f, 1.5f, 5f), Rgba.White).Build("Ramp");
        var ramp = scene.CreateNode("Ramp", level);
        ramp.LocalPosition = new Vec3(9f, 0.75f, 2f);
        ramp.AddComponent<MeshRenderer>(r => { r.Mesh = rampMesh; r.Color = ShowStage.Concrete; r.Pattern = SurfacePattern.Checker; r.IsStatic = true; });
        ShowStage.Box(scene, level, "Platform", new Vec3(9f, 0.75f, 8.5f), new Vec3(4f, 1.5f, 8f), ShowStage.Concrete, SurfacePattern.Checker);
        for (int i = 0; i < 6; i++)
            ShowStage.Box(scene, level, $"Sandbag {i}", new Vec3(-1.8f + i * 0.72f, 0.2f, 8f + 0.15f * MathF.Sin(i)), new Vec3(0.7f, 0.4f, 0.4f), Sand, yawDegrees: (i - 2.5f) * 6f);
    }
}
