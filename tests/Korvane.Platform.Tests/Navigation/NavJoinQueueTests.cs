using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

public class NavJoinQueueTests
{
    [Theory]
    [InlineData(1, 10)]
    [InlineData(7, 500)]
    [InlineData(42, 3000)]
    public void DequeuesInPriorityOrderWithEqualPrioritiesInTheSameOrderAsTheFrameworkHeap(int seed, int count)
    {
        // The bake's polygons depend on which of two equal joins goes first, so the queue must keep the order the
        // mesh was tuned with: that of the framework's four-way heap, pushes and pops interleaved.
        var random = new Random(seed);
        var queue = new NavJoinQueue();
        var reference = new PriorityQueue<int, long>();
        var taken = new List<int>();
        var expected = new List<int>();
        for (int i = 0; i < count; i++)
        {
            long priority = random.Next(0, 8) - ((long)random.Next(0, 2) << 40);
            queue.Enqueue(i, 0, 0, 0, priority);
            reference.Enqueue(i, priority);
            if (random.Next(3) == 0 && queue.TryDequeue(out NavJoinQueue.Entry e))
            {
                taken.Add(e.A);
                expected.Add(reference.Dequeue());
            }
        }
        long last = long.MinValue;
        while (queue.TryDequeue(out NavJoinQueue.Entry e))
        {
            Assert.True(e.Priority >= last);
            last = e.Priority;
            taken.Add(e.A);
        }
        while (reference.Count > 0) expected.Add(reference.Dequeue());

        Assert.Equal(expected, taken);
        Assert.Equal(0, queue.Count);
        Assert.False(queue.TryDequeue(out _));
    }
}
