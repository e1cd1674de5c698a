/*
 * Tests sources, voices, volumes and the synthesiser without a real sound device. A test world
 * runs either with no output, with a recorder that notes starts, stops and gains, or with
 * NullAudioOutput, whose mixed buffer can be read. An output is set as the IAudioOutput service
 * before sources play, and stepping the world then ends voices and passes on changed levels. Clips
 * are short synthesised tones, so their ends can be worked out in frames of 0.02 s.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>A sound device that records what it is told.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = [];
        public readonly Dictionary<int, float> Gains = [];
        private int _next;

        /// <summary>
        /// Hands out voice numbers from 0 in order of starting, so the first sound of a test is
        /// voice 0 in Gains and in the stop lines.
        /// </summary>
        public int Start(AudioClip clip, VoiceKind kind, VoiceLevel level)
        {
            Calls.Add($"start {clip.Name}");
            Gains[_next] = level.Gain;
            return _next++;
        }

        /// <summary>
        /// Overwrites the gain without a line in Calls, so frame-by-frame updates do not disturb a
        /// comparison of starts and stops.
        /// </summary>
        public void Update(int voice, VoiceLevel level) => Gains[voice] = level.Gain;

        public void Stop(int voice) => Calls.Add($"stop {voice}");
    }

    private static AudioClip Beep(float seconds = 0.1f) => Synth.Clip("beep", Synth.Tone(440f, seconds));

    [Fact]
    public void Without_a_device_every_call_is_safe_and_sources_keep_their_state()
    {
        using var w = new TestWorld();
        var src = w.Spawn("src", new AudioSource { Clip = Beep(0.1f), PlayOnAwake = false }).GetComponent<AudioSource>()!;
        // Neither the null clip nor the stop before any play may throw, and neither leaves a
        // voice: the count of 3 below is the main clip and two one-shots.
        src.PlayOneShot(null);
        src.Stop();
        src.Play();
        src.PlayOneShot(Beep(0.3f), 2f);
        src.PlayOneShot(Beep(0.3f));
        Assert.True(src.IsPlaying);
        Assert.Equal(3, w.Scene.GetSystem<AudioSystem>().ActiveVoices);
        w.Step(6); // 0.12 s: the main clip ended, the one-shots play on
        Assert.Equal(2, w.Scene.GetSystem<AudioSystem>().ActiveVoices);
        // Sixteen frames make 0.32 s, past the 0.3 s of the one-shots.
        w.Step(10);
        Assert.False(src.IsPlaying);
        AudioSource.PlayClipAtPoint(Beep(), Vector3.One);
        // The clip played at a point does not belong to this source, so destroying the source
        // leaves it to run out by itself within the next 0.4 s.
        GameObject.Destroy(src.GameObject);
        w.Step(20);
        Assert.Equal(0, w.Scene.GetSystem<AudioSystem>().ActiveVoices);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void One_shots_overlap_play_restarts_and_disabling_stops_everything()
    {
        using var w = new TestWorld();
        var output = new RecordingOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        var src = w.Spawn("src", new AudioSource { Clip = Beep(1f), PlayOnAwake = false, Loop = true }).GetComponent<AudioSource>()!;
        src.Play();
        src.PlayOneShot(Beep());
        src.PlayOneShot(Beep());
        src.Play();
        // The second Play stops the looping clip and both one-shots, voices 0 to 2, before it
        // starts anew. No frame has run yet, so the calls reach the output at once.
        Assert.Equal(["start beep", "start beep", "start beep", "stop 0", "stop 1", "stop 2", "start beep"], output.Calls);

        w.Step(100); // 2 s of a 1 s looping clip: still playing
        Assert.True(src.IsPlaying);
        // Disabling stops the sound, and a one-shot asked of a disabled source is dropped, not
        // kept for later.
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        src.PlayOneShot(Beep());
        Assert.False(src.IsPlaying);

        // With PlayOnAwake set, enabling the source again starts its clip without a call to Play.
        src.PlayOnAwake = true;
        src.Enabled = true;
        Assert.True(src.IsPlaying);
    }

    /// <summary>
    /// The fading rows fit (1 - t) squared, where t is the way from minimum to maximum distance: at
    /// 10.9 m, t = 9.9 / 99 = 0.1, giving 0.81. The blend mixes this with full volume, so 0.5
    /// beyond hearing leaves 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f)]   // inside the minimum distance
    [InlineData(1f, 50.5f, 0.25f)] // half-way to the maximum: -12 dB
    [InlineData(1f, 10.9f, 0.81f)] // a tenth of the way
    [InlineData(1f, 100f, 0f)]  // at the maximum hearing distance
    [InlineData(1f, 150f, 0f)]  // beyond it
    [InlineData(0f, 150f, 1f)]  // a 2D sound does not fade
    [InlineData(0.5f, 150f, 0.5f)]
    public void Spatial_sounds_fade_to_silence_at_the_maximum_distance(float blend, float distance, float expected)
    {
        using var w = new TestWorld();
        var output = new RecordingOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        var src = w.Spawn("src", new AudioSource { Clip = Beep(5f), PlayOnAwake = false, SpatialBlend = blend, MinDistance = 1f, MaxDistance = 100f }).GetComponent<AudioSource>()!;
        src.Transform.Position = new Vector3(distance, 0, 0);
        src.Play();
        w.Step();
        Assert.Equal(expected, output.Gains[0], 0.001f);
    }

    /// <summary>
    /// Each channel's own volume is multiplied by the master: 0.5 * 0.8 = 0.4 for effects and 0.5 *
    /// 0.25 = 0.125 for the menu.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f * 0.8f)]
    [InlineData(AudioChannel.Menu, 0.5f * 0.25f)]
    public void A_voice_answers_to_its_channel_under_the_master_volume(AudioChannel channel, float expected)
    {
        using var w = new TestWorld();
        var output = new RecordingOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        w.Engine.MasterVolume = 0.5f;
        w.Engine.EffectsVolume = 0.8f;
        w.Engine.MenuVolume = 0.25f;
        w.Spawn("src", new AudioSource { Clip = Beep(5f), Channel = channel });
        w.Step();
        Assert.Equal(expected, output.Gains[0], 0.001f);

        // A change reaches a voice that already plays.
        w.Engine.EffectsVolume = 0f;
        w.Engine.MenuVolume = 0f;
        w.Step();
        Assert.Equal(0f, output.Gains[0]);
    }

    [Fact]
    public void The_master_volume_clamps_and_scales_every_voice()
    {
        using var w = new TestWorld();
        var output = new RecordingOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        // The listener's volume is static and shared between tests, so it is put back in the
        // finally block even when an assertion fails.
        var before = AudioListener.Volume;
        try
        {
            AudioListener.Volume = 0.25f;
            var src = w.Spawn("src", new AudioSource { Clip = Beep(5f), Volume = 30f, PlayOnAwake = true }).GetComponent<AudioSource>()!;
            w.Step();
            // The source's volume of 30 counts as 1 before the listener's is applied. Multiplied
            // first, 30 * 0.25 = 7.5 would not give 0.25.
            Assert.Equal(0.25f, output.Gains[0], 0.001f);
            AudioListener.Volume = 7f;
            Assert.Equal(1f, AudioListener.Volume);
            AudioListener.Volume = -1f;
            Assert.Equal(0f, AudioListener.Volume);
            // Silence through the volume is not a stop: the voice runs on at zero.
            Assert.True(src.IsPlaying);
        }
        finally
        {
            AudioListener.Volume = before;
        }
    }

    [Fact]
    public void The_synthesiser_makes_bounded_deterministic_sounds_of_the_asked_length()
    {
        AudioClip[] clips = [Synth.Shot(), Synth.Footstep(), Synth.Thud(), Synth.Grunt(), Synth.Zap(), Synth.ClickSound(), Synth.Explosion(), Synth.JetpackHiss(), Synth.Pickup()];
        foreach (var c in clips)
        {
            Assert.True(c.Length > 0.02f, c.Name);
            var peak = 0f;
            foreach (var s in c.Samples)
            {
                Assert.True(float.IsFinite(s), c.Name);
                peak = MathF.Max(peak, MathF.Abs(s));
            }

            // The lower limit catches a silent clip, the upper one samples that would clip.
            Assert.InRange(peak, 0.1f, 1f);
        }

        // Compares sample by sample: the same seed repeats the sound exactly, and another seed
        // changes it.
        Assert.Equal(Synth.Shot(3).Samples, Synth.Shot(3).Samples);
        Assert.NotEqual(Synth.Shot(3).Samples, Synth.Shot(4).Samples);
        Assert.Equal(0.5f, Synth.Clip("t", Synth.Tone(100f, 0.5f)).Length, 0.001f);
    }
    [Fact]
    public void The_null_output_mixes_playing_voices_panned_into_its_buffer_and_ends_them_with_their_clips()
    {
        using var w = new TestWorld();
        var output = new NullAudioOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        var listener = w.Spawn("ears", new AudioListener());
        listener.Transform.Position = Vector3.Zero;
        // The source stands 5 m along +x of a listener at the origin, which is its right-hand
        // side.
        var right = w.Spawn("right", new AudioSource { Clip = Beep(0.2f), PlayOnAwake = false, SpatialBlend = 1f, MaxDistance = 50f });
        right.Transform.Position = new Vector3(5f, 0f, 0f);
        var src = right.GetComponent<AudioSource>()!;
        src.Play();
        w.Step(1, 0.02);

        Assert.InRange(output.LastFrames, 881, 882); // 0.02 s at 44.1 kHz, the fraction carried
        Assert.Equal(1, output.LastVoices);
        var (left, rightSum) = Energy(output.LastMix);
        Assert.True(rightSum > 4f * left, $"left {left}, right {rightSum}: a source on the right sounds on the right");

        // Beyond hearing it keeps its place but adds nothing (after a fade of a few milliseconds, no click); the clip's end ends the voice.
        right.Transform.Position = new Vector3(80f, 0f, 0f);
        w.Step(1, 0.02);
        Assert.Equal(0, output.LastVoices);
        // Skips the first 400 stereo frames, two floats each and about 9 ms at 44.1 kHz, where the
        // fade may still sound. The rest must be exactly zero.
        Assert.Equal((0f, 0f), Energy(output.LastMix[(2 * 400)..]));
        right.Transform.Position = new Vector3(5f, 0f, 0f);
        // Twelve frames are 0.24 s, more than what is left of the 0.2 s clip.
        w.Step(12, 0.02);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, output.LastVoices);

        // Overlapping one-shots, a frame apart: once the voice tables have grown, none allocates.
        var before = 0L;
        for (var i = 0; i < 60; i++)
        {
            // The first 30 rounds let the tables grow. The reading is taken at round 30, before
            // its shot, so the last 30 rounds are measured. Reusing the source's own clip keeps
            // clip creation out of the count.
            before = i == 30 ? GC.GetAllocatedBytesForCurrentThread() : before;
            src.PlayOneShot(src.Clip);
            w.Step(1, 0.02);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten overlap (0.2 s a frame apart), and a device plays only so many of one clip; another clip still sounds.
        Assert.Equal(AudioClip.MaxVoices, output.LastVoices);
        // A new clip with the same name still gets its voice, so the limit goes by the clip object
        // and not by its name.
        src.PlayOneShot(Beep(0.2f));
        w.Step(1, 0.02);
        Assert.Equal(AudioClip.MaxVoices + 1, output.LastVoices);
    }

    /// <summary>
    /// Sums the squares of each side of an interleaved buffer, left at even and right at odd
    /// positions. An empty buffer gives zeros.
    /// </summary>
    private static (float Left, float Right) Energy(ReadOnlySpan<float> mix)
    {
        var (l, r) = (0f, 0f);
        for (var i = 0; i + 1 < mix.Length; i += 2)
        {
            l += mix[i] * mix[i];
            r += mix[i + 1] * mix[i + 1];
        }

        return (l, r);
    }
}
