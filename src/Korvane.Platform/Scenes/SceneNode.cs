using System.Numerics;

namespace Korvane.Platform.Scenes;

/// <summary>
/// A node of the scene graph: a name, tag and layer, an active flag, a local pose relative to its parent, children in
/// order, and components in the order they were added. A node created with <c>new</c> belongs to no scene: it is a
/// template (or a tree under construction) and gets no lifecycle calls until it is attached to a scene.
/// </summary>
public sealed partial class SceneNode
{
    /// <summary>The tag of a node nobody tagged.</summary>
    public const string Untagged = "Untagged";

    private readonly List<SceneNode> _children = new();
    private readonly List<Component> _components = new();

    /// <summary>Counts changes to this node's component list, so systems can cache what they found on it.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Changes whenever this node or one of its parents is given another parent, so systems can cache what they found up the tree.</summary>
    internal int HierarchyStamp { get; private set; }
    private SceneNode? _parent;
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;
    private int _layer;
    private static int s_layerChanges;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    // World pose cache; a change of a local pose dirties the node and its descendants.
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vec3 _worldPosition;
    private Quat _worldRotation = Quat.Identity;
    private Vec3 _worldScale = Vec3.One;

    /// <summary>Creates a detached node (a template or a tree under construction).</summary>
    public SceneNode(string name = "Node") => Name = name ?? "Node";

    /// <summary>The node's name.</summary>
    public string Name { get; set; }

    /// <summary>The node's tag ("Untagged" unless content sets one).</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The node's layer, 0 to 31; values outside are rejected.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value < 32u)
            {
                if (value != _layer) Interlocked.Increment(ref s_layerChanges);
                _layer = value;
            }
            else Diagnostics.Log.Error($"Layer {value} of node '{Name}' is outside 0..31; kept {_layer}.");
        }
    }

    /// <summary>Counts layer changes of every node, so a registry kept by layer knows when to sort itself again.</summary>
    internal static int LayerChanges => Volatile.Read(ref s_layerChanges);

    /// <summary>The scene this node lives in, or null for a detached node.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>False once the node has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool DestroyQueued { get; set; }

    /// <summary>The parent node, or null for a root.</summary>
    public SceneNode? Parent => _parent;

    /// <summary>The top node of this node's tree.</summary>
    public SceneNode Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    /// <summary>The children in order.</summary>
    public IReadOnlyList<SceneNode> Children => _children;

    /// <summary>The number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Tests the tag.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---- activation ------------------------------------------------------------------------------------

    /// <summary>
    /// Sets the node's own active flag. Activating a node in a scene creates and enables its components (and those of
    /// its descendants that become active); deactivating disables them and stops their sequences.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        bool now = active && (_parent == null || _parent._activeInHierarchy);
        if (was == now) return;
        if (now) Scene?.Lifecycle.Activate(this);
        else Scene?.Lifecycle.Deactivate(this);
        if (Scene == null) RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        _activeInHierarchy = _activeSelf && (_parent == null || _parent._activeInHierarchy);
        foreach (var child in _children) child.RefreshActiveInHierarchy();
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    // ---- hierarchy -------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null makes it a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local pose is kept.
    /// A detached tree attached to a scene node joins that scene and its components come alive.
    /// </summary>
    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        if (parent == _parent || !IsAlive) return;
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
        {
            Diagnostics.Log.Error($"Cannot parent '{Name}' under '{parent.Name}': that would make a loop.");
            return;
        }

        if (parent != null && !parent.IsAlive)
        {
            Diagnostics.Log.Error($"Cannot parent '{Name}' under destroyed node '{parent.Name}'.");
            return;
        }

        var newScene = parent?.Scene ?? Scene;
        if (Scene != null && newScene != Scene)
        {
            Diagnostics.Log.Error($"Cannot move '{Name}' into another scene.");
            return;
        }

        Vec3 worldPos = Position;
        Quat worldRot = Rotation;
        Vec3 worldScale = LossyScale;
        bool wasActive = _activeInHierarchy && Scene != null;

        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        BumpHierarchyStamp();

        if (worldPositionStays)
        {
            SetWorldPoseRaw(worldPos, worldRot, worldScale);
        }

        MarkWorldDirty();

        if (Scene == null && newScene != null)
        {
            // A detached tree joins a scene: it comes alive as a whole.
            if (parent == null) newScene.AddRootRaw(this);
            newScene.Lifecycle.Join(this);
            return;
        }

        if (parent == null) Scene?.AddRootRaw(this);
        if (Scene == null)
        {
            RefreshActiveInHierarchy();
            return;
        }

        bool nowActive = _activeSelf && (parent == null || parent._activeInHierarchy);
        if (wasActive && !nowActive) Scene.Lifecycle.Deactivate(this);
        else if (!wasActive && nowActive) Scene.Lifecycle.Activate(this);
    }

    /// <summary>True when <paramref name="ancestor"/> is this node's parent or a parent of it.</summary>
    public bool IsDescendantOf(SceneNode ancestor)
    {
        for (var n = _parent; n != null; n = n._parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>The child at <paramref name="index"/>.</summary>
    public SceneNode GetChild(int index) => _children[index];

    /// <summary>The index of this node among its siblings (0 for a root).</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    internal List<SceneNode> ChildList => _children;

    /// <summary>Links a detached top node under <paramref name="parent"/> with no lifecycle work (the caller joins it).</summary>
    internal void SetParentDetachedRaw(SceneNode? parent)
    {
        _parent = parent;
        parent?._children.Add(this);
        BumpHierarchyStamp();
        MarkWorldDirty();
    }

    private void BumpHierarchyStamp()
    {
        HierarchyStamp++;
        foreach (var child in _children) child.BumpHierarchyStamp();
    }

    internal List<Component> ComponentList => _components;

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
        BumpHierarchyStamp();
    }

    internal void MarkDestroyedRecursive()
    {
        IsAlive = false;
        foreach (var c in _components) c.MarkDestroyed();
        foreach (var child in _children) child.MarkDestroyedRecursive();
    }

    // ---- components ------------------------------------------------------------------------------------

    /// <summary>
    /// Adds a new component of type <typeparamref name="T"/>. On a node active in a scene its <c>OnCreate</c> and
    /// <c>OnEnable</c> run before this returns; <paramref name="configure"/> runs before both.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        configure?.Invoke(component);
        AddComponent(component);
        return component;
    }

    /// <summary>Adds an existing, unattached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        if (Scene != null) Scene.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentRaw(Component component)
    {
        if (_components.Remove(component)) ComponentsVersion++;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (enabled or not), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    /// <summary>Tries to get the first component assignable to <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component assignable to <typeparamref name="T"/> on this node.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Adds every component assignable to <typeparamref name="T"/> on this node to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this node or a descendant, depth first in child order.
    /// Inactive nodes are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this node and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this node and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var found = n.GetComponent<T>();
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this node and its ancestors, nearest first.</summary>
    public List<T> GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        for (var n = this; n != null; n = n._parent) n.GetComponents(list);
        return list;
    }

    // ---- lookups ---------------------------------------------------------------------------------------

    /// <summary>The direct child called <paramref name="name"/>, or null. A path "a/b/c" walks down direct children.</summary>
    public SceneNode? FindChild(string name)
    {
        if (name.Contains('/'))
        {
            var node = this;
            foreach (var part in name.Split('/'))
            {
                node = node.FindChild(part);
                if (node == null) return null;
            }

            return node;
        }

        foreach (var child in _children)
            if (child.IsAlive && child.Name == name) return child;
        return null;
    }

    /// <summary>The first descendant called <paramref name="name"/>, depth first in child order, or null.</summary>
    public SceneNode? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (!child.IsAlive) continue;
            if (child.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Adds the descendants tagged <paramref name="tag"/> to <paramref name="results"/> in hierarchy order.</summary>
    public void FindDescendantsWithTag(string tag, List<SceneNode> results, bool includeInactive = false)
    {
        foreach (var child in _children)
        {
            if (!child.IsAlive || (!includeInactive && !child._activeInHierarchy)) continue;
            if (child.CompareTag(tag)) results.Add(child);
            child.FindDescendantsWithTag(tag, results, includeInactive);
        }
    }

    /// <summary>The descendants tagged <paramref name="tag"/> in hierarchy order.</summary>
    public List<SceneNode> FindDescendantsWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<SceneNode>();
        FindDescendantsWithTag(tag, list, includeInactive);
        return list;
    }

    /// <inheritdoc />
    public override string ToString() => $"SceneNode '{Name}'";
}
