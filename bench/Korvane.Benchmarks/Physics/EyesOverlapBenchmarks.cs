using BenchmarkDotNet.Attributes;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Benchmarks.Physics;

/// <summary>
/// The soldiers' eyes: 1,000 overlaps of 50 m that ask only for the player's layer (one character, as the soldiers
/// look for the player) or for the soldiers' layer (25 characters), on a level of 500 static boxes, each character of
/// 14 kinematic body parts.
/// </summary>
[MemoryDiagnoser]
public class EyesOverlapBenchmarks
{
    private const int QueryCount = 1_000;
    private const int SoldierLayer = 8;
    private const int PlayerLayer = 9;
    private const int Characters = 26;
    private const int PartsPerCharacter = 14;

    private readonly Vec3[] _eyes = new Vec3[QueryCount];
    private readonly List<Collider> _results = new(512);
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            BoxField.Build(scene, random);

            for (int c = 0; c < Characters; c++)
            {
                var at = new Vec3(random.NextSingle() * 60 - 30, 0, random.NextSingle() * 60 - 30);
                for (int p = 0; p < PartsPerCharacter; p++)
                {
                    var part = scene.CreateNode($"Character{c} part{p}");
                    part.Layer = c == 0 ? PlayerLayer : SoldierLayer;
                    part.Position = at + new Vec3((p % 3 - 1) * 0.25f, 0.2f + p * 0.12f, 0);
                    part.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
                    part.AddComponent<CapsuleCollider>(k =>
                    {
                        k.Radius = 0.08f;
                        k.Height = 0.35f;
                    });
                }
            }
        });
        host.Step(); // everything in place
        _world = host.Scene.GetSystem<PhysicsWorld>();
        for (int i = 0; i < QueryCount; i++)
            _eyes[i] = new Vec3(random.NextSingle() * 60 - 30, 1.7f, random.NextSingle() * 60 - 30);
    }

    /// <summary>1,000 eye overlaps of 50 m for the player's layer into a reused list.</summary>
    [Benchmark]
    public int EyesOnPlayer1000() => Look(1 << PlayerLayer);

    /// <summary>1,000 eye overlaps of 50 m for the soldiers' layer into a reused list.</summary>
    [Benchmark]
    public int EyesOnSoldiers1000() => Look(1 << SoldierLayer);

    private int Look(int mask)
    {
        int found = 0;
        for (int i = 0; i < QueryCount; i++)
        {
            _results.Clear();
            found += _world.OverlapSphere(_eyes[i], 50f, _results, mask, QueryTriggerInteraction.Collide);
        }

        return found;
    }
}
