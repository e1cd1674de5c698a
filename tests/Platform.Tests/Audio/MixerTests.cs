using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Audio;

/// <summary>What the mixer makes of many voices: headroom, the limiter, the budget, the pan law.</summary>
public class MixerTests
{
    private static AudioClip Noise(int seed, float seconds = 1f, float peak = 1f) =>
        Synth.Clip("noise" + seed, Synth.Normalize(Synth.Noise(seconds, 1f, seed), peak));

    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }

        return p;
    }

    private static float Rms(ReadOnlySpan<float> s, int channel)
    {
        var sum = 0.0;
        for (var i = channel; i < s.Length; i += 2)
        {
            sum += s[i] * s[i];
        }

        return (float)Math.Sqrt(sum / (s.Length / 2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(40)]
    public void However_many_full_scale_voices_play_no_sample_passes_the_ceiling(int voices)
    {
        var mixer = new AudioMixer();
        for (var i = 0; i < voices; i++)
        {
            // Distinct clips, so the per-clip cap does not thin them; square waves in phase are the worst case.
            var clip = i % 2 == 0 ? Noise(i) : Synth.Clip("square" + i, Synth.Tone(60f + i, 1f, Wave.Square));
            mixer.Start(clip, new VoiceKind(AudioChannel.Effects, 128, 1f, false), new VoiceLevel(1f, (i % 3) - 1f));
        }

        var out1 = new float[2 * 22050];
        mixer.Render(out1);
        Assert.InRange(Peak(out1), voices == 1 ? 0.5f : 0.8f, AudioMixer.Ceiling);
        Assert.True(mixer.LowestLimiterGain < (voices == 1 ? 1.01f : 0.5f), $"limiter gain {mixer.LowestLimiterGain}");
    }

    [Fact]
    public void A_quiet_mix_passes_the_limiter_untouched()
    {
        var mixer = new AudioMixer();
        var clip = Synth.Clip("tone", Synth.Tone(440f, 0.5f, Wave.Sine, 0.5f));
        mixer.Start(clip, new VoiceKind(AudioChannel.Effects, 128, 1f, false), new VoiceLevel(1f));
        var o = new float[2 * 11025];
        mixer.Render(o);
        Assert.Equal(1f, mixer.LowestLimiterGain);
        // Centred at full gain, each side is the clip times the headroom.
        Assert.Equal(0.5f * mixer.Headroom, Peak(o), 0.01f);
    }

    [Fact]
    public void Beyond_the_budget_the_quietest_voices_fall_silent_not_the_newest_nor_the_oldest()
    {
        var mixer = new AudioMixer();
        var kind = new VoiceKind(AudioChannel.Effects, 128, 1f, true);
        var graded = new List<int>();
        for (var i = 0; i < AudioMixer.Budget; i++)
        {
            graded.Add(mixer.Start(Noise(100 + i), kind, new VoiceLevel(0.3f + (i * 0.02f))));
        }

        var o = new float[2 * 1024];
        mixer.Render(o);
        Assert.Equal(AudioMixer.Budget, mixer.LastVoices);

        // A quiet newcomer waits; a loud one takes the quietest one's place.
        var quiet = mixer.Start(Noise(1), kind, new VoiceLevel(0.05f));
        mixer.Render(o);
        Assert.False(mixer.Sounding(quiet));
        var loud = mixer.Start(Noise(2), kind, new VoiceLevel(1f));
        mixer.Render(o);
        Assert.True(mixer.Sounding(loud));
        Assert.False(mixer.Sounding(graded[0]));
        Assert.True(mixer.Sounding(graded[1]));

        // As voices end, the silent ones come back, louder first; all the while they kept their place.
        mixer.Stop(loud);
        mixer.Render(o);
        Assert.True(mixer.Sounding(graded[0]));
        Assert.False(mixer.Sounding(quiet));
        mixer.Stop(graded[5]);
        mixer.Render(o);
        Assert.True(mixer.Sounding(quiet));
        Assert.Equal(AudioMixer.Budget, mixer.LastVoices);

        // A lower priority number is kept whatever its loudness.
        var ui = mixer.Start(Synth.Clip("ui", Synth.Tone(1000f, 1f, Wave.Sine, 0.5f)), new VoiceKind(AudioChannel.Menu, 0, 1f, true), new VoiceLevel(0.01f));
        mixer.Render(o);
        Assert.True(mixer.Sounding(ui));
        Assert.False(mixer.Sounding(quiet));
    }

    [Fact]
    public void The_pan_law_keeps_loudness_across_the_field_and_hard_left_is_far_louder_on_the_left()
    {
        var powers = new List<float>();
        var leftDb = 0f;
        foreach (var pan in new[] { -1f, -0.5f, 0f, 0.5f, 1f })
        {
            var mixer = new AudioMixer();
            mixer.Start(Synth.Clip("tone", Synth.Tone(440f, 0.5f, Wave.Sine, 0.3f)), new VoiceKind(AudioChannel.Effects, 128, 1f, false), new VoiceLevel(1f, pan));
            var o = new float[2 * 8192];
            mixer.Render(o);
            var (l, r) = (Rms(o, 0), Rms(o, 1));
            powers.Add((l * l) + (r * r));
            if (pan < -0.9f)
            {
                leftDb = 20f * MathF.Log10(l / r);
            }
        }

        Assert.All(powers, p => Assert.Equal(powers[2], p, powers[2] * 0.02f));
        Assert.True(leftDb > 12f, $"hard left is only {leftDb:0.0} dB louder on the left");
    }

    [Fact]
    public void A_stopped_voice_fades_out_instead_of_being_cut_and_its_slot_is_reused()
    {
        var mixer = new AudioMixer();
        var clip = Synth.Clip("dc", Enumerable.Repeat(0.5f, 44100).ToArray());
        var v = mixer.Start(clip, new VoiceKind(AudioChannel.Effects, 128, 1f, false), new VoiceLevel(1f));
        var o = new float[2 * 512];
        mixer.Render(o);
        mixer.Stop(v);
        mixer.Render(o);
        // No step bigger than a fade's: a cut would drop 0.35 in one sample.
        var biggest = 0f;
        for (var i = 2; i < o.Length; i += 2)
        {
            biggest = MathF.Max(biggest, MathF.Abs(o[i] - o[i - 2]));
        }

        Assert.True(biggest < 0.01f, $"a step of {biggest}");
        mixer.Render(o);
        Assert.Equal(0f, Peak(o));
        Assert.Equal(v, mixer.Start(clip, new VoiceKind(AudioChannel.Effects, 128, 1f, false), new VoiceLevel(1f)));
    }

    [Fact]
    public void A_held_voice_fades_out_and_back_in_without_a_click()
    {
        var mixer = new AudioMixer();
        var clip = Synth.Clip("dc", Enumerable.Repeat(0.5f, 44100).ToArray());
        var v = mixer.Start(clip, new VoiceKind(AudioChannel.Effects, 128, 1f, false), new VoiceLevel(1f));
        var o = new float[2 * 2048];
        mixer.Render(o);
        var all = new List<float>();
        foreach (var held in new[] { true, false })
        {
            mixer.Update(v, new VoiceLevel(1f, Held: held));
            mixer.Render(o);
            all.AddRange(o.Where((_, i) => i % 2 == 0));
        }

        var biggest = 0f;
        for (var i = 1; i < all.Count; i++)
        {
            biggest = MathF.Max(biggest, MathF.Abs(all[i] - all[i - 1]));
        }

        Assert.True(biggest < 0.01f, $"a step of {biggest}");
        Assert.Equal(0f, all.Skip(1024).Take(1024).Max());
        Assert.Equal(0.5f * mixer.Headroom, all[^1], 0.01f);
    }

    [Fact]
    public void A_voice_handed_over_before_it_was_heard_still_plays_to_its_last_sample()
    {
        // The game's clock saw the clip end while the device had not yet asked for it.
        var mixer = new AudioMixer();
        var clip = Synth.Clip("dc", Enumerable.Repeat(0.5f, 4410).ToArray());
        var v = mixer.Start(clip, new VoiceKind(AudioChannel.Effects, 128, 1f, false), new VoiceLevel(1f));
        mixer.Finish(v);
        Assert.Equal(0, mixer.LiveVoices);
        var o = new float[2 * 4410];
        mixer.Render(o);
        Assert.Equal(0.5f * mixer.Headroom, Peak(o.AsSpan(2 * 4000, 200)), 0.01f);
        mixer.Render(o);
        Assert.Equal(0f, Peak(o.AsSpan(2 * 100)));
        // Its slot is free again once it ended.
        Assert.Equal(v, mixer.Start(clip, new VoiceKind(AudioChannel.Effects, 128, 1f, false), new VoiceLevel(1f)));
    }

    [Theory]
    [InlineData(-1f, 0f)] // straight to the left of the ears
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)] // ahead: centred
    public void A_world_source_pans_by_its_direction_and_the_players_own_cue_stays_centred(float x, float z)
    {
        using var w = new TestWorld();
        var output = new NullAudioOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        w.Spawn("ears", new AudioListener());
        var clip = Synth.Clip("tone", Synth.Tone(300f, 2f, Wave.Sine, 0.5f));
        var far = w.Spawn("far", new AudioSource { Clip = clip, SpatialBlend = 1f, MinDistance = 1.5f, MaxDistance = 100f, PlayOnAwake = false });
        far.Transform.Position = new Vector3(x, 0f, z) * 8f;
        var own = w.Spawn("own", new AudioSource { Clip = clip, SpatialBlend = 1f, MinDistance = 1.5f, MaxDistance = 100f, PlayOnAwake = false });
        // A muzzle half a metre right of and ahead of the eyes.
        own.Transform.Position = new Vector3(0.3f, -0.1f, 0.5f);

        var src = far.GetComponent<AudioSource>()!;
        src.Play();
        w.Step(3, 0.02);
        var db = 20f * MathF.Log10(Rms(output.LastMix, 0) / Rms(output.LastMix, 1));
        if (x == 0f)
        {
            Assert.InRange(db, -0.5f, 0.5f);
        }
        else
        {
            // Left louder on the left (and right on the right) by at least 6 dB.
            Assert.True(-x * db >= 6f, $"left over right {db:0.0} dB for a source at x {x}");
        }

        src.Stop();
        own.GetComponent<AudioSource>()!.Play();
        w.Step(3, 0.02);
        var ownDb = 20f * MathF.Log10(Rms(output.LastMix, 0) / Rms(output.LastMix, 1));
        Assert.InRange(ownDb, -0.5f, 0.5f);
    }

    [Fact]
    public void Master_volume_zero_mixes_silence_and_each_volume_scales_its_bus()
    {
        using var w = new TestWorld();
        var output = new NullAudioOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        var clip = Synth.Clip("tone", Synth.Tone(300f, 5f, Wave.Sine, 0.1f));
        var level = new Dictionary<AudioChannel, float>();
        foreach (var bus in Enum.GetValues<AudioChannel>())
        {
            w.Spawn("src " + bus, new AudioSource { Clip = clip, Channel = bus, Loop = true });
        }

        w.Step(3, 0.02);
        var all = Rms(output.LastMix, 0);
        Assert.True(all > 0.05f);
        Assert.Equal(1f, output.Mixer.LowestLimiterGain);
        foreach (var (bus, set) in new (AudioChannel, Action<float>)[]
        {
            (AudioChannel.Effects, v => w.Engine.EffectsVolume = v),
            (AudioChannel.Menu, v => w.Engine.MenuVolume = v),
            (AudioChannel.Music, v => w.Engine.MusicVolume = v),
        })
        {
            set(0f);
            w.Step(3, 0.02);
            level[bus] = Rms(output.LastMix, 0);
            set(1f);
        }

        // Effects carries the effects and the ambience (two of four equal voices), the others one each.
        Assert.Equal(all * 0.5f, level[AudioChannel.Effects], all * 0.1f);
        Assert.Equal(all * 0.75f, level[AudioChannel.Menu], all * 0.1f);
        Assert.Equal(all * 0.75f, level[AudioChannel.Music], all * 0.1f);

        w.Engine.MasterVolume = 0f;
        w.Step(3, 0.02);
        Assert.Equal(0f, Peak(output.LastMix));
    }

    [Fact]
    public void A_paused_scene_is_quiet_but_for_its_menu_and_every_voice_goes_on_from_where_it_stood()
    {
        using var w = new TestWorld();
        var output = new NullAudioOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        // A rising level: what is heard tells how far into its clip a voice is. The hum's four
        // whole cycles a frame leave a frame's mean to the ramp.
        const int length = 44100;
        var ramp = Synth.Clip("ramp", Enumerable.Range(0, length).Select(i => 0.1f + (0.6f * i / length)).ToArray());
        var hum = Synth.Clip("hum", Synth.Tone(200f, 0.5f, Wave.Sine, 0.2f));
        var click = Synth.Clip("click", Synth.Tone(900f, 0.2f, Wave.Sine, 0.3f));
        w.Spawn("crackle", new AudioSource { Clip = hum, Loop = true });
        var shot = w.Spawn("shot", new AudioSource { PlayOnAwake = false }).GetComponent<AudioSource>()!;
        var ui = w.Spawn("ui", new AudioSource { PlayOnAwake = false, Channel = AudioChannel.Menu }).GetComponent<AudioSource>()!;
        w.Step(1, 0.02);
        shot.PlayOneShot(ramp);
        w.Step(25, 0.02);
        var before = Mean(output.LastMix);
        Assert.True(Swing(output.LastMix) > 0.05f, "the hum is not heard");

        w.Scene.Paused = true;
        w.Step(1, 0.02);
        // Two seconds of pause: the one-shot would have ended, the hum gone round four times.
        w.Step(100, 0.02);
        Assert.Equal(0f, Peak(output.LastMix));
        Assert.True(shot.IsPlaying);
        ui.PlayOneShot(click);
        w.Step(1, 0.02);
        Assert.True(Peak(output.LastMix) > 0.1f, "the panel's click is not heard");
        w.Step(15, 0.02);
        Assert.Equal(0f, Peak(output.LastMix));
        // A world voice started under the panel waits too.
        shot.PlayOneShot(click);
        w.Step(3, 0.02);
        Assert.Equal(0f, Peak(output.LastMix));

        w.Scene.Paused = false;
        w.Step(2, 0.02);
        // Restarted, the ramp would be at 0.07, ended at 0: it went on a frame or two past where it stood.
        var after = Mean(output.LastMix);
        Assert.InRange(after, before, before + 0.04f);
        Assert.True(Swing(output.LastMix) > 0.05f, "the hum did not come back");
    }

    /// <summary>The left channel's RMS about its mean: what sounds over the ramp.</summary>
    private static float Swing(ReadOnlySpan<float> s)
    {
        var mean = Mean(s);
        var sum = 0.0;
        for (var i = 0; i < s.Length; i += 2)
        {
            sum += (s[i] - mean) * (s[i] - mean);
        }

        return (float)Math.Sqrt(sum / (s.Length / 2));
    }

    private static float Mean(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        for (var i = 0; i < s.Length; i += 2)
        {
            sum += s[i];
        }

        return (float)(sum / (s.Length / 2));
    }
}
