using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// A 64-bit digest of a run's state: the frame and step counts, game time, the random source
/// and every object of the active scene (name, tag, active flag, local pose), in creation
/// order. Two runs with the same digest after the same frames played alike; it reads only the
/// state, so taking it changes nothing, and it allocates nothing.
/// </summary>
public static class StateDigest
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(Engine engine)
    {
        var h = Offset;
        var t = engine.Time;
        Mix(ref h, (ulong)t.FrameCount);
        Mix(ref h, (ulong)t.FixedStepCount);
        Mix(ref h, BitConverter.DoubleToUInt64Bits(t.ElapsedPrecise));
        var (a, b, c, d) = engine.Random.State;
        Mix(ref h, ((ulong)a << 32) | b);
        Mix(ref h, ((ulong)c << 32) | d);
        if (engine.Scenes.Active is not { } scene)
        {
            return h;
        }

        Mix(ref h, scene.Name);
        var objects = scene.Objects;
        Mix(ref h, (ulong)objects.Count);
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            Mix(ref h, o.Name);
            Mix(ref h, o.Tag);
            Mix(ref h, o.ActiveSelf ? 1UL : 0UL);
            var tr = o.Transform;
            Mix(ref h, tr.LocalPosition);
            var q = tr.LocalRotation;
            Mix(ref h, new Vector3(q.X, q.Y, q.Z));
            Mix(ref h, BitConverter.SingleToUInt32Bits(q.W));
            Mix(ref h, tr.LocalScale);
        }

        return h;
    }

    /// <summary>The digest as the log shows it.</summary>
    public static string Text(ulong digest) => digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void Mix(ref ulong h, ulong v)
    {
        h = (h ^ v) * Prime;
        h ^= h >> 29;
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, ((ulong)BitConverter.SingleToUInt32Bits(v.X) << 32) | BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, string s)
    {
        // Not string.GetHashCode: it differs from process to process.
        Mix(ref h, (ulong)s.Length);
        foreach (var ch in s)
        {
            h = (h ^ ch) * Prime;
        }
    }
}
