/*
 * Follows the gun race from the first gun to the win in the real play scene. The constructor loads
 * the scene but does not step it, so each test decides when the race starts and may change its gun
 * list first. Kills are mostly fed straight into RacingMode.Check, which advances the counter,
 * swaps the weapon's gun and updates the texts, slider and panels that the tests read. One test
 * goes through Character instead, to cover the link between a dead monster and the race.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Weapons;

public sealed class RacingModeTests : IDisposable
{
    private readonly TestWorld _w = new(emptyScene: false);
    private readonly MemoryAnalyticsService _analytics = new();

    public RacingModeTests()
    {
        _w.Engine.Services.Set<IAnalyticsService>(_analytics);
        _w.Settings.SetInt(SettingsKeys.Mode, (int)Modes.RacingMode);
        GameScenes.Register(_w.Engine.Scenes);
        _w.Engine.Scenes.LoadNow(GameScenes.Play);
        Race = One<RacingMode>(includeInactive: true);
        Weapon = One<Weapon>(includeInactive: true);
        Character = One<Character>(includeInactive: true);
    }

    private RacingMode Race { get; }

    private Weapon Weapon { get; }

    private Character Character { get; }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Fails unless the scene holds exactly one such component, so a duplicate race or weapon is
    /// caught here and not in a puzzling later check.
    /// </summary>
    private T One<T>(bool includeInactive)
        where T : class
    {
        var found = new List<T>();
        _w.Scene.FindComponents(found, includeInactive);
        return Assert.Single(found);
    }

    /// <summary>
    /// Each report joins the gun's index and name, as in "0, " followed by the first gun's object
    /// name, and the list keeps the order in which they were sent.
    /// </summary>
    private List<string> RaceReports() =>
        [.. _analytics.Events.Where(e => e.Name == "RacingMode").Select(e => (string)e.Parameters["whatGun"])];

    /// <summary>The progress slider shows what its text says.</summary>
    private void AssertSlider(float value, float max)
    {
        Assert.Equal(max, Race._gunSlider!.MaxValue);
        Assert.Equal(value, Race._gunSlider.Value);
    }

    /// <summary>
    /// Counts kills without any monsters, by calling the race's own check once per kill.
    /// </summary>
    private void Kills(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Race.Check();
        }
    }

    [Fact]
    public void The_race_starts_on_the_first_gun_and_steps_up_five_kills_more_each_time_to_the_win()
    {
        _w.Step();
        var guns = Race._allGuns;
        Assert.True(guns.Count >= 4);
        Assert.Same(guns[0], Weapon.CurrentGun);
        Assert.Equal([$"0, {guns[0].GameObject.Name}"], RaceReports());
        Assert.True(Race._weaponBarPanel!.ActiveSelf);
        Assert.Equal("0/1", Race._nextGunTextMax!.Value);
        AssertSlider(0, 1);
        Assert.Equal(guns[0].GameObject.Name, Race._nextGunText!.Value);

        // The first gun needs one kill, the second five and the third ten, and the counter starts
        // again from zero at each change.
        Kills(1);
        Assert.Same(guns[1], Weapon.CurrentGun);
        Assert.Equal($"1, {guns[1].GameObject.Name}", RaceReports()[^1]);
        Assert.Equal("0/5", Race._nextGunTextMax.Value);
        AssertSlider(0, 5);
        Assert.True(Race._nextGunAttentionPanel!.ActiveSelf);
        Assert.Equal(guns[1].GameObject.Name, Race._nextGunTextForAttention!.Value);

        // Four of the five kills must leave the gun alone; the fifth, below, brings the next one.
        Kills(4);
        Assert.Same(guns[1], Weapon.CurrentGun);
        Assert.Equal("4/5", Race._nextGunTextMax.Value);
        AssertSlider(4, 5);
        Kills(1);
        Assert.Same(guns[2], Weapon.CurrentGun);
        Assert.Equal("0/10", Race._nextGunTextMax.Value);
        AssertSlider(0, 10);

        // Each pass clears one gun. With six guns, steps 2, 3 and 4 run and end on the last gun,
        // index 5. KillsNeeded is read once per pass, before its kills change it.
        for (var step = 2; step < guns.Count - 1; step++)
        {
            Assert.False(Race._winPanel!.ActiveSelf);
            Kills(Race.KillsNeeded);
        }

        Assert.Same(guns[^1], Weapon.CurrentGun);
        Assert.False(Race._weaponBarPanel.ActiveSelf);
        Assert.True(Race._winPanel!.ActiveSelf);
        Assert.True(Character.EnemyIsStopped);

        // After the win kills change nothing and open no second panel.
        Race._winPanel.SetActive(false);
        var reports = RaceReports().Count;
        Kills(200);
        Assert.Same(guns[^1], Weapon.CurrentGun);
        Assert.False(Race._winPanel.ActiveSelf);
        Assert.Equal(reports, RaceReports().Count);
    }

    /// <summary>
    /// The first change comes at 0 seconds and the second at 2, while the panel is still up. At 5.1
    /// seconds it must be closed; a timer restarted by the second change would have kept it open
    /// until 7.
    /// </summary>
    [Fact]
    public void The_announcement_closes_five_seconds_after_the_first_of_two_quick_changes()
    {
        _w.Step();
        Kills(1);
        _w.StepSeconds(2);
        Kills(5);
        Assert.True(Race._nextGunAttentionPanel!.ActiveSelf);
        _w.StepSeconds(3.1);
        Assert.False(Race._nextGunAttentionPanel.ActiveSelf);
    }

    [Fact]
    public void A_race_of_one_gun_is_won_at_the_start()
    {
        // The list must be cut before the first step, because that step starts the race; a lone
        // gun is also the last one, so the win comes without a kill.
        Race._allGuns = [Race._allGuns[0]];
        _w.Step();
        Assert.True(Race._winPanel!.ActiveSelf);
        Assert.True(Character.EnemyIsStopped);
    }

    [Fact]
    public void Kills_in_the_race_reach_it_through_the_player()
    {
        _w.Step();
        // One kill is enough to move from index 0 to 1, since the first gun needs only one. Guns
        // handed out by the race must not be reported as the player's choice.
        Character.DeadEnemyPlus();
        Assert.Equal(1, Race.CurrentGunIndex);
        Assert.DoesNotContain(_analytics.Events, e => e.Name == "GunSelect");
    }
}
