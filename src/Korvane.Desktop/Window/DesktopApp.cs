using System.Diagnostics;
using System.Globalization;
using Korvane.Desktop.Render;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Window;

/// <summary>How the window opens.</summary>
internal sealed record WindowOptions
{
    public const int DefaultWidth = 1024, DefaultHeight = 576;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "Korvane";

    public bool Fullscreen { get; init; }

    /// <summary>Open without showing the window (screenshots and tests).</summary>
    public bool Hidden { get; init; }

    public QualityChoice Quality { get; init; } = QualityChoice.Auto;
}

/// <summary>When a run stops by itself.</summary>
internal readonly record struct RunLimit(int? Frames, float? Seconds)
{
    public static RunLimit None => default;
}

/// <summary>
/// The desktop program's window and frame loop: each frame it runs the runtime with the real frame time, draws the
/// active scene's render model, lets the UI painter draw on top, shows the frame and lets the audio mixer run.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    private readonly Runtime _runtime;
    private readonly WindowOptions _options;
    private readonly FrameProfiler _profiler = new();
    private readonly DebugOverlay _overlay = new();
    private readonly MapPointsDebugDraw _mapPoints = new();
    private readonly Devices.KeyTaps _keyTaps = new();
    private SceneRenderer? _renderer;
    private string _rendererName = "unknown";
    private bool _open;
    private double _lastFrameMs;
    private bool _framePending;
    private long _inputPolledAt, _pendingInputPolledAt;

    public DesktopApp(Runtime runtime, WindowOptions options)
    {
        _runtime = runtime;
        _options = options;
        runtime.Scenes.SceneLoaded += _profiler.Attach;
        if (runtime.Scenes.ActiveScene != null) _profiler.Attach(runtime.Scenes.ActiveScene);
    }

    /// <summary>Draws the UI model over the 3D view (the UI painter), before the overlay and any screenshot.</summary>
    public Action<Scene?>? PaintUi { get; set; }

    /// <summary>Runs after each frame is shown, with the frame's real delta (the audio mixer).</summary>
    public Action<Scene?, float>? MixAudio { get; set; }

    /// <summary>The quality in force once the window is open.</summary>
    public RenderQuality Quality => _renderer?.Quality ?? RenderQuality.ForSoftwareRenderer();

    public RenderStats? Stats => _renderer?.Stats;

    /// <summary>Changes the quality settings (multisampling excepted, which is fixed when the window opens).</summary>
    public void SetQuality(RenderQuality quality)
    {
        if (_renderer != null) _renderer.Quality = quality;
    }

    public FrameProfiler Profiler => _profiler;

    /// <summary>Milliseconds the last frame spent painting the UI and the overlay over the 3D view.</summary>
    public double UiMs { get; private set; }

    /// <summary>
    /// Milliseconds the last frame spent showing a picture (with <see cref="OverlapPhysics"/>, the one before it,
    /// after the frame's physics). A software rasteriser finishes the picture's queued drawing here, so this also
    /// holds the part of the passes' cost the physics did not hide.
    /// </summary>
    public double PresentMs { get; private set; }

    /// <summary>This frame's key presses, read once at the start of the frame (the device layer reads them too).</summary>
    public Devices.KeyTaps KeyTaps => _keyTaps;

    public string RendererName => _rendererName;

    /// <summary>
    /// Milliseconds from the window's poll of the input the last shown picture's frame read to the end of showing
    /// that picture (0 until a picture has been shown).
    /// </summary>
    public double InputLatencyMs { get; private set; }

    /// <summary>Milliseconds the last frame took from the start of its tick to the end of drawing.</summary>
    public double LastFrameMs => _lastFrameMs;

    /// <summary>True while the window covers the screen (borderless).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>The quality the window chose at start (the settings' "automatic").</summary>
    public RenderQuality StartQuality { get; private set; } = RenderQuality.ForSoftwareRenderer();

    /// <summary>Raised when F11 switches full screen, with the new state (the settings follow it).</summary>
    public event Action<bool>? FullscreenToggled;

    /// <summary>Switches borderless full screen on or off.</summary>
    public void SetFullscreen(bool on)
    {
        if (!_open || on == IsFullscreen) return;
        // A picture drawn for the old window size is shown before the size changes.
        ShowPendingFrame();
        ToggleBorderlessWindowed();
        IsFullscreen = on;
    }

    /// <summary>Opens the window and loads the renderer. False (with a logged reason) when that fails.</summary>
    public bool Open()
    {
        bool software = _options.Quality switch
        {
            QualityChoice.Software => true,
            QualityChoice.Gpu => false,
            _ => GpuInfo.LikelySoftwareBeforeWindow(),
        };
        var quality = software ? RenderQuality.ForSoftwareRenderer() : RenderQuality.ForGpu();

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (quality.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // No vsync on a software rasteriser: there is no display refresh to wait for, and the frame cap paces it.
        if (!software) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
        {
            Log.Error("The window could not open (see the messages above).");
            return false;
        }

        _open = true;
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(60);
        if (_options.Fullscreen) SetFullscreen(true);

        _rendererName = GpuInfo.RendererName();
        if (_options.Quality == QualityChoice.Auto && GpuInfo.IsSoftware(_rendererName) && !software)
        {
            quality = RenderQuality.ForSoftwareRenderer();
            quality.Msaa = true; // already chosen for the window; say what is really on
            Log.Info("A software rasteriser draws this window: using the software quality defaults (multisampling stays on until restart).");
        }

        try
        {
            _renderer = new SceneRenderer(quality);
            StartQuality = quality;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"The renderer could not start: {e.Message}");
            return false;
        }

        Log.Info($"Window {GetScreenWidth()}×{GetScreenHeight()} on {_rendererName}; shadow map {(quality.ShadowsEnabled ? quality.ShadowMapSize.ToString(CultureInfo.InvariantCulture) : "off")}, multisampling {(quality.Msaa ? "4×" : "off")}.");
        return true;
    }

    /// <summary>
    /// Runs frames until the window closes or <paramref name="limit"/> is reached. With a screenshot path, frames
    /// advance by a fixed 1/60 s (so the picture is the same on every machine) and the last one is saved.
    /// </summary>
    public int Run(RunLimit limit, string? screenshotPath = null)
    {
        if (!_open || _renderer == null) return ExitCodes.Failed;
        float? fixedDelta = screenshotPath != null ? 1f / 60f : null;
        int frames = 0;
        while (!WindowShouldClose())
        {
            bool last = (limit.Frames is int n && frames + 1 >= n) ||
                        (limit.Seconds is float s && _runtime.Clock.UnscaledTime + (fixedDelta ?? GetFrameTime()) >= s);
            bool saved = RunFrame(fixedDelta ?? GetFrameTime(), last ? screenshotPath : null, out string? problem);
            frames++;
            if (last && screenshotPath != null && !saved)
            {
                Log.Error(problem ?? "The screenshot could not be saved.");
                return ExitCodes.Failed;
            }

            if (last || _runtime.QuitRequested) break;
        }

        ShowPendingFrame();
        return ExitCodes.Done;
    }

    /// <summary>
    /// Whether the next frame's physics runs while the rasteriser finishes the last picture (on by default). Off, a
    /// frame is ticked, drawn and shown before the next begins.
    /// </summary>
    public bool OverlapPhysics { get; set; } = true;

    /// <summary>
    /// One frame: the runtime's physics steps, then the last frame's picture is shown (the window polls its events
    /// there), hotkeys, the rest of the runtime's frame, the 3D pass, the UI, the overlay and an optional screenshot;
    /// the picture is handed to the driver and shown at the start of the next frame, after its physics.
    /// </summary>
    /// <remarks>
    /// The physics steps read nothing of a frame's input, so they can run before the window polls it: with a
    /// software rasteriser they then run while its threads fill the last picture, and input still reaches the
    /// frame's updates as directly as before.
    /// </remarks>
    public bool RunFrame(float realDelta, string? screenshotPath, out string? problem)
    {
        problem = null;
        var renderer = _renderer!;
        long start = Stopwatch.GetTimestamp();
        // The runtime's frame in two halves. Devices write the virtual input in the second, through Runtime.InputProvider.
        _profiler.BeginTick();
        _runtime.BeginTick(realDelta);
        _profiler.PauseTick();
        PresentMs = _framePending ? ShowFrame() : 0;
        _keyTaps.Poll();
        if (_keyTaps.WasPressed(KeyboardKey.F11))
        {
            SetFullscreen(!IsFullscreen);
            FullscreenToggled?.Invoke(IsFullscreen);
        }
        if (_keyTaps.WasPressed(KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
        if (_keyTaps.WasPressed(KeyboardKey.F5)) _mapPoints.Visible = !_mapPoints.Visible;

        _profiler.ResumeTick();
        long inputPolledAt = _inputPolledAt;
        _runtime.FinishTick();
        _profiler.EndTick();

        var scene = _runtime.Scenes.ActiveScene;
        BeginDrawing();
        renderer.Render(scene, GetRenderWidth(), GetRenderHeight());
        _mapPoints.Draw(scene, GetRenderWidth(), GetRenderHeight());

        // The UI model is painted over the 3D view.
        long uiStart = Stopwatch.GetTimestamp();
        PaintUi?.Invoke(scene);

        _overlay.Draw(_lastFrameMs, _profiler, renderer.Stats, renderer.Quality, _rendererName);
        bool saved = screenshotPath != null && Screenshot.Save(screenshotPath, out problem);
        long submitStart = Stopwatch.GetTimestamp();
        _framePending = true;
        _pendingInputPolledAt = inputPolledAt;
        if (OverlapPhysics)
        {
            // The rasteriser starts on the picture now; it is shown after the next frame's physics.
            Rlgl.DrawRenderBatchActive();
            GlFlush.Flush();
        }
        else
        {
            PresentMs = ShowFrame();
        }

        long end = Stopwatch.GetTimestamp();
        UiMs = Stopwatch.GetElapsedTime(uiStart, submitStart).TotalMilliseconds;
        _lastFrameMs = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;

        // Sound follows the frame that was just drawn.
        MixAudio?.Invoke(scene, realDelta);
        return saved;
    }

    /// <summary>Shows the picture the last frame drew, if it is still waiting (before the program stops drawing).</summary>
    public void ShowPendingFrame()
    {
        if (_framePending) PresentMs = ShowFrame();
    }

    // Ends the window's drawing: waits for the picture, shows it, paces the frame and polls the window's events.
    private double ShowFrame()
    {
        long start = Stopwatch.GetTimestamp();
        EndDrawing();
        long end = Stopwatch.GetTimestamp();
        _framePending = false;
        // The window polls its events last thing in ending the drawing: the next frame's input is this moment's.
        if (_pendingInputPolledAt != 0) InputLatencyMs = Stopwatch.GetElapsedTime(_pendingInputPolledAt, end).TotalMilliseconds;
        _inputPolledAt = end;
        return Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
    }

    public void Dispose()
    {
        _runtime.Scenes.SceneLoaded -= _profiler.Attach;
        _renderer?.Dispose();
        _renderer = null;
        if (_open) CloseWindow();
        _open = false;
    }
}
