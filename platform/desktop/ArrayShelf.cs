namespace FeralArena.Platform.Rendering;

/// <summary>
/// Arrays of powers of two from 16 up, kept for reuse: what one batch gives back when it grows
/// or is pruned, the next one that grows takes. Its shelves are made up front, so taking and
/// giving back never allocates beyond the arrays themselves.
/// </summary>
internal sealed class ArrayShelf<T>
{
    private const int Smallest = 4;
    private const int Largest = 20;

    private readonly Stack<T[]>[] _shelves = new Stack<T[]>[Largest + 1];

    public ArrayShelf()
    {
        for (var i = Smallest; i <= Largest; i++)
        {
            _shelves[i] = new Stack<T[]>(64);
        }
    }

    /// <summary>Makes room for <paramref name="needed"/> items, keeping the ones held.</summary>
    public void Grow(ref T[] array, int needed)
    {
        if (needed <= array.Length)
        {
            return;
        }

        var shelf = Math.Max(Smallest, (int)Math.Ceiling(Math.Log2(Math.Max(needed, array.Length * 2))));
        var bigger = shelf <= Largest && _shelves[shelf].TryPop(out var kept) ? kept : new T[1 << shelf];
        Array.Copy(array, bigger, array.Length);
        GiveBack(ref array);
        array = bigger;
    }

    /// <summary>Puts the array on its shelf and leaves an empty one in its place.</summary>
    public void GiveBack(ref T[] array)
    {
        var shelf = array.Length > 0 ? (int)Math.Log2(array.Length) : 0;
        if (shelf is >= Smallest and <= Largest && array.Length == 1 << shelf && _shelves[shelf].Count < 64)
        {
            _shelves[shelf].Push(array);
        }

        array = [];
    }
}
