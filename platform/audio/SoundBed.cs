namespace FeralArena.Platform;

/// <summary>One looping layer of a <see cref="SoundBed"/>: a clip at a level and a place in the stereo field.</summary>
/// <param name="Clip">Loops without a click (see <see cref="Synth.Loop"/>).</param>
/// <param name="Volume">0..1.</param>
/// <param name="Pan">-1 left .. 1 right.</param>
public readonly record struct BedLayer(AudioClip Clip, float Volume, float Pan = 0f);

/// <summary>Sounds a bed drops in now and then (a bird, a dog far off), each at a random place and level.</summary>
/// <param name="Clips">One is picked at random each time.</param>
/// <param name="MinGap">Seconds between two, at least.</param>
/// <param name="MaxGap">Seconds between two, at most.</param>
/// <param name="MinVolume">The quietest it plays.</param>
/// <param name="MaxVolume">The loudest it plays.</param>
/// <param name="Spread">How far to the sides it may sit, 0..1.</param>
public sealed record BedSpots(AudioClip[] Clips, float MinGap, float MaxGap, float MinVolume, float MaxVolume, float Spread = 0.8f);

/// <summary>
/// A scene's bed of sound: looping layers (wind, surf, a city, music), each on a source of its own,
/// started together so layers made as a stereo pair stay in step, and spots dropped in at random
/// gaps. Its sources are on <see cref="Channel"/> (ambience by default) with a high priority, so a
/// busy moment does not push them out. Its chances come from a seeded source of its own: the
/// game's random sequence is not touched.
/// </summary>
public sealed class SoundBed : Component
{
    /// <summary>Priority of the bed's voices: after the menus', before the world's.</summary>
    public const int BedPriority = 16;

    private const int SpotSources = 3;

    public AudioChannel Channel = AudioChannel.Ambience;

    public BedLayer[] Layers = [];

    public BedSpots[] Spots = [];

    public int Seed = 1;

    [NoCopy]
    private AudioSource[] _layers = [];

    [NoCopy]
    private AudioSource[] _spots = [];

    [NoCopy]
    private float[] _waits = [];

    [NoCopy]
    private int _nextSpot;

    [NoCopy]
    private uint _random;

    /// <summary>The layers' sources (for a test or a mixer view).</summary>
    public IReadOnlyList<AudioSource> LayerSources => _layers;

    protected internal override void Start()
    {
        _random = (uint)(Seed * 2654435761u) | 1u;
        _layers = new AudioSource[Layers.Length];
        for (var i = 0; i < Layers.Length; i++)
        {
            var l = Layers[i];
            _layers[i] = Source($"bed {l.Clip.Name}", l.Clip, l.Volume, l.Pan, loop: true);
        }

        _spots = new AudioSource[Spots.Length == 0 ? 0 : SpotSources];
        for (var i = 0; i < _spots.Length; i++)
        {
            _spots[i] = Source("bed spot", null, 1f, 0f, loop: false);
        }

        _waits = new float[Spots.Length];
        for (var i = 0; i < Spots.Length; i++)
        {
            _waits[i] = Between(0.3f * Spots[i].MinGap, Spots[i].MaxGap);
        }

        foreach (var s in _layers)
        {
            s.Play();
        }
    }

    protected internal override void Update()
    {
        for (var i = 0; i < Spots.Length; i++)
        {
            _waits[i] -= Time.DeltaTime;
            if (_waits[i] > 0f)
            {
                continue;
            }

            var spot = Spots[i];
            _waits[i] = Between(spot.MinGap, spot.MaxGap);
            if (spot.Clips.Length == 0)
            {
                continue;
            }

            var source = _spots[_nextSpot];
            _nextSpot = (_nextSpot + 1) % _spots.Length;
            if (source.IsPlaying)
            {
                // Its pan would move a sound already playing.
                continue;
            }

            source.StereoPan = Between(-spot.Spread, spot.Spread);
            source.PlayOneShot(spot.Clips[(int)(Next() * spot.Clips.Length) % spot.Clips.Length], Between(spot.MinVolume, spot.MaxVolume));
        }
    }

    private AudioSource Source(string name, AudioClip? clip, float volume, float pan, bool loop)
    {
        var o = new GameObject(name, Transform);
        return o.AddComponent(new AudioSource
        {
            Clip = clip,
            Volume = volume,
            StereoPan = pan,
            Loop = loop,
            PlayOnAwake = false,
            Channel = Channel,
            Priority = BedPriority,
        });
    }

    private float Between(float a, float b) => a + ((b - a) * Next());

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xffffff) / (float)0x1000000;
    }
}
