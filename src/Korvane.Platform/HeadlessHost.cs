using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Platform;

/// <summary>
/// Runs the runtime with no window: builds a scene, then steps frames of a fixed frame time while a script writes the
/// virtual input of each frame. Used by tests and by headless runs of the game.
/// </summary>
public sealed class HeadlessHost
{
    private Action<VirtualInput, int>? _script;
    private int _scriptFrame;

    /// <summary>Creates a host stepping <paramref name="frameTime"/> real seconds per frame.</summary>
    /// <param name="frameTime">Real seconds per frame (1/60 by default).</param>
    /// <param name="seed">The seed of the scenes' random generators.</param>
    /// <param name="strictExceptions">Let component exceptions escape <see cref="Step(int)"/> (the default, for tests).</param>
    public HeadlessHost(float frameTime = 1f / 60f, int seed = 12345, bool strictExceptions = true)
    {
        FrameTime = frameTime;
        Runtime = new Runtime(seed) { StrictExceptions = strictExceptions };
        // A headless run never touches the player's saved settings unless KORVANE_DATA_DIR says where to keep them.
        if (Environment.GetEnvironmentVariable(Storage.SettingsStore.DataFolderVariable) is not { Length: > 0 })
        {
            Runtime.SettingsFactory = () => new Storage.SettingsStore(
                Path.Combine(Path.GetTempPath(), "korvane-headless", Guid.NewGuid().ToString("N")));
        }
        Runtime.InputProvider = input =>
        {
            _script?.Invoke(input, _scriptFrame);
            _scriptFrame++;
        };
    }

    /// <summary>The runtime being stepped.</summary>
    public Runtime Runtime { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>The active scene.</summary>
    public Scene Scene => Runtime.Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>The virtual input.</summary>
    public VirtualInput Input => Runtime.Input;

    /// <summary>Registers <paramref name="builder"/> and loads it now.</summary>
    public Scene Load(SceneBuilder builder)
    {
        int index = Runtime.Scenes.IndexOf(builder.Name);
        if (index < 0) index = Runtime.Scenes.Register(builder);
        return Runtime.Scenes.LoadImmediate(index);
    }

    /// <summary>Builds and loads a scene from a delegate.</summary>
    public Scene Load(Action<Scene> build, string name = "Test") => Load(SceneBuilder.From(name, build));

    /// <summary>Steps <paramref name="frames"/> frames with no input script (held buttons stay held).</summary>
    public void Step(int frames = 1) => Step(frames, null);

    /// <summary>
    /// Steps <paramref name="frames"/> frames; <paramref name="script"/> writes each frame's input and gets the frame's
    /// index within this call (0, 1, …).
    /// </summary>
    public void Step(int frames, Action<VirtualInput, int>? script)
    {
        _script = script;
        _scriptFrame = 0;
        try
        {
            for (int i = 0; i < frames; i++) Runtime.Tick(FrameTime);
        }
        finally
        {
            _script = null;
        }
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds, Action<VirtualInput, int>? script = null) =>
        Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f), script);

    /// <summary>Steps until <paramref name="done"/> holds (checked after each frame); returns the frames run, or -1 if it never held.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, Action<VirtualInput, int>? script = null)
    {
        _script = script;
        _scriptFrame = 0;
        try
        {
            for (int i = 1; i <= maxFrames; i++)
            {
                Runtime.Tick(FrameTime);
                if (done()) return i;
            }

            return -1;
        }
        finally
        {
            _script = null;
        }
    }
}
