using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Keeps every source's voices: advances their time, ends them, and each frame works out their
/// loudness and pan from the listener's position for the sound device (if there is one). While
/// its scene is paused every voice but the menu bus's is held where it is, silent, and goes on
/// from there when play does.
/// </summary>
public sealed class AudioSystem : SceneSystem
{
    /// <summary>
    /// The first entry is the one that hears; ListenerPose does not look at the others.
    /// </summary>
    internal readonly List<AudioListener> Listeners = [];
    private readonly List<AudioSource> _sources = [];

    /// <summary>Voices playing now, one-shots included.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var s in _sources)
            {
                n += (s.Main.Active ? 1 : 0) + s.OneShots.Count;
            }

            return n;
        }
    }

    public override int Order => 200;

    private IAudioOutput? Output => Scene.Engine.Services.Get<IAudioOutput>();

    /// <summary>
    /// Loudness 0..1 of a source for a listener at <paramref name="listener"/> (null: no listener, no
    /// fade): full up to the minimum distance, then falling as the square of what is left of the way
    /// to the maximum distance (half-way is -12 dB), silent from the maximum on. The curve meets
    /// silence without a corner, so a source walking out of hearing fades rather than drops.
    /// </summary>
    public static float Attenuation(AudioSource s, Vector3? listener)
    {
        var blend = Mathx.Clamp01(s.SpatialBlend);
        if (blend <= 0f || listener is null)
        {
            return 1f;
        }

        var d = Vector3.Distance(s.Transform.Position, listener.Value);
        var left = 1f - Reach(s, d);
        return Mathx.LerpUnclamped(1f, left * left, blend);
    }

    internal void Add(AudioSource s) => RenderWorld.Add(_sources, s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal AudioSource.Voice StartVoice(AudioSource s, AudioClip clip, float scale, bool loop)
    {
        var output = Output;
        var handle = output?.Start(clip, new VoiceKind(s.Channel, s.Priority, MathF.Max(0.01f, s.Pitch), loop), Mixing(s, scale, Ears())) ?? -1;
        return new AudioSource.Voice { Clip = clip, Handle = handle, Time = 0f, Scale = scale, Loop = loop };
    }

    internal void StopVoice(ref AudioSource.Voice v)
    {
        // A cleared voice has handle 0, which can be another voice's valid handle, so Active must
        // be tested too.
        if (v.Active && v.Handle >= 0)
        {
            Output?.Stop(v.Handle);
        }

        v = default;
    }

    protected internal override void Present(float dt)
    {
        var pose = Ears();
        var output = Output;
        // A paused scene hands its systems no time, but the panel's sounds and the device run on.
        var frame = Scene.Paused ? Scene.Engine.Time.FrameDeltaTime : dt;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            var t = Held(s) ? 0f : frame;
            Advance(s, ref s.Main, t, pose, output);
            for (var k = s.OneShots.Count - 1; k >= 0; k--)
            {
                var v = s.OneShots[k];
                Advance(s, ref v, t, pose, output);
                if (v.Active)
                {
                    s.OneShots[k] = v;
                }
                else
                {
                    s.OneShots.RemoveAt(k);
                }
            }
        }

        output?.Mix(frame);
    }

    protected internal override void Dispose()
    {
        foreach (var s in _sources)
        {
            s.Stop();
        }

        _sources.Clear();
    }

    /// <summary>Whether a source's voices stand: the world's do while its scene is paused, the menu's never.</summary>
    private bool Held(AudioSource s) => Scene.Paused && s.Channel != AudioChannel.Menu;

    /// <summary>How far along the way from the minimum to the maximum distance <paramref name="d"/> is, 0..1.</summary>
    private static float Reach(AudioSource s, float d)
    {
        var max = MathF.Max(s.MaxDistance, s.MinDistance + 1e-3f);
        return d <= s.MinDistance ? 0f : d >= max ? 1f : (d - s.MinDistance) / (max - s.MinDistance);
    }

    /// <summary>
    /// A voice's loudness and place: the source's volume, its fade with distance and the player's
    /// volumes; panned by the direction from the listener (a source inside its minimum distance is
    /// at the listener's head and centred, full width from twice that on); duller with distance and
    /// from behind.
    /// </summary>
    private VoiceLevel Mixing(AudioSource s, float scale, ListenerPose? listener)
    {
        if (Held(s))
        {
            // The world's voices stand with its clock; the panel over it keeps its own sounds.
            return new VoiceLevel(0f, Held: true);
        }

        if (s.Mute)
        {
            return default;
        }

        var gain = Mathx.Clamp01(s.Volume * scale) * Attenuation(s, listener?.Position) * Scene.Engine.MasterVolume * Scene.Engine.ChannelVolume(s.Channel);
        var blend = Mathx.Clamp01(s.SpatialBlend);
        var flat = Math.Clamp(s.StereoPan, -1f, 1f) * (1f - blend);
        if (listener is not { } l || blend <= 0f || gain <= 0f)
        {
            return new VoiceLevel(gain, flat);
        }

        var to = s.Transform.Position - l.Position;
        var d = to.Length();
        if (d < 1e-3f)
        {
            return new VoiceLevel(gain, flat);
        }

        var dir = to / d;
        var near = MathF.Max(0.05f, s.MinDistance);
        var spread = Mathx.Clamp01((d - (0.5f * near)) / (1.5f * near));
        spread *= spread * (3f - (2f * spread));
        var pan = flat + (Vector3.Dot(dir, l.Right) * spread * blend);
        var behind = MathF.Max(0f, -Vector3.Dot(dir, l.Forward)) * spread;
        var muffle = Mathx.Clamp01((0.55f * Reach(s, d)) + (0.3f * behind)) * blend;
        return new VoiceLevel(gain, pan, muffle);
    }

    private void Advance(AudioSource s, ref AudioSource.Voice v, float dt, ListenerPose? pose, IAudioOutput? output)
    {
        if (!v.Active)
        {
            return;
        }

        var len = v.Clip!.Length;
        v.Time += dt * MathF.Max(0.01f, s.Pitch);
        if (v.Time >= len)
        {
            if (v.Loop && len > 0f)
            {
                v.Time %= len;
            }
            else
            {
                // The device may be behind the game's clock: the voice plays on to its own end.
                if (v.Handle >= 0)
                {
                    output?.Finish(v.Handle);
                }

                v = default;
                return;
            }
        }

        if (output is not null && v.Handle >= 0)
        {
            output.Update(v.Handle, Mixing(s, v.Scale, pose));
        }
    }

    private ListenerPose? Ears()
    {
        foreach (var l in Listeners)
        {
            return new ListenerPose(l.Transform.Position, l.Transform.Right, l.Transform.Forward);
        }

        var cam = Scene.FindSystem<RenderWorld>()?.MainCamera;
        return cam is null ? null : new ListenerPose(cam.Transform.Position, cam.Transform.Right, cam.Transform.Forward);
    }
}

/// <summary>Where the ears are and which way they face.</summary>
internal readonly record struct ListenerPose(Vector3 Position, Vector3 Right, Vector3 Forward);
