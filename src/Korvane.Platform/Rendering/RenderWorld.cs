using Korvane.Platform.Scenes;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The render model of one scene: its settings (sky, ambient, fog), decals, and every enabled camera, light and
/// renderer, which register themselves here while they are enabled and active. It simulates particles and ages
/// decals after the late updates; the desktop program draws what it holds. Get it with
/// <c>scene.GetSystem&lt;RenderWorld&gt;()</c>.
/// </summary>
public sealed class RenderWorld : SceneSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _staticRenderers = new();
    private readonly List<MeshRenderer> _dynamicRenderers = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<BlobShadow> _blobShadows = new();
    private RenderSettings _settings = new();
    private uint _effectSeeds;

    /// <summary>Runs after the other systems, so it sees the frame's final poses.</summary>
    public override int Order => SystemOrder.Render;

    /// <summary>The scene's sky, ambient light and fog.</summary>
    public RenderSettings Settings
    {
        get => _settings;
        set => _settings = value ?? new RenderSettings();
    }

    /// <summary>The scene's decals.</summary>
    public DecalSet Decals { get; } = new();

    /// <summary>Enabled cameras, in the order they were enabled (draw order is by <see cref="Camera.Depth"/>).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled lights.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Enabled static renderers (merged by the renderer).</summary>
    public IReadOnlyList<MeshRenderer> StaticRenderers => _staticRenderers;

    /// <summary>Enabled moving renderers.</summary>
    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamicRenderers;

    /// <summary>Enabled line renderers.</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>Enabled particle emitters.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Enabled blob shadows.</summary>
    public IReadOnlyList<BlobShadow> BlobShadows => _blobShadows;

    /// <summary>Changes whenever the set of static renderers or what they draw changes (the renderer re-merges then).</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The camera the game looks through: the enabled camera tagged "MainCamera" with the lowest depth, else any with the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in _cameras)
            {
                if (any == null || c.Depth < any.Depth) any = c;
                if (c.Node.CompareTag(Camera.MainCameraTag) && (tagged == null || c.Depth < tagged.Depth)) tagged = c;
            }

            return tagged ?? any;
        }
    }

    /// <summary>The sun: the brightest enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? sun = null;
            foreach (var l in _lights)
                if (l.Type == LightType.Directional && (sun == null || l.Intensity > sun.Intensity)) sun = l;
            return sun;
        }
    }

    /// <summary>The number of particles alive in all emitters.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (var e in _emitters) n += e.ParticleCount;
            return n;
        }
    }

    internal void Register(Camera camera) => AddOnce(_cameras, camera);

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(Light light) => AddOnce(_lights, light);

    internal void Unregister(Light light) => _lights.Remove(light);

    internal void Register(MeshRenderer renderer)
    {
        if (renderer.IsStatic)
        {
            if (AddOnce(_staticRenderers, renderer)) StaticVersion++;
        }
        else
        {
            AddOnce(_dynamicRenderers, renderer);
        }
    }

    internal void Unregister(MeshRenderer renderer)
    {
        if (_staticRenderers.Remove(renderer)) StaticVersion++;
        _dynamicRenderers.Remove(renderer);
    }

    internal void MarkStaticChanged() => StaticVersion++;

    internal void Register(LineRenderer line) => AddOnce(_lines, line);

    internal void Unregister(LineRenderer line) => _lines.Remove(line);

    internal void Register(ParticleEmitter emitter) => AddOnce(_emitters, emitter);

    internal void Unregister(ParticleEmitter emitter) => _emitters.Remove(emitter);

    internal void Register(BlobShadow blob) => AddOnce(_blobShadows, blob);

    internal void Unregister(BlobShadow blob) => _blobShadows.Remove(blob);

    /// <summary>A fresh seed for an effect's random stream, derived from the runtime's seed.</summary>
    internal uint NextEffectSeed()
    {
        _effectSeeds++;
        return unchecked((uint)Scene.Runtime.Seed * 2654435761u + _effectSeeds * 40503u);
    }

    /// <inheritdoc />
    protected internal override void OnLateFrame(float deltaTime)
    {
        // Index loop: an emitter may destroy its node here, which only queues the destruction.
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(deltaTime);
        Decals.Advance(deltaTime);
    }

    /// <inheritdoc />
    protected internal override void OnUnload()
    {
        _cameras.Clear();
        _lights.Clear();
        _staticRenderers.Clear();
        _dynamicRenderers.Clear();
        _lines.Clear();
        _emitters.Clear();
        _blobShadows.Clear();
        Decals.Clear();
        StaticVersion++;
    }

    private static bool AddOnce<T>(List<T> list, T item) where T : class
    {
        if (list.Contains(item)) return false;
        list.Add(item);
        return true;
    }
}
