using BenchmarkDotNet.Attributes;
using Korvane.Benchmarks.Navigation;
using Korvane.Content.Characters;
using Korvane.Content.Missions;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Frame;

/// <summary>
/// One frame of logic of a mission with many soldiers in combat: the mission scene (level, player, mission
/// controller, screens) and <see cref="Soldiers"/> enemy soldiers with their brains, placed on seeded patrol routes
/// within 30 m of the player, whom they find and fight (nobody can die, so the fight stays steady). The cleanup
/// prints where the frames' time and allocations went (look for "// mission-frame").
/// </summary>
[MemoryDiagnoser]
public class MissionFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private HeadlessHost _host = null!;
    private readonly FrameTimings _timings = new();

    [Params(10, 25, 50, 100)]
    public int Soldiers { get; set; }

    /// <summary>Whether the stand-in soldiers fire (the profiling mode turns it off to see the cost of the rest).</summary>
    public bool Firing { get; set; } = true;

    /// <summary>
    /// Frames stepped before measuring, so every pool has reached its steady size: a minute, as a dropped clip lies
    /// 30 s before its pool takes it back for the next reload.
    /// </summary>
    public int WarmupFrames { get; set; } = 3600;

    /// <summary>Which soldier the mission is filled with.</summary>
    public SoldierKind Kind { get; set; } = SoldierKind.Enemy;

    /// <summary>The soldiers a frame can be filled with.</summary>
    public enum SoldierKind
    {
        /// <summary>The missions' enemy soldier with his brain, patrolling and fighting the player.</summary>
        Enemy,

        /// <summary>The animated rig with body parts, gun and agent, driven by <see cref="BenchPatrol"/>.</summary>
        RigStandIn,

        /// <summary>
        /// The window's render benchmark fight: enemy soldiers in rows in front of the player, facing and shooting
        /// him (he cannot die), with the briefing passed so the HUD runs; the player takes hits every frame.
        /// </summary>
        Crowd,
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(strictExceptions: false);
        _host.Runtime.SettingsFactory = () => new Korvane.Platform.Storage.SettingsStore(
            Path.Combine(Path.GetTempPath(), "korvane-bench-frame"));
        _host.Load(new MissionScene());
        _host.Step(2);
        Scene scene = _host.Scene;
        if (Kind == SoldierKind.Crowd)
        {
            SetUpCrowd(scene);
            return;
        }
        NavMesh? mesh = scene.GetSystem<NavigationSystem>().Mesh;
        if (mesh == null || mesh.PolygonCount == 0) throw new InvalidOperationException("The mission baked no navigation mesh.");

        // The player cannot die, nor can the soldiers: a steady fight keeps its number of fighters.
        SceneNode? player = scene.FindWithTag(Korvane.Player.PlayerNodeNames.PlayerTag);
        if (player?.GetComponent<Korvane.Common.Health>() is { } playerHealth) playerHealth.maxHealth = playerHealth.health = 1e9f;
        Vec3 centre = player?.Position ?? Vec3.Zero;

        var random = new SplitMix64(31);
        var soldiers = new SceneNode[Soldiers];
        for (int i = 0; i < Soldiers; i++)
        {
            if (!mesh.FindRandomPointAround(centre, 30f, ref random, out NavMeshHit start)) mesh.FindRandomPoint(ref random, out start);
            var route = new Vec3[4];
            for (int k = 0; k < route.Length; k++)
            {
                route[k] = mesh.FindRandomPointAround(start.Position, 12f, ref random, out NavMeshHit p)
                    ? p.Position : start.Position;
            }
            soldiers[i] = Kind == SoldierKind.Enemy
                ? SpawnEnemy(scene, i, start.Position, route)
                : SpawnStandIn(scene, i, start.Position, route);
            if (!Firing && soldiers[i].GetComponent<BenchPatrol>() is { } quiet) quiet.ShotInterval = 0f;
        }
        for (int i = 0; i < Soldiers; i++)
        {
            BenchPatrol? patrol = soldiers[i].GetComponent<BenchPatrol>();
            if (patrol != null) patrol.AimTarget = soldiers[(i + 1) % Soldiers];
        }

        // Warm-up: paths, pools of effects and sounds, and the animation caches reach their steady size.
        _host.Step(WarmupFrames);
        _host.Runtime.Timings = _timings;
        _timings.Clear();
    }

    /// <summary>
    /// The render benchmark's fight, set up as it does: the crowd goes in, the briefing is waited for and passed, and
    /// the fight runs through the warm-up before measuring.
    /// </summary>
    private void SetUpCrowd(Scene scene)
    {
        const int briefingWaitFrames = 300;
        FightCrowd.Add(scene, Soldiers);
        _host.Step(30);
        for (int i = 0; i < briefingWaitFrames && !FightCrowd.BriefingShown(scene); i++) _host.Step(1);
        FightCrowd.StartMission(scene);
        _host.Step(WarmupFrames);
        _host.Runtime.Timings = _timings;
        _timings.Clear();
    }

    /// <summary>The missions' enemy soldier, as a mission places him, on a patrol route.</summary>
    private static SceneNode SpawnEnemy(Scene scene, int index, Vec3 position, Vec3[] route)
    {
        var placement = new EnemySoldierPlacement(MissionBuilder.EnemyPrefix + (index + 1), position, index * 37f % 360f, GunKind.Rifle)
        {
            Route = route,
            MaxHealth = 1e9f,
        };
        return EnemySoldier.Build(scene, placement).Node;
    }

    /// <summary>
    /// The stand-in the benchmark used before the enemy soldier existed: the animated rig with body parts, gun and
    /// agent, driven by <see cref="BenchPatrol"/>, firing at the next soldier.
    /// </summary>
    private static SceneNode SpawnStandIn(Scene scene, int index, Vec3 position, Vec3[] route)
    {
        SceneNode soldier = ShowStage.Soldier(scene, MissionBuilder.EnemyPrefix + (index + 1), SoldierPalette.Enemy,
            position, index * 37f % 360f, GunKind.Rifle);
        // Hits land (blood, holes, damage), but nobody falls: a steady fight keeps its number of soldiers.
        SoldierDamage.AddTo(soldier, maxHealth: 1e9f);
        soldier.AddComponent<SoldierShowDriver>(d =>
        {
            d.Armed = true;
            d.WeaponStyle = GunStyles.Rifle;
            d.LocomotionStyle = Korvane.Content.Animation.PlayerLocomotionStyles.ArmedStand;
        });
        NavAgent agent = soldier.AddComponent<NavAgent>();
        agent.Speed = 1.6f;
        soldier.AddComponent<BenchPatrol>(p =>
        {
            p.Route = route;
            p.ShotPhase = index % 16 / 16f * p.ShotInterval;
        });
        return soldier;
    }

    /// <summary>The mission scene being stepped.</summary>
    public Scene Scene => _host.Scene;

    /// <summary>One frame of logic: physics steps, updates, animation and navigation, late updates.</summary>
    [Benchmark]
    public void MissionFrame() => _host.Runtime.Tick(Frame);

    [GlobalCleanup]
    public void Report()
    {
        FrameTimings t = _timings;
        double navigation = t.SystemMilliseconds<NavigationSystem>();
        double animation = t.SystemMilliseconds<AnimationSystem>();
        double animationPhase = t.PhaseMilliseconds(FramePhase.Animation);
        Console.WriteLine(
            $"// mission-frame {Soldiers} soldiers over {t.Frames} frames: physics {t.PhaseMilliseconds(FramePhase.Physics):F3} ms, " +
            $"update {t.PhaseMilliseconds(FramePhase.Update):F3} ms, animation {animation:F3} ms, navigation {navigation:F3} ms, " +
            $"other animation-pass systems {animationPhase - animation - navigation:F3} ms, " +
            $"late {t.PhaseMilliseconds(FramePhase.LateUpdate):F3} ms, end of frame {t.PhaseMilliseconds(FramePhase.EndOfFrame):F3} ms; " +
            $"exceptions {_host.Runtime.ExceptionCount}");
        Console.WriteLine(
            $"// mission-frame {Soldiers} soldiers, bytes per frame: physics {t.PhaseBytes(FramePhase.Physics):F0}, " +
            $"update {t.PhaseBytes(FramePhase.Update):F0}, sequences {t.PhaseBytes(FramePhase.Sequences):F0}, " +
            $"animation pass {t.PhaseBytes(FramePhase.Animation):F0}, late {t.PhaseBytes(FramePhase.LateUpdate):F0}, " +
            $"end of frame {t.PhaseBytes(FramePhase.EndOfFrame):F0}");
        double ai = 0, updates = 0, aiBytes = 0;
        var components = new List<(string Name, double Ms)>();
        var allocating = new List<(string Name, double Bytes)>();
        for (int i = 0; i < t.ComponentTypeCount; i++)
        {
            (Type type, double ms) = t.ComponentTypeAt(i);
            double bytes = t.ComponentTypeBytes(i);
            updates += ms;
            string space = type.Namespace ?? "";
            if (space.StartsWith("Korvane.AI", StringComparison.Ordinal) || space.StartsWith("Korvane.Shooter", StringComparison.Ordinal)
                || space.StartsWith("Korvane.ScriptableTools", StringComparison.Ordinal))
            {
                ai += ms;
                aiBytes += bytes;
            }
            components.Add((type.Name, ms));
            if (bytes >= 0.5) allocating.Add((type.Name, bytes));
        }
        allocating.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        components.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        Console.WriteLine($"// mission-frame {Soldiers} soldiers, components: all hooks {updates:F3} ms, of which AI and shooter {ai:F3} ms; top: " +
            string.Join(", ", components.GetRange(0, Math.Min(8, components.Count)).ConvertAll(c => $"{c.Name} {c.Ms:F3}")));
        // The hooks' bytes include what they set off in the runtime (a pooled effect woken or put away by a hook).
        Console.WriteLine($"// mission-frame {Soldiers} soldiers, component bytes per frame: AI and shooter {aiBytes:F0}; " +
            string.Join(", ", allocating.GetRange(0, Math.Min(8, allocating.Count)).ConvertAll(c => $"{c.Name} {c.Bytes:F0}")));
        var systems = new List<string>();
        for (int i = 0; i < t.SystemCount; i++)
        {
            (string name, double ms) = t.SystemAt(i);
            systems.Add($"{name} {ms:F3} ms");
        }
        Console.WriteLine($"// mission-frame {Soldiers} soldiers, systems: {string.Join(", ", systems)}");
    }
}
