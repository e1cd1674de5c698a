using FeralArena.Kit;

namespace FeralArena.App.Tests;

/// <summary>
/// What a player hears, recorded from a real sound server while the rendered program plays: the
/// scenes are heard from start to end, the mix never reaches full scale, a shot on the left is
/// louder on the left, a source out of hearing and the master volume at 0 are silent.
/// </summary>
// Heard on the real clock: programs run beside it would stretch its times.
[Collection(Alone.Name)]
public class ListeningTests
{
    private static float Db(double rms) => rms <= 0 ? -200f : 20f * (float)Math.Log10(rms);

    /// <summary>RMS of one channel (0 left, 1 right, -1 both) over seconds <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static double Rms(float[] s, double from, double to, int channel = -1)
    {
        var a = Math.Clamp((int)(from * SoundServer.Rate), 0, s.Length / 2);
        var b = Math.Clamp((int)(to * SoundServer.Rate), a, s.Length / 2);
        var sum = 0.0;
        var n = 0;
        for (var f = a; f < b; f++)
        {
            for (var c = 0; c < 2; c++)
            {
                if (channel < 0 || channel == c)
                {
                    sum += s[(2 * f) + c] * s[(2 * f) + c];
                    n++;
                }
            }
        }

        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    private static float Peak(float[] s) => s.Length == 0 ? 0f : s.Max(MathF.Abs);

    /// <summary>The first time (seconds) from <paramref name="after"/> on at which 20 ms of the recording are louder than <paramref name="db"/>.</summary>
    private static double Onset(float[] s, double after, float db)
    {
        for (var t = after; t < (s.Length / 2.0 / SoundServer.Rate) - 0.02; t += 0.005)
        {
            if (Db(Rms(s, t, t + 0.02)) > db)
            {
                return t;
            }
        }

        return double.NaN;
    }

    private static string[] Run(string data, params string[] args) => [.. args, "--data-dir", data];

    /// <summary>
    /// A data folder whose settings hold the run to 60 frames a second (a fast machine would play
    /// a few hundred frames in a second or two) and whatever <paramref name="more"/> adds.
    /// </summary>
    private static string Data(string more = "")
    {
        var data = Directory.CreateTempSubdirectory("fa-listen").FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"Options.FrameCap\": { \"int\": 60 }" + more + " }");
        return data;
    }

    [SoundFact]
    public void The_arena_and_the_kit_are_heard_every_second_and_a_can_chain_never_reaches_full_scale()
    {
        using var server = SoundServer.Open();
        foreach (var args in new[] { new[] { "--mode", "0", "--bot", "--seed", "1", "--frames", "360" }, ["--scene", "Kit", "--bot", "--seed", "1", "--frames", "360"] })
        {
            var (s, code, err) = server.Record(Run(Data(), args));
            Assert.True(code == 0, $"exit {code}: {err}");
            var start = Onset(s, 0, -70f);
            var end = (s.Length / 2.0 / SoundServer.Rate) - 0.5;
            Assert.True(end - start > 3, $"{string.Join(' ', args)}: only {end - start:0.0} s heard");
            for (var t = start; t + 1 <= end; t += 1)
            {
                // The bed between events: never a silent second.
                Assert.True(Db(Rms(s, t, t + 1)) > -55f, $"{string.Join(' ', args)}: second {t - start:0} is silent ({Db(Rms(s, t, t + 1)):0} dB)");
            }

            Assert.True(Db(Rms(s, start, end)) > -40f, $"{string.Join(' ', args)}: the whole is only {Db(Rms(s, start, end)):0} dB");
            Assert.True(Peak(s) < 0.9f, $"{string.Join(' ', args)}: peak {Peak(s)}");
        }

        var (cans, canCode, canErr) = server.Record(Run(Data(), "--scene", "KitCans", "--frames", "400"));
        Assert.True(canCode == 0, $"exit {canCode}: {canErr}");
        Assert.True(Db(Rms(cans, 0, cans.Length / 2.0 / SoundServer.Rate)) > -30f, "the chain is not heard");
        Assert.True(Peak(cans) < 0.9f, $"the chain peaks at {Peak(cans)}");
        Assert.DoesNotContain(cans, v => MathF.Abs(v) >= 32767f / 32768f);
    }

    [SoundFact]
    public void A_shot_on_the_left_is_louder_on_the_left_and_one_out_of_hearing_is_silent()
    {
        using var server = SoundServer.Open();
        // Held to 60 frames a second, 480 frames last 8 s at least.
        var (s, code, err) = server.Record(Run(Data(), "--scene", ListenShow.Name, "--frames", "480"));
        Assert.True(code == 0, $"exit {code}: {err}");
        var left = Onset(s, 0, -50f);
        Assert.False(double.IsNaN(left), "no shot was heard");
        var gap = ListenShow.Shots[1].At - ListenShow.Shots[0].At;
        // The first shot's tail is below -60 dB a second on.
        var right = Onset(s, left + 1.0, -40f);
        Assert.True(Math.Abs(gap - (right - left)) < 0.3, $"shots heard at {left:0.00} s and {right:0.00} s of {s.Length / 2.0 / SoundServer.Rate:0.00} s, {gap} s apart in the scene");

        var leftDb = Db(Rms(s, left, left + 0.3, 0)) - Db(Rms(s, left, left + 0.3, 1));
        var rightDb = Db(Rms(s, right, right + 0.3, 1)) - Db(Rms(s, right, right + 0.3, 0));
        Assert.True(leftDb >= 6f, $"the shot on the left is {leftDb:0.0} dB louder on the left");
        Assert.True(rightDb >= 6f, $"the shot on the right is {rightDb:0.0} dB louder on the right");

        // The third shot, 130 m off with a hearing distance of 100 m: nothing from the end of the second's tail on.
        var far = left + ListenShow.Shots[2].At - ListenShow.Shots[0].At;
        Assert.True(s.Length / 2.0 / SoundServer.Rate > far + 1, "the recording ends before the far shot");
        Assert.True(Db(Rms(s, far - 0.3, far + 1)) < -60f, $"out of hearing, yet {Db(Rms(s, far - 0.3, far + 1)):0} dB");
    }

    [SoundFact]
    public void With_the_master_volume_at_zero_nothing_is_heard()
    {
        using var server = SoundServer.Open();
        var (s, code, err) = server.Record(Run(Data(", \"Volume\": { \"float\": 0 }"), "--scene", "KitCans", "--frames", "300"));
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(s.Length > SoundServer.Rate, "nothing was recorded");
        Assert.True(Peak(s) < 0.001f, $"peak {Peak(s)} (-60 dBFS is 0.001)");
    }
}
