using System.Numerics;

namespace FeralArena.Platform;

/// <summary>One point or spot light as the renderer hands it to the shader this frame.</summary>
internal struct LocalLight
{
    public Vector3 Position;

    /// <summary>Unit axis of a spot's cone; unused for a point light.</summary>
    public Vector3 Direction;

    /// <summary>Colour times intensity.</summary>
    public Vector3 Color;

    public float Range;

    /// <summary>Cosines of half the inner and the outer cone angle; -1 and -2 for a point light (no cone).</summary>
    public float CosInner;

    public float CosOuter;

    /// <summary>How bright it is at its centre, on one scale for every colour.</summary>
    public float Strength;

    public static LocalLight From(Light l)
    {
        var c = l.Color;
        var rgb = new Vector3(c.R, c.G, c.B) * MathF.Max(0f, l.Intensity);
        var local = new LocalLight
        {
            Position = l.Position,
            Direction = l.Direction,
            Color = rgb,
            Range = MathF.Max(0f, l.Range),
            CosInner = -1f,
            CosOuter = -2f,
            Strength = (0.2126f * rgb.X) + (0.7152f * rgb.Y) + (0.0722f * rgb.Z),
        };
        if (l.Type == LightType.Spot)
        {
            (local.CosInner, local.CosOuter) = l.ConeCosines();
        }

        return local;
    }
}

/// <summary>
/// Picks the point and spot lights that light one drawn object: those whose reach touches its
/// bounding sphere, the ones that add the most there first (brighter and nearer win), at most as
/// many as the shader takes. Allocates nothing.
/// </summary>
internal static class LightSelection
{
    /// <summary>Local lights the lighting shader takes per draw.</summary>
    public const int MaxPerObject = 8;

    /// <summary>
    /// Writes into <paramref name="chosen"/> the indices of the lights that reach the sphere, best
    /// first, and returns how many (at most the span's length). Ties keep the lights' order.
    /// </summary>
    public static int Select(ReadOnlySpan<LocalLight> lights, Vector3 centre, float radius, Span<int> chosen)
    {
        Span<float> scores = stackalloc float[chosen.Length];
        var count = 0;
        for (var i = 0; i < lights.Length; i++)
        {
            var score = Score(lights[i], centre, radius);
            if (score <= 0f)
            {
                continue;
            }

            // Insertion into the short sorted list: the slot after the last one that scores at least as much.
            var at = count;
            while (at > 0 && scores[at - 1] < score)
            {
                at--;
            }

            if (at >= chosen.Length)
            {
                continue;
            }

            var last = Math.Min(count, chosen.Length - 1);
            for (var k = last; k > at; k--)
            {
                scores[k] = scores[k - 1];
                chosen[k] = chosen[k - 1];
            }

            scores[at] = score;
            chosen[at] = i;
            if (count < chosen.Length)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The most a light adds anywhere on the sphere: its strength at the sphere's nearest point; 0 when out of reach or outside a spot's cone.</summary>
    public static float Score(in LocalLight l, Vector3 centre, float radius)
    {
        var to = centre - l.Position;
        var distance = to.Length();
        var nearest = MathF.Max(0f, distance - radius);
        var score = l.Strength * Light.Attenuation(nearest, l.Range);
        if (score <= 0f || l.CosOuter < -1f || distance <= radius)
        {
            return score;
        }

        // A sphere outside the cone: the angle to its centre minus the angle it spans exceeds the half angle.
        var cosToCentre = Vector3.Dot(to / distance, l.Direction);
        var spanned = MathF.Asin(MathF.Min(1f, radius / distance));
        var angle = MathF.Acos(Mathx.Clamp(cosToCentre, -1f, 1f)) - spanned;
        return angle > MathF.Acos(l.CosOuter) ? 0f : score;
    }
}
