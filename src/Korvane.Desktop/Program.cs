using Korvane.Desktop.Window;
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
        if (!catalog.TryResolve(options.Scene, out int sceneIndex, out error))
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

        // ---- Hooks for the device, audio and UI layers (the lead wires them as they land) ----------------------
        // HOOK(input): devices write this frame's virtual buttons, axes and touches in the runtime's input phase.
        //   runtime.InputProvider = input => devices.Update(input);
        // HOOK(ui): the UI painter draws the UI model over the 3D view, before the debug overlay and any screenshot.
        //   app.PaintUi = scene => uiPainter.Paint(scene);
        // HOOK(audio): the mixer plays what the scene's sound emitters play, after each frame is shown.
        //   app.MixAudio = (scene, realDelta) => mixer.Update(scene, realDelta);
        // ------------------------------------------------------------------------------------------------------

        if (options.Mode == LaunchMode.BenchRender)
            return RenderBenchmark.Run(app, runtime, catalog, options.Seconds ?? 4f);

        runtime.Scenes.LoadImmediate(sceneIndex);
        return options.Mode == LaunchMode.Screenshot
            ? app.Run(new RunLimit(options.Frames ?? LaunchOptions.DefaultScreenshotFrames, null), options.ScreenshotPath)
            : app.Run(new RunLimit(options.Frames, options.Seconds));
    }
}
