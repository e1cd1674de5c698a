namespace FeralArena.Platform;

/// <summary>
/// A sound output without a device: each frame it mixes the frame's time of every playing voice
/// through the game's <see cref="AudioMixer"/>, as the device does, and keeps only the last mix.
/// Headless runs and tests use it so that the mixing's time and allocations are paid and measured,
/// and its result looked at, without a sound card.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly float[] _buffer;
    private double _carry;

    public NullAudioOutput()
    {
        _buffer = new float[2 * (int)Math.Ceiling((EngineTime.MaximumDeltaTime * AudioMixer.Rate) + 1)];
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Voices that sounded (were in hearing and within the budget) in the last mix.</summary>
    public int LastVoices => Mixer.LastVoices;

    /// <summary>Stereo frames in the last mix.</summary>
    public int LastFrames { get; private set; }

    /// <summary>The last mix, left and right samples interleaved.</summary>
    public ReadOnlySpan<float> LastMix => _buffer.AsSpan(0, 2 * LastFrames);

    public int Start(AudioClip clip, VoiceKind kind, VoiceLevel level) => Mixer.Start(clip, kind, level);

    public void Update(int voice, VoiceLevel level) => Mixer.Update(voice, level);

    public void Stop(int voice) => Mixer.Stop(voice);

    public void Finish(int voice) => Mixer.Finish(voice);

    public void Mix(float seconds)
    {
        var exact = (seconds * (double)AudioMixer.Rate) + _carry;
        var frames = Math.Min((int)exact, (_buffer.Length / 2) - 1);
        _carry = exact - (int)exact;
        LastFrames = frames;
        Mixer.Render(_buffer.AsSpan(0, 2 * frames));
    }
}
