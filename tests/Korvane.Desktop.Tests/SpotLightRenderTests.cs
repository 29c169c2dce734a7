using System.Globalization;
using Korvane.Content.Scenes;
using Korvane.Platform.Rendering;
using Korvane.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Tests;

/// <summary>
/// Renders the spot-light scene in the real program and looks at its plain wall: the flashlight brightens it on its
/// axis, fades across the soft edge, and leaves it exactly as dark as an unlit part of the wall just outside its cone,
/// though that point is well within the light's range.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class SpotLightRenderTests : IDisposable
{
    private const int Frames = 5;
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-spot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Flashlight_brightens_the_wall_inside_its_cone_and_not_outside_it()
    {
        Skip.If(DesktopProgram.NoDisplayReason is not null, DesktopProgram.NoDisplayReason);
        var shot = Path.Combine(_dir, "spot.png");
        var (exit, output) = DesktopProgram.Run(_dir, null, "--scene", SpotLightWall.SceneName, "--screenshot", shot, "--frames", Frames.ToString(CultureInfo.InvariantCulture));
        Assert.True(exit == 0 && File.Exists(shot), $"The program exited with {exit} and wrote {(File.Exists(shot) ? "a" : "no")} screenshot:\n{output}");

        // The scene stands still, so the headless model says where everything is on the picture.
        var host = new HeadlessHost();
        host.Load(new SpotLightWall());
        host.Step(Frames);
        var world = host.Scene.GetSystem<RenderWorld>();
        var flashlight = host.Scene.FindNode(SpotLightWall.FlashlightName)!.GetComponent<Light>()!;
        var origin = flashlight.Node.Position;
        var axis = Vec3.Normalize(flashlight.Direction);
        float halfCone = flashlight.SpotAngle / 2f, halfCore = flashlight.InnerSpotAngle / 2f;

        var onAxis = OnWall(origin, axis, 0f);
        var softEdge = OnWall(origin, axis, (halfCore + halfCone) / 2f);
        var outside = OnWall(origin, axis, halfCone + 12f);
        var unlit = new Vec3(2.5f, 1.5f, SpotLightWall.WallFaceZ);
        Assert.True(Vec3.Distance(origin, outside) < flashlight.Range * 0.8f, "The point outside the cone should be well within the light's range.");
        foreach (var light in world.Lights)
        {
            Assert.Equal(0f, light.FalloffAt(outside));
            Assert.Equal(0f, light.FalloffAt(unlit));
        }

        var image = LoadImage(shot);
        try
        {
            double Probe(Vec3 p)
            {
                Assert.True(world.MainCamera!.WorldToScreenPoint(p, image.Width, image.Height, out var px)
                    && px.X >= 8 && px.Y >= 8 && px.X <= image.Width - 8 && px.Y <= image.Height - 8, $"{p} should be on the picture.");
                return ImageProbe.AverageLuminance(image, (int)px.X, (int)px.Y, 2);
            }

            double lit = Probe(onAxis), soft = Probe(softEdge), dark = Probe(outside), reference = Probe(unlit);
            string all = $"on the axis {lit:F0}, soft edge {soft:F0}, outside the cone {dark:F0}, unlit wall {reference:F0}";
            Assert.True(lit > reference + 80, $"The beam should brighten the wall: {all}.");
            Assert.True(soft > reference + 10 && soft < lit - 10, $"The soft edge should lie between lit and unlit: {all}.");
            Assert.True(Math.Abs(dark - reference) <= 3, $"Outside the cone the wall should be as dark as unlit wall: {all}.");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Where a ray from the light, turned <paramref name="yawDegrees"/> right of its axis, meets the wall's face.</summary>
    private static Vec3 OnWall(Vec3 origin, Vec3 axis, float yawDegrees)
    {
        var dir = Vec3.Transform(axis, Quat.CreateFromAxisAngle(Vec3.UnitY, yawDegrees * (MathF.PI / 180f)));
        float t = (SpotLightWall.WallFaceZ - origin.Z) / dir.Z;
        return origin + dir * t;
    }
}
