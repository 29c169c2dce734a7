using Korvane.Content.Effects;
using Korvane.Content.Geometry;
using Korvane.Content.Weapons;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The yard's grenade range: a cluster of loose crates and barrels on rigid bodies a throw ahead of the start, for
/// blasts to scatter, and a grenade crate by the start that refills the player's grenades.
/// </summary>
public static class YardGrenadeProps
{
    /// <summary>Where the loose cluster stands: a throw ahead of the player's start, short of the low walls.</summary>
    public static readonly Vec3 LooseCentre = new(0.8f, 0f, 2f);

    /// <summary>The grenade crate's node name.</summary>
    public const string GrenadeCrateName = "Grenade Crate";

    /// <summary>Where the grenade crate stands: left of the start.</summary>
    public static readonly Vec3 GrenadeCratePosition = new(-2.4f, 0f, -4.6f);

    private static readonly Rgba BarrelRed = Rgba.FromHex(0x8E3B2C);
    private static readonly Rgba BarrelBlue = Rgba.FromHex(0x35557A);
    private static readonly Rgba Rim = Rgba.FromHex(0x4A4A48);
    private static readonly Lazy<Mesh> RedBarrel = new(() => Barrel(BarrelRed));
    private static readonly Lazy<Mesh> BlueBarrel = new(() => Barrel(BarrelBlue));

    /// <summary>Adds the loose cluster, the grenade crate and the lying frags to the yard, and gives its player his grenades.</summary>
    public static void Build(Scene scene)
    {
        var player = scene.FindWithTag(Player.PlayerNodeNames.PlayerTag);
        if (player != null) PlayerThrowing.GrantYardGrenades(player);
        var props = scene.CreateNode("Grenade Range");
        BuildLoose(scene, props, LooseCentre);
        LyingGrenades(scene, props, LyingGrenadesPosition, GrenadeKind.Frag, 2);
        var grenades = Grenades.Shared;
        SupplyCrate.Build(scene, props, GrenadeCrateName, GrenadeCratePosition, 15f, new List<AmmoBag>())
            .GetComponent<SupplyBox>()!.throwableBags = new List<ThrowableBag>
            {
                new(grenades[GrenadeKind.Frag], 5, PlayerThrowing.MaxCarryCount),
                new(grenades[GrenadeKind.Impact], 3, PlayerThrowing.MaxCarryCount),
                new(grenades[GrenadeKind.Sticky], 3, PlayerThrowing.MaxCarryCount),
            };
    }

    /// <summary>Where two frags lie to be picked up: by the start, on the right.</summary>
    public static readonly Vec3 LyingGrenadesPosition = new(1.4f, 0f, -5.2f);

    /// <summary>
    /// <paramref name="count"/> grenades of <paramref name="kind"/> lying on a pouch at <paramref name="position"/>, to be
    /// picked up with the use button.
    /// </summary>
    public static SceneNode LyingGrenades(Scene scene, SceneNode? parent, Vec3 position, GrenadeKind kind, int count)
    {
        var node = scene.CreateNode($"Lying {kind} Grenades", parent);
        node.LocalPosition = position;
        var template = Grenades.Shared[kind];
        var grenade = template.Node.GetComponent<MeshRenderer>()!.Mesh;
        var m = new MeshBuilder();
        m.AddBevelBox(new Vec3(0f, 0.03f, 0f), new Vec3(0.34f, 0.06f, 0.22f), 0.02f, Rgba.FromHex(0x4F5636));
        for (int i = 0; i < count; i++)
            m.AddMesh(grenade!, System.Numerics.Matrix4x4.CreateRotationZ(MathF.PI / 2f) *
                                System.Numerics.Matrix4x4.CreateTranslation(-0.09f + 0.18f * i / Math.Max(1, count - 1), 0.11f, 0f), Rgba.White);
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = m.Build("Lying Grenades");
            r.Color = Rgba.White;
        });
        node.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vec3(0.36f, 0.18f, 0.24f);
            c.Center = new Vec3(0f, 0.09f, 0f);
        });
        node.AddComponent<LyingThrowable>(l => l.bag = new ThrowableBag(template, count, count));
        return node;
    }

    /// <summary>Loose crates and barrels round <paramref name="centre"/>, each a rigid body; returns their nodes.</summary>
    public static List<SceneNode> BuildLoose(Scene scene, SceneNode? parent, Vec3 centre)
    {
        var nodes = new List<SceneNode>
        {
            Crate(scene, parent, "Loose Crate 1", centre + new Vec3(-1.2f, 0f, 0.4f), 0.6f, 10f, ShowStage.Wood),
            Crate(scene, parent, "Loose Crate 2", centre + new Vec3(-1.1f, 0.6f, 0.45f), 0.5f, 8f, ShowStage.DarkWood, 20f),
            Crate(scene, parent, "Loose Crate 3", centre + new Vec3(1.3f, 0f, -0.6f), 0.7f, 12f, ShowStage.Wood, -12f),
            Crate(scene, parent, "Loose Crate 4", centre + new Vec3(0.2f, 0f, 1.6f), 0.5f, 8f, ShowStage.DarkWood, 35f),
            BarrelNode(scene, parent, "Barrel 1", centre + new Vec3(1.4f, 0f, 1.1f), RedBarrel.Value),
            BarrelNode(scene, parent, "Barrel 2", centre + new Vec3(-2.1f, 0f, -0.8f), BlueBarrel.Value),
            BarrelNode(scene, parent, "Barrel 3", centre + new Vec3(2.1f, 0f, 0.2f), RedBarrel.Value),
        };
        return nodes;
    }

    private static SceneNode Crate(Scene scene, SceneNode? parent, string name, Vec3 foot, float side, float mass, Rgba color, float yaw = 0f)
    {
        var node = ShowStage.Box(scene, parent, name, foot + new Vec3(0f, side * 0.5f, 0f), new Vec3(side), color, yawDegrees: yaw);
        node.Tag = SurfaceTags.Wood;
        var renderer = node.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.IsStatic = false;
        node.AddComponent<BoxCollider>();
        node.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.Friction = 0.7f;
            b.AngularDrag = 0.3f;
        });
        return node;
    }

    private static SceneNode BarrelNode(Scene scene, SceneNode? parent, string name, Vec3 foot, Mesh mesh)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = foot + new Vec3(0f, 0.45f, 0f);
        node.Tag = SurfaceTags.Metal;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Color = Rgba.White;
        });
        node.AddComponent<BoxCollider>(c => c.Size = new Vec3(0.54f, 0.9f, 0.54f));
        node.AddComponent<RigidBody>(b =>
        {
            b.Mass = 16f;
            b.Friction = 0.6f;
            b.AngularDrag = 0.3f;
        });
        return node;
    }

    private static Mesh Barrel(Rgba paint)
    {
        var m = new MeshBuilder();
        m.AddCylinder(new Vec3(0f, -0.45f, 0f), new Vec3(0f, 0.45f, 0f), 0.28f, paint, sides: 12);
        foreach (float y in new[] { -0.3f, 0.0f, 0.3f })
            m.AddCylinder(new Vec3(0f, y - 0.015f, 0f), new Vec3(0f, y + 0.015f, 0f), 0.288f, Rim, sides: 12);
        m.AddCylinder(new Vec3(0f, 0.45f, 0f), new Vec3(0f, 0.46f, 0f), 0.25f, Rim, sides: 12);
        return m.Build("Barrel");
    }
}
