/*
 * Pushes six nodes with known keys, lowers two of them and pops until the count reaches zero, so
 * the pop order proves both the sorting and the re-placing of lowered nodes.
 */
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Navigation;

public class NodeHeapTests
{
    [Fact]
    public void Nodes_come_out_cheapest_first_a_lowered_key_moves_up_and_clear_starts_over()
    {
        var heap = new NodeHeap(8);
        float[] keys = [5f, 3f, 8f, 1f, 9f, 4f];
        for (var n = 0; n < keys.Length; n++)
        {
            heap.Push(n, keys[n]);
        }

        heap.Lower(4, 2f); // 9 -> 2: now second
        heap.Lower(2, 0.5f); // 8 -> 0.5: now first
        var order = new List<int>();
        while (heap.Count > 0)
        {
            order.Add(heap.Pop());
        }

        Assert.Equal([2, 3, 4, 1, 5, 0], order);

        heap.Push(7, 1f);
        heap.Push(6, 2f);
        heap.Clear();
        Assert.Equal(0, heap.Count);
        // Node 6 was still queued when the heap was cleared, so this also shows that a cleared
        // node can be pushed again.
        heap.Push(6, 2f);
        Assert.Equal(6, heap.Pop());
    }
}
