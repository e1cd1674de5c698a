using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The mixer's buses: groups of sounds mixed and levelled together under the master bus, each
/// answering to one of the player's volumes.
/// </summary>
public enum AudioChannel
{
    /// <summary>The game world: shots, steps, monsters, fire (the effects volume).</summary>
    Effects,

    /// <summary>The menus' own sounds: button clicks, notices (the menu volume); the only bus that sounds while its scene is paused.</summary>
    Menu,

    /// <summary>Music (the music volume).</summary>
    Music,

    /// <summary>A scene's bed of background sound: wind, surf, a city (the effects volume).</summary>
    Ambience,
}

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, <see cref="Stop"/>, looping)
/// and any number of one-shots that overlap it and each other. With <see cref="SpatialBlend"/>
/// at 1 the sound is placed: panned by its direction from the listener, faded with distance and
/// silent beyond <see cref="MaxDistance"/> (see <see cref="AudioSystem.Attenuation"/>). Disabling the source stops it; enabling it plays again when
/// <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>0..1; larger values play at full volume.</summary>
    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    public bool PlayOnAwake = true;

    public bool Mute;

    /// <summary>Which of the player's volume settings it answers to, under the master volume.</summary>
    public AudioChannel Channel = AudioChannel.Effects;

    /// <summary>0 plays the same everywhere, 1 fades with distance and pans.</summary>
    public float SpatialBlend;

    /// <summary>-1 left .. 1 right: where a sound that is not placed (its share of <see cref="SpatialBlend"/> below 1) sits.</summary>
    public float StereoPan;

    /// <summary>Full volume up to this distance (metres).</summary>
    public float MinDistance = 1f;

    /// <summary>Silent from this distance on (metres).</summary>
    public float MaxDistance = 500f;

    /// <summary>
    /// 0 (kept first) .. 256: when more voices play than the mixer sounds at once, the lower number
    /// wins, then the louder voice (nearer, or earlier in its clip's decay).
    /// </summary>
    public int Priority = DefaultPriority;

    public const int DefaultPriority = 128;

    [NoCopy]
    internal Voice Main;

    [NoCopy]
    // Room for a few at once from the start: the first one shot of a quiet scene's sound bed
    // otherwise grew the list in play.
    internal readonly List<Voice> OneShots = new(4);

    [NoCopy]
    private AudioSystem? _system;

    /// <summary>True while the main clip or a one-shot plays.</summary>
    public bool IsPlaying => Main.Active || OneShots.Count > 0;

    /// <summary>Seconds into the main clip; setting it moves the play position.</summary>
    public float Time
    {
        get => Main.Active ? Main.Time : 0f;
        set
        {
            if (Main.Active && Clip is not null)
            {
                var t = Mathx.Clamp(value, 0f, Clip.Length);
                if (MathF.Abs(t - Main.Time) > 1e-4f)
                {
                    // Only the clock moves: a device voice plays on from where it is.
                    Main.Time = t;
                }
            }
        }
    }

    /// <summary>Plays the clip from the start (a clip already playing starts over).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        Main = System.StartVoice(this, Clip, 1f, Loop);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        System.StopVoice(ref Main);
        for (var i = 0; i < OneShots.Count; i++)
        {
            var v = OneShots[i];
            System.StopVoice(ref v);
        }

        OneShots.Clear();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        OneShots.Add(System.StartVoice(this, clip, volumeScale, false));
    }

    /// <summary>Plays a clip once at a point, from a short-lived object that goes when it ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            return;
        }

        var obj = new GameObject("One shot audio");
        obj.Transform.Position = position;
        var src = obj.AddComponent(new AudioSource { Clip = clip, Volume = volume, SpatialBlend = 1f, PlayOnAwake = false });
        src.Play();
        GameObject.Destroy(obj, clip.Length + 0.1f);
    }

    protected internal override void OnEnable()
    {
        System.Add(this);
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        System.Remove(this);
    }

    private AudioSystem System => _system ??= GameObject.Scene!.GetSystem<AudioSystem>();

    /// <summary>One playing clip of a source.</summary>
    internal struct Voice
    {
        public AudioClip? Clip;
        public int Handle;
        public float Time;
        public float Scale;
        public bool Loop;

        public readonly bool Active => Clip is not null;
    }
}
