namespace FeralArena.Platform;

/// <summary>A mono sound held as float samples (-1..1) at <see cref="SampleRate"/> samples per second.</summary>
public sealed class AudioClip
{
    /// <summary>Samples in one step of <see cref="LevelAt"/>'s envelope (10 ms at 44.1 kHz).</summary>
    private const int EnvelopeStep = 441;

    private static int s_nextId;

    private readonly float[] _envelope;

    public AudioClip(string name, float[] samples, int sampleRate = Synth.DefaultRate)
    {
        if (sampleRate < 8000 || sampleRate > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate {sampleRate} is outside 8000..192000.");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref s_nextId);
        _envelope = new float[Math.Max(1, (samples.Length + EnvelopeStep - 1) / EnvelopeStep)];
        for (var i = 0; i < samples.Length; i++)
        {
            var a = MathF.Abs(samples[i]);
            ref var e = ref _envelope[i / EnvelopeStep];
            e = MathF.Max(e, a);
            Peak = MathF.Max(Peak, a);
        }
    }

    /// <summary>
    /// Voices of one clip the mixer sounds at once (the loudest of them); a crowd firing one sound
    /// mixes this many, not one per monster.
    /// </summary>
    public const int MaxVoices = 8;

    public string Name { get; set; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels => 1;

    /// <summary>The loudest sample's size.</summary>
    public float Peak { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Distinguishes clips for the audio device's cache.</summary>
    internal int Id { get; }

    /// <summary>The loudest sample near <paramref name="sample"/> (within 10 ms): how loud a voice is there.</summary>
    public float LevelAt(double sample)
    {
        var i = (int)(sample / EnvelopeStep);
        return (uint)i < (uint)_envelope.Length ? _envelope[i] : 0f;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
