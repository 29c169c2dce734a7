namespace Korvane.Platform.Navigation;

/// <summary>
/// A min-heap of node ids ordered by a cost, with each node's slot remembered so a cheaper cost can move an open node
/// up without a search. Sized once for the mesh; pushing never allocates.
/// </summary>
internal sealed class NavBinaryHeap
{
    private int[] _nodes;
    private float[] _keys;
    private readonly int[] _slot;

    public NavBinaryHeap(int nodeCount)
    {
        _nodes = new int[Math.Max(16, nodeCount)];
        _keys = new float[_nodes.Length];
        _slot = new int[Math.Max(1, nodeCount)];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int node, float key)
    {
        if (Count == _nodes.Length)
        {
            Array.Resize(ref _nodes, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }
        SiftUp(Count++, node, key);
    }

    /// <summary>Lowers the key of a node already in the heap.</summary>
    public void Decrease(int node, float key) => SiftUp(_slot[node], node, key);

    public int Pop()
    {
        int top = _nodes[0];
        Count--;
        if (Count > 0) SiftDown(0, _nodes[Count], _keys[Count]);
        return top;
    }

    private void SiftUp(int i, int node, float key)
    {
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            Place(i, _nodes[parent], _keys[parent]);
            i = parent;
        }
        Place(i, node, key);
    }

    private void SiftDown(int i, int node, float key)
    {
        int count = Count;
        while (true)
        {
            int child = i * 2 + 1;
            if (child >= count) break;
            if (child + 1 < count && _keys[child + 1] < _keys[child]) child++;
            if (_keys[child] >= key) break;
            Place(i, _nodes[child], _keys[child]);
            i = child;
        }
        Place(i, node, key);
    }

    private void Place(int i, int node, float key)
    {
        _nodes[i] = node;
        _keys[i] = key;
        _slot[node] = i;
    }
}
