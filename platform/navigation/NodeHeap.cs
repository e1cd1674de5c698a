namespace FeralArena.Platform;

/// <summary>
/// A binary min-heap of node indices 0..capacity-1 keyed by a float, whose keys can be lowered
/// in place (the open set of a path search). Sized once; nothing is allocated after.
/// </summary>
internal sealed class NodeHeap
{
    private readonly int[] _heap;
    private readonly int[] _slot;
    private readonly float[] _key;

    public NodeHeap(int capacity)
    {
        _heap = new int[capacity];
        _slot = new int[capacity];
        _key = new float[capacity];
    }

    public int Count { get; private set; }

    /// <summary>Empties the heap; old entries are simply forgotten.</summary>
    public void Clear() => Count = 0;

    /// <summary>Adds <paramref name="node"/>, which must not be in the heap, with <paramref name="key"/>.</summary>
    public void Push(int node, float key)
    {
        _key[node] = key;
        _heap[Count] = node;
        _slot[node] = Count;
        Count++;
        Up(Count - 1);
    }

    /// <summary>Removes and returns the node of the lowest key (of equal keys, the one the heap holds at its top).</summary>
    public int Pop()
    {
        var top = _heap[0];
        Count--;
        if (Count > 0)
        {
            _heap[0] = _heap[Count];
            _slot[_heap[0]] = 0;
            Down(0);
        }

        return top;
    }

    /// <summary>Gives <paramref name="node"/>, which is in the heap, the lower <paramref name="key"/>.</summary>
    public void Lower(int node, float key)
    {
        _key[node] = key;
        Up(_slot[node]);
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_key[_heap[p]] <= _key[_heap[i]])
            {
                break;
            }

            Swap(i, p);
            i = p;
        }
    }

    private void Down(int i)
    {
        var count = Count;
        while (true)
        {
            var l = (2 * i) + 1;
            if (l >= count)
            {
                return;
            }

            var r = l + 1;
            var m = r < count && _key[_heap[r]] < _key[_heap[l]] ? r : l;
            if (_key[_heap[i]] <= _key[_heap[m]])
            {
                return;
            }

            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _slot[_heap[a]] = a;
        _slot[_heap[b]] = b;
    }
}
