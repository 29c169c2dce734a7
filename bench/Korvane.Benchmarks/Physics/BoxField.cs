using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Physics;

/// <summary>The physics benchmarks' level: a 200 m ground and 499 seeded, turned boxes on it.</summary>
internal static class BoxField
{
    /// <summary>Builds the ground and the boxes into <paramref name="scene"/>, drawing sizes and poses from <paramref name="random"/>.</summary>
    public static void Build(Scene scene, Random random)
    {
        var ground = scene.CreateNode("Ground");
        ground.Position = new Vec3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(200, 1, 200));
        for (int i = 0; i < 499; i++)
        {
            var box = scene.CreateNode($"Box{i}");
            box.Position = new Vec3(random.NextSingle() * 180 - 90, random.NextSingle() * 3, random.NextSingle() * 180 - 90);
            box.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, random.NextSingle() * MathF.Tau);
            box.AddComponent<BoxCollider>(b => b.Size = new Vec3(1 + random.NextSingle() * 4, 1 + random.NextSingle() * 3, 1 + random.NextSingle() * 4));
        }
    }
}
