using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The demo scene shown until the game's own scenes exist: a walled concrete yard with crates, a ramp and sandbags
/// under a warm afternoon sun, seen by a camera circling slowly. Built from the render model only.
/// </summary>
public sealed class DemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "DemoYard";

    /// <summary>The crate standing alone in the open, lit on its sun side and shaded on the other (the smoke test looks at it).</summary>
    public const string ProbeCrateName = "ProbeCrate";

    /// <summary>The size of <see cref="ProbeCrateName"/>.</summary>
    public static readonly Vec3 ProbeCrateSize = new(1.6f, 1.6f, 1.6f);

    private static readonly Rgba Concrete = ShowStage.Concrete;
    private static readonly Rgba WallConcrete = ShowStage.WallConcrete;
    private static readonly Rgba Wood = ShowStage.Wood;
    private static readonly Rgba DarkWood = ShowStage.DarkWood;
    private static readonly Rgba OliveMetal = ShowStage.OliveMetal;
    private static readonly Rgba Sand = ShowStage.Sand;

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        ShowStage.SunAndSky(scene);
        var world = scene.GetSystem<RenderWorld>();

        var camera = scene.CreateNode("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.1f;
            c.FarClip = 300f;
        });
        camera.AddComponent<OrbitCamera>(o =>
        {
            o.Center = new Vec3(0f, 1f, 0f);
            o.Radius = 16f;
            o.Height = 7f;
            o.StartAngle = 135f;
            o.DegreesPerSecond = 6f;
        });

        var level = scene.CreateNode("Level");
        ShowStage.Box(scene, level, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(80f, 0.5f, 80f), Concrete, SurfacePattern.Checker);

        // Perimeter walls with a gap on the east side.
        const float half = 18f, wallHeight = 2.4f, thickness = 0.5f;
        ShowStage.Box(scene, level, "Wall North", new Vec3(0f, wallHeight / 2f, half), new Vec3(2f * half, wallHeight, thickness), WallConcrete, SurfacePattern.Noise);
        ShowStage.Box(scene, level, "Wall South", new Vec3(0f, wallHeight / 2f, -half), new Vec3(2f * half, wallHeight, thickness), WallConcrete, SurfacePattern.Noise);
        ShowStage.Box(scene, level, "Wall West", new Vec3(-half, wallHeight / 2f, 0f), new Vec3(thickness, wallHeight, 2f * half), WallConcrete, SurfacePattern.Noise);
        ShowStage.Box(scene, level, "Wall East A", new Vec3(half, wallHeight / 2f, -10f), new Vec3(thickness, wallHeight, 16f), WallConcrete, SurfacePattern.Noise);
        ShowStage.Box(scene, level, "Wall East B", new Vec3(half, wallHeight / 2f, 11f), new Vec3(thickness, wallHeight, 14f), WallConcrete, SurfacePattern.Noise);
        ShowStage.Box(scene, level, "Low Wall", new Vec3(-6f, 0.5f, 7f), new Vec3(7f, 1f, 0.5f), WallConcrete, SurfacePattern.Noise);

        // The probe crate stands alone between the camera's first view and the yard's centre.
        ShowStage.Box(scene, level, ProbeCrateName, new Vec3(3f, ProbeCrateSize.Y / 2f, -3f), ProbeCrateSize, Wood, SurfacePattern.Plain);

        // A stack of crates in the north-west corner and a few strays.
        ShowStage.Box(scene, level, "Crate 1", new Vec3(-12f, 0.6f, 12f), new Vec3(1.2f, 1.2f, 1.2f), Wood, SurfacePattern.Noise);
        ShowStage.Box(scene, level, "Crate 2", new Vec3(-10.6f, 0.6f, 12.2f), new Vec3(1.2f, 1.2f, 1.2f), DarkWood, SurfacePattern.Noise);
        ShowStage.Box(scene, level, "Crate 3", new Vec3(-11.3f, 1.8f, 12.1f), new Vec3(1.2f, 1.2f, 1.2f), Wood, SurfacePattern.Noise);
        ShowStage.Box(scene, level, "Crate 4", new Vec3(-12.2f, 0.6f, 10.6f), new Vec3(1.2f, 1.2f, 1.2f), DarkWood, SurfacePattern.Noise, 20f);
        ShowStage.Box(scene, level, "Crate 5", new Vec3(6f, 0.45f, 9f), new Vec3(0.9f, 0.9f, 0.9f), Wood, SurfacePattern.Noise, 35f);
        ShowStage.Box(scene, level, "Crate 6", new Vec3(-4f, 0.45f, -9f), new Vec3(0.9f, 0.9f, 0.9f), DarkWood, SurfacePattern.Noise, -15f);

        // A shipping container along the west wall.
        ShowStage.Box(scene, level, "Container", new Vec3(-14.5f, 1.3f, -8f), new Vec3(2.5f, 2.6f, 6.1f), OliveMetal, SurfacePattern.Checker);

        // A ramp up to a platform.
        var rampMesh = new MeshBuilder().AddWedge(Vec3.Zero, new Vec3(3f, 1.5f, 5f), Rgba.White).Build("Ramp");
        var ramp = scene.CreateNode("Ramp", level);
        ramp.LocalPosition = new Vec3(10f, 0.75f, 4f);
        ramp.AddComponent<MeshRenderer>(r => { r.Mesh = rampMesh; r.Color = Concrete; r.Pattern = SurfacePattern.Checker; r.IsStatic = true; });
        ShowStage.Box(scene, level, "Platform", new Vec3(10f, 0.75f, 9f), new Vec3(3f, 1.5f, 5f), Concrete, SurfacePattern.Checker);

        // Sandbags in a short curve.
        for (int i = 0; i < 5; i++)
        {
            float a = (i - 2) * 14f;
            var p = new Vec3(2f, 0.2f, 8f) + Vec3.Transform(new Vec3(0f, 0f, 1.5f), Quat.CreateFromAxisAngle(Vec3.UnitY, a * MathF.PI / 180f)) - new Vec3(0f, 0f, 1.5f);
            ShowStage.Box(scene, level, $"Sandbag {i}", p + new Vec3(i * 0.7f - 1.4f, 0f, 0f), new Vec3(0.7f, 0.4f, 0.4f), Sand, SurfacePattern.Noise, a);
        }

        // A little life: a smoke plume rising behind the container, and scorch marks on the ground.
        var smoke = scene.CreateNode("Smoke", level);
        smoke.LocalPosition = new Vec3(-15f, 2.7f, -5.5f);
        smoke.LookAt(smoke.LocalPosition + Vec3.UnitY);
        smoke.AddComponent<ParticleEmitter>(e =>
        {
            e.EmissionRate = 8f;
            e.LifetimeMin = 2.5f;
            e.LifetimeMax = 3.5f;
            e.SpeedMin = 0.6f;
            e.SpeedMax = 1.1f;
            e.SpreadAngle = 18f;
            e.StartSize = 0.6f;
            e.EndSize = 2.2f;
            e.StartColor = new Rgba(0.35f, 0.34f, 0.33f, 0.55f);
            e.EndColor = new Rgba(0.6f, 0.6f, 0.6f, 0f);
            e.MaxParticles = 64;
        });
        world.Decals.Place(new Vec3(-2f, 0.001f, 2f), Vec3.UnitY, 2.2f, new Rgba(0.1f, 0.09f, 0.08f, 0.55f), float.MaxValue);
        world.Decals.Place(new Vec3(7f, 0.001f, -8f), Vec3.UnitY, 1.4f, new Rgba(0.1f, 0.09f, 0.08f, 0.45f), float.MaxValue, 40f);
    }
}
