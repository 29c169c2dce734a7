using GameFlow;
using Korvane.Desktop.Window;
using Korvane.Platform;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;

namespace Korvane.Desktop.Soak;

/// <summary>
/// One headless run of the game driven by input events: a runtime with every scene of the catalogue, its own fresh
/// settings folder (so saved progress from elsewhere cannot change what happens), and an event source asked for each
/// frame's events in the input phase. Records what it applied, so the run can be written as a replay.
/// </summary>
internal sealed class PlayedRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _settingsFolder = Directory.CreateTempSubdirectory("korvane-run-").FullName;
    private readonly List<InputEvent> _frameEvents = new();
    private readonly Func<Scene?, int, List<InputEvent>, bool> _source;

    /// <param name="seed">The seed of the scenes' random numbers.</param>
    /// <param name="sceneName">The scene to start in.</param>
    /// <param name="mission">A mission to force (1-based), or 0 for the game's own choice.</param>
    /// <param name="source">Writes a frame's events (scene, frame index, events); returns false when there are no more.</param>
    public PlayedRun(int seed, string sceneName, int mission, Func<Scene?, int, List<InputEvent>, bool> source)
    {
        _source = source;
        Runtime = new Runtime(seed) { SettingsFactory = () => new SettingsStore(_settingsFolder) };
        var catalog = new SceneCatalog(Runtime.Scenes);
        if (!catalog.TryResolve(sceneName, out int index, out string? error)) throw new ArgumentException(error, nameof(sceneName));
        if (mission > 0) Runtime.Service<GameSession>().ForcedLevelNo = mission;
        Runtime.InputProvider = input =>
        {
            _frameEvents.Clear();
            if (!_source(Runtime.Scenes.ActiveScene, Frame, _frameEvents)) Finished = true;
            Recorded?.Add(new List<InputEvent>(_frameEvents));
            InputPlayback.Apply(_frameEvents, input, Runtime.Scenes.ActiveScene);
        };
        Runtime.Scenes.LoadImmediate(index);
    }

    public Runtime Runtime { get; }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>True once the source said it has no more events.</summary>
    public bool Finished { get; private set; }

    /// <summary>Every frame's events, when recording (set to a list to record).</summary>
    public List<List<InputEvent>>? Recorded { get; set; }

    public Scene? Scene => Runtime.Scenes.ActiveScene;

    /// <summary>The hash of the game state now (see <see cref="GameStateReport"/>).</summary>
    public ulong StateHash() => Scene is { } s ? GameStateReport.Of(s, Runtime.Clock.TimeAsDouble).StateHash : 0UL;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Runtime.Tick(FrameTime);
        Frame++;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_settingsFolder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
