/*
 * Runs the real program to get a screenshot of the demo yard, then measures brightness at chosen
 * pixels. To know which pixels to read, the checks load the same scene in a headless host, step it
 * the same number of frames and project world points through its camera. One test looks at colour
 * variety and the sides of the probe crate, the other at the ground on both sides of it. The tests
 * are skipped where there is no display.
 */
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
    /// <summary>
    /// Used for both the program run and the headless host. If the two differed, the camera could
    /// stand elsewhere and the projected points would miss their targets.
    /// </summary>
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
        // The image holds native memory that the garbage collector does not free, so it is
        // unloaded even when an assertion throws.
        try
        {
            // Must come before the pixel checks: an empty image would give no samples and a
            // division by zero in the mean.
            Assert.True(image.Width > 0 && image.Height > 0, "The screenshot could not be read back.");
            AssertNotBlank(image);
            AssertSunlitSideBrighter(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Samples every sixth pixel both ways and asks for many colours as well as a wide brightness
    /// spread, since a faint gradient could pass the first check alone.
    /// </summary>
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
                // Packs the colour into one number for the set, leaving alpha out: R 1, G 2, B 3
                // gives 0x010203.
                colours.Add((c.R << 16) | (c.G << 8) | c.B);
                double l = ImageProbe.Luminance(c);
                sum += l;
                sumSq += l * l;
                n++;
            }
        }

        // The spread is the standard deviation, from the mean of the squares less the square of
        // the mean. Half the samples at 0 and half at 20 give sqrt(200 - 100) = 10, just too
        // little to pass. Max keeps a tiny negative rounding error from becoming NaN.
        double mean = sum / n, spread = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        Assert.True(colours.Count > 100, $"The screenshot has only {colours.Count} colours: blank or nearly so.");
        Assert.True(spread > 10, $"The screenshot barely varies (luminance spread {spread:F1}).");
    }

    [SkippableFact]
    public void Demo_scene_probe_crate_throws_its_shadow_on_the_ground_behind_it()
    {
        Skip.If(DesktopProgram.NoDisplayReason is not null, DesktopProgram.NoDisplayReason);
        var shot = Path.Combine(_dir, "shadow.png");

        var (exit, output) = DesktopProgram.Run(_dir, null, "--scene", "DemoYard", "--screenshot", shot, "--frames", Frames.ToString(CultureInfo.InvariantCulture));

        Assert.True(exit == 0 && File.Exists(shot), $"The program exited with {exit} and wrote {(File.Exists(shot) ? "a" : "no")} screenshot:\n{output}");
        var image = LoadImage(shot);
        try
        {
            AssertCrateShadowOnTheGround(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    // The shadow map's lookup: the ground just behind the probe crate, seen from the sun, is darker than the ground the
    // same distance in front of it.
    private static void AssertCrateShadowOnTheGround(Image image)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        host.Load(new DemoYard());
        host.Step(Frames);
        var world = host.Scene.GetSystem<RenderWorld>();
        var camera = world.MainCamera!;
        // The direction the light travels, from the sun towards the ground, so the shadow falls
        // along its horizontal part.
        var d = Vec3.Normalize(world.Sun!.Direction);
        var probe = host.Scene.FindNode(DemoYard.ProbeCrateName)!;
        var half = DemoYard.ProbeCrateSize * 0.5f;
        // Kept unnormalised for the reach below, which needs its length against the drop: a crate
        // 1 m high under direction (0.6, -0.8, 0) throws 0.6 / 0.8 = 0.75 m.
        var flat = new Vec3(d.X, 0f, d.Z);
        // How far the crate's top edge throws its shadow past its foot.
        float reach = DemoYard.ProbeCrateSize.Y * flat.Length() / MathF.Abs(d.Y);
        // Without a sun well above the horizon and a shadow of some length there is nothing to
        // measure. Passing also means the flat direction is not zero, so it can be normalised
        // next.
        Assert.True(d.Y < -0.2f && reach > 0.3f, $"The demo sun should throw a shadow of the crate onto the ground (direction {d}, reach {reach:F2} m).");
        flat = Vec3.Normalize(flat);
        // Slightly above y = 0, under the middle of the crate.
        var foot = new Vec3(probe.Position.X, 0.02f, probe.Position.Z);
        // Past the crate's half width along the sun's travel, with the margins inside the shadow and clear of the crate.
        float step = MathF.Max(half.X, half.Z) * 1.45f;
        // The factor 1.45 is a little over the square root of 2, so the step clears even the
        // corner of a square crate: half width 0.5 gives 0.725 against 0.707. The extra margin
        // shrinks with a short shadow, 0.3 m for a reach of 0.75, to stay inside it.
        var inShadow = foot + flat * (step + MathF.Min(0.35f, reach * 0.4f));
        var inSun = foot - flat * (step + 0.35f);
        var eye = camera.Node.Position;
        // The box is 2% larger than the crate, so a sight line that just grazes an edge counts as
        // hidden.
        var crateMin = probe.Position - half * 1.02f;
        var crateMax = probe.Position + half * 1.02f;

        var luminance = new double[2];
        var points = new[] { inShadow, inSun };
        for (int i = 0; i < 2; i++)
        {
            // A hidden point would measure the crate's side and not the ground, so visibility is
            // checked before the brightness is read.
            Assert.False(SegmentHitsBox(eye, points[i], crateMin, crateMax), $"The crate hides the ground point {points[i]} from the camera.");
            Assert.True(camera.WorldToScreenPoint(points[i], image.Width, image.Height, out var px)
                && px.X > 8 && px.Y > 8 && px.X < image.Width - 8 && px.Y < image.Height - 8,
                $"The ground point {points[i]} is off the picture.");
            luminance[i] = ImageProbe.AverageLuminance(image, (int)px.X, (int)px.Y, 2);
        }

        Assert.True(luminance[0] + 25 < luminance[1],
            $"The ground in the crate's shadow ({luminance[0]:F0}) should be clearly darker than the sunlit ground beside it ({luminance[1]:F0}).");
    }

    /// <summary>
    /// Narrows the part of the segment, from 0 at its start to 1 at its end, that lies between the
    /// box's planes on each axis; an empty part means a miss. From x = 0 to 10, a box at 4 to 6
    /// leaves 0.4 to 0.6, a hit on that axis, while one at 12 to 14 would enter at 1.2, past the
    /// end.
    /// </summary>
    private static bool SegmentHitsBox(Vec3 from, Vec3 to, Vec3 min, Vec3 max)
    {
        float enter = 0f, leave = 1f;
        var dir = to - from;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], v = dir[axis], lo = min[axis], hi = max[axis];
            // Almost parallel to these planes, so dividing would blow up. The segment then misses
            // if it starts outside them, and otherwise this axis sets no limit.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }

            float t0 = (lo - o) / v, t1 = (hi - o) / v;
            // Going in the negative direction, the segment meets the high plane first.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }

        return true;
    }

    /// <summary>
    /// Sorts the crate's visible sides into lit and shaded by their angle to the sun, then compares
    /// the brightness measured at their centres.
    /// </summary>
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
        // The underside is not tried. The names serve the failure message.
        foreach (var (name, normal) in new[] { ("+X", Vec3.UnitX), ("-X", -Vec3.UnitX), ("+Z", Vec3.UnitZ), ("-Z", -Vec3.UnitZ), ("top", Vec3.UnitY) })
        {
            var n = Vec3.Transform(normal, probe.Rotation);
            // The absolute normal picks out the crate's size along that axis: for size (1, 2, 3)
            // the top's centre lies 1 above the middle. The unrotated normal is used because the
            // size is in the crate's own axes.
            var center = probe.Position + n * (Vec3.Dot(Vec3.Abs(normal), DemoYard.ProbeCrateSize) * 0.5f);
            if (Vec3.Dot(n, Vec3.Normalize(eye - center)) < 0.25f) continue; // seen too edge-on (or not at all)
            if (!camera.WorldToScreenPoint(center, image.Width, image.Height, out var px)) continue;
            if (px.X < 8 || px.Y < 8 || px.X > image.Width - 8 || px.Y > image.Height - 8) continue;
            double l = ImageProbe.AverageLuminance(image, (int)px.X, (int)px.Y, 3);
            float sunward = Vec3.Dot(n, toSun);
            // Sides between 0 and 0.3 catch only grazing light and go in neither list, as their
            // brightness would settle nothing.
            if (sunward > 0.3f) lit.Add((name, l));
            else if (sunward < 0f) shaded.Add((name, l));
        }

        // Both lists need an entry, because MinBy and MaxBy throw on an empty list of tuples.
        Assert.True(lit.Count > 0 && shaded.Count > 0,
            $"The camera should see both a sunlit and a shaded side of the probe crate (lit: {lit.Count}, shaded: {shaded.Count}).");
        // Taking the dimmest lit and the brightest shaded side makes the margin of 25 hold for
        // every pair.
        var dimmestLit = lit.MinBy(f => f.Luminance);
        var brightestShaded = shaded.MaxBy(f => f.Luminance);
        Assert.True(dimmestLit.Luminance > brightestShaded.Luminance + 25,
            $"Sunlit side {dimmestLit.Face} ({dimmestLit.Luminance:F0}) should be clearly brighter than shaded side {brightestShaded.Face} ({brightestShaded.Luminance:F0}).");
    }
}
