using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

// Stand-ins for the world pieces that are being built on their own branch; this file goes when
// they are merged.

/// <summary>Stand-in shot queue.</summary>
public sealed class shoot_handle : Component
{
    public readonly List<add_shoot> added_shoots = [];

    public void register_shoot(Vector3 pos, Vector3 rot, int dmg) => added_shoots.Add(new add_shoot(pos, rot, dmg));

    protected override void Update() => added_shoots.Clear();
}

/// <summary>Stand-in shot record.</summary>
public readonly record struct add_shoot(Vector3 pos, Vector3 rot, int dmg);

/// <summary>Stand-in target list.</summary>
public sealed class targets_for_bunny : Component
{
    public readonly List<GameObject> targets = [];

    public void Add_Target(GameObject target) => targets.Add(target);
}

/// <summary>Stand-in timed removal.</summary>
public sealed class timer_destroy : Component
{
    public int ticks = 100;

    protected override void Start() => Destroy(GameObject, ticks / 100);
}

/// <summary>Stand-in sound emitter helper.</summary>
public static class sound_emitter
{
    public static GameObject play(GameObject template, Vector3 position, Quaternion rotation, AudioClip? clip, float max_distance, Transform attach_to)
    {
        var copy = Component.Instantiate(template, position, rotation);
        if (copy.GetComponent<AudioSource>() is { } source)
        {
            source.Clip = clip;
            source.MaxDistance = max_distance;
            source.Play();
        }

        copy.Transform.SetParent(attach_to, keepWorld: true);
        return copy;
    }
}
