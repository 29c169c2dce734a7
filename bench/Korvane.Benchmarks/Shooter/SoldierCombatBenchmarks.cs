using BenchmarkDotNet.Attributes;
using Korvane.Common;
using Korvane.Content.AI;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;
using Korvane.Shooter;

namespace Korvane.Benchmarks.Shooter;

/// <summary>
/// Enemy soldiers in combat: each sees a target soldier across an open yard, aims and fires bursts at him while the
/// target stands (his health never runs out). One benchmark call is one whole runtime frame: the soldiers' brains,
/// state systems, weapon behaviours and aim targets, their animation and IK, physics, navigation and the shots' rays.
/// Divide by the soldier count for the cost per soldier-frame.
/// </summary>
/// <remarks>
/// <see cref="Effects"/> off strips the guns' muzzle flash, shells, tracers and shot sounds and leaves the surface
/// table out (bullet holes, sparks, impact sounds), all cloned from templates on every shot or hit (and so
/// allocating); what is left is the logic's own cost: the AI, animation, physics and the shots' rays and damage.
/// </remarks>
[MemoryDiagnoser]
public class SoldierCombatBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private HeadlessHost _host = null!;
    private readonly List<ShooterBehaviour> _soldiers = new();
    private readonly List<GunAtt> _guns = new();
    private Health _targetHealth = null!;

    /// <summary>How many soldiers fight.</summary>
    [Params(10, 25, 50)]
    public int Soldiers { get; set; }

    /// <summary>Whether the shots clone their effects.</summary>
    [Params(false, true)]
    public bool Effects { get; set; }

    /// <summary>Builds the yard and plays five seconds, so every soldier is aiming and firing and every cache is warm.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var host = _host = new HeadlessHost(FrameTime);
        host.Load(scene =>
        {
            var ground = ShowStage.Box(scene, null, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(120f, 0.5f, 120f), ShowStage.Concrete);
            ground.AddComponent<BoxCollider>();
            // Without effects there is no surface table either: no bullet holes, sparks or impact sounds are cloned.
            if (Effects) Korvane.Content.Effects.SurfaceTable.Build(scene);
            scene.GetSystem<NavigationSystem>().BakeFromStaticCollidersWhenLoaded(LayerMask.Only(LayerMask.Default),
                new NavMeshBakeSettings { AgentRadius = 0.35f, CellSize = 0.25f });

            var target = SoldierBuilder.Build("Target", SoldierPalette.Player, null, PlayerNodeNames.PlayerTag);
            var body = SoldierDamage.AddTo(target, 1e12f);
            foreach (var part in body.Parts) part.Node.Layer = PlayerSetup.PlayerLayer;
            // The solid body the player has: the soldiers' test shots for a firing position pass through the body
            // parts (triggers) and stop only on it.
            target.Layer = PlayerSetup.PlayerLayer;
            target.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1.8f;
                c.Center = new Vec3(0f, 0.9f, 0f);
            });
            scene.Add(target);
            _targetHealth = target.GetComponent<Health>()!;

            var kit = SoldierAIKit.Standard();
            for (int i = 0; i < Soldiers; i++)
            {
                // A ring 12 to 20 m out, every soldier facing the target in the middle.
                float angle = i * (360f / Soldiers);
                float radius = 12f + (i % 3) * 4f;
                var at = new Vec3(MathF.Sin(angle * MathF.PI / 180f) * radius, 0f, MathF.Cos(angle * MathF.PI / 180f) * radius);
                var gun = (i % 3) switch { 0 => GunKind.Rifle, 1 => GunKind.Shotgun, _ => GunKind.SniperRifle };
                var shooter = EnemySoldier.Build(scene, new EnemySoldierPlacement($"S{i}", at, angle + 180f, gun), kit);
                if (!Effects) StripEffects(shooter);
                _soldiers.Add(shooter);
            }
        }, "Soldier Combat");
        foreach (var s in _soldiers)
            if (s.GetComponent<Platform.Animation.AnimGraph>()!.GetBehaviour<ShooterWeaponSMB>()!.CGunAtt is { } g) _guns.Add(g);
        for (int i = 0; i < 300; i++) Frame();
        int firing = 0;
        foreach (var s in _soldiers)
            if (s.GetComponent<Platform.Animation.AnimGraph>()!.GetBehaviour<ShooterWeaponSMB>()!.isFiring) firing++;
        if (firing < Soldiers / 2) throw new InvalidOperationException($"only {firing} of {Soldiers} soldiers are firing after warm-up");
    }

    /// <summary>One frame of the fight; the target is healed so it never falls.</summary>
    [Benchmark]
    public void Frame()
    {
        _targetHealth.health = 1e12f;
        // Endless clips: reloads are rare events, not the steady state measured here.
        for (int i = 0; i < _guns.Count; i++) _guns[i].currentClipCapacity = _guns[i].maxClipCapacity;

        _host.Runtime.Tick(FrameTime);
    }

    private static void StripEffects(ShooterBehaviour shooter)
    {
        foreach (var node in shooter.fireProps.weapons)
        {
            var gun = node.GetComponent<GunAtt>();
            if (gun == null) continue;
            gun.muzzleFlashPrefab = null;
            gun.EmptyShellPrefab = null;
            gun.bulletTrailPrefab = null;
            gun.sounds.fireSounds.Clear();
        }
    }
}
