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
    private const float OneStep = 1f / 60f;
    private const int AlternationFrames = 12;
    private const int CodeWarmupSteps = 480;
    private const int BriefingWaitFrames = 300;

    /// <summary>How a case's frames advance the game.</summary>
    private enum Pace
    {
        /// <summary>By the real time each frame took, as in play.</summary>
        RealTime,

        /// <summary>As in play, on code not yet optimised; then more of the fight, unmeasured, finishes optimising it.</summary>
        FirstRun,

        /// <summary>By 1/60 s a frame, drawn: one physics step each, however long the frame took.</summary>
        OneStep,

        /// <summary>By 1/60 s a frame with nothing drawn: the logic alone, in the window's process.</summary>
        LogicOnly,
    }

    // The mission scene (with its HUD and screens), filled with soldiers in view.
    private const string MissionWithSoldiers = "Mission";

    /// <summary>
    /// Fills the loaded mission with the soldiers and starts it. The warm-up advances by fixed steps, so every case of
    /// the fight measures the same stretch of game time from the same state, whatever its frame rate.
    /// </summary>
    private static bool StartFight(DesktopApp app, Runtime runtime)
    {
        if (runtime.Scenes.ActiveScene is not { } mission) return false;
        RenderBenchmarkCrowd.Add(mission, 50);
        for (int i = 0; i < WarmupFrames && !WindowShouldClose(); i++) app.RunFrame(OneStep, null, out _);
        for (int i = 0; i < BriefingWaitFrames && !RenderBenchmarkCrowd.BriefingShown(mission) && !WindowShouldClose(); i++)
            app.RunFrame(OneStep, null, out _);
        RenderBenchmarkCrowd.StartMission(mission);
        for (int i = 0; i < WarmupFrames && !WindowShouldClose(); i++) app.RunFrame(OneStep, null, out _);
        return true;
    }

    /// <summary>
    /// Runs every case for <paramref name="seconds"/> (only the cases on scene <paramref name="onlyScene"/> when one is
    /// named); a <paramref name="screenshotPath"/> gets the mission case's last frame.
    /// </summary>
    public static int Run(DesktopApp app, Runtime runtime, SceneCatalog catalog, float seconds, string? screenshotPath = null,
        string? onlyScene = null)
    {
        int exit = ExitCodes.Done;
        var baseQuality = app.Quality.Clone();
        var cases = new (string Label, string Scene, Action<RenderQuality>? Tweak, Pace Pace)[]
        {
            // The run's first fight plays code the just-in-time compiler has not optimised yet (a player's first
            // seconds of play); the cases after it see the code as it runs for the rest of a session.
            ("mission + 50 soldiers, first fight of the run", MissionWithSoldiers, null, Pace.FirstRun),
            ("mission + 50 soldiers", MissionWithSoldiers, null, Pace.RealTime),
            // The same stretch of the fight at exactly one physics step a frame, and its logic alone with nothing
            // drawn: the cost of a step in the window's process, beside the rasteriser's threads and without them.
            ("mission + 50 soldiers, 1/60 s a frame", MissionWithSoldiers, null, Pace.OneStep),
            ("mission + 50 soldiers, logic only (nothing drawn)", MissionWithSoldiers, null, Pace.LogicOnly),
            ("demo yard", "DemoYard", null, Pace.RealTime),
            ("demo yard, soft shadows", "DemoYard", q => q.SoftShadows = true, Pace.RealTime),
            ("demo yard, 512 shadow map", "DemoYard", q => q.ShadowMapSize = 512, Pace.RealTime),
            ("demo yard, 2048 shadow map", "DemoYard", q => q.ShadowMapSize = 2048, Pace.RealTime),
            ("demo yard, no shadow map", "DemoYard", q => q.ShadowMapSize = 0, Pace.RealTime),
            ("2,000 boxes merged + 30 characters", "BoxField", null, Pace.RealTime),
            ("2,000 boxes instanced + 30 characters", "BoxFieldInstanced", null, Pace.RealTime),
            ("2,000 boxes merged + 30 characters, no shadow map", "BoxField", q => q.ShadowMapSize = 0, Pace.RealTime),
            ("2,000 boxes one call each + 30 characters", "BoxFieldInstanced", q => { q.Instancing = false; }, Pace.RealTime),
        };
        var splits = new List<(string Label, string Row)>();

        SetTargetFPS(0);
        Console.WriteLine($"Render benchmark at {GetScreenWidth()}×{GetScreenHeight()} on {app.RendererName}, {seconds:F1} s per case");
        Console.WriteLine($"{"case",-52} {"fps",7} {"frame ms",9} {"tick ms",8} {"shadow ms",10} {"scene ms",9} {"ui ms",6} {"show ms",8} {"draws",6} {"tris",8} {"latency ms",11} {"B/frame",8}");
        foreach (var (label, sceneName, tweak, pace) in cases)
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
            bool fight = sceneName == MissionWithSoldiers && StartFight(app, runtime);

            // The fight in play alternates the frame loop's two orders in short runs over the same stretch of the
            // fight, so a load that comes and goes on the machine falls on both alike.
            bool alternate = fight && pace == Pace.RealTime;
            var overlapped = new CaseTotals();
            var serial = new CaseTotals();
            double gameStart = runtime.Clock.TimeAsDouble;
            var started = Stopwatch.GetTimestamp();
            int frame = 0;
            // The fight's cases run for the seconds of game time, so each pace covers the same stretch of the fight;
            // the others for seconds of real time. A cap of real time keeps a crawling case from running on.
            while (!WindowShouldClose())
            {
                double elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
                if (fight ? runtime.Clock.TimeAsDouble - gameStart >= seconds || elapsed >= seconds * 10 : elapsed >= seconds) break;
                bool serialRun = alternate && frame / AlternationFrames % 2 == 1;
                // The first frame of a run shows the last run's picture in its own way: it is not counted.
                bool counted = !alternate || frame % AlternationFrames != 0;
                frame++;
                var totals = serialRun ? serial : overlapped;
                long t0 = Stopwatch.GetTimestamp();
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                if (pace == Pace.LogicOnly)
                {
                    app.Profiler.BeginTick();
                    runtime.Tick(OneStep);
                    app.Profiler.EndTick();
                    totals.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes0, null, app.Profiler, runtime.LastFramePhysicsSteps);
                    continue;
                }

                app.OverlapPhysics = !serialRun;
                app.RunFrame(pace == Pace.OneStep ? OneStep : GetFrameTime(), null, out _);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (counted) totals.Add(ms, GC.GetAllocatedBytesForCurrentThread() - bytes0, app, app.Profiler, runtime.LastFramePhysicsSteps);
            }

            app.OverlapPhysics = true;
            if (fight && pace == Pace.FirstRun)
            {
                for (int i = 0; i < CodeWarmupSteps && !WindowShouldClose(); i++)
                {
                    if (i % 3 == 0) app.RunFrame(OneStep, null, out _);
                    else runtime.Tick(OneStep);
                }
            }

            if (fight && pace == Pace.RealTime && screenshotPath != null && !app.RunFrame(GetFrameTime(), screenshotPath, out var problem))
            {
                Log.Error(problem ?? "The screenshot could not be saved.");
                exit = ExitCodes.Failed;
            }

            var s = app.Stats!;
            string draws = $"{s.DrawCalls + s.ShadowDrawCalls}", tris = $"{s.Triangles}";
            if (!alternate)
            {
                Console.WriteLine($"{label,-52} {overlapped.Row(pace != Pace.LogicOnly, draws, tris)}");
                splits.Add((label, overlapped.Split.Row()));
                continue;
            }

            Console.WriteLine($"{label + ", physics overlapped",-52} {overlapped.Row(true, draws, tris)}");
            Console.WriteLine($"{label + ", not overlapped",-52} {serial.Row(true, draws, tris)}");
            splits.Add((label + ", physics overlapped", overlapped.Split.Row()));
            splits.Add((label + ", not overlapped", serial.Split.Row()));
        }

        Console.WriteLine();
        Console.WriteLine($"{"logic of the cases above, per frame",-52} {LogicSplit.Header}");
        foreach (var (label, row) in splits) Console.WriteLine($"{label,-52} {row}");
        app.SetQuality(baseQuality);
        app.ShowPendingFrame();
        return exit;
    }
}
