using System.Numerics;

namespace FeralArena.Platform;

/// <summary>World matrices of the copies of one mesh and material this frame.</summary>
internal sealed class InstanceBatch
{
    public Mesh Mesh = null!;
    public Material Material = null!;
    // Most batches hold a copy or two: they start small and grow once.
    public Matrix4x4[] Transforms = new Matrix4x4[4];
    public int Count;

    /// <summary>Each copy's bounding sphere (centre, radius), for choosing its lights.</summary>
    public Vector4[] Spheres = new Vector4[4];

    /// <summary>The renderer's frame count when it was last drawn.</summary>
    public long LastUsed;

    /// <summary>How far in front of the eye the nearest copy begins.</summary>
    public float Nearest;
    private float[] _near = new float[4];
    private float[] _order = [];
    private int[] _index = [];
    private Matrix4x4[] _sortedTransforms = [];
    private Vector4[] _sortedSpheres = [];
    private Vector3 _min;
    private Vector3 _max;

    /// <summary>A sphere round every copy: the lights of an instanced call are chosen for all of them at once.</summary>
    public Vector3 BoundsCentre => (_min + _max) * 0.5f;

    public float BoundsRadius => (_max - _min).Length() * 0.5f;

    /// <summary>Makes room for <paramref name="copies"/> without growing again, the sorting buffers too.</summary>
    public void Reserve(int copies)
    {
        if (copies > Transforms.Length)
        {
            var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)copies);
            Array.Resize(ref Transforms, size);
            Array.Resize(ref Spheres, size);
            Array.Resize(ref _near, size);
        }

        if (copies > 1)
        {
            ReserveSorting();
        }
    }

    private void ReserveSorting()
    {
        if (_order.Length < Transforms.Length)
        {
            _order = new float[Transforms.Length];
            _index = new int[Transforms.Length];
            _sortedTransforms = new Matrix4x4[Transforms.Length];
            _sortedSpheres = new Vector4[Transforms.Length];
        }
    }

    /// <summary>A copy: its world matrix, its bounds and how far in front of the eye it begins.</summary>
    public void Add(Matrix4x4 m, Vector3 centre, float radius, float near)
    {
        var k = Count;
        if (k == Transforms.Length)
        {
            Array.Resize(ref Transforms, k * 2);
            Array.Resize(ref Spheres, k * 2);
            Array.Resize(ref _near, k * 2);
        }

        Transforms[k] = m;
        Spheres[k] = new Vector4(centre, radius);
        _near[k] = near;
        Count++;
        var r = new Vector3(radius);
        _min = k == 0 ? centre - r : Vector3.Min(_min, centre - r);
        _max = k == 0 ? centre + r : Vector3.Max(_max, centre + r);
        Nearest = k == 0 ? near : MathF.Min(Nearest, near);
    }

    /// <summary>Puts the copies in order of <see cref="Add"/>'s nearness, nearest first.</summary>
    public void SortNearestFirst()
    {
        if (Count < 2)
        {
            return;
        }

        ReserveSorting();

        // Sorts indices by nearness, then gathers both arrays in that order.
        var keys = _order.AsSpan(0, Count);
        _near.AsSpan(0, Count).CopyTo(keys);
        var index = _index.AsSpan(0, Count);
        for (var k = 0; k < Count; k++)
        {
            index[k] = k;
        }

        keys.Sort(index);
        for (var k = 0; k < Count; k++)
        {
            _sortedTransforms[k] = Transforms[index[k]];
            _sortedSpheres[k] = Spheres[index[k]];
        }

        (Transforms, _sortedTransforms) = (_sortedTransforms, Transforms);
        (Spheres, _sortedSpheres) = (_sortedSpheres, Spheres);
    }
}
