using Korvane.AIGeneralLogic;
using Korvane.Common;
using Korvane.Content.AI;
using Korvane.Content.Animation.Shooter;
using Korvane.Content.Geometry;
using Korvane.Content.Weapons;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Player;
using Korvane.Shooter;
using Korvane.Shooter.Specific;

namespace Korvane.Content.Characters;

/// <summary>What one enemy soldier is: where he stands, what he carries, where he walks, how he is tuned.</summary>
public sealed record EnemySoldierPlacement(string Name, Vec3 Position, float Yaw, GunKind Gun)
{
    /// <summary>Patrol route points (world); none to stand guard.</summary>
    public IReadOnlyList<Vec3> Route { get; init; } = Array.Empty<Vec3>();

    /// <summary>Whether he starts with his gun drawn.</summary>
    public bool StartArmed { get; init; } = true;

    /// <summary>Health.</summary>
    public float MaxHealth { get; init; } = 100f;
}

/// <summary>
/// Builds enemy soldiers: the slate-grey rig with its body parts, health and ragdoll hand-over, the enemy graph with
/// the soldier's behaviours, a navigation agent, a kinematic capsule for the living body, the shooter component with
/// its tuned props, gun and patrol route, and the aim target it fires at.
/// </summary>
/// <remarks>
/// Child order of the soldier's node: 0 the hips (the skeleton), 1 the holster with the gun, and 2, 3, 4 the content
/// hidden at death: the aim pivot with its target, the marker over the head, the voice.
/// </remarks>
public static class EnemySoldier
{
    /// <summary>The physics layer of enemy soldiers (their capsules and body parts); squads find each other on it.</summary>
    public const int EnemyLayer = 10;

    /// <summary>The name of <see cref="EnemyLayer"/>.</summary>
    public const string EnemyLayerName = "Enemy";

    /// <summary>Names of the soldier's own children.</summary>
    public const string HolsterName = "Holster", AimPivotName = "Aim Pivot", AimTargetName = "Aim Target",
        MarkerName = "Overhead Marker", VoiceName = "Voice";

    /// <summary>The eye node the visual sensor looks through (the sensor's default name).</summary>
    public const string EyesName = "SensorRotFixer";

    /// <summary>Metres ahead of the aim pivot where the aim target rests.</summary>
    public const float AimTargetDistance = 10f;

    private static readonly Lazy<Platform.Animation.AnimGraphAsset> Graph = new(ShooterGraphBuilder.Build);

    /// <summary>The enemy graph, built once and shared.</summary>
    public static Platform.Animation.AnimGraphAsset SharedGraph => Graph.Value;

    /// <summary>
    /// Builds <paramref name="placement"/> into <paramref name="scene"/>, with the sets of <paramref name="kit"/> (the
    /// standard kit when null); the patrol route node goes under <paramref name="routes"/> when given.
    /// </summary>
    public static ShooterBehaviour Build(Scene scene, EnemySoldierPlacement placement, SoldierAIKit? kit = null, SceneNode? routes = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(placement);
        kit ??= SoldierAIKit.Standard();
        scene.Layers.SetLayerName(EnemyLayer, EnemyLayerName);

        var soldier = SoldierBuilder.Build(placement.Name, SoldierPalette.Enemy, SharedGraph);
        soldier.Layer = EnemyLayer;
        soldier.LocalPosition = placement.Position;
        soldier.LocalRotation = Platform.LinearMath.KMath.Euler(0f, placement.Yaw, 0f);
        var body = SoldierDamage.AddTo(soldier, placement.MaxHealth);
        foreach (var part in body.Parts) part.Node.Layer = EnemyLayer;

        // The eyes the visual sensor looks through, in the head.
        var head = SoldierRig.FindBone(soldier, Platform.Animation.HumanBone.Head);
        var eyes = new SceneNode(EyesName) { LocalPosition = new Vec3(0f, 0.08f, 0.08f), LocalRotation = ScriptableTools.AISensors.AISensorVisual.EyeLocalRotation };
        if (head != null) eyes.SetParent(head, worldPositionStays: false);

        var holster = new SceneNode(HolsterName);
        holster.SetParent(soldier, worldPositionStays: false);
        var gun = GunModels.Build(placement.Gun);
        GunTuning.Equip(gun);
        gun.Root.SetParent(holster, worldPositionStays: false);

        var pivot = new SceneNode(AimPivotName) { LocalPosition = new Vec3(0f, 1.45f, 0f) };
        pivot.SetParent(soldier, worldPositionStays: false);
        var target = new SceneNode(AimTargetName) { Tag = PlayerNodeNames.TargetTag, LocalPosition = new Vec3(0f, 0f, AimTargetDistance) };
        target.SetParent(pivot, worldPositionStays: false);
        target.AddComponent<ShooterTargetLogic>();

        var marker = new SceneNode(MarkerName) { LocalPosition = new Vec3(0f, 2.05f, 0f) };
        marker.SetParent(soldier, worldPositionStays: false);
        var markerMesh = new MeshBuilder().AddWedge(new Vec3(0f, 0f, 0f), new Vec3(0.16f, 0.12f, 0.04f), Rgba.White).Build("Marker");
        // The marker floats over the head for the player's eye only: no shadow of it on the ground.
        marker.AddComponent<MeshRenderer>(r => { r.Mesh = markerMesh; r.Color = Rgba.FromHex(0xC8322A); r.CastsShadows = false; });
        new SceneNode(VoiceName).SetParent(soldier, worldPositionStays: false);

        soldier.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vec3(0f, 0.9f, 0f);
            c.IsTrigger = true;
        });
        soldier.AddComponent<RigidBody>(b =>
        {
            b.Mass = 80f;
            b.IsKinematic = true;
            b.FreezeRotation = true;
        });
        soldier.AddComponent<NavAgent>(a =>
        {
            a.Radius = 0.35f;
            a.Speed = 3.15f;
            a.AngularSpeed = 120f;
            a.Acceleration = 8f;
            a.StoppingDistance = 0.1f;
        });
        soldier.AddComponent<SharedProps>();

        PatrolRoute? route = null;
        if (placement.Route.Count > 0)
        {
            var routeNode = new SceneNode($"{placement.Name} Route");
            route = routeNode.AddComponent<PatrolRoute>(r => r.patrolPoints = new List<Vec3>(placement.Route));
            if (routes != null) routeNode.SetParent(routes, worldPositionStays: false);
            else scene.Add(routeNode);
        }

        var shooter = soldier.AddComponent<ShooterBehaviour>(s =>
        {
            s.sensorSet = kit.Sensors;
            s.systemSet = kit.Systems;
            s.actionSet = kit.Actions;
            s.goalSet = kit.Goals;
            s.brainProps = kit.BrainProps();
            s.patrolRoute = route;
            s.memoryProps.friendMask = LayerMask.Only(EnemyLayer);
            s.memoryProps.listenRadius = 20f;
            s.fireProps = FireProps(placement, gun.Root);
        });
        scene.Add(soldier);
        return shooter;
    }

    /// <summary>Firing tuning per gun: burst factors and pauses suited to each.</summary>
    public static AIShooterFireProps FireProps(EnemySoldierPlacement placement, SceneNode gun)
    {
        var props = new AIShooterFireProps
        {
            weapons = new List<SceneNode> { gun },
            startArmed = placement.StartArmed,
            rayCBulletLayerMask = new LayerMask(LayerMask.Only(LayerMask.Default).Value | LayerMask.Only(Scenes.PlayerSetup.PlayerLayer).Value),
            // A soldier is no marksman: his aim wanders over a box about a metre wide at ten metres.
            immutedWeaponSpreadAgentMultiplier = new Vec2(12f, 8f),
        };
        switch (placement.Gun)
        {
            case GunKind.Shotgun:
                props.randShotCount = new Vec2(1f, 3f);
                props.randWaitTimer = new Vec2(0.6f, 1.4f);
                props.immutedWeaponSpreadAgentMultiplier = new Vec2(8f, 6f);
                break;
            case GunKind.SniperRifle:
                props.randShotCount = new Vec2(1f, 2f);
                props.randWaitTimer = new Vec2(1.5f, 3f);
                props.immutedWeaponSpreadAgentMultiplier = new Vec2(2f, 2f);
                break;
            case GunKind.Pistol:
                props.randShotCount = new Vec2(1f, 4f);
                props.randWaitTimer = new Vec2(0.4f, 1f);
                break;
        }

        return props;
    }
}
