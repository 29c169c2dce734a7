/*
 * Checks that a min-heap of node indices pops nodes in exactly the order of a plain reference
 * heap, ties included. One random stream drives both heaps through the same pushes, key decreases
 * and pops, while the test keeps its own record of which nodes are inside and with what key, so no
 * node is pushed twice or decreased while absent. What remains at the end is drained from both,
 * and the keys may then no longer fall.
 */
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

public class NavBinaryHeapTests
{
    [Theory]
    [InlineData(1, 20, 200)]
    [InlineData(9, 300, 4000)]
    [InlineData(77, 1500, 20000)]
    public void PopsEqualKeysAndLoweredKeysInTheOrderOfAPlainBinaryHeap(int seed, int nodes, int steps)
    {
        // Which of two equally cheap polygons a search expands first decides between equally short paths, so the
        // heap must keep the order of the textbook sift-up / sift-down heap the paths were measured with.
        var random = new Random(seed);
        var heap = new NavBinaryHeap(nodes);
        var reference = new ReferenceHeap(nodes);
        var inHeap = new bool[nodes];
        var keys = new float[nodes];
        for (int step = 0; step < steps; step++)
        {
            int action = random.Next(4);
            int node = random.Next(nodes);
            // An action that does not suit the node drops through to a pop, so action 0 on a node
            // already inside removes the top instead. That keeps the heaps from simply filling up.
            if (action < 2 && !inHeap[node])
            {
                // Few distinct keys, so ties are common.
                keys[node] = random.Next(0, 12) * 0.5f;
                heap.Push(node, keys[node]);
                reference.Push(node, keys[node]);
                inHeap[node] = true;
            }
            else if (action == 2 && inHeap[node])
            {
                // Keys only go down, by 0, 0.5 or 1, and stop at zero. A step of 0 also tests a
                // decrease that changes nothing.
                keys[node] = MathF.Max(0f, keys[node] - random.Next(0, 3) * 0.5f);
                heap.Decrease(node, keys[node]);
                reference.Decrease(node, keys[node]);
            }
            else if (reference.Count > 0)
            {
                int popped = heap.Pop();
                Assert.Equal(reference.Pop(), popped);
                inHeap[popped] = false;
            }
            Assert.Equal(reference.Count, heap.Count);
        }
        var previous = float.MinValue;
        while (reference.Count > 0)
        {
            int popped = heap.Pop();
            Assert.Equal(reference.Pop(), popped);
            Assert.True(keys[popped] >= previous);
            previous = keys[popped];
        }
        Assert.Equal(0, heap.Count);
    }

    /// <summary>A binary min-heap written the plain way: parallel arrays of nodes and keys, and each node's slot.</summary>
    private sealed class ReferenceHeap(int nodes)
    {
        private readonly int[] _nodes = new int[nodes];
        private readonly float[] _keys = new float[nodes];
        private readonly int[] _slot = new int[nodes];

        public int Count { get; private set; }

        public void Push(int node, float key) => SiftUp(Count++, node, key);

        public void Decrease(int node, float key) => SiftUp(_slot[node], node, key);

        public int Pop()
        {
            int top = _nodes[0];
            Count--;
            // Count is already lowered, so index Count is the last entry, which is put back from
            // the root. With nothing left there is nothing to move.
            if (Count > 0) SiftDown(0, _nodes[Count], _keys[Count]);
            return top;
        }

        private void SiftUp(int i, int node, float key)
        {
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                // Stopping at an equal parent leaves the newcomer below it; a strict comparison
                // would change the order of ties.
                if (_keys[parent] <= key) break;
                Place(i, _nodes[parent], _keys[parent]);
                i = parent;
            }
            Place(i, node, key);
        }

        private void SiftDown(int i, int node, float key)
        {
            while (true)
            {
                int child = i * 2 + 1;
                if (child >= Count) break;
                // The right child is taken only when strictly smaller, so the left one wins a tie.
                if (child + 1 < Count && _keys[child + 1] < _keys[child]) child++;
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
            // Decrease starts from this slot, so it must follow each move.
            _slot[node] = i;
        }
    }
}
