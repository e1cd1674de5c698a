/*
 * Runs the sound clock of a scene. Sources register while enabled, get a voice from StartVoice
 * when they play, and hold the returned struct themselves. Once a frame Present advances those
 * voices, ends the ones past their clip's length, sends new gain and pan to the device and then
 * lets it mix. This clock, not the device, decides when a voice is over, so sources report the
 * same state with no device at all. Voices are ended through StopVoice, which also releases the
 * device's handle.
 */
using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Keeps every source's voices: advances their time, ends them, and each frame works out their
/// loudness and pan from the listener's position for the sound device (if there is one).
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

    /// <summary>Loudness 0..1 of a source for a listener at <paramref name="listener"/> (null: no listener, no fade).</summary>
    public static float Attenuation(AudioSource s, Vector3? listener)
    {
        var blend = Mathx.Clamp01(s.SpatialBlend);
        if (blend <= 0f || listener is null)
        {
            return 1f;
        }

        var d = Vector3.Distance(s.Transform.Position, listener.Value);
        var max = MathF.Max(s.MaxDistance, s.MinDistance + 1e-3f);
        // With MinDistance 1, MaxDistance 11 and a distance of 6, fade is 1 - 5/10 = 0.5; a blend
        // of 0.5 then gives 0.75.
        var fade = d <= s.MinDistance ? 1f : d >= max ? 0f : 1f - ((d - s.MinDistance) / (max - s.MinDistance));
        return Mathx.LerpUnclamped(1f, fade, blend);
    }

    internal void Add(AudioSource s) => RenderWorld.Add(_sources, s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal AudioSource.Voice StartVoice(AudioSource s, AudioClip clip, float scale, bool loop)
    {
        var (gain, pan) = Mixing(s, scale, ListenerPose());
        // With no device, or one that cannot play the clip, the handle is -1 and the voice runs on
        // its clock alone. Advance puts the same 0.01 floor under the pitch, so a zero or negative
        // pitch still reaches the end.
        var handle = Output?.Start(clip, gain, pan, MathF.Max(0.01f, s.Pitch), loop) ?? -1;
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
        var pose = ListenerPose();
        var output = Output;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            Advance(s, ref s.Main, dt, pose, output);
            // Runs backwards so that RemoveAt shifts only entries already visited. Voice is a
            // struct, so the advanced copy has to be written back.
            for (var k = s.OneShots.Count - 1; k >= 0; k--)
            {
                var v = s.OneShots[k];
                Advance(s, ref v, dt, pose, output);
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

        output?.Mix(dt);
    }

    protected internal override void Dispose()
    {
        foreach (var s in _sources)
        {
            s.Stop();
        }

        _sources.Clear();
    }

    private (float Gain, float Pan) Mixing(AudioSource s, float scale, (Vector3 Position, Vector3 Right)? listener)
    {
        if (s.Mute)
        {
            return (0f, 0f);
        }

        // Volume times scale is clamped before the other factors: volume 0.8 at scale 2 counts as
        // 1, and attenuation 0.5 with master 0.5 and channel 1 leaves 0.25.
        var gain = Mathx.Clamp01(s.Volume * scale) * Attenuation(s, listener?.Position) * Scene.Engine.MasterVolume * Scene.Engine.ChannelVolume(s.Channel);
        var pan = 0f;
        if (listener is { } l && s.SpatialBlend > 0f)
        {
            var to = s.Transform.Position - l.Position;
            // Normalizing a zero vector gives NaN, so a source at the listener's own position
            // stays centred.
            if (to.LengthSquared() > 1e-6f)
            {
                pan = Vector3.Dot(Vector3.Normalize(to), l.Right) * 0.8f * Mathx.Clamp01(s.SpatialBlend);
            }
        }

        return (gain, pan);
    }

    private void Advance(AudioSource s, ref AudioSource.Voice v, float dt, (Vector3, Vector3)? pose, IAudioOutput? output)
    {
        if (!v.Active)
        {
            return;
        }

        var len = v.Clip!.Length;
        v.Time += dt * MathF.Max(0.01f, s.Pitch);
        if (v.Time >= len)
        {
            // A 2 s loop that reaches 2.2 s goes on from 0.2 s, keeping the overshoot. An empty
            // clip ends even when looping, as the remainder by zero would be NaN.
            if (v.Loop && len > 0f)
            {
                v.Time %= len;
            }
            else
            {
                StopVoice(ref v);
                return;
            }
        }

        if (output is not null && v.Handle >= 0)
        {
            var (gain, pan) = Mixing(s, v.Scale, pose);
            output.Update(v.Handle, gain, pan);
        }
    }

    /// <summary>
    /// Falls back to the main camera when no listener is enabled. Null means neither exists, and
    /// then sounds play unfaded and centred.
    /// </summary>
    private (Vector3 Position, Vector3 Right)? ListenerPose()
    {
        foreach (var l in Listeners)
        {
            return (l.Transform.Position, l.Transform.Right);
        }

        var cam = Scene.FindSystem<RenderWorld>()?.MainCamera;
        return cam is null ? null : (cam.Transform.Position, cam.Transform.Right);
    }
}
