using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// A seedable uniform random source (xoshiro128**), the same sequence on every machine for a seed.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The generator's state, for digests of a run.</summary>
    internal (uint, uint, uint, uint) State => (_s0, _s1, _s2, _s3);

    public void Reseed(int seed)
    {
        // SplitMix64 spreads the seed over the state so that nearby seeds differ.
        var x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / ((1 << 24) - 1));

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : (int)Math.Min(max, Range(min, max + 1L));

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A point inside the unit sphere, uniform by volume.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A point inside the unit circle, uniform by area.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2((NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A direction, uniform over the sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            var len = p.Length();
            if (len > 1e-4f)
            {
                return p / len;
            }
        }
    }

    private int Range(int min, long maxExclusive)
    {
        var span = (ulong)(maxExclusive - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>Shortcuts to the running engine's random source.</summary>
public static class Rng
{
    public static float Value => Engine.Current.Random.Value;

    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);

    public static int RangeInclusive(int min, int max) => Engine.Current.Random.RangeInclusive(min, max);

    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);

    public static Vector3 InsideUnitSphere => Engine.Current.Random.InsideUnitSphere();

    public static Vector2 InsideUnitCircle => Engine.Current.Random.InsideUnitCircle();

    public static Vector3 OnUnitSphere => Engine.Current.Random.OnUnitSphere();
}
