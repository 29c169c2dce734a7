using BenchmarkDotNet.Attributes;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Benchmarks.Physics;

/// <summary>
/// Stepping 200 dynamic bodies (boxes and spheres) dropped as a heap onto a floor among 100 static crates. Sleeping
/// is off so every body is simulated every step (the worst case). <see cref="Falling"/> times the first second (the
/// heap falling and piling up, contacts starting); <see cref="Settled"/> a later second (the heap resting in contact).
/// Results are per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int Frames = 60;
    private HeadlessHost _host = null!;

    [IterationSetup(Target = nameof(Falling))]
    public void SetupFalling() => Build(settleFrames: 0);

    [IterationSetup(Target = nameof(Settled))]
    public void SetupSettled() => Build(settleFrames: 180);

    private void Build(int settleFrames)
    {
        var random = new Random(3);
        _host = new HeadlessHost();
        _host.Load(scene =>
        {
            var ground = scene.CreateNode("Ground");
            ground.Position = new Vec3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(100, 1, 100));
            for (int i = 0; i < 100; i++)
            {
                var crate = scene.CreateNode($"Crate{i}");
                crate.Position = new Vec3(random.NextSingle() * 40 - 20, 0.5f, random.NextSingle() * 40 - 20);
                crate.AddComponent<BoxCollider>();
            }

            for (int i = 0; i < 200; i++)
            {
                var node = scene.CreateNode($"Body{i}");
                node.Position = new Vec3((i % 10) * 1.1f - 5, 2 + i / 10 * 0.8f, (i / 10 % 4) * 1.1f - 2);
                node.AddComponent<RigidBody>(rb => rb.Mass = 1 + i % 5);
                if (i % 2 == 0) node.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.6f));
                else node.AddComponent<SphereCollider>(s => s.Radius = 0.35f);
            }

            scene.GetSystem<PhysicsWorld>().AllowSleeping = false;
        });
        _host.Step(settleFrames);
    }

    /// <summary>The first second: one physics step per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int Falling() => StepOneSecond();

    /// <summary>The fourth second, the heap at rest but awake.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int Settled() => StepOneSecond();

    private int StepOneSecond()
    {
        _host.Step(Frames);
        return _host.Scene.GetSystem<PhysicsWorld>().StepCount;
    }
}
