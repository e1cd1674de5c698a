using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;
using Xunit.Abstractions;

namespace FeralArena.Game.Tests.Scene;

/// <summary>
/// The real arena as a new player meets it, counted in game seconds at 60 frames a second:
/// standing still at the spawn point, after a respawn, walking into a fight, and ten minutes of
/// the autopilot.
/// </summary>
public sealed class SurvivalTests(ITestOutputHelper output)
{
    private const double Fps = 60.0;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_player_standing_still_at_the_spawn_point_outlives_the_first_twenty_seconds_and_eight_after_a_respawn(int seed)
    {
        using var play = new Play(seed);
        var firstLife = play.SecondsUntilDeath(limit: 40);
        Assert.True(firstLife >= 20, $"died after {firstLife:F1} s");
        output.WriteLine($"first life {firstLife:F1} s");

        // The death countdown brings the player back at the spawn point.
        var dead = play.SecondsWhileDead(limit: 10);
        Assert.InRange(dead, 4.9, 5.5);
        var secondLife = play.SecondsUntilDeath(limit: 20);
        output.WriteLine($"after the respawn {secondLife:F1} s");
        Assert.True(secondLife >= 8, $"died {secondLife:F1} s after the respawn");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void After_each_respawn_a_player_standing_still_keeps_ninety_health_for_five_seconds_and_lives_twenty_five(int seed)
    {
        using var play = new Play(seed);
        var firstLife = play.SecondsUntilDeath(limit: 60);
        output.WriteLine($"first life {firstLife:F1} s");
        Assert.True(firstLife >= 30, $"died after {firstLife:F1} s");
        for (var death = 0; death < 3; death++)
        {
            play.SecondsWhileDead(limit: 10);
            play.World.StepSeconds(5.0);
            var hp = play.Character.Hp;
            var life = 5.0 + play.SecondsUntilDeath(limit: 60);
            output.WriteLine($"after respawn {death + 1}: {hp} health at 5 s, dead after {life:F1} s");
            Assert.True(hp >= 90, $"{hp} health 5 s after respawn {death + 1}");
            Assert.True(life >= 25, $"died {life:F1} s after respawn {death + 1}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_player_who_turns_and_walks_toward_the_first_monster_wins_the_fight(int seed)
    {
        using var play = new Play(seed);
        play.World.Engine.InputSource = new Autopilot(seed, play.World.Input);

        // The first monster hunts alone for four seconds before the second one comes.
        play.World.StepSeconds(3 + 4);
        Assert.Equal(1, play.Character.DeadEnemyCounter);
        Assert.True(play.Character.Hp >= 90, $"health {play.Character.Hp}");
    }

    [Fact]
    public void The_autopilot_dies_at_most_fifteen_times_in_ten_minutes_of_survival()
    {
        var analytics = new MemoryAnalyticsService();
        var options = new HostOptions
        {
            Scene = GameScenes.Play,
            Headless = true,
            Frames = 36000,
            FixedDeltaTime = 0.0166667,
            Seed = 1,
            DataDir = Directory.CreateTempSubdirectory("feral-survival-").FullName,
        };
        try
        {
            var host = new GameHost(options, new HeadlessBackend()).OnSetup(engine =>
            {
                engine.Services.Set<IAnalyticsService>(analytics);
                engine.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
                engine.InputSource = new Autopilot(1, engine.InputSource);
                GameScenes.Register(engine.Scenes);
            });
            Assert.Equal(0, host.Run());
        }
        finally
        {
            Directory.Delete(options.DataDir, recursive: true);
        }

        var deaths = 0;
        var kills = 0;
        foreach (var e in analytics.Events)
        {
            // Each death and each kill is reported more than once, with different parameters.
            deaths += e.Name == "Dead" && e.Parameters.ContainsKey("whatCount") ? 1 : 0;
            kills += e.Name == "EnemyKill" && e.Parameters.ContainsKey("whatCount") ? 1 : 0;
        }

        // Walled in on the island it fights all ten minutes (twelve deaths in this run).
        Assert.InRange(deaths, 0, 15);
        Assert.True(kills >= 30, $"{kills} kills");
    }

    /// <summary>The play scene loaded in a headless world, its player idle.</summary>
    private sealed class Play : IDisposable
    {
        public Play(int seed)
        {
            World = PlayWorld.Open(out var character, seed: seed);
            Character = character;
        }

        public TestWorld World { get; }

        public Character Character { get; }

        public double SecondsUntilDeath(double limit)
        {
            var start = World.Engine.Time.ElapsedPrecise;
            while (!Character.IsDead && World.Engine.Time.ElapsedPrecise - start < limit)
            {
                World.Step();
            }

            return World.Engine.Time.ElapsedPrecise - start;
        }

        public double SecondsWhileDead(double limit)
        {
            var start = World.Engine.Time.ElapsedPrecise;
            while (Character.IsDead && World.Engine.Time.ElapsedPrecise - start < limit)
            {
                World.Step();
            }

            return World.Engine.Time.ElapsedPrecise - start;
        }

        public void Dispose() => World.Dispose();
    }
}
