using BenchmarkDotNet.Attributes;
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Benchmarks.Weapons;

/// <summary>
/// One shotgun shot of 10 pellets into a yard of crates, walls and a standing soldier, with holes, hit effects,
/// tracers and shells, then the frame in which its hits land. <see cref="FrameOnly"/> is the same frame without a
/// shot, so the cost of a shot is the difference.
/// </summary>
[MemoryDiagnoser]
public class GunFireBenchmarks
{
    private HeadlessHost _host = null!;
    private GunAtt _gun = null!;
    private SceneNode _owner = null!;
    private SceneNode _aimTarget = null!;
    private readonly Vec3[] _aimPoints = new Vec3[16];
    private int _next;

    /// <summary>Builds the yard and lets it settle.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(3);
        _host = new HeadlessHost(strictExceptions: false);
        _host.Runtime.SettingsFactory = () => new Korvane.Platform.Storage.SettingsStore(
            Path.Combine(Path.GetTempPath(), "korvane-bench-guns"));
        _host.Load(scene =>
        {
            var hole = Transient("Hole");
            var spark = Transient("Spark");
            var holder = scene.CreateNode("Effects");
            holder.Tag = EffectsHolder.Tag;
            holder.AddComponent<Decals>(d =>
            {
                d.TagList.Add(new TagProps { tagName = "Concrete", bulletPowerDecreaser = 0.1f, bulletHoles = { hole }, bulletHitEffects = { spark } });
                d.TagList.Add(new TagProps { tagName = "Wood", bulletPowerDecreaser = 0.04f, bulletHoles = { hole }, bulletHitEffects = { spark } });
                d.TagList.Add(new TagProps { tagName = "Flesh", bulletPowerDecreaser = 0.1f, bulletHitEffects = { spark } });
            });
            var ground = scene.CreateNode("Ground");
            ground.Tag = "Concrete";
            ground.Position = new Vec3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(120, 1, 120));
            for (int i = 0; i < 60; i++)
            {
                var crate = scene.CreateNode($"Crate{i}");
                crate.Tag = i % 2 == 0 ? "Wood" : "Concrete";
                crate.Position = new Vec3(random.NextSingle() * 60 - 30, 0.6f, 6 + random.NextSingle() * 50);
                crate.AddComponent<BoxCollider>(b => b.Size = new Vec3(1.2f, 1.2f, i % 2 == 0 ? 0.1f : 1.2f));
            }

            var soldier = scene.CreateNode("Target Soldier");
            soldier.Position = new Vec3(0, 0, 12);
            var health = soldier.AddComponent<Health>(h => h.health = 1e9f);
            foreach (var (name, y, size) in new[] { ("Head", 1.65f, 0.25f), ("Chest", 1.25f, 0.45f), ("Legs", 0.5f, 0.8f) })
            {
                var part = scene.CreateNode(name, soldier);
                part.Tag = "Flesh";
                part.LocalPosition = new Vec3(0, y, 0);
                part.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.4f, size, 0.3f));
                part.AddComponent<ApplyDamageScript>(d => d.health = health);
            }

            var gunNode = new SceneNode("Shotgun");
            gunNode.Position = new Vec3(0, 1.4f, 0);
            var muzzle = new SceneNode("Muzzle");
            muzzle.SetParent(gunNode, false);
            muzzle.LocalPosition = new Vec3(0, 0, 0.6f);
            var tracer = Transient("Tracer");
            var shell = Transient("Shell");
            gunNode.AddComponent<GunAtt>(g =>
            {
                g.isShotGun = true;
                g.shrapnelCount = 10;
                g.maxshrapnelSpread = 4f;
                g.bulletSpeed = 1e5f; // every hit lands in the frame after the shot
                g.spawn = muzzle;
                g.bulletTrailPrefab = tracer;
                g.bulletTrailExitPosRot = muzzle;
                g.EmptyShellPrefab = shell;
                g.emptyShellPosition = muzzle;
                g.muzzleFlashPrefab = Transient("Flash");
                g.muzzleFlashPosRot = muzzle;
                g.maxClipCapacity = int.MaxValue;
                g.currentClipCapacity = int.MaxValue;
            });
            scene.Add(gunNode);
            _owner = scene.CreateNode("Shooter");
            _aimTarget = scene.CreateNode("AimTarget");
        });
        _host.Step();
        _gun = _host.Scene.FindNode("Shotgun")!.GetComponent<GunAtt>()!;
        for (int i = 0; i < _aimPoints.Length; i++)
            _aimPoints[i] = new Vec3(random.NextSingle() * 8 - 4, 0.3f + random.NextSingle() * 1.5f, 12);
        for (int i = 0; i < 120; i++) Shot(); // fill the effect pools to their steady size
    }

    /// <summary>One 10-pellet shot and the frame its hits land in.</summary>
    [Benchmark]
    public void FireTenPelletsAndLand() => Shot();

    /// <summary>The same frame without a shot.</summary>
    [Benchmark(Baseline = true)]
    public void FrameOnly() => _host.Step();

    private void Shot()
    {
        _aimTarget.LocalPosition = Vec3.Zero;
        _gun.Fire(_owner, _aimTarget, _aimPoints[_next++ & 15], out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        _host.Step();
    }

    // Effects remove themselves, as content's do, so the yard does not fill up.
    private static SceneNode Transient(string name)
    {
        var node = new SceneNode(name);
        node.AddComponent<Destroy>(d => d.destroyTime = 0.5f);
        return node;
    }
}
