/*
 * Turns the command line into one kind of run and returns its exit code. Main deals with bad
 * options, help and an unusable screenshot path before it resolves the data folder, then keeps the
 * log file attached for as long as Run lasts. Run prepares the runtime and the scene, and hands
 * over to the headless, soak and replay runners before anything needs a display. Only the
 * remaining modes open the window, after which input, UI painting and sound are hooked into the
 * runtime and the app, and the frame loop starts.
 */
using Korvane;
using Korvane.Desktop.Audio;
using Korvane.Desktop.Devices;
using Korvane.Desktop.Render.Ui;
using Korvane.Desktop.Window;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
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

        // Checked up front, so a mistyped folder ends the run at once and not after the frames
        // have been rendered.
        if (options.ScreenshotPath is { } shot && !ScreenshotFolderExists(shot, out error))
        {
            Console.Error.WriteLine($"Korvane: {error}.");
            return ExitCodes.BadCommandLine;
        }

        // One data folder for the whole run: the settings, the bindings and the log file live there.
        string dataFolder = DataFolder.Resolve();
        using var logFile = new FileLogSink(dataFolder);
        Log.Shared.AddSink(logFile);
        try
        {
            return Run(options, dataFolder);
        }
        finally
        {
            // The finally block runs before the using declaration disposes the file, so the log
            // has let go of the sink by the time it closes.
            Log.Shared.RemoveSink(logFile);
        }
    }

    private static int Run(LaunchOptions options, string dataFolder)
    {
        // The factory is set before the next line first reads runtime.Settings, so the settings
        // come from this run's data folder.
        var runtime = new Runtime(options.Seed) { SettingsFactory = () => new SettingsStore(dataFolder) };
        // Without the option the value is null, the pattern fails and the stored setting stays as
        // it is.
        if (options.AimToggle is bool toggle) runtime.Settings.SetInt(AimButtonHold.ToggleSettingKey, toggle ? 1 : 0);
        var catalog = new SceneCatalog(runtime.Scenes);
        if (!MissionLaunch.Prepare(runtime, options, out string? scene, out string? error))
        {
            Console.Error.WriteLine($"Korvane: {error}.");
            return ExitCodes.BadCommandLine;
        }

        // Resolved before the modes part, so an unknown scene ends each of them with the same exit
        // code.
        if (!catalog.TryResolve(scene, out int sceneIndex, out error))
        {
            Console.Error.WriteLine($"Korvane: {error}.");
            return ExitCodes.BadCommandLine;
        }

        // These four modes return before the display check and so can run on a machine without a
        // screen.
        if (options.Mode == LaunchMode.Headless) return HeadlessRunner.Run(runtime, sceneIndex, options);
        if (options.Mode == LaunchMode.Soak) return Soak.SoakRunner.RunFromCommandLine(options);
        if (options.Mode == LaunchMode.RecordReplay) return Soak.ReplayRunner.RecordToFile(options, catalog.NameAt(sceneIndex), options.ReplayPath!);
        if (options.Mode == LaunchMode.Replay) return Soak.ReplayRunner.ReplayFromFile(options.ReplayPath!);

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
        // The window must be open before the devices below are read; on failure the using
        // declaration still disposes the app.
        if (!app.Open()) return ExitCodes.Failed;

        // Devices write this frame's virtual buttons, axes and touches in the runtime's input phase.
        string bindingsPath = Path.Combine(dataFolder, InputBindingsFile.DefaultFileName);
        var devices = DesktopInput.FromFile(bindingsPath, app.KeyTaps);
        runtime.InputProvider = devices.Update;

        // The UI model is drawn over the 3D view, before the debug overlay and any screenshot.
        var uiPainter = new UiPainter();
        var projector = new WorldToWindow();
        // With no scene, or one without a UI system, the painter is still called but gets null.
        app.PaintUi = scene => uiPainter.Draw(
            scene != null && scene.TryGetSystem<UiSystem>(out var ui) ? ui : null, projector.For(scene));

        // The mixer plays what the scene's sound emitters play, after each frame is shown.
        using var audio = new DesktopAudio();
        audio.Open();
        // The settings screen's choices reach the devices before each frame's sound is mixed.
        var settings = new SettingsApplier(runtime.Settings, devices, app, options.Fullscreen);
        // The editor gets the Create method and not a finished table, so each reset to defaults
        // builds a new one. It saves to the same path the devices were loaded from.
        runtime.Service<GameFlow.GameSession>().Bindings =
            new DesktopBindingsEditor(devices, bindingsPath, Korvane.Content.Input.DefaultBindings.Create, settings);
        app.MixAudio = (scene, _) =>
        {
            settings.Apply(app, audio, devices);
            audio.Mix(scene != null && scene.TryGetSystem<AudioSystem>(out var a) ? a : null);
        };

        try
        {
            // The benchmark takes the catalogue and the scene's name, so it branches off before
            // the scene is loaded here. It runs for 4 seconds unless told otherwise.
            if (options.Mode == LaunchMode.BenchRender)
                return RenderBenchmark.Run(app, runtime, catalog, options.Seconds ?? 4f, options.ScreenshotPath, options.Scene);

            runtime.Scenes.LoadImmediate(sceneIndex);
            // A screenshot run has a frame limit even when none was given, and ignores the seconds
            // option; a normal run passes both limits on as they are.
            return options.Mode == LaunchMode.Screenshot
                ? app.Run(new RunLimit(options.Frames ?? LaunchOptions.DefaultScreenshotFrames, null), options.ScreenshotPath)
                : app.Run(new RunLimit(options.Frames, options.Seconds));
        }
        finally
        {
            // Unloading here happens before the using declarations dispose the audio and the app,
            // so the painter lets go of its resources while the app still exists.
            uiPainter.Unload();
        }
    }

    /// <summary>A screenshot goes into a folder that exists: a typo in a path must not make folders of its own.</summary>
    private static bool ScreenshotFolderExists(string path, out string? error)
    {
        error = null;
        string? folder;
        try
        {
            // The full path is taken first, so a bare "shot.png" resolves to the current folder,
            // not to an empty one.
            folder = Path.GetDirectoryName(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--screenshot: '{LogText.Escape(path)}' is not a usable path ({e.Message})";
            return false;
        }

        // A path with no parent, such as the root, has no folder to check and passes.
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder)) return true;
        error = $"--screenshot: the folder '{LogText.Escape(folder)}' does not exist; create it first or give another path";
        return false;
    }
}
