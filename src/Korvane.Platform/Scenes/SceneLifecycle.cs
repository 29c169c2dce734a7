using Korvane.Platform.Time;

namespace Korvane.Platform.Scenes;

/// <summary>
/// Drives component lifecycles for one scene: creation on first activation, enable/disable, the start queue, the three
/// per-frame passes, and destruction. Every hook call goes through here so one place decides the order.
/// </summary>
internal sealed class SceneLifecycle
{
    private readonly Scene _scene;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly Stack<List<SceneNode>> _nodeListPool = new();
    private long _nextComponentId = 1;

    public SceneLifecycle(Scene scene)
    {
        _scene = scene;
        Update = new ComponentPass(ComponentState.InUpdateList);
        FixedUpdate = new ComponentPass(ComponentState.InFixedList);
        LateUpdate = new ComponentPass(ComponentState.InLateList);
    }

    public ComponentPass Update { get; }

    public ComponentPass FixedUpdate { get; }

    public ComponentPass LateUpdate { get; }

    /// <summary>While true (during a scene build) activation waits, so every node exists before any OnCreate runs.</summary>
    public bool Suspended { get; set; }

    private Runtime Runtime => _scene.Runtime;

    /// <summary>A detached tree has been linked into the scene: claim it and bring it alive.</summary>
    public void Join(SceneNode root)
    {
        AssignScene(root);
        root.RefreshActiveInHierarchy();
        if (!Suspended && root.ActiveInHierarchy) Activate(root);
    }

    private void AssignScene(SceneNode node)
    {
        node.Scene = _scene;
        foreach (var child in node.ChildList) AssignScene(child);
    }

    /// <summary>
    /// The node has become active in the hierarchy. Every component of the newly active subtree that was never created
    /// gets OnCreate first (nodes in hierarchy order, components in the order added); then the enabled ones get OnEnable.
    /// </summary>
    public void Activate(SceneNode node)
    {
        node.RefreshActiveInHierarchy();
        if (Suspended || !node.ActiveInHierarchy) return;
        var nodes = RentNodeList();
        CollectActive(node, nodes);
        RunActivation(nodes);
        ReturnNodeList(nodes);
    }

    /// <summary>Activates several trees as one activation (a freshly built scene): all creations first, then all enables.</summary>
    public void ActivateRoots(IReadOnlyList<SceneNode> roots)
    {
        var nodes = RentNodeList();
        var snapshot = new SceneNode[roots.Count];
        for (int i = 0; i < snapshot.Length; i++) snapshot[i] = roots[i];
        foreach (var root in snapshot)
        {
            root.RefreshActiveInHierarchy();
            CollectActive(root, nodes);
        }

        RunActivation(nodes);
        ReturnNodeList(nodes);
    }

    private void RunActivation(List<SceneNode> nodes)
    {
        foreach (var n in nodes)
        {
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!n.ActiveInHierarchy || !n.IsAlive) break;
                var c = comps[i];
                if ((c.State & (ComponentState.Created | ComponentState.Destroyed)) != 0) continue;
                c.State |= ComponentState.Created;
                Call(c, static x => x.OnCreate(), nameof(Component.OnCreate));
            }
        }

        foreach (var n in nodes)
        {
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!n.ActiveInHierarchy || !n.IsAlive) break;
                var c = comps[i];
                if (c.Enabled && (c.State & (ComponentState.Created | ComponentState.Live | ComponentState.Destroyed)) ==
                    ComponentState.Created)
                    MakeLive(c);
            }
        }
    }

    /// <summary>The node has stopped being active in the hierarchy: disable what was live and stop its sequences.</summary>
    public void Deactivate(SceneNode node)
    {
        var nodes = RentNodeList();
        CollectActive(node, nodes); // the flags still say what was active
        node.RefreshActiveInHierarchy();
        foreach (var n in nodes)
        {
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (n.ActiveInHierarchy) break; // re-activated by a callback
                if ((c.State & ComponentState.Live) != 0) MakeDead(c);
                SequenceScheduler.StopAll(c);
            }
        }

        ReturnNodeList(nodes);
    }

    /// <summary>A component was added to a node of this scene.</summary>
    public void ComponentAdded(Component c)
    {
        if (Suspended || !c.Node.ActiveInHierarchy) return;
        c.State |= ComponentState.Created;
        Call(c, static x => x.OnCreate(), nameof(Component.OnCreate));
        if (c.Enabled && c.IsAlive && c.Node.ActiveInHierarchy && (c.State & ComponentState.Live) == 0) MakeLive(c);
    }

    /// <summary>The component's Enabled flag changed.</summary>
    public void EnabledChanged(Component c)
    {
        if (!c.IsAlive || (c.State & ComponentState.Created) == 0 || !c.Node.ActiveInHierarchy) return;
        if (c.Enabled && (c.State & ComponentState.Live) == 0) MakeLive(c);
        else if (!c.Enabled && (c.State & ComponentState.Live) != 0) MakeDead(c);
    }

    private void MakeLive(Component c)
    {
        c.State |= ComponentState.Live;
        // Pass order among equals is the order components first came alive: hierarchy order for a built scene.
        if (c.Id == 0) c.Id = _nextComponentId++;
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate) Update.Register(c);
        if (info.HasFixedUpdate) FixedUpdate.Register(c);
        if (info.HasLateUpdate) LateUpdate.Register(c);
        if ((c.State & (ComponentState.Started | ComponentState.InStartQueue)) == 0)
        {
            c.State |= ComponentState.InStartQueue;
            _startQueue.Add(c);
        }

        Call(c, static x => x.OnEnable(), nameof(Component.OnEnable));
    }

    private void MakeDead(Component c)
    {
        c.State &= ~ComponentState.Live;
        Call(c, static x => x.OnDisable(), nameof(Component.OnDisable));
    }

    /// <summary>Runs OnStart for every live component that has not started (including ones enabled by other starts).</summary>
    public void RunStarts()
    {
        for (int round = 0; round < 64 && _startQueue.Count > 0; round++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.State &= ~ComponentState.InStartQueue;
                if ((c.State & (ComponentState.Live | ComponentState.Started)) != ComponentState.Live) continue;
                c.State |= ComponentState.Started;
                Call(c, static x => x.OnStart(), nameof(Component.OnStart));
            }
        }

        _startBatch.Clear();
    }

    /// <summary>Destroys a node and its subtree now: OnDisable for live components, then OnDestroy for created ones.</summary>
    public void DestroyNow(SceneNode node)
    {
        if (!node.IsAlive) return;
        var nodes = RentNodeList();
        CollectAll(node, nodes);

        if (node.Parent != null) node.DetachFromParentForDestroy();
        else _scene.RemoveRoot(node);
        node.SetActiveInHierarchyFlag(false);

        foreach (var n in nodes)
        {
            n.SetActiveInHierarchyFlag(false);
            foreach (var c in n.ComponentList)
            {
                if ((c.State & ComponentState.Live) != 0) MakeDead(c);
                SequenceScheduler.StopAll(c);
            }
        }

        foreach (var n in nodes)
        foreach (var c in n.ComponentList)
        {
            bool created = (c.State & ComponentState.Created) != 0;
            c.MarkDestroyed();
            if (created) Call(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        }

        node.MarkDestroyedRecursive();
        ReturnNodeList(nodes);
    }

    /// <summary>Destroys one component now.</summary>
    public void DestroyNow(Component c)
    {
        if (!c.IsAlive) return;
        if ((c.State & ComponentState.Live) != 0) MakeDead(c);
        SequenceScheduler.StopAll(c);
        bool created = (c.State & ComponentState.Created) != 0;
        c.MarkDestroyed();
        if (c.IsAttached) c.Node.RemoveComponentRaw(c);
        if (created) Call(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
    }

    public void Clear()
    {
        Update.Clear();
        FixedUpdate.Clear();
        LateUpdate.Clear();
        _startQueue.Clear();
    }

    private void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Runtime.ReportException(e, c, name);
        }
    }

    private static void CollectActive(SceneNode node, List<SceneNode> into)
    {
        if (!node.ActiveInHierarchy || !node.IsAlive) return;
        into.Add(node);
        foreach (var child in node.ChildList) CollectActive(child, into);
    }

    private static void CollectAll(SceneNode node, List<SceneNode> into)
    {
        into.Add(node);
        foreach (var child in node.ChildList) CollectAll(child, into);
    }

    private List<SceneNode> RentNodeList() => _nodeListPool.Count > 0 ? _nodeListPool.Pop() : new List<SceneNode>();

    private void ReturnNodeList(List<SceneNode> list)
    {
        list.Clear();
        _nodeListPool.Push(list);
    }
}
