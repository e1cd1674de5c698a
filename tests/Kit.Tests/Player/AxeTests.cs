/*
 * Swings the axe through scripted mouse and key input in a headless scene and judges it by two
 * signs, in_shoot and whether the hit collider is on. Tests start from HoldingTheAxe, which hands
 * over a running kit that the caller has to dispose. Watch steps that same world and turns the
 * collider's state into frame numbers, from which swing counts, delays and window lengths are
 * worked out.
 */
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

public class AxeTests
{
    private const double Dt = 1.0 / 60.0;

    /// <summary>
    /// The axe is read from active_fireaxe only after the pickup and two further frames. Ownership
    /// of the kit passes to the caller, hence the "using var _ = kit" in the tests.
    /// </summary>
    private static (KitRun Kit, axe Axe) HoldingTheAxe()
    {
        var kit = new KitRun();
        kit.Step(5);
        kit.Controller.picking_up("axe");
        kit.Step(2);
        return (kit, kit.Controller.active_fireaxe!.GetComponent<axe>()!);
    }

    /// <summary>Steps <paramref name="frames"/> frames; returns the frames (counted from 0) in which the hit collider was on.</summary>
    private static List<int> Watch(KitRun kit, axe axe, int frames)
    {
        var on = new List<int>();
        for (var f = 0; f < frames; f++)
        {
            kit.Step(1);
            if (axe.hit_collider!.ActiveSelf)
            {
                on.Add(f);
            }
        }

        return on;
    }

    [Fact]
    public void The_axe_hits_what_the_crosshair_rests_on_and_a_crate_breaks_at_the_fourth_blow()
    {
        var (kit, axe) = HoldingTheAxe();
        using var _ = kit;
        var view = kit.Controller.cam!.Transform;
        var crate = kit.Built.Yard.Breakables!.Crates[0];
        // Kinematic, the crate neither falls nor gets knocked away, so every blow finds it at the
        // same spot on the view axis.
        crate.GetComponent<RigidBody>()!.IsKinematic = true;
        crate.Transform.Position = view.Position + (view.Forward * 1.1f);
        var prop = crate.GetComponent<destory_simple>()!;
        var start = prop.current_health;
        kit.Input.Mouse(MouseButton.Left, true);
        var swings = 0;
        var was = false;
        // The 600 frames, ten seconds, only bound the loop if the crate never breaks.
        for (var f = 0; f < 600 && !crate.IsDestroyed; f++)
        {
            kit.Step(1);
            var on = axe.hit_collider!.ActiveSelf;
            // Counts the change from off to on, not the frames: off, on, on, off, on makes two
            // swings.
            swings += on && !was ? 1 : 0;
            was = on;
        }

        Assert.True(crate.IsDestroyed, $"health {prop.current_health} of {start} after {swings} swings");
        Assert.Equal(4, swings);
    }

    [Fact]
    public void A_single_click_swings_once_with_the_hit_window_from_0_1_s_for_0_577_s()
    {
        var (kit, axe) = HoldingTheAxe();
        using var _ = kit;
        Assert.Equal(" & ", kit.Built.Hud.Ammo.Value);
        Assert.False(axe.hit_collider!.ActiveSelf);
        kit.Input.Mouse(MouseButton.Left, true);
        kit.Step(1);
        Assert.True(axe.in_shoot);
        kit.Input.Mouse(MouseButton.Left, false);
        var on = Watch(kit, axe, 180);

        Assert.NotEmpty(on);
        // One contiguous window, so one swing.
        Assert.Equal(on.Count, on[^1] - on[0] + 1);
        // Index f is seen after f + 1 steps of Watch, so a first index of 6 means 7/60 = 0.117 s.
        // The frame that took the click was stepped before Watch and is not included.
        var start = (on[0] + 1) * Dt;
        var length = on.Count * Dt;
        Assert.InRange(start, axe.hit_delay, axe.hit_delay + (3 * Dt));
        Assert.InRange(length, axe.hit_window - Dt, axe.hit_window + (2 * Dt));
        Assert.False(axe.in_shoot);
        Assert.Empty(kit.World.Errors);
    }

    [Fact]
    public void Holding_fire_chains_swings_without_a_pause_and_letting_go_ends_the_chain()
    {
        var (kit, axe) = HoldingTheAxe();
        using var _ = kit;
        kit.Input.Mouse(MouseButton.Left, true);
        var on = Watch(kit, axe, 90);
        kit.Input.Mouse(MouseButton.Left, false);
        // Watch numbers its frames from 0 on each call, so the second batch is shifted by the 90
        // frames already seen.
        on.AddRange(Watch(kit, axe, 120).Select(f => f + 90));

        // Held 1.5 s: three swings (each a frame, 0.1 s and the window), the third ending after the release.
        var gaps = on.Zip(on.Skip(1)).Where(p => p.Second != p.First + 1).Select(p => (p.Second - p.First - 1) * Dt).ToList();
        // Each gap is a run of off frames between two windows: on at 40 and next at 47 gives 6
        // frames, 0.1 s. Two gaps therefore mean three swings.
        Assert.Equal(2, gaps.Count);
        Assert.All(gaps, g => Assert.InRange(g, axe.hit_delay, axe.hit_delay + (3 * Dt)));
        Assert.False(axe.in_shoot);
    }

    [Fact]
    public void Running_blocks_the_start_of_a_swing_until_the_run_key_is_let_go()
    {
        var (kit, axe) = HoldingTheAxe();
        using var _ = kit;
        kit.Input.Hold(Key.LeftShift).Hold(Key.W);
        kit.Step(10);
        Assert.True(kit.Controller.running);
        kit.Input.Mouse(MouseButton.Left, true);
        Assert.Empty(Watch(kit, axe, 60));
        Assert.False(axe.in_shoot);

        // The mouse button is still down, so the swing has to start from the held button, without
        // a new press.
        kit.Input.Release(Key.LeftShift);
        kit.Step(3);
        Assert.True(axe.in_shoot);
        Assert.NotEmpty(Watch(kit, axe, 60));
    }

    [Fact]
    public void Switching_weapons_mid_swing_and_taking_the_axe_again_swings_at_the_next_click()
    {
        var (kit, axe) = HoldingTheAxe();
        using var _ = kit;
        kit.Input.Mouse(MouseButton.Left, true);
        // 15 frames are 0.25 s, past the 0.1 s delay and well inside the window, so the switch
        // comes while the collider is on.
        kit.Step(15);
        kit.Input.Mouse(MouseButton.Left, false);
        Assert.True(axe.hit_collider!.ActiveSelf);
        kit.Controller.picking_up("Assault57");
        kit.Step(60);
        Assert.False(kit.Controller.active_fireaxe!.ActiveSelf);
        Assert.False(axe.hit_collider.ActiveInHierarchy);

        kit.Controller.picking_up("axe");
        kit.Step(2);
        // The interrupted swing must leave nothing behind: a leftover in_shoot or lit collider
        // would spoil the next click.
        Assert.False(axe.in_shoot);
        Assert.False(axe.hit_collider.ActiveSelf);
        kit.Input.Mouse(MouseButton.Left, true);
        kit.Step(1);
        kit.Input.Mouse(MouseButton.Left, false);
        Assert.NotEmpty(Watch(kit, axe, 60));
        Assert.Empty(kit.World.Errors);
    }
}
