/*
 * Checks when play-time reports are sent and what they carry, by stepping the HUD in
 * quarter-second frames and reading the recorded analytics events. Two counts run: one for minutes
 * in the scene and one for half minutes with the current gun, restarted when a gun is equipped. A
 * full count is reported on the following frame, and that frame adds no time.
 */
namespace FeralArena.Game.Tests.Ui;

public class PlayReportTests
{
    // A quarter second is exact in binary, so the minute boundaries fall on whole frames.
    private const double Quarter = 0.25;

    [Fact]
    public void The_scene_start_reports_loaded_then_minute_zero_and_each_minute_follows_one_frame_after_sixty_seconds()
    {
        using var f = new HudFixture(Quarter);
        Assert.Equal("Start_loaded", f.Analytics.Events[0].Name);
        Assert.Empty(f.Analytics.Events[0].Parameters);
        Assert.Equal(["whatMinute=0"], f.Reports("Minute"));

        // The fixture has already run one frame, so 239 more make 240 frames, or 60 s; the report
        // comes on frame 241.
        f.World.Step(239);
        Assert.Equal(["whatMinute=0"], f.Reports("Minute"));
        f.World.Step();
        Assert.Equal(["whatMinute=0", "whatMinute=1", "whatSpawn=Spawn:0, Min:1"], f.Reports("Minute"));

        // The reporting frame adds no time: the second minute ends two frames past 120 s.
        f.World.Step(240);
        Assert.Equal(3, f.Reports("Minute").Count);
        f.World.Step();
        Assert.Equal(["whatMinute=2", "whatSpawn=Spawn:0, Min:2"], f.Reports("Minute")[3..]);
        Assert.Equal(482 * Quarter, f.World.Engine.Time.ElapsedPrecise, 6);
        Assert.IsType<int>(f.Analytics.Events.Last(e => e.Name == "Minute" && e.Parameters.ContainsKey("whatMinute")).Parameters["whatMinute"]);
    }

    [Fact]
    public void Equipping_a_gun_restarts_the_half_minute_count_and_the_report_names_the_new_gun()
    {
        using var f = new HudFixture(Quarter, guns: true);
        Assert.Equal("Pistol", f.Weapon.CurrentGun!.Name);
        f.World.Step(115);
        Assert.Equal(29f, f.Ui.WhatHalfMinuteWithGunCounter);

        f.Weapon.SelectWeapon(f.Guns!.Named("Uzi"));
        // Without the restart, the count standing at 29 s would report within five frames.
        f.World.Step(120);
        Assert.Empty(f.Reports("HalfMinute"));
        f.World.Step();
        Assert.Equal(["whatGun=Uzi, 1"], f.Reports("HalfMinute"));

        f.World.Step(121);
        Assert.Equal(["whatGun=Uzi, 1", "whatGun=Uzi, 2"], f.Reports("HalfMinute"));
    }

    [Fact]
    public void Without_a_service_to_take_them_the_minute_and_half_minute_reports_cost_the_frame_nothing()
    {
        using var f = new HudFixture(Quarter, guns: true, analytics: false);
        // Lets first-use allocations happen before the measurement.
        f.World.Step(100);
        var before = GC.GetAllocatedBytesForCurrentThread();

        // Past two half-minutes (frames 120 and 240) and the first minute (frame 240).
        f.World.Step(150);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that both half-minute counts were reached, so the zero above is not for want of
        // work.
        Assert.Equal(2, f.Ui.WhatHalfMinuteWithGun);
    }
}
