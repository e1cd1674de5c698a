/*
 * Feeds simulated touches, keys and mouse moves into a PlayerFixture and checks what the player's
 * controls make of them: the joystick, looking around, sensitivity, ladders, camera roll and mouse
 * look. Input is queued on World.Input and takes effect at the next World.Step, so nearly every
 * check follows a step. Look angles are read from Look.MoveX for yaw and Look.MoveY for pitch,
 * where looking up is negative. At the default sensitivity six pixels make one degree, and many of
 * the numbers below rest on that.
 */
using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Player;

public class ControlsTests
{
    private static JoystickController Stick(PlayerFixture f) => f.Character._joystickController!;

    private static RectTransform Background(PlayerFixture f) => Stick(f)._joystickBG!.GameObject.GetComponent<RectTransform>()!;

    [Fact]
    public void Joystick_follows_the_finger_clamps_to_the_rim_and_falls_back_to_the_keyboard()
    {
        using var f = new PlayerFixture();
        // The joystick's background jumps to where the finger lands, so the first touch is its
        // centre and the input starts at zero.
        var press = new Vector2(200, 560);
        f.World.Input.PointerDown(1, press);
        f.World.Step();
        var bg = Background(f);
        Assert.True(Vector2.Distance(press, bg.ScreenPosition) < 0.5f);
        Assert.Equal(Vector2.Zero, Stick(f).InputVector);

        // A touch at the centre gives no input: the keyboard axis serves.
        f.World.Input.Hold(Key.D);
        f.World.Step();
        Assert.Equal(1f, Stick(f).Horizontal());

        // Measured in screen pixels, like the pointer. Half of the half width gives 0.5, and D is
        // still held, so a finger off the centre takes precedence over the keyboard's 1.
        var halfWidth = bg.GetScreenRect().Width / 2f;
        f.World.Input.PointerMove(1, press + new Vector2(halfWidth * 0.5f, 0));
        f.World.Step();
        Assert.Equal(0.5f, Stick(f).Horizontal(), 2);
        Assert.Equal(0f, Stick(f).InputVector.Y, 3);

        // Dragging up (screen y down) walks forwards; far past the rim the input is length 1.
        f.World.Input.PointerMove(1, press + new Vector2(halfWidth * 3f, -halfWidth * 3f));
        f.World.Step();
        // The drag is equally far along both axes, so cutting it to length 1 leaves about 0.707 on
        // each, just above the 0.7 checked next.
        Assert.Equal(1f, Stick(f).InputVector.Length(), 3);
        Assert.True(Stick(f).Vertical() > 0.7f);
        var knob = Stick(f)._joystick!.GameObject.GetComponent<RectTransform>()!;
        // The knob is placed in the background's own layout units, so its rim is half of Size and
        // not the halfWidth in pixels used above.
        Assert.Equal(bg.Size.X / 2f, knob.AnchoredPosition.Length(), 1);

        f.World.Input.PointerUp(1, press);
        // D must be released too, or the keyboard would go on supplying the horizontal axis after
        // the finger lifts.
        f.World.Input.Release(Key.D);
        f.World.Step();
        Assert.Equal(Vector2.Zero, Stick(f).InputVector);
        // The background returns to its resting place, ready to jump to the next touch.
        Assert.Equal(new Vector2(325, 325), bg.AnchoredPosition);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void A_sixty_pixel_drag_turns_ten_degrees_at_the_default_sensitivity()
    {
        using var f = new PlayerFixture();
        var start = new Vector2(900, 300);
        f.World.Input.PointerDown(2, start);
        f.World.Step();
        f.World.Input.PointerMove(2, start + new Vector2(60, 0));
        f.World.Step();
        Assert.Equal(10f, f.Look.MoveX, 3);
        Assert.Equal(10f, f.PlayerTransform.EulerAngles.Y, 1);
        // The first drag also dismisses the camera tutorial window.
        Assert.False(f.Ui.CameraControllerTutorialWindow!.ActiveSelf);

        // Dragging up looks up.
        f.World.Input.PointerMove(2, start + new Vector2(60, -30));
        f.World.Step();
        Assert.Equal(-5f, f.Look.MoveY, 3);
    }

    /// <summary>
    /// 6000 pixels would be 1000 degrees without the limit. Look takes dy as positive upwards, the
    /// reverse of screen y, so a positive dy ends at -85.
    /// </summary>
    [Theory]
    [InlineData(0f, 6000f, -85f)]
    [InlineData(0f, -6000f, 85f)]
    public void Pitch_stops_at_85_degrees_either_way(float dx, float dy, float expectedPitch)
    {
        using var f = new PlayerFixture();
        f.Look.Look(dx, dy);
        Assert.Equal(expectedPitch, f.Look.MoveY);
    }

    [Theory]
    [InlineData(355f, 6f, 1f)]    // 361 wraps to 1
    [InlineData(-355f, -6f, -1f)] // -361 wraps to -1
    [InlineData(10f, 60f, 70f)]
    public void Yaw_wraps_past_a_full_turn(float yawBefore, float degrees, float yawAfter)
    {
        using var f = new PlayerFixture();
        // Six pixels make a degree, so multiplying by 6 lets the test data be given in degrees:
        // 355 becomes 2130 pixels.
        f.Look.Look(yawBefore * 6f, 0f);
        f.Look.Look(degrees * 6f, 0f);
        Assert.Equal(yawAfter, f.Look.MoveX, 3);
    }

    [Fact]
    public void The_sensitivity_is_stored_only_while_the_settings_menu_is_open()
    {
        using var f = new PlayerFixture();
        Assert.Equal(SettingsKeys.DefaultSens, f.Ui.SensitivityBar!.Value);
        // The slider acts on the look at the next frame, but nothing is written to the settings
        // until the menu is open.
        f.Ui.SensitivityBar.Value = 12f;
        f.World.Step();
        Assert.Equal(12f, f.Look.Sensitivity);
        Assert.False(f.World.Settings.HasKey(SettingsKeys.Sens));
        f.Ui.SettingsMenu!.SetActive(true);
        f.World.Step();
        Assert.Equal(12f, f.World.Settings.GetFloat(SettingsKeys.Sens));
    }

    [Fact]
    public void The_stored_sensitivity_is_what_the_slider_starts_with()
    {
        using var f = new PlayerFixture(prefs: p => p.SetFloat(SettingsKeys.Sens, 3f));
        Assert.Equal(3f, f.Ui.SensitivityBar!.Value);
        // The pixels are divided by the sensitivity: 30 / 3 = 10 degrees, where the default needs
        // 60 pixels for the same turn.
        f.Look.Look(30f, 0f);
        Assert.Equal(10f, f.Look.MoveX, 3);
    }

    /// <summary>
    /// The limit itself is excluded: at 1.9 units the button shows, at exactly 2.0 it does not. The
    /// ladder's top is far off, so only the distance to its foot decides.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.0f, false)]
    public void The_ladder_button_shows_within_two_units_of_the_foot(float distance, bool shown)
    {
        var foot = new Vector3(0, PlayerRig.EyeHeight, 0);
        using var f = new PlayerFixture(layout: l => l.Ladders.Add((foot + new Vector3(distance, 0, 0), new Vector3(30, 10, 30))));
        f.World.Step(2);
        var button = f.Ui.Transform.Find("Ladder button")!.GameObject;
        Assert.Equal(shown, button.ActiveSelf);
    }

    [Fact]
    public void The_ladder_carries_the_player_to_its_top_and_the_roll_advances_with_the_teleport()
    {
        var top = new Vector3(0, PlayerRig.EyeHeight, 10);
        using var f = new PlayerFixture(layout: l => l.Ladders.Add((new Vector3(1, PlayerRig.EyeHeight, 0), top)));
        // The player settles first, so that landing after the start does not add to the distance
        // measured below.
        f.Settle();
        var shake = f.Camera.GameObject.GetComponent<CameraShake>()!;
        var before = shake.Distance;
        f.World.Step(2);
        Assert.True(f.Ui.Transform.Find("Ladder button")!.GameObject.ActiveSelf);
        f.World.Input.Tap(Key.E);
        f.World.Step(4);
        Assert.True(Vector3.Distance(top, f.PlayerTransform.Position) < 0.3f, $"{f.PlayerTransform.Position}");
        f.World.Step(3);
        // The teleport covers about 10 units, and the camera's travelled distance must include it,
        // as walking would.
        Assert.InRange(shake.Distance - before, 9.5f, 10.6f);
        // The roll follows from the distance alone and swings at most 0.75 degrees either way. At
        // a distance of 10, sin(12.5) is about -0.066, which gives a roll of about -0.05.
        var expectedRoll = 0.75f * MathF.Sin(shake.Distance * 1.25f);
        Assert.Equal(expectedRoll, shake.Roll, 3);
        // Both sides are wrapped because the same small negative roll can also be read as an angle
        // just under 360.
        Assert.Equal(Mathx.WrapAngle(expectedRoll), Mathx.WrapAngle(f.Camera.EulerAngles.Z), 1);
    }

    [Fact]
    public void Standing_still_leaves_the_roll_where_it_is()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var shake = f.Camera.GameObject.GetComponent<CameraShake>()!;
        var roll = shake.Roll;
        // Twenty frames pass without movement; a roll driven by time instead of distance would
        // change here.
        f.World.Step(20);
        Assert.Equal(roll, shake.Roll, 4);
    }

    [Fact]
    public void Tab_turns_mouse_look_on_which_captures_the_cursor_and_turns_like_a_drag()
    {
        using var f = new PlayerFixture();
        Assert.False(f.World.Engine.Input.CursorLocked);
        f.World.Input.Tap(Key.Tab);
        f.World.Step();
        Assert.True(f.World.Engine.Input.CursorLocked);
        Assert.Equal(1, f.World.Settings.GetInt(SettingsKeys.MouseLook));
        // The same 60 and -30 pixels as in the drag test, so the mouse must give the same 10 and
        // -5 degrees.
        f.World.Input.MoveMouse(new Vector2(60, -30));
        f.World.Step();
        Assert.Equal(10f, f.Look.MoveX, 3);
        Assert.Equal(-5f, f.Look.MoveY, 3);
        f.World.Input.Tap(Key.Tab);
        f.World.Step();
        Assert.False(f.World.Engine.Input.CursorLocked);
        Assert.Equal(0, f.World.Settings.GetInt(SettingsKeys.MouseLook));
    }

    /// <summary>
    /// The aim speed multiplies the turn only while aiming: 60 pixels give 10 degrees, 0.5 cuts
    /// them to 5, and without aiming the 0.5 is ignored.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 10f)]
    [InlineData(true, 0.5f, 5f)]
    [InlineData(true, 1f, 10f)]
    public void While_aiming_the_mouse_turns_at_the_aim_look_speed(bool aiming, float aimSpeed, float degrees)
    {
        using var f = new PlayerFixture();
        // Mouse look has to be on before a mouse move can turn the view.
        f.World.Input.Tap(Key.Tab);
        f.World.Step();
        f.World.Engine.Input.Options.AimSpeed = aimSpeed;
        // A gun that never starts: the controls only ask it whether it aims.
        var holder = new GameObject("gun");
        holder.SetActive(false);
        var weapon = holder.AddComponent(new Weapon());
        var controls = new List<DesktopControls>();
        f.World.Scene.FindComponents(controls, includeInactive: true);
        controls[0].Weapon = weapon;
        if (aiming)
        {
            weapon.Aiming();
        }

        var before = f.Look.MoveX;
        f.World.Input.MoveMouse(new Vector2(60, 0));
        f.World.Step();
        Assert.Equal(degrees, f.Look.MoveX - before, 3);
    }
}
