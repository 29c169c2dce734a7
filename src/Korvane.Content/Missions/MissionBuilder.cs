using Korvane.Content.AI;
using GameFlow;
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Content.Effects;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Missions;

/// <summary>Builds a mission's level from its data: the solid geometry, the lamps, the sun, and its enemies.</summary>
public static class MissionBuilder
{
    /// <summary>The node holding a mission's geometry.</summary>
    public const string WorldName = "World";

    /// <summary>The node name of an enemy: "Enemy" and his number.</summary>
    public const string EnemyPrefix = "Enemy ";

    private static readonly Rgba Concrete = ShowStage.Concrete;
    private static readonly Rgba Dirt = Rgba.FromHex(0x8C7A5E);

    /// <summary>Builds the static geometry, lamps and sun of <paramref name="data"/> under a new node "World".</summary>
    public static SceneNode BuildWorld(Scene scene, MissionData data)
    {
        var world = scene.CreateNode(WorldName);
        var (color, intensity, direction) = MissionLook.Sun(data.Sky);
        var sun = scene.CreateNode("Sun", world);
        sun.LookAt(direction);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = color;
            l.Intensity = intensity;
            l.ShadowStrength = data.Sky == MissionSkyKind.Night ? 0.4f : 0.8f;
        });

        var groundColor = data.GroundSurface == SurfaceTags.Dirt ? Dirt : Concrete;
        var ground = ShowStage.Box(scene, world, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(data.GroundSize.X, 0.5f, data.GroundSize.Y),
            groundColor, SurfacePattern.Checker);
        Solid(ground, data.GroundSurface);
        // Nothing lies beneath the floor for it to shade, and it would fill the whole shadow map.
        ground.GetComponent<MeshRenderer>()!.CastsShadows = false;

        int n = 0;
        foreach (var box in data.Boxes)
        {
            var (look, pattern) = LookOf(box.Kind);
            var node = ShowStage.Box(scene, world, $"{box.Kind} {++n}", box.Center, box.Size, look, pattern, box.Yaw);
            Solid(node, box.Surface);
        }

        foreach (var ramp in data.Ramps) Ramp(scene, world, ramp, ++n);
        foreach (var lamp in data.Lamps) Lamp(scene, world, lamp, ++n);
        return world;
    }

    /// <summary>
    /// Places the enemies of <paramref name="data"/> under <paramref name="parent"/> (the mission's node): enemy soldiers
    /// with their guns, body parts and patrol routes, one configuration kit per squad; each reports his death to the
    /// mission once.
    /// </summary>
    public static List<SceneNode> BuildEnemies(Scene scene, SceneNode parent, MissionData data)
    {
        var list = new List<SceneNode>(data.Enemies.Count);
        var kits = new Dictionary<string, SoldierAIKit>(StringComparer.Ordinal);
        for (int i = 0; i < data.Enemies.Count; i++)
        {
            var e = data.Enemies[i];
            if (!kits.TryGetValue(e.Squad, out var kit)) kits[e.Squad] = kit = SoldierAIKit.Standard();
            IReadOnlyList<Vec3> route = e.Route != null && data.Routes.TryGetValue(e.Route, out var points) ? points : Array.Empty<Vec3>();
            var placement = new EnemySoldierPlacement(EnemyPrefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), e.Position, e.Yaw, e.Gun)
            {
                Route = route,
            };
            var enemy = EnemySoldier.Build(scene, placement, kit).Node;
            enemy.SetParent(parent, worldPositionStays: true);
            list.Add(enemy);
        }

        return list;
    }

    private static (Rgba, SurfacePattern) LookOf(MissionPieceKind kind) => kind switch
    {
        MissionPieceKind.Crate => (ShowStage.Wood, SurfacePattern.Noise),
        MissionPieceKind.Container => (ShowStage.OliveMetal, SurfacePattern.Checker),
        MissionPieceKind.Sandbags => (ShowStage.Sand, SurfacePattern.Noise),
        MissionPieceKind.Wall => (ShowStage.WallConcrete, SurfacePattern.Noise),
        _ => (Rgba.FromHex(0xA49E92), SurfacePattern.Noise),
    };

    // Solid and tagged by surface: bullets stop in it, pass it or mark it as its material says; it is baked into the
    // navigation mesh.
    private static void Solid(SceneNode node, string surface)
    {
        node.Tag = surface;
        node.AddComponent<BoxCollider>();
    }

    private static void Ramp(Scene scene, SceneNode world, MissionRamp ramp, int n)
    {
        var size = new Vec3(ramp.Width, ramp.Rise, ramp.Length);
        var mesh = new MeshBuilder().AddWedge(Vec3.Zero, size, Rgba.White).Build("Ramp");
        var node = scene.CreateNode($"Ramp {n}", world);
        var rotation = KMath.Euler(0f, ramp.Yaw, 0f);
        node.LocalRotation = rotation;
        node.LocalPosition = ramp.Base + new Vec3(0f, ramp.Rise / 2f, 0f) + Vec3.Transform(new Vec3(0f, 0f, ramp.Length / 2f), rotation);
        node.Tag = SurfaceTags.Concrete;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Color = Concrete;
            r.Pattern = SurfacePattern.Checker;
            r.IsStatic = true;
        });
        node.AddComponent<MeshCollider>(c => c.SetMesh(mesh.Positions.ToArray(), mesh.Indices.ToArray()));
    }

    private static void Lamp(Scene scene, SceneNode world, MissionLamp lamp, int n)
    {
        var post = ShowStage.Box(scene, world, $"Lamp post {n}", new Vec3(lamp.Position.X, lamp.Position.Y / 2f, lamp.Position.Z),
            new Vec3(0.15f, lamp.Position.Y, 0.15f), Rgba.FromHex(0x3A3D40));
        Solid(post, SurfaceTags.Metal);
        var light = scene.CreateNode($"Lamp {n}", world);
        light.LocalPosition = lamp.Position + new Vec3(0f, 0.2f, 0f);
        light.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Rgba(1f, 0.85f, 0.6f);
            l.Intensity = 1.6f;
            l.Range = lamp.Range;
        });
    }
}
