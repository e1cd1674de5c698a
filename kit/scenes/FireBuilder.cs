using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// One looping stream of a fire: particles a second and at most, their life, speed (and random
/// extra), size and growth, colours, rise (negative gravity), cone and drag.
/// </summary>
public readonly record struct Plume(float Rate, int Max, float Life, float Speed, float SpeedRandom, float Size, float Grow,
    Color Start, Color End, float Gravity, float Angle, float Radius, float Drag = 0f);

/// <summary>The fires of the kit's props, fireballs and creatures: one shape, each with its own plumes.</summary>
public static class FireBuilder
{
    /// <summary>
    /// A fire at <paramref name="at"/> under <paramref name="parent"/>, rising along the parent's up:
    /// glowing flames, sparks of embers where there are any, smoke <paramref name="smokeRise"/>
    /// metres above the flames' foot, and <paramref name="crackle"/> on the fire itself.
    /// </summary>
    public static GameObject Fire(string name, Transform parent, Vector3 at, ImpactArt.Sprites sprites,
        in Plume flames, Plume? embers, in Plume smoke, float smokeRise, AudioSource crackle)
    {
        var fire = new GameObject(name, parent);
        fire.Transform.LocalPosition = at;
        fire.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        Stream(fire, flames, sprites.Puff, additive: true);
        if (embers is { } sparks)
        {
            Stream(new GameObject("embers", fire.Transform), sparks, sprites.Spark, additive: true);
        }

        var smokeObject = new GameObject("smoke", fire.Transform);
        smokeObject.Transform.LocalPosition = new Vector3(0f, 0f, smokeRise);
        Stream(smokeObject, smoke, sprites.Puff, additive: false);
        fire.AddComponent(crackle);
        return fire;
    }

    private static void Stream(GameObject on, in Plume p, Sprite sprite, bool additive) => on.AddComponent(new ParticleSystem
    {
        Loop = true,
        EmissionRate = p.Rate,
        MaxParticles = p.Max,
        StartLifetime = p.Life,
        StartSpeed = p.Speed,
        StartSpeedRandom = p.SpeedRandom,
        StartSize = p.Size,
        EndSizeMultiplier = p.Grow,
        StartColor = p.Start,
        EndColor = p.End,
        GravityModifier = p.Gravity,
        ShapeAngle = p.Angle,
        ShapeRadius = p.Radius,
        Drag = p.Drag,
        Additive = additive,
        Sprite = sprite,
    });
}
