using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The render benchmark's heavy scene: a field of boxes (the size of a large mission's level geometry) and walking
/// box-built characters, under the sun, seen by a circling camera. The boxes are static level geometry unless
/// <see cref="StaticBoxes"/> is off, which draws them as moving renderers (instanced).
/// </summary>
public sealed class BoxField : SceneBuilder
{
    private readonly int _boxes;
    private readonly int _characters;

    /// <summary>Creates the scene with <paramref name="boxes"/> boxes and <paramref name="characters"/> characters.</summary>
    public BoxField(int boxes = 2000, int characters = 30, bool staticBoxes = true)
    {
        _boxes = Math.Max(0, boxes);
        _characters = Math.Max(0, characters);
        StaticBoxes = staticBoxes;
    }

    /// <summary>Whether the boxes are static level geometry (merged) or moving renderers (instanced).</summary>
    public bool StaticBoxes { get; }

    /// <inheritdoc />
    public override string Name => StaticBoxes ? "BoxField" : "BoxFieldInstanced";

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        scene.GetSystem<RenderWorld>().Settings = new RenderSettings();
        var sun = scene.CreateNode("Sun");
        sun.LookAt(Vec3.Normalize(new Vec3(0.45f, -0.75f, 0.5f)));
        sun.AddComponent<Light>(l => l.Intensity = 1.05f);

        var camera = scene.CreateNode("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 400f; });
        camera.AddComponent<OrbitCamera>(o => { o.Center = Vec3.Zero; o.Radius = 30f; o.Height = 14f; o.DegreesPerSecond = 10f; });

        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vec3(0f, -0.25f, 0f);
        ground.LocalScale = new Vec3(140f, 0.5f, 140f);
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.UnitCube; r.Color = Rgba.FromHex(0x9A9890); r.Pattern = SurfacePattern.Checker; r.IsStatic = true; });

        // A deterministic scatter on a jittered grid, clear of the middle where the characters walk.
        var colors = new[] { Rgba.FromHex(0xB08850), Rgba.FromHex(0x7A5A34), Rgba.FromHex(0x5E6B45), Rgba.FromHex(0xB3ADA2) };
        int side = (int)MathF.Ceiling(MathF.Sqrt(_boxes * 1.15f));
        float spacing = 110f / Math.Max(1, side);
        uint h = 2166136261u;
        int placed = 0;
        for (int gz = 0; gz < side && placed < _boxes; gz++)
        {
            for (int gx = 0; gx < side && placed < _boxes; gx++)
            {
                h = (h ^ (uint)(gx * 73856093 ^ gz * 19349663)) * 16777619u;
                var p = new Vec3(-55f + (gx + 0.5f) * spacing, 0f, -55f + (gz + 0.5f) * spacing);
                if (MathF.Abs(p.X) < 12f && MathF.Abs(p.Z) < 12f) continue;
                float size = 0.8f + (h % 100) / 100f * 1.4f;
                var node = scene.CreateNode($"Box {placed}");
                node.LocalPosition = p + new Vec3(((h >> 8) % 100) / 100f - 0.5f, size * 0.5f, ((h >> 16) % 100) / 100f - 0.5f);
                node.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, (h % 360) * (MathF.PI / 180f));
                node.LocalScale = new Vec3(size, size * (0.6f + ((h >> 4) % 10) / 10f), size);
                var color = colors[(int)((h >> 12) % (uint)colors.Length)];
                bool isStatic = StaticBoxes;
                node.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.UnitCube; r.Color = color; r.Pattern = SurfacePattern.Noise; r.IsStatic = isStatic; });
                placed++;
            }
        }

        for (int i = 0; i < _characters; i++)
        {
            var soldier = BoxSoldier.Build(scene, $"Soldier {i}", enemy: i % 2 == 1);
            float ring = 3f + (i % 3) * 2.5f;
            soldier.AddComponent<BoxWalker>(w => { w.Radius = ring; w.Phase = i * 0.7f; w.Speed = 1.2f + (i % 4) * 0.25f; });
        }
    }
}
