using BenchmarkDotNet.Attributes;
using Korvane.Common;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Weapons;

/// <summary>
/// One shot of 10 pellets from the content's shotgun across the test yard at its target soldiers, with the real
/// surface table (holes, hit effects, impact sounds), flash, shell, tracer and shot sound, then the frame in which its
/// hits land. <see cref="YardFrame"/> is the same frame without a shot, so the cost of a shot is the difference.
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

    /// <summary>Which of the gun's own effects are on: all, all but the shell, or none (rays and surface effects only).</summary>
    [Params("all", "no shell", "none")]
    public string GunEffects { get; set; } = "all";

    /// <summary>Loads the yard, arms the shooter and lets the effect pools reach their steady size.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(strictExceptions: false);
        _host.Runtime.SettingsFactory = () => new Korvane.Platform.Storage.SettingsStore(
            Path.Combine(Path.GetTempPath(), "korvane-bench-guns"));
        _host.Load(new TestYard());
        _host.Step(5);
        var scene = _host.Scene;
        foreach (var health in scene.FindComponents<Health>()) health.health = 1e9f; // targets stay standing
        var shotgun = scene.Instantiate(GunModels.Build(GunKind.Shotgun).Root, new Vec3(0f, 1.4f, -4f), Quat.Identity);
        _gun = shotgun.GetComponent<GunAtt>()!;
        _gun.shrapnelCount = 10;
        _gun.bulletSpeed = 1e5f; // every hit lands in the frame after the shot
        _gun.maxBulletDistance = 200f;
        _gun.maxClipCapacity = _gun.currentClipCapacity = int.MaxValue;
        if (GunEffects != "all") _gun.EmptyShellPrefab = null;
        if (GunEffects == "none")
        {
            _gun.muzzleFlashPrefab = null;
            _gun.bulletTrailPrefab = null;
            _gun.sounds.fireSounds.Clear();
        }
        _owner = scene.CreateNode("Shooter");
        _aimTarget = scene.CreateNode("AimTarget");
        var random = new Random(3);
        for (int i = 0; i < _aimPoints.Length; i++)
        {
            var (post, _) = TestYard.EnemyPosts[i % TestYard.EnemyPosts.Length];
            _aimPoints[i] = post + new Vec3(random.NextSingle() - 0.5f, 0.4f + random.NextSingle() * 1.4f, 0f);
        }

        for (int i = 0; i < 120; i++) Shot();
    }

    /// <summary>One 10-pellet shot and the frame its hits land in.</summary>
    [Benchmark]
    public void FireTenPelletsAndLand() => Shot();

    /// <summary>The same yard frame without a shot.</summary>
    [Benchmark(Baseline = true)]
    public void YardFrame() => _host.Step();

    private void Shot()
    {
        _aimTarget.LocalPosition = Vec3.Zero;
        _gun.Fire(_owner, _aimTarget, _aimPoints[_next++ & 15], out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        _host.Step();
    }
}
