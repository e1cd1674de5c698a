using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Positional one-off sounds: a template carrying an audio source and a <see cref="timer_destroy"/>;
/// the copier gives the copy its clip and hearing distance, plays it and hangs it on a point
/// (a muzzle, a creature) so it moves with it.
/// </summary>
public static class SoundEmitter
{
    /// <summary>
    /// A recycled emitter template: copies come back from the scene's pool, so a weapon firing
    /// ten times a second makes no garbage. <paramref name="ticks"/> is its lifetime (hundredths,
    /// whole seconds count); callers that need longer set the copy's ticks right after copying.
    /// </summary>
    public static GameObject CreateTemplate(string name = "sound_emitter", int ticks = 200)
    {
        var t = GameObject.CreateTemplate(name);
        t.Pooled = true;
        t.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f, MinDistance = 1.5f });
        t.AddComponent(new timer_destroy { ticks = ticks });
        return t;
    }

    /// <summary>
    /// Copies <paramref name="template"/> at <paramref name="position"/> and <paramref name="rotation"/>,
    /// sets its audio source's clip and maximum hearing distance (metres), looping off, plays it and
    /// makes it a child of <paramref name="attachTo"/> keeping its world place. Returns the copy.
    /// </summary>
    public static GameObject Play(GameObject template, Vector3 position, Quaternion rotation, AudioClip? clip, float maxDistance, Transform? attachTo)
    {
        var copy = GameObject.Instantiate(template, position, rotation);
        if (copy.GetComponentInChildren<AudioSource>() is { } source)
        {
            source.Clip = clip;
            source.MaxDistance = maxDistance;
            source.Loop = false;
            source.Play();
        }

        if (attachTo is not null)
        {
            copy.Transform.SetParent(attachTo, keepWorld: true);
        }

        return copy;
    }
}
