namespace FeralArena.Platform;

/// <summary>A mono sound held as float samples (-1..1) at <see cref="SampleRate"/> samples per second.</summary>
public sealed class AudioClip
{
    private static int s_nextId;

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
    }

    /// <summary>
    /// Voices of one clip a device plays at once; a new one takes the place of the oldest. A
    /// crowd firing one sound mixes this many, not one per monster.
    /// </summary>
    public const int MaxVoices = 8;

    public string Name { get; set; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels => 1;

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Distinguishes clips for the audio device's cache.</summary>
    internal int Id { get; }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
