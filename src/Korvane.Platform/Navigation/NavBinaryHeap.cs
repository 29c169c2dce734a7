namespace Korvane.Platform.Navigation;

/// <summary>
/// A min-heap of node ids ordered by a cost, with each node's slot remembered so a cheaper cost can move an open node
/// up without a search. Sized once for the mesh; pushing never allocates.
/// </summary>
internal sealed class NavBinaryHeap
{
    // A node and its key side by side: every comparison reads the key of the entry it may move next.
    private Entry[] _entries;
    private readonly int[] _slot;

    public NavBinaryHeap(int nodeCount)
    {
        _entries = new Entry[Math.Max(16, nodeCount)];
        _slot = new int[Math.Max(1, nodeCount)];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int node, float key)
    {
        if (Count == _entries.Length) Array.Resize(ref _entries, Count * 2);
        SiftUp(Count++, node, key);
    }

    /// <summary>Lowers the key of a node already in the heap.</summary>
    public void Decrease(int node, float key) => SiftUp(_slot[node], node, key);

    public int Pop()
    {
        Entry[] entries = _entries;
        int top = entries[0].Node;
        int count = --Count;
        if (count > 0) SiftDown(entries, count, entries[count].Node, entries[count].Key);
        return top;
    }

    private void SiftUp(int i, int node, float key)
    {
        Entry[] entries = _entries;
        int[] slot = _slot;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            Entry above = entries[parent];
            if (above.Key <= key) break;
            entries[i] = above;
            slot[above.Node] = i;
            i = parent;
        }
        entries[i] = new Entry(node, key);
        slot[node] = i;
    }

    private void SiftDown(Entry[] entries, int count, int node, float key)
    {
        int[] slot = _slot;
        int i = 0;
        while (true)
        {
            int child = i * 2 + 1;
            if (child >= count) break;
            if (child + 1 < count && entries[child + 1].Key < entries[child].Key) child++;
            Entry below = entries[child];
            if (below.Key >= key) break;
            entries[i] = below;
            slot[below.Node] = i;
            i = child;
        }
        entries[i] = new Entry(node, key);
        slot[node] = i;
    }

    private readonly record struct Entry(int Node, float Key);
}
