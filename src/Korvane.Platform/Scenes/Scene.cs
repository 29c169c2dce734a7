using Korvane.Platform.LinearMath;
using Korvane.Platform.Time;

namespace Korvane.Platform.Scenes;

/// <summary>
/// A loaded scene: its root nodes, the components' lifecycle and per-frame passes, its services (physics, animation,
/// …, registered as <see cref="SceneSystem"/>s), timed sequences, deferred destruction and scene-wide lookups.
/// Built by a <see cref="SceneBuilder"/> through <see cref="SceneManager"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneNode> _roots = new();
    private readonly List<SceneSystem> _systems = new();
    private readonly List<PendingDestroy> _destroyQueue = new();
    private readonly List<PendingDestroy> _destroyDue = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Lifecycle = new SceneLifecycle(this);
        // Each scene draws from its own generator so a headless run with the same seed and input replays exactly.
        Random = new GameRandom(unchecked(runtime.Seed * 31 + buildIndex));
        Sequences = new SequenceScheduler(this);
    }

    /// <summary>The runtime that runs this scene.</summary>
    public Runtime Runtime { get; }

    /// <summary>The names of this scene's layers, set by its content.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene's index in the build list.</summary>
    public int BuildIndex { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root nodes in order.</summary>
    public IReadOnlyList<SceneNode> Roots => _roots;

    /// <summary>The scene's seeded random generator; all gameplay randomness goes through it.</summary>
    public GameRandom Random { get; }

    /// <summary>The runtime's clock.</summary>
    public GameClock Clock => Runtime.Clock;

    internal SceneLifecycle Lifecycle { get; }

    internal SequenceScheduler Sequences { get; }

    // ---- nodes -----------------------------------------------------------------------------------------

    /// <summary>Creates an empty node in this scene, under <paramref name="parent"/> or as a root.</summary>
    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var node = new SceneNode(name);
        Add(node, parent);
        return node;
    }

    /// <summary>
    /// Links a detached tree into this scene under <paramref name="parent"/> (or as a root), keeping its local pose.
    /// Its components are created and enabled as a whole.
    /// </summary>
    public SceneNode Add(SceneNode detached, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(detached);
        if (detached.Scene != null) throw new InvalidOperationException($"'{detached.Name}' is already in a scene.");
        if (detached.Parent != null) throw new InvalidOperationException($"'{detached.Name}' is not the top of its tree.");
        if (parent != null && parent.Scene != this) throw new InvalidOperationException($"Parent '{parent.Name}' is not in this scene.");
        if (parent == null)
        {
            AddRootRaw(detached);
            Lifecycle.Join(detached);
        }
        else
        {
            detached.SetParent(parent, worldPositionStays: false);
        }

        return detached;
    }

    /// <summary>
    /// Clones <paramref name="template"/> (a whole subtree with its components and their field values) into this scene
    /// at the given world pose, under <paramref name="parent"/> or as a root.
    /// </summary>
    public SceneNode Instantiate(SceneNode template, Vec3 position, Quat rotation, SceneNode? parent = null)
    {
        var clone = TemplateCloner.Clone(template);
        clone.SetParentDetachedRaw(parent);
        clone.SetWorldPoseRaw(position, rotation, parent == null ? template.LocalScale : template.LocalScale * parent.LossyScale);
        JoinClone(clone, parent);
        return clone;
    }

    /// <summary>Clones <paramref name="template"/> into this scene keeping its local pose, under <paramref name="parent"/> or as a root.</summary>
    public SceneNode Instantiate(SceneNode template, SceneNode? parent = null)
    {
        var clone = TemplateCloner.Clone(template);
        clone.SetParentDetachedRaw(parent);
        JoinClone(clone, parent);
        return clone;
    }

    private void JoinClone(SceneNode clone, SceneNode? parent)
    {
        if (parent == null) AddRootRaw(clone);
        Lifecycle.Join(clone);
    }

    /// <summary>Destroys a node (with its subtree) at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(SceneNode node, float delay = 0f)
    {
        if (node == null || !node.IsAlive || node.DestroyQueued) return;
        if (node.Scene != this)
        {
            Diagnostics.Log.Error($"Destroy: '{node.Name}' is not in scene '{Name}'.");
            return;
        }

        if (delay <= 0f || !float.IsFinite(delay)) node.DestroyQueued = true;
        _destroyQueue.Add(new PendingDestroy(node, Clock.TimeAsDouble + (float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f)));
    }

    /// <summary>Destroys a component at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(Component component, float delay = 0f)
    {
        if (component == null || !component.IsAlive || (component.State & ComponentState.DestroyQueued) != 0) return;
        if (delay <= 0f || !float.IsFinite(delay)) component.State |= ComponentState.DestroyQueued;
        _destroyQueue.Add(new PendingDestroy(component, Clock.TimeAsDouble + (float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f)));
    }

    /// <summary>Carries out the destructions that are due; runs at the end of the frame.</summary>
    internal void ProcessDestroyQueue()
    {
        // Destroy callbacks may destroy more; those run in the same frame, up to a sane number of rounds.
        for (int round = 0; round < 16 && _destroyQueue.Count > 0; round++)
        {
            _destroyDue.Clear();
            double now = Clock.TimeAsDouble;
            int write = 0;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var p = _destroyQueue[i];
                if (p.Due <= now) _destroyDue.Add(p);
                else _destroyQueue[write++] = p;
            }

            _destroyQueue.RemoveRange(write, _destroyQueue.Count - write);
            if (_destroyDue.Count == 0) break;
            foreach (var p in _destroyDue)
            {
                if (p.Target is SceneNode n) Lifecycle.DestroyNow(n);
                else if (p.Target is Component c) Lifecycle.DestroyNow(c);
            }
        }

        _destroyDue.Clear();
    }

    internal void AddRootRaw(SceneNode node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRoot(SceneNode node) => _roots.Remove(node);

    /// <summary>Destroys everything at once (scene unload): disables all, then destroys all.</summary>
    internal void Unload()
    {
        var roots = _roots.ToArray();
        foreach (var r in roots) DeactivateForUnload(r);
        foreach (var r in roots) Lifecycle.DestroyNow(r);
        _destroyQueue.Clear();
        Sequences.Clear();
        Lifecycle.Clear();
        foreach (var s in _systems)
        {
            try
            {
                s.OnUnload();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error($"Scene system {s.GetType().Name} failed to unload: {e.Message}");
            }
        }

        _systems.Clear();
        IsLoaded = false;
    }

    private void DeactivateForUnload(SceneNode root)
    {
        if (root.ActiveSelf && root.ActiveInHierarchy) root.SetActive(false);
    }

    // ---- systems ---------------------------------------------------------------------------------------

    /// <summary>The scene's system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var system = new T();
        system.Attach(this);
        int index = _systems.Count;
        while (index > 0 && _systems[index - 1].Order > system.Order) index--;
        _systems.Insert(index, system);
        system.OnAttached();
        return system;
    }

    /// <summary>The scene's system of type <typeparamref name="T"/> if one was created.</summary>
    public bool TryGetSystem<T>(out T system) where T : SceneSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                system = t;
                return true;
            }
        }

        system = null!;
        return false;
    }

    internal List<SceneSystem> Systems => _systems;

    // ---- lookups ---------------------------------------------------------------------------------------

    /// <summary>The first active node tagged <paramref name="tag"/> in hierarchy order, or null.</summary>
    public SceneNode? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            if (!root.IsAlive || !root.ActiveInHierarchy) continue;
            if (root.CompareTag(tag)) return root;
            var found = FindTagBelow(root, tag);
            if (found != null) return found;
        }

        return null;
    }

    private static SceneNode? FindTagBelow(SceneNode node, string tag)
    {
        foreach (var child in node.ChildList)
        {
            if (!child.IsAlive || !child.ActiveInHierarchy) continue;
            if (child.CompareTag(tag)) return child;
            var found = FindTagBelow(child, tag);
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Every active node tagged <paramref name="tag"/> in hierarchy order.</summary>
    public List<SceneNode> FindAllWithTag(string tag)
    {
        var list = new List<SceneNode>();
        foreach (var root in _roots)
        {
            if (!root.IsAlive || !root.ActiveInHierarchy) continue;
            if (root.CompareTag(tag)) list.Add(root);
            root.FindDescendantsWithTag(tag, list);
        }

        return list;
    }

    /// <summary>The first active node called <paramref name="name"/> in hierarchy order, or null.</summary>
    public SceneNode? FindNode(string name)
    {
        foreach (var root in _roots)
        {
            if (!root.IsAlive || !root.ActiveInHierarchy) continue;
            if (root.Name == name) return root;
            var found = root.FindDescendant(name);
            if (found is { ActiveInHierarchy: true }) return found;
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active node, in hierarchy order.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active nodes, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every component of type <typeparamref name="T"/> on active
    /// nodes, in hierarchy order; for callers that search often and keep one list.
    /// </summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <inheritdoc />
    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";

    private readonly record struct PendingDestroy(object Target, double Due);
}
