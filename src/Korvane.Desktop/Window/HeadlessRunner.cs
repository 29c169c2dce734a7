/*
 * Ticks a loaded scene for a set number of frames without drawing it, then reports the outcome as
 * console text and an exit code. Run loads the scene, advances the runtime, optionally captures
 * sound after each tick, and prints the text Summary builds from the final state. WriteAudio saves
 * the captured sound last, so a failed write still leaves the summary on the console.
 */
using System.Diagnostics;
using System.Globalization;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform;

namespace Korvane.Desktop.Window;

/// <summary>Runs a scene with no window at a fixed 60 frames per second of game time and prints what happened.</summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(Runtime runtime, int sceneIndex, LaunchOptions options)
    {
        // Started before the load, so the real time and frames/s in the summary include loading
        // the scene.
        var started = Stopwatch.GetTimestamp();
        var scene = runtime.Scenes.LoadImmediate(sceneIndex);
        // An explicit frame count wins over seconds. A part frame rounds up: 0.02 s is 1.2 frames
        // and runs 2. Taking off 1e-4 first keeps a quotient that lands a hair above a whole
        // number from adding a frame, so 10 s gives 600.
        int frames = options.Frames ?? (int)MathF.Ceiling((options.Seconds ?? LaunchOptions.DefaultHeadlessSeconds) / FrameTime - 1e-4f);
        var recorder = options.RecordAudioPath != null ? new AudioRecorder() : null;
        for (int i = 0; i < frames; i++)
        {
            runtime.Tick(FrameTime);
            // Looked up again after each tick because the active scene can change during the run;
            // without an audio system the recorder still gets its call, with null.
            recorder?.Capture(runtime.Scenes.ActiveScene is { } s && s.TryGetSystem<AudioSystem>(out var audio) ? audio : null, FrameTime);
        }

        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine(Summary(runtime, runtime.Scenes.ActiveScene ?? scene, frames, wall));
        if (recorder != null && !WriteAudio(recorder, options.RecordAudioPath!)) return ExitCodes.Failed;
        // A soak that logged component failures has not passed, however far it got.
        return runtime.ExceptionCount > 0 ? ExitCodes.Failed : ExitCodes.Done;
    }

    private static bool WriteAudio(AudioRecorder recorder, string path)
    {
        try
        {
            recorder.WriteWav(path);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  sound: {recorder.Seconds:F2} s at {recorder.SampleRate} Hz written to {path} (peak {recorder.Peak(0, recorder.Seconds):F3})"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors become a message and a failed exit code; other exceptions
            // go on to the caller.
            Console.Error.WriteLine($"Korvane: could not write the sound to {LogText.Escape(path)} ({e.Message}).");
            return false;
        }
    }

    public static string Summary(Runtime runtime, Scene scene, int frames, double wallSeconds)
    {
        int nodes = 0;
        foreach (var root in scene.Roots) nodes += Count(root);
        var w = new System.Text.StringBuilder();
        w.AppendLine(CultureInfo.InvariantCulture, $"Headless run of scene '{scene.Name}' (index {scene.BuildIndex}), seed {runtime.Seed}");
        // The floor of 1e-6 s keeps the rate from dividing by zero.
        w.AppendLine(CultureInfo.InvariantCulture, $"  {frames} frames, {runtime.Clock.Time:F2} s of game time, {wallSeconds:F2} s of real time ({frames / Math.Max(wallSeconds, 1e-6):F0} frames/s)");
        if (scene.TryGetSystem<RenderWorld>(out var world))
        {
            int renderers = world.StaticRenderers.Count + world.DynamicRenderers.Count;
            w.AppendLine(CultureInfo.InvariantCulture, $"  {nodes} nodes; {renderers} mesh renderers ({world.StaticRenderers.Count} static, {world.DynamicRenderers.Count} moving), " +
                         $"{world.Cameras.Count} cameras, {world.Lights.Count} lights, {world.Lines.Count} lines");
            w.AppendLine(CultureInfo.InvariantCulture, $"  {world.Emitters.Count} particle emitters with {world.ParticleCount} particles alive, {world.Decals.Count} decals");
        }
        else
        {
            w.AppendLine(CultureInfo.InvariantCulture, $"  {nodes} nodes; no render model");
        }

        var mission = MissionLaunch.Describe(scene);
        if (mission != null) w.AppendLine(mission);
        w.AppendLine(GameStateReport.Of(scene, runtime.Clock.TimeAsDouble).Describe());
        // Append rather than AppendLine: the caller's WriteLine ends this last line.
        w.Append(CultureInfo.InvariantCulture, $"  {runtime.ExceptionCount} component errors");
        return w.ToString();
    }

    /// <summary>
    /// Counts the node itself and all its descendants, so a root with two childless children gives
    /// 3.
    /// </summary>
    private static int Count(SceneNode node)
    {
        int n = 1;
        foreach (var c in node.Children) n += Count(c);
        return n;
    }
}
