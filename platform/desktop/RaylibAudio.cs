using Raylib_cs;
using RlWave = Raylib_cs.Wave;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Plays the engine's voices on raylib's audio device: one sound per clip, and per voice an
/// alias of it so one-shots overlap. Only made when the device opened (an alias of an invalid
/// sound crashes raylib).
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<int, ClipSounds> _clips = [];
    private readonly List<VoiceSlot> _voices = [];
    private readonly Stack<int> _freeVoices = new();

    public int Start(AudioClip clip, float gain, float pan, float pitch, bool loop)
    {
        var sounds = Sounds(clip);
        if (sounds is null)
        {
            return -1;
        }

        // Reuse the alias idle longest; steal the first when all play.
        var pick = -1;
        for (var i = 0; i < sounds.Aliases.Length; i++)
        {
            if (!Raylib.IsSoundPlaying(sounds.Aliases[i]))
            {
                pick = i;
                break;
            }
        }

        if (pick < 0)
        {
            pick = sounds.Next;
            sounds.Next = (sounds.Next + 1) % sounds.Aliases.Length;
        }

        var sound = sounds.Aliases[pick];
        Raylib.SetSoundVolume(sound, gain);
        // raylib 5.5 takes the left share: 1 is left, 0 is right.
        Raylib.SetSoundPan(sound, 0.5f - (pan * 0.5f));
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        var slot = new VoiceSlot { Sound = sound, Loop = loop, Live = true };
        if (_freeVoices.Count > 0)
        {
            var id = _freeVoices.Pop();
            _voices[id] = slot;
            return id;
        }

        _voices.Add(slot);
        return _voices.Count - 1;
    }

    public void Update(int voice, float gain, float pan)
    {
        if ((uint)voice >= (uint)_voices.Count || !_voices[voice].Live)
        {
            return;
        }

        var v = _voices[voice];
        Raylib.SetSoundVolume(v.Sound, gain);
        Raylib.SetSoundPan(v.Sound, 0.5f - (pan * 0.5f));
        if (v.Loop && !Raylib.IsSoundPlaying(v.Sound))
        {
            Raylib.PlaySound(v.Sound);
        }
    }

    public void Stop(int voice)
    {
        if ((uint)voice >= (uint)_voices.Count || !_voices[voice].Live)
        {
            return;
        }

        Raylib.StopSound(_voices[voice].Sound);
        _voices[voice] = default;
        _freeVoices.Push(voice);
    }

    public void Dispose()
    {
        foreach (var c in _clips.Values)
        {
            foreach (var a in c.Aliases)
            {
                Raylib.UnloadSoundAlias(a);
            }

            Raylib.UnloadSound(c.Base);
        }

        _clips.Clear();
        _voices.Clear();
    }

    private ClipSounds? Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var found))
        {
            return found;
        }

        if (clip.Samples.Length == 0)
        {
            return null;
        }

        Sound baseSound;
        fixed (float* data = clip.Samples)
        {
            var wave = new RlWave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            baseSound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(baseSound))
        {
            Log.Warn($"Sound '{clip.Name}' could not be loaded; it stays silent.");
            return null;
        }

        var aliases = new Sound[AudioClip.MaxVoices];
        for (var i = 0; i < aliases.Length; i++)
        {
            aliases[i] = Raylib.LoadSoundAlias(baseSound);
        }

        var made = new ClipSounds { Base = baseSound, Aliases = aliases };
        _clips[clip.Id] = made;
        return made;
    }

    private sealed class ClipSounds
    {
        public Sound Base;
        public Sound[] Aliases = [];
        public int Next;
    }

    private struct VoiceSlot
    {
        public Sound Sound;
        public bool Loop;
        public bool Live;
    }
}
