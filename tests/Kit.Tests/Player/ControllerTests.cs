/*
 * Checks how polygon_fps_controller turns keys and mouse into stance, movement, jumps, view and
 * weapon changes. Most tests feed scripted input and step whole frames of the kit's scene, usually
 * after a few frames or half a second for it to settle. The stance table goes another way: it
 * writes the key fields, then calls apply_keys and walk_execute itself, in that order, so no frame
 * timing enters. ClearFlags and Flags serve that test, and the order in Flags has to agree with
 * the strings in the table.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

public class ControllerTests
{
    /// <summary>
    /// Opposite keys set both flags and the later one decides the numbers: "W S" ends at -1.2 and
    /// "A D" at -1. C with Shift gives run even without W, but with S added it becomes back and
    /// duck at speed 100.
    /// </summary>
    public static TheoryData<string, string, float, float, float> Stances => new()
    {
        // keys held, flags set (in walk_execute's order), walk_speed, forward_back, right_left
        { "", "idle", 0f, 0f, 0f },
        { "Space", "idle", 0f, 0f, 0f },
        { "Shift", "idle", 0f, 0f, 0f },
        { "W", "forward", 250f, 1.2f, 0f },
        { "S", "back", 250f, -1.2f, 0f },
        { "D", "right", 150f, 0f, 1f },
        { "A", "left", 150f, 0f, -1f },
        { "W D", "right forward_right", 150f, 1f, 1f },
        { "W A", "left forward_left", 150f, 1f, -1f },
        { "S D", "right back_right", 150f, -1f, 1f },
        { "S A", "left back_left", 150f, -1f, -1f },
        { "A D", "right left", 150f, 0f, -1f },
        { "W S", "forward back", 250f, -1.2f, 0f },
        { "W D A", "right left forward_right forward_left", 150f, 1f, -1f },
        { "W Shift", "run", 400f, 1.2f, 0f },
        { "C Shift", "run", 400f, 1.2f, 0f },
        { "C W Shift", "run", 400f, 1.2f, 0f },
        { "S Shift", "back", 250f, -1.2f, 0f },
        { "D Shift", "right", 150f, 0f, 1f },
        { "C", "duck", 100f, 0f, 0f },
        { "C A", "duck", 100f, 0f, 0f },
        { "C D", "duck", 100f, 0f, 0f },
        { "C S", "duck", 100f, 0f, 0f },
        { "C W", "duck_walk", 100f, 1f, 0f },
        { "C Shift S", "back duck", 100f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Stances))]
    public void Keys_make_the_stance_of_the_table(string keys, string flags, float speed, float forwardBack, float rightLeft)
    {
        using var kit = new KitRun();
        var c = kit.Controller;
        c.idle = false;
        var held = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        c.Key_w = held.Contains("W");
        c.Key_s = held.Contains("S");
        c.Key_d = held.Contains("D");
        c.Key_a = held.Contains("A");
        c.key_duck = held.Contains("C");
        c.key_run = held.Contains("Shift");
        c.key_jump = held.Contains("Space");
        // Starting from cleared flags, whatever is set afterwards comes from this row's keys
        // alone.
        ClearFlags(c);
        c.apply_keys();
        var set = new List<string>();
        // The names are collected in the order Flags lists them, which makes the joined string
        // comparable with the table's text.
        foreach (var (name, value) in Flags(c))
        {
            if (value)
            {
                set.Add(name);
            }
        }

        Assert.Equal(flags, string.Join(' ', set));
        // Without a character controller there is no body to move, and the call is judged only by
        // the three numbers it leaves behind.
        c.controller = null;
        c.walk_execute();
        Assert.Equal(speed, c.walk_speed);
        Assert.Equal(forwardBack, c.forward_back);
        Assert.Equal(rightLeft, c.right_left);
    }

    [Fact]
    public void Diagonal_walk_plays_the_side_legs_at_double_speed_and_counts_as_side_walking()
    {
        using var kit = new KitRun();
        kit.Input.Hold(Key.W).Hold(Key.D);
        kit.Step(10);
        var c = kit.Controller;
        // W and D together must choose the side legs, not the forward ones, in line with the
        // table, where "W D" takes the side speed of 150.
        Assert.Equal(2, c.ani!.GetInteger("legs"));
        Assert.Equal(2f, c.ani.GetFloat("legs_speed"));
        Assert.True(c.walking_side);
        Assert.Equal("walk", c.state);
    }

    [Fact]
    public void Walking_moves_at_the_speed_of_the_row_and_a_run_leaves_legs_speed_alone()
    {
        using var kit = new KitRun();
        var c = kit.Controller;
        // Facing east, so walking backwards goes west along the open firing line.
        c.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        kit.Step(30);
        var start = c.Transform.Position;
        kit.Input.Hold(Key.S);
        kit.World.StepSeconds(1.0);
        // Height is zeroed on both ends, so settling or a slope cannot add to the distance walked.
        var moved = Vector3.Distance(start with { Y = 0 }, c.Transform.Position with { Y = 0 });
        // 1.2 x 250 x 0.02 per step = 6 units a second, one physics step late at most.
        Assert.InRange(moved, 5.6f, 6.2f);
        Assert.Equal(-1f, c.ani!.GetFloat("legs_speed"));
        kit.Input.Release(Key.S).Hold(Key.W).Hold(Key.LeftShift);
        kit.Step(5);
        Assert.Equal(3, c.ani.GetInteger("legs"));
        // The run writes no "legs_speed": the backward walk's -1 stays.
        Assert.Equal(-1f, c.ani.GetFloat("legs_speed"));
        Assert.True(c.running);
        Assert.Equal("run", c.old_state);
    }

    [Fact]
    public void Space_held_keeps_rising_and_releasing_it_leaves_the_fall_to_gravity()
    {
        using var kit = new KitRun();
        kit.Step(30);
        var c = kit.Controller;
        var ground = c.Transform.Position.Y;
        kit.Input.Hold(Key.Space);
        kit.Step(2);
        // Two frames can apply the decay at most twice, and maybe less often, since physics steps
        // need not match frames. The range accepts none to two.
        Assert.InRange(c.jump_speed, c.jump_start - (2f * c.jump_decay), c.jump_start);
        kit.Step(8);
        var held = c.Transform.Position.Y;
        // Ten frames with Space down have passed by now, the two above and these eight.
        Assert.True(held > ground + 0.8f, $"rose to {held - ground}");
        kit.Input.Release(Key.Space);
        // Two frames let the release take effect before the resting value of jump_speed is noted.
        kit.Step(2);
        var speedAtRelease = c.jump_speed;
        var y = c.Transform.Position.Y;
        kit.Step(1);
        // No more lift: only gravity, so the body is lower or barely higher, and jump_speed rests.
        Assert.True(c.Transform.Position.Y < y + 0.05f);
        Assert.Equal(speedAtRelease, c.jump_speed);
        kit.World.StepSeconds(3);
        Assert.True(c.controller!.IsGrounded);
    }

    [Fact]
    public void Space_held_through_a_long_fall_sinks_the_body_no_faster_than_the_fall_limit()
    {
        using var kit = new KitRun();
        kit.Step(30);
        var c = kit.Controller;
        // 40 units up gives a fall long enough for jump_speed to reach its limit well before the
        // landing.
        c.Transform.Position = kit.Built.Yard.Spawn + new Vector3(0f, 40f, 0f);
        kit.Input.Hold(Key.Space);
        var fastest = 0f;
        var steps = 0;
        do
        {
            kit.Step(1);
            // Falling speeds are negative, so the minimum is the fastest fall seen.
            fastest = MathF.Min(fastest, c.jump_speed);
        }
        // (A frame without a physics step leaves the ground of the last one standing.)
        while (++steps < 600 && (steps < 5 || !c.controller!.IsGrounded));

        // Long enough in the air for the decay to pass the limit many times over.
        Assert.True(steps > 2 * (int)(-c.jump_fall_limit / c.jump_decay), $"landed after {steps} frames");
        // Exact equality shows that the speed gets as far as the limit and is held there: a slower
        // fall or a single overshoot would both fail.
        Assert.Equal(c.jump_fall_limit, fastest);
    }

    /// <summary>
    /// 3000 units of mouse travel go far beyond either limit, so the result is the limit itself,
    /// whatever the look speed.
    /// </summary>
    [Theory]
    [InlineData(-3000f, -70f)]
    [InlineData(3000f, 70f)]
    public void Pitch_stays_within_its_limits_with_recoil(float mouseY, float expected)
    {
        using var kit = new KitRun();
        kit.Step(5);
        var c = kit.Controller;
        kit.Input.MoveMouse(new Vector2(0, mouseY));
        kit.Step(1);
        Assert.Equal(expected, c.saved_roation_X, 3);
        // A kick past the limit is held at the limit too.
        c.vertical_float_spread = expected < 0 ? -5f : 5f;
        kit.Step(1);
        Assert.Equal(expected, c.saved_roation_X, 3);
        // The kick is used up even though the limit swallowed it; left standing, it would push
        // again in later frames.
        Assert.Equal(0f, c.vertical_float_spread);
        // An angle of -70 can also be expressed as 290, and WrapAngle brings it back to the signed
        // form before comparing.
        Assert.Equal(expected, Mathx.WrapAngle(c.vertical_aim_bone_default!.Transform.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void Aiming_halves_the_look_and_hides_the_crosshair()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var c = kit.Controller;
        var yaw0 = c.Transform.EulerAngles.Y;
        kit.Input.MoveMouse(new Vector2(100, 0));
        kit.Step(1);
        // DeltaAngle takes the short way round, so a turn from 350 to 10 degrees counts as 20 and
        // not as -340.
        var free = Mathx.DeltaAngle(yaw0, c.Transform.EulerAngles.Y);
        kit.Input.Mouse(MouseButton.Right, true);
        // Aiming gets a frame of its own before yaw1 is read, so the second mouse move falls
        // wholly under the halved look.
        kit.Step(1);
        var yaw1 = c.Transform.EulerAngles.Y;
        kit.Input.MoveMouse(new Vector2(100, 0));
        kit.Step(1);
        var aimed = Mathx.DeltaAngle(yaw1, c.Transform.EulerAngles.Y);
        Assert.Equal(free / 2f, aimed, 3);
        Assert.False(kit.Built.Hud.Crosshair.ActiveSelf);
        kit.Input.Mouse(MouseButton.Right, false);
        kit.Step(2);
        Assert.True(kit.Built.Hud.Crosshair.ActiveSelf);
    }

    [Fact]
    public void Q_toggles_the_view_the_camera_and_the_head()
    {
        using var kit = new KitRun();
        kit.Step(5);
        // In first person the head is hidden, and it appears only while the view is toggled to
        // third person.
        var head = kit.Controller.heads[0];
        Assert.False(head.ActiveSelf);
        kit.Input.Tap(Key.Q);
        // The camera eases to its new place, so a second is allowed before its position is
        // compared to two decimals.
        kit.World.StepSeconds(1.0);
        Assert.True(kit.Controller.cam_toggled);
        Assert.True(head.ActiveSelf);
        Assert.Equal(kit.Rifle._3rd_view_cam.Z, kit.Built.Player.Camera.Transform.LocalPosition.Z, 2);
        kit.Input.Tap(Key.Q);
        kit.World.StepSeconds(1.0);
        Assert.False(head.ActiveSelf);
        Assert.Equal(kit.Rifle.idle_cam.Z, kit.Built.Player.Camera.Transform.LocalPosition.Z, 2);
    }

    [Fact]
    public void In_third_person_a_wall_behind_the_player_holds_the_view_in_front_of_it_until_it_goes()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var body = kit.Controller.Transform;
        var back = -body.Forward;
        // A wall a metre and a bit behind the player, square to it: the view wants to be 2.8 m back.
        var wall = kit.World.Spawn("wall", new BoxCollider { Size = new Vector3(6f, 6f, 0.2f) });
        wall.Transform.Position = body.Position + (back * 1.3f) + (Vector3.UnitY * 1.5f);
        wall.Transform.Rotation = body.Rotation;
        kit.Input.Tap(Key.Q);
        kit.World.StepSeconds(1.0);

        var cam = kit.Built.Player.Camera.Transform;
        // The dot product with the backward direction gives the camera's distance behind the body
        // alone, leaving out height and sideways offset.
        var behind = Vector3.Dot(cam.Position - body.Position, back);
        // The wall's centre is 1.3 behind and its half thickness is 0.1, so its near face lies at
        // 1.2. The camera must stay camera_clearance short of that, with 0.01 of slack, yet still
        // be behind the player.
        Assert.InRange(behind, 0.3f, 1.3f - 0.1f - held_weapon.camera_clearance + 0.01f);

        wall.SetActive(false);
        kit.World.StepSeconds(1.0);
        // With the wall gone the view returns to the full third person distance, so the shortened
        // one was not kept.
        Assert.Equal(kit.Rifle._3rd_view_cam.Z, cam.LocalPosition.Z, 2);
    }

    [Fact]
    public void In_third_person_a_wall_right_behind_the_player_hides_the_head_that_would_fill_the_view()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var body = kit.Controller.Transform;
        var back = -body.Forward;
        var wall = kit.World.Spawn("wall", new BoxCollider { Size = new Vector3(6f, 6f, 0.2f) });
        // The near face is only 0.65 behind the body, about half the distance of the other wall
        // test, which forces the camera close to the head.
        wall.Transform.Position = body.Position + (back * 0.75f) + (Vector3.UnitY * 1.5f);
        wall.Transform.Rotation = body.Rotation;
        kit.Input.Tap(Key.Q);
        kit.World.StepSeconds(1.0);
        var head = kit.Controller.heads[0];
        Assert.False(head.ActiveSelf);

        wall.SetActive(false);
        kit.World.StepSeconds(1.0);
        // The view is still toggled, so the head comes back once the camera has room again,
        // without another press of Q.
        Assert.True(head.ActiveSelf);
    }

    [Fact]
    public void Using_the_pistol_item_swaps_weapons_and_drops_the_rifle_above_the_player()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var c = kit.Controller;
        var item = kit.Built.Player.PistolItem;
        c.cam!.Transform.LookAt(item.Transform.Position);
        // No frame is stepped between turning the camera and this call, so the camera still points
        // at the item when the action runs.
        c.action_execute();
        kit.Step(1);
        Assert.True(c.old_pistol_bool);
        Assert.False(c.assault57_bool);
        Assert.True(c.active_old_pistol!.ActiveSelf);
        Assert.False(c.active_assault57!.ActiveSelf);
        Assert.True(item.IsDestroyed);
        var dropped = new List<GameObject>();
        kit.World.Scene.FindAllWithTag("eq", dropped);
        // The dropped rifle is looked up by tag and ID because it is a new object that the test
        // holds no reference to. Other equipment in the scene may carry the same tag.
        Assert.Contains(dropped, d => d.GetComponent<equipment>()!.ID == "Assault57");
        kit.Step(2);
        Assert.Equal("12 / 48", kit.Built.Hud.Ammo.Value);
    }

    /// <summary>
    /// Clears the same twelve flags that Flags reports. A flag added to one has to be added to the
    /// other, or a stale value could show up in a row.
    /// </summary>
    private static void ClearFlags(polygon_fps_controller c)
    {
        c.forward = c.back = c.right = c.left = false;
        c.forward_right = c.back_right = c.forward_left = c.back_left = false;
        c.duck = c.duck_walk = c.run = c.idle = false;
    }

    /// <summary>
    /// The order here is part of the test: "W D A" is expected as "right left forward_right
    /// forward_left", so moving an entry breaks table rows whose flags are right.
    /// </summary>
    private static (string, bool)[] Flags(polygon_fps_controller c) =>
    [
        ("idle", c.idle), ("forward", c.forward), ("back", c.back), ("right", c.right), ("left", c.left),
        ("forward_right", c.forward_right), ("forward_left", c.forward_left), ("back_right", c.back_right), ("back_left", c.back_left),
        ("run", c.run), ("duck", c.duck), ("duck_walk", c.duck_walk),
    ];
}
