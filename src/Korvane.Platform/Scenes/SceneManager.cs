using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Scenes;

/// <summary>
/// The build list of scenes and the one active scene. <see cref="Load(int)"/> replaces the scene at the end of the
/// current frame: the old scene's components get OnDisable and OnDestroy, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<SceneBuilder> _builders = new();
    private int _pendingIndex = -1;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>The active scene, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The number of registered scenes.</summary>
    public int SceneCount => _builders.Count;

    /// <summary>True when a load waits for the end of the frame.</summary>
    public bool LoadPending => _pendingIndex >= 0;

    /// <summary>Raised after a scene has been built and its components created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene to the build list and returns its index.</summary>
    public int Register(SceneBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders.Add(builder);
        return _builders.Count - 1;
    }

    /// <summary>The index of the scene called <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _builders.Count; i++)
            if (_builders[i].Name == name) return i;
        return -1;
    }

    /// <summary>Asks for scene <paramref name="index"/> at the end of this frame. An unknown index is logged and ignored.</summary>
    public void Load(int index)
    {
        if ((uint)index >= (uint)_builders.Count)
        {
            Log.Error($"There is no scene {index} to load (the build list has {_builders.Count}).");
            return;
        }

        _pendingIndex = index;
    }

    /// <summary>Asks for the scene called <paramref name="name"/> at the end of this frame.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"There is no scene called '{name}' to load.");
            return;
        }

        _pendingIndex = index;
    }

    /// <summary>Replaces the active scene now (start-up and tests; game code uses <see cref="Load(int)"/>).</summary>
    public Scene LoadImmediate(int index)
    {
        if ((uint)index >= (uint)_builders.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}.");
        _pendingIndex = -1;
        ActiveScene?.Unload();
        var builder = _builders[index];
        var scene = new Scene(_runtime, builder.Name, index);
        ActiveScene = scene;
        scene.Lifecycle.Suspended = true;
        try
        {
            builder.Build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{builder.Name}' failed: {e.Message}. Keeping what was built.");
            if (_runtime.StrictExceptions) throw;
        }
        finally
        {
            scene.Lifecycle.Suspended = false;
        }

        scene.Lifecycle.ActivateRoots(scene.Roots);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Replaces the active scene with the one called <paramref name="name"/> now.</summary>
    public Scene LoadImmediate(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"There is no scene called '{name}'.", nameof(name));
        return LoadImmediate(index);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingIndex < 0) return;
        LoadImmediate(_pendingIndex);
    }
}
