/*
 * Tests the rifle and the pistol through real key and mouse input: reload sums and times, fire
 * cycles, kick, spread and the weapon camera. Tests set fields such as magazine_current directly,
 * then step frames so that the gun's own update reacts. Shots are seen through the scene's shot
 * queue, which has to be read after each single frame, because its list covers that frame's shots
 * only. OneShot gives the suppressor test two runs with the same random draws.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

public class FirearmTests
{
    /// <summary>
    /// The gun takes the smaller of the free space and the reserve. With 12 loaded and 40 stored,
    /// 18 move over and 22 remain; with 0 and 25, all 25 move and the reserve ends at 0.
    /// </summary>
    [Theory]
    [InlineData(20, 25, 30, 15)]
    [InlineData(0, 25, 25, 0)]
    [InlineData(12, 40, 30, 22)]
    [InlineData(1, 40, 30, 11)]
    [InlineData(29, 1, 30, 0)]
    [InlineData(0, 1, 1, 0)]
    public void A_reload_fills_the_magazine_from_the_reserve(int magazine, int stored, int magazineAfter, int storedAfter)
    {
        using var kit = new KitRun();
        kit.Step(5);
        var rifle = kit.Rifle;
        rifle.magazine_current = magazine;
        rifle.stored_bullets = stored;
        kit.Input.Hold(Key.R);
        kit.Step(3);
        kit.Input.Release(Key.R);
        // Two seconds outlast the rifle's longest reload here, the 1.79968 s from an empty
        // magazine.
        kit.World.StepSeconds(2.0);
        Assert.Equal(magazineAfter, rifle.magazine_current);
        Assert.Equal(storedAfter, rifle.stored_bullets);
        Assert.False(rifle.in_reload);
    }

    /// <summary>
    /// Only an empty magazine changes the reload: one round left behaves like twenty. Empty takes
    /// longer on the rifle, 1.79968 s against 1.2581, but shorter on the pistol, 1.16 s against
    /// 1.37.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 1.2581f, 5)]
    [InlineData(true, 0, 1.79968f, 3)]
    [InlineData(true, 1, 1.2581f, 5)]
    [InlineData(false, 5, 1.37f, 10)]
    [InlineData(false, 0, 1.16f, 11)]
    public void Reload_times_and_animator_values_follow_the_magazine(bool useRifle, int magazine, float seconds, int state)
    {
        using var kit = new KitRun();
        kit.Step(5);
        if (!useRifle)
        {
            kit.Controller.picking_up("old_pistol");
            kit.Step(2);
        }

        firearm gun = useRifle ? kit.Rifle : kit.Pistol;
        gun.magazine_current = magazine;
        kit.Input.Tap(Key.R).Hold(Key.R);
        kit.Step(2);
        kit.Input.Release(Key.R);
        Assert.True(gun.in_reload);
        Assert.Equal(seconds, gun.reload_time);
        Assert.Equal(state, gun.ani!.GetInteger(useRifle ? "assault57" : "old_pistol"));
        // Brackets the end of the reload. The two frames stepped above use up to 0.033 s of the
        // 0.05 s margin, so the reload is still running here and is over 0.1 s later.
        kit.World.StepSeconds(seconds - 0.05f);
        Assert.True(gun.in_reload);
        Assert.False(gun.finished_reload_in_reload);
        kit.World.StepSeconds(0.1f);
        Assert.False(gun.in_reload);
        Assert.True(gun.finished_reload_in_reload);
    }

    [Fact]
    public void The_pistol_fires_once_per_press()
    {
        using var kit = new KitRun();
        kit.Step(5);
        kit.Controller.picking_up("old_pistol");
        kit.Step(2);
        var pistol = kit.Pistol;
        var start = pistol.magazine_current;
        kit.Input.Mouse(MouseButton.Left, true);
        kit.World.StepSeconds(1.0);
        Assert.Equal(start - 1, pistol.magazine_current);
        kit.Input.Mouse(MouseButton.Left, false);
        // The button must be seen up before the next press counts as a new one.
        kit.Step(2);
        kit.Input.Mouse(MouseButton.Left, true);
        kit.Step(3);
        Assert.Equal(start - 2, pistol.magazine_current);
        // Every semi-automatic shot has the spread of one shot.
        Assert.Equal(pistol.spread_height, pistol.current_spread, 5);
    }

    // A 12 ms tap of R (a key tool's default) lands between two polls or spans one, wherever it
    // falls in the frame and however many physics steps the frames around it run.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_short_tap_of_R_reloads_an_empty_magazine_at_any_frame_rate(int fps)
    {
        using var kit = new KitRun();
        var frame = 1.0 / fps;
        kit.World.FrameTime = frame;
        kit.Step(5);
        var rifle = kit.Rifle;
        for (var tap = 0; tap < 8; tap++)
        {
            rifle.magazine_current = 0;
            rifle.stored_bullets = 90;
            // Frames between the taps shift the physics steps' phase against the frames.
            kit.Step(1 + tap);
            // Spreads the eight presses over the frame, from 1/16 to 15/16 of its length.
            var down = (tap + 0.5) / 8 * frame;
            // The number of the first poll that sees the key up again. At 60 fps the first tap
            // ends at 0.78 of a frame, giving 1, and the last at 1.66, giving 2. At 144 fps the
            // results are 2 and 3.
            var upPoll = (int)Math.Ceiling((down + 0.012) / frame);
            if (upPoll == 1)
            {
                // Press and release both fall before the same poll, so no frame ever sees the key
                // held.
                kit.Input.Tap(Key.R);
            }
            else
            {
                kit.Input.Hold(Key.R);
                kit.Step(upPoll - 1);
                kit.Input.Release(Key.R);
            }

            kit.Step(3);
            Assert.True(rifle.in_reload, $"tap {tap}");
            kit.World.StepSeconds(2.0);
            Assert.Equal(30, rifle.magazine_current);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void The_rifle_fires_while_held_and_an_empty_magazine_blocks_it_until_a_reload_and_a_release(int loaded)
    {
        using var kit = new KitRun();
        kit.Step(5);
        var rifle = kit.Rifle;
        rifle.magazine_current = loaded;
        var queue = kit.Built.World.Shots;
        var shots = 0;
        kit.Input.Mouse(MouseButton.Left, true);
        for (var i = 0; i < 120; i++)
        {
            kit.Step(1);
            // Adding up the list after each frame gives the total only because shots do not stay
            // in it for the next frame.
            shots += queue.added_shoots.Count;
        }

        Assert.Equal(0, rifle.magazine_current);
        Assert.Equal(loaded, shots);
        // The cycle stays open after the last round for as long as the button is down, and that is
        // what blocks firing after the reload.
        Assert.True(rifle.in_shoot);
        Assert.False(rifle.finished_shoot);
        // Each shot of a held burst adds one spread_height, so three rounds end at three times the
        // value. Letting go brings it back to 0.
        Assert.Equal(loaded * rifle.spread_height, rifle.current_spread, 5);
        kit.Input.Hold(Key.R);
        kit.Step(3);
        kit.Input.Release(Key.R);
        kit.World.StepSeconds(2.0);
        Assert.Equal(30, rifle.magazine_current);
        // Still held: no new cycle until the button is let go.
        kit.Step(10);
        Assert.Equal(30, rifle.magazine_current);
        kit.Input.Mouse(MouseButton.Left, false);
        kit.Step(2);
        Assert.Equal(0f, rifle.current_spread);
        kit.Input.Mouse(MouseButton.Left, true);
        // 0.15 s is enough for one shot of a fresh cycle but not for two, hence 29.
        kit.World.StepSeconds(0.15);
        Assert.Equal(29, rifle.magazine_current);
    }

    [Fact]
    public void A_suppressor_takes_the_kick_to_a_third_and_the_spread_to_two_thirds()
    {
        var (kickBare, spreadBare) = OneShot(suppressed: false);
        var (kickQuiet, spreadQuiet) = OneShot(suppressed: true);
        Assert.Equal(kickBare.X / 3f, kickQuiet.X, 3);
        Assert.Equal(kickBare.Y / 3f, kickQuiet.Y, 3);
        Assert.Equal(spreadBare.X * 2f / 3f, spreadQuiet.X, 5);
        Assert.Equal(spreadBare.Y * 2f / 3f, spreadQuiet.Y, 5);
        Assert.True(kickBare.X < 0f, "the kick raises the aim");
    }

    [Fact]
    public void Without_spread_a_shot_goes_along_the_camera_and_starts_at_it()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var rifle = kit.Rifle;
        rifle.spread_height = 0f;
        var queue = kit.Built.World.Shots;
        // Nullable, so that "no shot yet" differs from a default shot; the loop stops at the first
        // one.
        add_shoot? shot = null;
        kit.Input.Mouse(MouseButton.Left, true);
        for (var i = 0; i < 5 && shot is null; i++)
        {
            kit.Step(1);
            if (queue.added_shoots.Count > 0)
            {
                shot = queue.added_shoots[0];
            }
        }

        Assert.NotNull(shot);
        var cam = kit.Built.Player.Camera.Transform;
        Assert.Equal(rifle.Joule, shot.Value.dmg);
        // The camera is read after the frame, when the kick has already turned it, so the
        // directions agree only within 0.03.
        Assert.True(Vector3.Distance(Vector3.Normalize(shot.Value.rot), cam.Forward) < 0.03f);
    }

    /// <summary>
    /// A reload while aiming is expected at the idle position: it has no arm of its own in the
    /// switch and falls to the default.
    /// </summary>
    [Theory]
    [InlineData("idle", false, false, false)]
    [InlineData("aim", true, false, false)]
    [InlineData("run", false, true, false)]
    [InlineData("reload_aiming", true, false, true)]
    [InlineData("sight", true, false, false)]
    public void The_weapon_camera_eases_to_the_target_of_the_state(string what, bool aim, bool run, bool reload)
    {
        using var kit = new KitRun();
        kit.Step(5);
        var rifle = kit.Rifle;
        rifle.red_dot_b_bool = what == "sight";
        // Setting the sight's flag is not enough on its own; scope is checked after this call has
        // applied the equipment.
        rifle.change_equipment();
        Assert.Equal(what == "sight", rifle.scope);

        if (aim)
        {
            kit.Input.Mouse(MouseButton.Right, true);
        }

        if (run)
        {
            kit.Input.Hold(Key.W).Hold(Key.LeftShift);
        }

        if (reload)
        {
            rifle.magazine_current = 10;
            kit.Input.Hold(Key.R);
        }

        // Long enough for the easing to settle, but shorter than the 1.2581 s reload, so the
        // reload row is still measured in mid-reload.
        kit.World.StepSeconds(0.6);
        var expected = what switch
        {
            "aim" => rifle.aim_cam,
            "run" => rifle.run_cam,
            "sight" => rifle.red_dot_b_cam,
            _ => rifle.idle_cam,
        };
        var at = kit.Built.Player.Camera.Transform.LocalPosition;
        Assert.True(Vector3.Distance(expected, at) < 0.005f, $"{what}: {at} not near {expected}");
    }

    [Fact]
    public void Easing_moves_a_share_of_the_way_per_frame()
    {
        using var kit = new KitRun();
        kit.Rifle.red_dot_b_bool = false;
        kit.Rifle.change_equipment();
        // The camera has to rest at the idle position first, or leftover easing would mix with the
        // one frame measured below.
        kit.Step(30);
        var cam = kit.Built.Player.Camera.Transform;
        var rifle = kit.Rifle;
        var before = cam.LocalPosition;
        kit.Input.Mouse(MouseButton.Right, true);
        kit.Step(1);
        // 15/60 = 0.25, so one frame covers a quarter of the way to the aim position.
        var k = Math.Clamp(15f * (1f / 60f), 0f, 1f);
        var expected = before + ((rifle.aim_cam - before) * k);
        Assert.True(Vector3.Distance(expected, cam.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void The_bolt_falls_by_its_step_to_minus_one()
    {
        using var kit = new KitRun();
        kit.Step(5);
        kit.Rifle.Power_bolt = 1f;
        kit.Step(1);
        Assert.Equal(0.9f, kit.Rifle.Power_bolt, 4);
        // From 0.9 down to -1 takes 19 steps of 0.1. The remaining frames show that the value
        // stops there.
        kit.Step(30);
        Assert.Equal(-1f, kit.Rifle.Power_bolt);
        Assert.Equal(-1f, kit.Rifle.ani!.GetFloat("Power_bolt"));
    }

    /// <summary>
    /// Fires one shot and returns the turn of the view in degrees, pitch then yaw, and the shot's
    /// sideways and vertical deviation from the camera's axis.
    /// </summary>
    private static (Vector2 Kick, Vector2 Spread) OneShot(bool suppressed)
    {
        using var kit = new KitRun(seed: 7);
        kit.Step(5);
        var rifle = kit.Rifle;
        rifle.suppressor_a_bool = suppressed;
        rifle.change_equipment();
        var queue = kit.Built.World.Shots;
        var c = kit.Controller;
        kit.Input.Mouse(MouseButton.Left, true);
        // Fire on a fixed draw: the engine's random source is reseeded so both runs draw alike.
        kit.World.Engine.Random.Reseed(99);
        // This frame must pass without a shot, or the loop below would be skipped and the kick
        // would stay zero. Reseeding afterwards discards whatever it drew.
        kit.Step(1);
        kit.World.Engine.Random.Reseed(99);
        var kick = Vector2.Zero;
        var aimed = Quaternion.Identity;
        for (var i = 0; i < 3 && queue.added_shoots.Count == 0; i++)
        {
            // Pitch and yaw are read anew before each step, so the difference covers only the
            // frame that fired.
            var pitch = c.saved_roation_X;
            var yaw = c.Transform.EulerAngles.Y;
            // The shot is cast before the late step turns the view by the kick.
            aimed = kit.Built.Player.Camera.Transform.Rotation;
            kit.Step(1);
            kick = new Vector2(c.saved_roation_X - pitch, Mathx.DeltaAngle(yaw, c.Transform.EulerAngles.Y));
        }

        var shot = queue.added_shoots[0];
        // Undoing the camera's rotation puts the direction into camera space, where a shot without
        // spread has X and Y of 0.
        var local = Vector3.Transform(shot.rot, Quaternion.Inverse(aimed));
        return (kick, new Vector2(local.X, local.Y));
    }
}
