namespace FeralArena.Platform;

/// <summary>How loud a voice is and where it sits, worked out each frame by <see cref="AudioSystem"/>.</summary>
/// <param name="Gain">0..1: the source's volume, its fade with distance and the player's volumes.</param>
/// <param name="Pan">-1 left .. 1 right.</param>
/// <param name="Muffle">0 clear .. 1 dull: far and behind sounds lose their highs.</param>
/// <param name="Held">Silent and standing where it is in its clip (its scene is paused); it fades out and, released, back in, over a few milliseconds.</param>
public readonly record struct VoiceLevel(float Gain, float Pan = 0f, float Muffle = 0f, bool Held = false);

/// <summary>What a voice is, fixed for its life.</summary>
/// <param name="Bus">The bus it is mixed into.</param>
/// <param name="Priority">0 (kept first) .. 256, see <see cref="AudioSource.Priority"/>.</param>
/// <param name="Pitch">Playback speed, 1 as recorded.</param>
/// <param name="Loop">Starts over at its end until stopped.</param>
public readonly record struct VoiceKind(AudioChannel Bus, int Priority, float Pitch, bool Loop);

/// <summary>
/// A sound output: plays voices of clips that the engine positions. The window backend registers
/// one in <see cref="Engine.Services"/> when a device opened; without one every source still keeps
/// its time and state, silently.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns its handle, or -1 when it cannot play.</summary>
    int Start(AudioClip clip, VoiceKind kind, VoiceLevel level);

    /// <summary>New loudness and place of a playing voice.</summary>
    void Update(int voice, VoiceLevel level);

    /// <summary>Ends a voice (fading it out over a few milliseconds); its handle is not used again by the caller.</summary>
    void Stop(int voice);

    /// <summary>
    /// Lets a voice whose clip the game's clock has seen to its end play on to its last sample,
    /// however far behind the device is; its handle is not used again by the caller.
    /// </summary>
    void Finish(int voice) => Stop(voice);

    /// <summary>
    /// Called once a frame after the voices were updated, with the frame's time: the output mixes
    /// what the frame asked for (a device, ahead of what it plays).
    /// </summary>
    void Mix(float seconds)
    {
    }
}
