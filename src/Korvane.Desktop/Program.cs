using Korvane.Desktop.Audio;
using Korvane.Desktop.Devices;
using Korvane.Desktop.Render.Ui;
using Korvane.Desktop.Window;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Korvane: {error}.");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.BadCommandLine;
        }

        if (options.Mode == LaunchMode.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Done;
        }

        var runtime = new Runtime(options.Seed);
        var catalog = new SceneCatalog(runtime.Scenes);
        if (!MissionLaunch.Prepare(runtime, options, out string? scene, out error))
        {
            Console.Error.WriteLine($"Korvane: {error}.");
            return ExitCodes.BadCommandLine;
        }

        if (!catalog.TryResolve(scene, out int sceneIndex, out error))
        {
            Console.Error.WriteLine($"Korvane: {error}.");
            return ExitCodes.BadCommandLine;
        }

        if (options.Mode == LaunchMode.Headless) return HeadlessRunner.Run(runtime, sceneIndex, options);

        if (!DisplayCheck.HasDisplay(out var problem))
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }

        using var app = new DesktopApp(runtime, new WindowOptions
        {
            Fullscreen = options.Fullscreen,
            Hidden = options.Mode == LaunchMode.Screenshot,
            Quality = options.Quality,
        });
        if (!app.Open()) return ExitCodes.Failed;

        // Devices write this frame's virtual buttons, axes and touches in the runtime's input phase.
        var devices = DesktopInput.FromFile(Path.Combine(SettingsStore.ResolveDataFolder(), "input.cfg"));
        runtime.InputProvider = devices.Update;

        // The UI model is drawn over the 3D view, before the debug overlay and any screenshot.
        var uiPainter = new UiPainter();
        app.PaintUi = scene => uiPainter.Draw(
            scene != null && scene.TryGetSystem<UiSystem>(out var ui) ? ui : null, WorldToWindow(scene));

        // The mixer plays what the scene's sound emitters play, after each frame is shown.
        using var audio = new DesktopAudio();
        audio.Open();
        app.MixAudio = (scene, _) => audio.Mix(scene != null && scene.TryGetSystem<AudioSystem>(out var a) ? a : null);

        try
        {
            if (options.Mode == LaunchMode.BenchRender)
                return RenderBenchmark.Run(app, runtime, catalog, options.Seconds ?? 4f);

            runtime.Scenes.LoadImmediate(sceneIndex);
            return options.Mode == LaunchMode.Screenshot
                ? app.Run(new RunLimit(options.Frames ?? LaunchOptions.DefaultScreenshotFrames, null), options.ScreenshotPath)
                : app.Run(new RunLimit(options.Frames, options.Seconds));
        }
        finally
        {
            uiPainter.Unload();
        }
    }

    /// <summary>Projects world points to window pixels through the scene's main camera (for world-space canvases).</summary>
    private static Func<Vec3, Vec2?>? WorldToWindow(Scene? scene)
    {
        if (scene == null || !scene.TryGetSystem<RenderWorld>(out var world) || world.MainCamera is not { } camera) return null;
        float width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
        return p => camera.WorldToScreenPoint(p, width, height, out var screen) ? screen : null;
    }
}
