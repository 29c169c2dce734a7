using BenchmarkDotNet.Attributes;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Weapons;

/// <summary>
/// What a grenade costs in the test yard: the path preview predicted for one physics step while the throw is aimed
/// (a 60-point arc of about 12 m landing among the yard's props), and a frag's blast among the loose crates and
/// soldiers, measured as the frame it goes off in.
/// </summary>
[MemoryDiagnoser]
public class GrenadeBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private Exploder _aimed = null!;
    private readonly Vec3[] _points = new Vec3[60];

    /// <summary>Loads the yard and holds a frag up, aimed at the loose crates.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(strictExceptions: false);
        _host.Runtime.SettingsFactory = () => new Korvane.Platform.Storage.SettingsStore(
            Path.Combine(Path.GetTempPath(), "korvane-bench-grenades"));
        _host.Load(new TestYard());
        _host.Step(5);
        _world = _host.Scene.GetSystem<PhysicsWorld>();
        var node = _host.Scene.Instantiate(Grenades.Shared[GrenadeKind.Frag].Node, TestYard.PlayerStart + new Vec3(-0.3f, 1.7f, 0f), Quat.Identity);
        _aimed = node.GetComponent<Exploder>()!;
        node.GetComponent<RigidBody>()!.IsKinematic = true;
        _aimed.explosionTimer = _aimed._tempTimer = float.PositiveInfinity;
        _aimed.FireDir = Vec3.Normalize(new Vec3(0.05f, 0.35f, 1f));
        _aimed.FireStrength = 10f;
    }

    /// <summary>The flight prediction alone.</summary>
    [Benchmark]
    public bool PredictFlight() => ThrowPath.Predict(_world, _aimed.Node.Position, _aimed.ThrowVelocity(_aimed.FireDir, _aimed.FireStrength),
        1f / 60f, _aimed.lineRend_segmentScale, _aimed.pathLayerMask.Value, _points, out _);

    /// <summary>One physics step's preview: prediction, line and landing marker.</summary>
    [Benchmark]
    public void SimulatePath() => _aimed.SimulatePath();

    /// <summary>A frag going off among the loose crates (the blast alone; its effect and sound are cloned too).</summary>
    [Benchmark]
    public void Blast()
    {
        var node = _host.Scene.Instantiate(Grenades.Shared[GrenadeKind.Frag].Node, YardGrenadeProps.LooseCentre + new Vec3(0f, 0.06f, 0f), Quat.Identity);
        node.GetComponent<Exploder>()!.Explode(null, true);
        _host.Scene.Destroy(node);
        _host.Step();
    }
}
