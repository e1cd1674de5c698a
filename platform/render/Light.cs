using System.Numerics;

namespace FeralArena.Platform;

/// <summary>What a light is: the sun, a bulb that shines all round, or a cone.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis from infinitely far away (the sun).</summary>
    Directional,

    /// <summary>Shines all round from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A cone along the object's forward axis, fading at its rim and at <see cref="Light.Range"/>.</summary>
    Spot,
}

/// <summary>
/// A light on its object. The brightest directional light is the scene's sun (the one that casts
/// shadows); point and spot lights light what is near them, a few per drawn object, chosen by
/// how much each adds there. Moving one or changing its colour costs nothing beyond a uniform.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.88f);

    /// <summary>Multiplies the colour; 1 is a clear day for the sun, full strength at the centre for the others.</summary>
    public float Intensity = 1f;

    /// <summary>Distance (metres) at which a point or spot light has faded to nothing.</summary>
    public float Range = 10f;

    /// <summary>Full angle of a spot light's cone, degrees; its light fades between the inner angle and this.</summary>
    public float SpotAngle = 45f;

    /// <summary>Full angle inside which a spot light shines at full strength, degrees.</summary>
    public float InnerSpotAngle = 30f;

    public Vector3 Direction => Transform.Forward;

    public Vector3 Position => Transform.Position;

    /// <summary>
    /// How much of a point or spot light's strength reaches <paramref name="distance"/> metres:
    /// 1 at the light, falling smoothly (no kink, no step) to exactly 0 at <paramref name="range"/>.
    /// The lighting shader uses the same curve.
    /// </summary>
    public static float Attenuation(float distance, float range)
    {
        if (range <= 0f || distance >= range)
        {
            return 0f;
        }

        var x = distance / range;
        var w = 1f - (x * x);
        return w * w;
    }

    /// <summary>How much of a spot light reaches a direction at <paramref name="cosAngle"/> from its axis: 1 inside the inner cone, 0 outside the outer.</summary>
    public static float ConeFactor(float cosAngle, float cosInner, float cosOuter)
    {
        var t = Mathx.InverseLerp(cosOuter, MathF.Max(cosInner, cosOuter + 1e-4f), cosAngle);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Cosines of half the inner and the outer cone angle, as the shader takes them.</summary>
    public (float Inner, float Outer) ConeCosines()
    {
        var outer = Mathx.Clamp(SpotAngle, 1f, 179f);
        var inner = Mathx.Clamp(InnerSpotAngle, 0f, outer);
        return (MathF.Cos(inner * 0.5f * Mathx.Deg2Rad), MathF.Cos(outer * 0.5f * Mathx.Deg2Rad));
    }

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<RenderWorld>().Lights, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<RenderWorld>().Lights, this);
}
