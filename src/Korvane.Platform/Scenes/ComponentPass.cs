namespace Korvane.Platform.Scenes;

/// <summary>
/// One per-frame pass (update, fixed update or late update): the live components that override its hook, sorted by
/// pass order then by the order they joined the scene.
/// </summary>
/// <remarks>
/// Components that become live during a pass wait in <see cref="_pending"/> and join at the start of the next pass, so
/// a pass never sees its list change under it. Components that stop being live are dropped lazily while iterating.
/// </remarks>
internal sealed class ComponentPass
{
    private readonly ComponentState _flag;
    private List<Component> _items = new();
    private List<Component> _spare = new();
    private readonly List<Component> _pending = new();
    private bool _running;

    public ComponentPass(ComponentState flag) => _flag = flag;

    public int Count => _items.Count + _pending.Count;

    public void Register(Component component)
    {
        if ((component.State & _flag) != 0) return; // still in the list from an earlier life: it resumes in place
        component.State |= _flag;
        _pending.Add(component);
    }

    /// <summary>Runs <paramref name="call"/> for every live component; <paramref name="requireStarted"/> skips unstarted ones.</summary>
    public void Run(Action<Component> call, bool requireStarted, Runtime runtime, string hook)
    {
        if (_running) return;
        _running = true;
        try
        {
            MergePending();
            var items = _items;
            int write = 0;
            for (int read = 0; read < items.Count; read++)
            {
                var c = items[read];
                if ((c.State & ComponentState.Live) == 0)
                {
                    c.State &= ~_flag;
                    continue;
                }

                items[write++] = c;
                if (requireStarted && (c.State & ComponentState.Started) == 0) continue;
                var timings = runtime.Timings;
                long start = timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                long bytesBefore = timings != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    runtime.ReportException(e, c, hook);
                }
                timings?.AddComponent(c.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - start,
                    GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
            }

            items.RemoveRange(write, items.Count - write);
        }
        finally
        {
            _running = false;
        }
    }

    public void Clear()
    {
        foreach (var c in _items) c.State &= ~_flag;
        foreach (var c in _pending) c.State &= ~_flag;
        _items.Clear();
        _pending.Clear();
    }

    private void MergePending()
    {
        if (_pending.Count == 0) return;
        _pending.Sort(Compare);
        // Fast path: everything new sorts after what is already there (the usual case: ids only grow).
        if (_items.Count == 0 || Compare(_items[^1], _pending[0]) < 0)
        {
            _items.AddRange(_pending);
            _pending.Clear();
            return;
        }

        _spare.Clear();
        int i = 0, j = 0;
        while (i < _items.Count && j < _pending.Count)
            _spare.Add(Compare(_items[i], _pending[j]) <= 0 ? _items[i++] : _pending[j++]);
        while (i < _items.Count) _spare.Add(_items[i++]);
        while (j < _pending.Count) _spare.Add(_pending[j++]);
        (_items, _spare) = (_spare, _items);
        _spare.Clear();
        _pending.Clear();
    }

    private static int Compare(Component a, Component b)
    {
        int oa = ComponentTypeInfo.Get(a.GetType()).Order, ob = ComponentTypeInfo.Get(b.GetType()).Order;
        return oa != ob ? oa.CompareTo(ob) : a.Id.CompareTo(b.Id);
    }
}
