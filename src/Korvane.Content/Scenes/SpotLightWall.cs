using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// Spot lights at night (the scene "SpotLights"): a flashlight throws a narrow beam onto a plain wall, and an amber
/// lamp overhead lights a pool of ground around a crate. No sun, faint ambient light, no fog, so nothing but the cones
/// lights the wall (the desktop rendering test looks at it).
/// </summary>
public sealed class SpotLightWall : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "SpotLights";

    /// <summary>The wall the flashlight shines on.</summary>
    public const string WallName = "Wall";

    /// <summary>The node of the flashlight's spot light.</summary>
    public const string FlashlightName = "Flashlight";

    /// <summary>The node of the overhead lamp's spot light.</summary>
    public const string LampName = "Lamp";

    /// <summary>The world Z of the wall's face towards the camera (the face looks along -Z).</summary>
    public const float WallFaceZ = 6f;

    private const float WallThickness = 0.3f;

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        var world = scene.GetSystem<RenderWorld>();
        world.Settings = new RenderSettings
        {
            SkyZenithColor = new Rgba(0.01f, 0.015f, 0.035f),
            SkyHorizonColor = new Rgba(0.03f, 0.035f, 0.05f),
            SkyGroundColor = new Rgba(0.03f, 0.03f, 0.03f),
            SunDisc = false,
            AmbientColor = new Rgba(0.10f, 0.11f, 0.16f),
            AmbientGroundColor = new Rgba(0.07f, 0.07f, 0.07f),
            FogEnabled = false,
        };

        ShowStage.Box(scene, null, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(40f, 0.5f, 40f), ShowStage.Concrete, SurfacePattern.Checker);
        // Plain, so every unlit point of the wall has the same colour.
        ShowStage.Box(scene, null, WallName, new Vec3(0f, 1.5f, WallFaceZ + WallThickness / 2f), new Vec3(16f, 3f, WallThickness),
            ShowStage.WallConcrete, SurfacePattern.Plain);
        ShowStage.Box(scene, null, "Crate", new Vec3(4f, 0.45f, 3.2f), new Vec3(0.9f, 0.9f, 0.9f), ShowStage.Wood, SurfacePattern.Noise, 25f);

        var flashlight = scene.CreateNode(FlashlightName);
        flashlight.Position = new Vec3(-2.5f, 1.5f, WallFaceZ - 2.2f);
        flashlight.LookAt(new Vec3(-2.3f, 1.45f, WallFaceZ));
        flashlight.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Rgba(0.92f, 0.96f, 1f);
            l.Intensity = 3f;
            l.Range = 5f;
            l.SpotAngle = 30f;
            l.InnerSpotAngle = 18f;
        });

        var lamp = scene.CreateNode(LampName);
        lamp.Position = new Vec3(4f, 3.2f, 3f);
        lamp.LookAt(new Vec3(4f, 0f, 3f), Vec3.UnitZ);
        lamp.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Rgba(1f, 0.72f, 0.38f);
            l.Intensity = 2.2f;
            l.Range = 6f;
            l.SpotAngle = 60f;
            l.InnerSpotAngle = 25f;
        });

        var camera = ShowStage.Camera(scene, "Main Camera", fov: 55f);
        camera.Position = new Vec3(0f, 1.8f, WallFaceZ - 9f);
        camera.LookAt(new Vec3(0f, 1.3f, WallFaceZ));
    }
}
