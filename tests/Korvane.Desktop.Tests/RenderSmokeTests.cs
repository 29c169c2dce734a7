using System.Globalization;
using Korvane.Content.Scenes;
using Korvane.Platform.Rendering;
using Korvane.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Tests;

/// <summary>
/// Renders the demo scene in the real program under a display (Xvfb in CI) and looks at the picture: it is not blank,
/// and the probe crate's sunlit side is brighter than its shaded side, at the places the headless camera model says
/// those sides are (which also catches a mirrored image).
/// </summary>
[Collection(WindowTests.Name)]
public sealed class RenderSmokeTests : IDisposable
{
    private const int Frames = 30;
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-smoke-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Demo_scene_screenshot_is_not_blank_and_the_sunlit_side_of_a_box_is_brighter_than_its_shaded_side()
    {
        Skip.If(DesktopProgram.NoDisplayReason is not null, DesktopProgram.NoDisplayReason);
        var shot = Path.Combine(_dir, "demo.png");

        var (exit, output) = DesktopProgram.Run(_dir, null, "--scene", "DemoYard", "--screenshot", shot, "--frames", Frames.ToString(CultureInfo.InvariantCulture));

        Assert.True(exit == 0, $"The program exited with {exit}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
        var image = LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "The screenshot could not be read back.");
            AssertNotBlank(image);
            AssertSunlitSideBrighter(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static void AssertNotBlank(Image image)
    {
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 6)
        {
            for (int x = 0; x < image.Width; x += 6)
            {
                var c = GetImageColor(image, x, y);
                colours.Add((c.R << 16) | (c.G << 8) | c.B);
                double l = ImageProbe.Luminance(c);
                sum += l;
                sumSq += l * l;
                n++;
            }
        }

        double mean = sum / n, spread = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        Assert.True(colours.Count > 100, $"The screenshot has only {colours.Count} colours: blank or nearly so.");
        Assert.True(spread > 10, $"The screenshot barely varies (luminance spread {spread:F1}).");
    }

    private static void AssertSunlitSideBrighter(Image image)
    {
        // The same scene, stepped headless the same number of fixed frames, tells where the camera is.
        var host = new HeadlessHost(frameTime: 1f / 60f);
        host.Load(new DemoYard());
        host.Step(Frames);
        var world = host.Scene.GetSystem<RenderWorld>();
        var camera = world.MainCamera!;
        var sun = world.Sun!;
        var probe = host.Scene.FindNode(DemoYard.ProbeCrateName)!;
        var toSun = -Vec3.Normalize(sun.Direction);
        var eye = camera.Node.Position;

        var lit = new List<(string Face, double Luminance)>();
        var shaded = new List<(string Face, double Luminance)>();
        foreach (var (name, normal) in new[] { ("+X", Vec3.UnitX), ("-X", -Vec3.UnitX), ("+Z", Vec3.UnitZ), ("-Z", -Vec3.UnitZ), ("top", Vec3.UnitY) })
        {
            var n = Vec3.Transform(normal, probe.Rotation);
            var center = probe.Position + n * (Vec3.Dot(Vec3.Abs(normal), DemoYard.ProbeCrateSize) * 0.5f);
            if (Vec3.Dot(n, Vec3.Normalize(eye - center)) < 0.25f) continue; // seen too edge-on (or not at all)
            if (!camera.WorldToScreenPoint(center, image.Width, image.Height, out var px)) continue;
            if (px.X < 8 || px.Y < 8 || px.X > image.Width - 8 || px.Y > image.Height - 8) continue;
            double l = ImageProbe.AverageLuminance(image, (int)px.X, (int)px.Y, 3);
            float sunward = Vec3.Dot(n, toSun);
            if (sunward > 0.3f) lit.Add((name, l));
            else if (sunward < 0f) shaded.Add((name, l));
        }

        Assert.True(lit.Count > 0 && shaded.Count > 0,
            $"The camera should see both a sunlit and a shaded side of the probe crate (lit: {lit.Count}, shaded: {shaded.Count}).");
        var dimmestLit = lit.MinBy(f => f.Luminance);
        var brightestShaded = shaded.MaxBy(f => f.Luminance);
        Assert.True(dimmestLit.Luminance > brightestShaded.Luminance + 25,
            $"Sunlit side {dimmestLit.Face} ({dimmestLit.Luminance:F0}) should be clearly brighter than shaded side {brightestShaded.Face} ({brightestShaded.Luminance:F0}).");
    }
}
