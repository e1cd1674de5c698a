namespace FeralArena.Platform;

/// <summary>
/// A sound device: plays voices of clips that the engine mixes and positions. The window
/// backend registers one in <see cref="Engine.Services"/> when a device opened; without one
/// every source still keeps its time and state, silently.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns its handle, or -1 when it cannot play.</summary>
    int Start(AudioClip clip, float gain, float pan, float pitch, bool loop);

    /// <summary>New gain (0..1) and pan (-1 left .. 1 right) of a playing voice.</summary>
    void Update(int voice, float gain, float pan);

    void Stop(int voice);

    /// <summary>
    /// Called once a frame after the voices were updated, with the frame's time. A device mixes
    /// on its own thread and needs nothing; an output that mixes in the frame does it here.
    /// </summary>
    void Mix(float seconds)
    {
    }
}
