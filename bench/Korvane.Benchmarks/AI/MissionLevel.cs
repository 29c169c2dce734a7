using Korvane.AIGeneralLogic;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.AI;

/// <summary>
/// A mission-sized level for the map benchmarks: 100 m x 100 m of ground with a wall every 10 m (low and high ones,
/// 4 m long, turned alternately along x and z) and a crate beside every other wall, its navigation mesh baked.
/// </summary>
internal sealed class MissionLevel
{
    public const float Half = 50f;

    public MissionLevel()
    {
        Host = new HeadlessHost();
        Host.Load(scene =>
        {
            Box(scene, new Vec3(0f, -0.25f, 0f), new Vec3(2f * Half, 0.5f, 2f * Half));
            int n = 0;
            for (float x = -Half + 5f; x < Half; x += 10f)
            for (float z = -Half + 5f; z < Half; z += 10f, n++)
            {
                float height = n % 2 == 0 ? 1f : 2.6f;
                var size = n % 3 == 0 ? new Vec3(0.3f, height, 4f) : new Vec3(4f, height, 0.3f);
                Box(scene, new Vec3(x, height / 2f, z), size);
                if (n % 2 == 1) Box(scene, new Vec3(x + 3f, 0.6f, z + 3f), new Vec3(1.2f, 1.2f, 1.2f));
            }
        });
        Host.Step();
        Physics = Host.Scene.GetSystem<PhysicsWorld>();
        var source = new NavMeshSource();
        StaticColliderNavSource.Fill(source, Physics, LayerMask.Everything);
        Mesh = new NavMeshBaker().Bake(source, new NavMeshBakeSettings());
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics { get; }

    public NavMesh Mesh { get; }

    /// <summary>Analyser settings covering the whole level.</summary>
    public static MapAnalyzer Settings() => new() { maxDistanceX = Half, maxDistanceZ = Half };

    private static void Box(Scene scene, Vec3 centre, Vec3 size)
    {
        var node = scene.CreateNode("Box");
        node.Position = centre;
        node.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
