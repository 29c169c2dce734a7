using Korvane.Content.Weapons;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>The five gun models on a display wall, seen from their right side (the scene "Guns").</summary>
public sealed class GunRack : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "Guns";

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        ShowStage.SunAndSky(scene);
        ShowStage.Box(scene, null, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(40f, 0.5f, 40f), ShowStage.Concrete, SurfacePattern.Checker);
        ShowStage.Box(scene, null, "Display Wall", new Vec3(0f, 1.3f, 0.25f), new Vec3(3.6f, 2.6f, 0.1f), Rgba.FromHex(0x8C8A84), SurfacePattern.Plain);
        var kinds = new[] { GunKind.RocketLauncher, GunKind.SniperRifle, GunKind.Shotgun, GunKind.Rifle, GunKind.Pistol };
        for (int i = 0; i < kinds.Length; i++)
        {
            var gun = GunModels.Build(kinds[i]).Root;
            // Barrel to the right (+X), so the camera in front of the wall sees the ejection side.
            gun.LocalPosition = new Vec3(kinds[i] == GunKind.Pistol ? 0.1f : -0.1f, 2.15f - i * 0.44f, 0f);
            gun.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f);
            scene.Add(gun);
        }

        var camera = ShowStage.Camera(scene, "Main Camera", fov: 42f);
        camera.Position = new Vec3(0.1f, 1.35f, -2.9f);
        camera.LookAt(new Vec3(0.1f, 1.3f, 0f));
    }
}
