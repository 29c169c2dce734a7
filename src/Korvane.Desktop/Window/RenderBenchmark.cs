using System.Diagnostics;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Window;

/// <summary>
/// Measures frames per second in the open window with the frame cap off: a mission with 50 soldiers in view, the demo
/// scene, then the benchmark scene of 2,000 boxes and 30 walking box-built characters in several quality settings.
/// Prints a table.
/// </summary>
internal static class RenderBenchmark
{
    private const int WarmupFrames = 30;

    // The mission scene (with its HUD and screens), filled with soldiers in view.
    private const string MissionWithSoldiers = "Mission";

    /// <summary>
    /// Runs every case for <paramref name="seconds"/> (only the cases on scene <paramref name="onlyScene"/> when one is
    /// named); a <paramref name="screenshotPath"/> gets the mission case's last frame.
    /// </summary>
    public static int Run(DesktopApp app, Runtime runtime, SceneCatalog catalog, float seconds, string? screenshotPath = null,
        string? onlyScene = null)
    {
        int exit = ExitCodes.Done;
        var baseQuality = app.Quality.Clone();
        var cases = new (string Label, string Scene, Action<RenderQuality>? Tweak)[]
        {
            ("mission + 50 soldiers", MissionWithSoldiers, null),
            ("demo yard", "DemoYard", null),
            ("demo yard, soft shadows", "DemoYard", q => q.SoftShadows = true),
            ("demo yard, 512 shadow map", "DemoYard", q => q.ShadowMapSize = 512),
            ("demo yard, 2048 shadow map", "DemoYard", q => q.ShadowMapSize = 2048),
            ("demo yard, no shadow map", "DemoYard", q => q.ShadowMapSize = 0),
            ("2,000 boxes merged + 30 characters", "BoxField", null),
            ("2,000 boxes instanced + 30 characters", "BoxFieldInstanced", null),
            ("2,000 boxes merged + 30 characters, no shadow map", "BoxField", q => q.ShadowMapSize = 0),
            ("2,000 boxes one call each + 30 characters", "BoxFieldInstanced", q => { q.Instancing = false; }),
        };

        SetTargetFPS(0);
        Console.WriteLine($"Render benchmark at {GetScreenWidth()}×{GetScreenHeight()} on {app.RendererName}, {seconds:F1} s per case");
        Console.WriteLine($"{"case",-52} {"fps",7} {"frame ms",9} {"tick ms",8} {"shadow ms",10} {"scene ms",9} {"ui ms",6} {"show ms",8} {"draws",6} {"tris",8}");
        foreach (var (label, sceneName, tweak) in cases)
        {
            if (onlyScene != null && !string.Equals(onlyScene, sceneName, StringComparison.OrdinalIgnoreCase)) continue;
            if (!catalog.TryResolve(sceneName, out int index, out var error))
            {
                Console.WriteLine($"{label,-52} skipped: {error}");
                continue;
            }

            var quality = baseQuality.Clone();
            tweak?.Invoke(quality);
            app.SetQuality(quality);
            runtime.Scenes.LoadImmediate(index);
            for (int i = 0; i < WarmupFrames && !WindowShouldClose(); i++) app.RunFrame(GetFrameTime(), null, out _);
            // Once the mission has started its controller and placed the player, the soldiers go in front of him.
            if (sceneName == MissionWithSoldiers && runtime.Scenes.ActiveScene is { } mission)
            {
                RenderBenchmarkCrowd.Add(mission, 50);
                for (int i = 0; i < WarmupFrames && !WindowShouldClose(); i++) app.RunFrame(GetFrameTime(), null, out _);
                RenderBenchmarkCrowd.StartMission(mission);
                for (int i = 0; i < WarmupFrames && !WindowShouldClose(); i++) app.RunFrame(GetFrameTime(), null, out _);
            }

            int frames = 0;
            double tick = 0, shadow = 0, scene = 0, ui = 0, present = 0;
            var started = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(started).TotalSeconds < seconds && !WindowShouldClose())
            {
                app.RunFrame(GetFrameTime(), null, out _);
                frames++;
                tick += app.Profiler.TickMs;
                shadow += app.Stats!.ShadowMs;
                scene += app.Stats.SceneMs;
                ui += app.UiMs;
                present += app.PresentMs;
            }

            double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (sceneName == MissionWithSoldiers && screenshotPath != null && !app.RunFrame(GetFrameTime(), screenshotPath, out var problem))
            {
                Log.Error(problem ?? "The screenshot could not be saved.");
                exit = ExitCodes.Failed;
            }

            var s = app.Stats!;
            int f = Math.Max(1, frames);
            Console.WriteLine($"{label,-52} {frames / wall,7:F1} {wall * 1000 / f,9:F2} {tick / f,8:F2} {shadow / f,10:F2} {scene / f,9:F2} {ui / f,6:F2} {present / f,8:F2} {s.DrawCalls + s.ShadowDrawCalls,6} {s.Triangles,8}");
        }

        app.SetQuality(baseQuality);
        return exit;
    }
}
