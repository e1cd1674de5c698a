/*
 * Checks how the player walks, jumps, falls, flies and animates by driving the real player rig
 * through scripted input and reading the result frame by frame. Apart from the pure
 * speed-to-interval table, the tests build a PlayerFixture, usually let it settle on the floor,
 * then set an input or call the character and step the world. Nothing moves between steps, so a
 * value read before a step and again after it isolates one frame. The expected figures assume
 * frames of 0.02 s, and changing the fixture's frame time would invalidate the hard-coded ones.
 */
using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Player;

public class MovementTests
{
    /// <summary>
    /// The bands exclude their edges: 4.01 gives the fast 0.5 s pace, but exactly 4 gives null, as
    /// does exactly 2. A null interval means no footstep at that speed, which also covers standing
    /// still and creeping at 0.1.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 0.5f)]
    [InlineData(4.01f, 0.5f)]
    [InlineData(4.0f, null)]
    [InlineData(2.5f, 0.8f)]
    [InlineData(2.0f, null)]
    [InlineData(1.0f, 1.5f)]
    [InlineData(0.1f, null)]
    [InlineData(0.0f, null)]
    public void Footstep_interval_follows_the_speed_with_gaps_at_the_boundaries(float speed, float? interval) =>
        Assert.Equal(interval, Character.StepInterval(speed));

    /// <summary>
    /// Half deflection gives speed 2.5, which falls in the 0.8 s band, while full deflection gives
    /// 5 and the 0.5 s band. The negative row shows that direction does not affect the pace.
    /// </summary>
    [Theory]
    [InlineData("Vertical", 1.0f, 0.5f)]
    [InlineData("Vertical", 0.5f, 0.8f)]
    [InlineData("Horizontal", 1.0f, 0.5f)]
    [InlineData("Horizontal", -0.5f, 0.8f)]
    public void Walking_on_the_keyboard_axis_paces_the_footsteps(string axis, float deflection, float interval)
    {
        using var f = new PlayerFixture();
        f.Settle();
        var start = f.PlayerTransform.Position;
        f.World.Input.HoldAxis(axis, deflection);
        // Five frames let the held axis reach the body before its velocity is measured.
        f.World.Step(5);
        var speed = 5f * MathF.Abs(deflection);
        Assert.InRange(f.Body.Velocity.Length(), speed - 0.05f, speed + 0.05f);
        var before = f.Character.StepsStarted;
        f.World.StepSeconds(4.0);
        var steps = f.Character.StepsStarted - before;
        // Four seconds at 0.5 s make 8 steps, and at 0.8 s make 5. The tolerance of just over one
        // step absorbs where in the cycle the count begins and ends.
        var expected = 4.0f / interval;
        Assert.InRange(steps, expected - 1.01f, expected + 1.01f);

        // Forward is +z, right is +x; the other axis stays put.
        var moved = f.PlayerTransform.Position - start;
        var along = axis == "Vertical" ? moved.Z : moved.X;
        var across = axis == "Vertical" ? moved.X : moved.Z;
        // Multiplying by the sign turns a walk to the left into a positive distance. At full speed
        // the player must cover more than 18 of the ideal 20 units, which leaves room for the
        // start.
        Assert.True(along * MathF.Sign(deflection) > 4f * speed * 0.9f, $"moved {moved}");
        Assert.Equal(0f, across, 0.05f);
    }

    /// <summary>
    /// The flight is counted in frames until the body is grounded again, so the bounds of 0.95 to
    /// 1.25 s mean roughly 48 to 62 frames.
    /// </summary>
    [Fact]
    public void A_jump_on_flat_ground_lasts_about_a_second_and_costs_nothing()
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.World.Input.Tap(Key.Space);
        f.World.Step();
        f.World.Step();
        Assert.InRange(f.Character.PlayerVelocity.Y, 9.5f, 11.5f);
        var airborne = 0;
        var peak = 0f;
        for (var i = 0; i < 200; i++)
        {
            f.World.Step();
            // The transform sits at eye height and the floor's top is at 0, so subtracting the eye
            // height gives the height of the feet.
            peak = MathF.Max(peak, f.PlayerTransform.Position.Y - PlayerRig.EyeHeight);
            if (f.Body.IsGrounded)
            {
                break;
            }

            airborne++;
        }

        Assert.InRange(airborne * 0.02f, 0.95f, 1.25f);
        Assert.InRange(peak, 2.6f, 3.3f);
        // The extra frames give landing damage time to show before health is read.
        f.World.Step(5);
        Assert.Equal(100, f.Character.Hp);
    }

    /// <summary>
    /// A drop from 30 lasts well past the limit, yet the cost stays at 10 and does not grow with
    /// the fall. The HUD text and slider must show the same 90.
    /// </summary>
    [Fact]
    public void Landing_after_more_than_1_3_seconds_in_the_air_costs_exactly_10()
    {
        using var f = new PlayerFixture(spawn: new Vector3(0, 30, 0));
        f.Settle();
        Assert.Equal(90, f.Character.Hp);
        Assert.Equal("90", f.Ui.HpValueText!.Value);
        Assert.Equal(90f, f.Ui.HpSlider!.Value);
    }

    /// <summary>
    /// Frame counts pin the threshold: 1.26 s is 63 frames, 1.28 s is 64 and 1.32 s is 66, so only
    /// the last row passes 1.3 s.
    /// </summary>
    [Theory]
    [InlineData(16.5f, 1.26, 100)]
    [InlineData(17f, 1.28, 100)]
    [InlineData(18f, 1.32, 90)]
    public void A_fall_just_under_1_3_seconds_is_free_and_one_just_over_costs_10(float drop, double seconds, int hp)
    {
        using var f = new PlayerFixture(spawn: new Vector3(0, PlayerRig.EyeHeight + drop, 0));
        var airborne = 0;
        // The fixture's constructor has already stepped one frame, which this count leaves out.
        // Settle is not used because it would hide the number of frames in the air.
        for (var i = 0; i < 200 && !f.Body.IsGrounded; i++)
        {
            f.World.Step();
            airborne++;
        }

        f.World.Step(3);
        Assert.Equal(seconds, airborne * f.World.FrameTime, 3);
        Assert.Equal(hp, f.Character.Hp);
    }

    [Fact]
    public void Falling_below_minus_ten_puts_the_player_back_at_fifty()
    {
        using var f = new PlayerFixture(floor: false);
        var highest = float.MinValue;
        var lowest = float.MaxValue;
        var sawReset = false;
        for (var i = 0; i < 400 && !sawReset; i++)
        {
            var before = f.PlayerTransform.Position.Y;
            f.World.Step();
            var now = f.PlayerTransform.Position.Y;
            // Falling only lowers the height, so a rise of more than 30 in one frame can only be
            // the reset.
            sawReset = now > before + 30f;
            highest = MathF.Max(highest, now);
            // The reset frame is kept out of the minimum but counted in the maximum, so each
            // records one side of the jump.
            lowest = sawReset ? lowest : MathF.Min(lowest, now);
        }

        Assert.True(sawReset);
        Assert.InRange(highest, 49f, 50.01f);

        // The frame that crosses -10 resets: the lowest frame before it is less than one frame's
        // fall (about 0.45 at that speed) above -10.
        Assert.InRange(lowest, -10f, -9.5f);
        Assert.Equal(0f, f.PlayerTransform.Position.X, 3);
    }

    /// <summary>
    /// Velocity is compared across single frames, because the push and gravity are both fixed
    /// amounts per frame and their sum shows which of them acted.
    /// </summary>
    [Fact]
    public void The_jetpack_pushes_each_frame_below_forty_only_and_stops_at_once_on_release()
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Character.JetpackActivation(true);
        f.Character.JetpackUp();
        f.World.Step();
        var source = f.Character._jetPackSource!;
        Assert.True(source.Enabled);

        // Below 40 each frame adds the push on top of gravity: the player climbs faster and faster.
        var push = MathF.Sqrt(f.Character._jetpackForce * 0.1f * 20f * 0.02f);
        var vy = f.Character.PlayerVelocity.Y;
        f.World.Step();
        // Gravity takes 0.4 off the vertical velocity each frame, so the expected change is the
        // push minus 0.4.
        Assert.Equal(vy + push - 0.4f, f.Character.PlayerVelocity.Y, 3);

        // Climbing to 40.5 puts the player clear of the limit, so the next frame cannot start
        // below it.
        for (var i = 0; i < 2000 && f.PlayerTransform.Position.Y < 40.5f; i++)
        {
            f.World.Step();
        }

        // At 40 and above only gravity acts, though the button is still held.
        vy = f.Character.PlayerVelocity.Y;
        f.World.Step();
        Assert.Equal(vy - 0.4f, f.Character.PlayerVelocity.Y, 3);
        Assert.False(source.Enabled);

        // The player must sink below 39 with the button held, where height alone would allow the
        // push again. Only then does the missing push prove that the release stopped it.
        for (var i = 0; i < 2000 && f.PlayerTransform.Position.Y >= 39f; i++)
        {
            f.World.Step();
        }

        f.Character.JetpackUpOff();
        vy = f.Character.PlayerVelocity.Y;
        f.World.Step();
        Assert.Equal(vy - 0.4f, f.Character.PlayerVelocity.Y, 3);
        Assert.False(source.Enabled);
    }

    /// <summary>
    /// The two readings fall at 119.5 s and 120.5 s, half a second either side of the limit.
    /// Running out swaps the fly button for the activation button.
    /// </summary>
    [Fact]
    public void The_jetpack_runs_out_after_120_seconds()
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Character.JetpackActivation(true);
        var fly = f.Character._jetpackButton!;
        Assert.True(fly.ActiveSelf);
        f.World.StepSeconds(119.5);
        Assert.True(fly.ActiveSelf);
        f.World.StepSeconds(1.0);
        Assert.False(fly.ActiveSelf);
        Assert.True(f.Character._jetpackButtonActivate!.ActiveSelf);
    }

    [Fact]
    public void The_arms_are_reset_once_when_walking_starts_and_once_when_it_stops()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var hands = f.Character._hands!;
        // The angle of 40 is a marker: a reset turns it to 100, so a value still at 40 proves that
        // none happened.
        hands.LocalEulerAngles = new Vector3(0, 40, 0);
        f.World.Input.HoldAxis("Vertical", 1f);
        f.World.Step(3);
        Assert.Equal("Walk", f.Character._anim!.CurrentState);
        Assert.Equal(100f, hands.LocalEulerAngles.Y, 1);
        // Putting the marker back while the walk goes on shows that the reset belongs to the
        // change of state and is not repeated each frame.
        hands.LocalEulerAngles = new Vector3(0, 40, 0);
        f.World.Step(3);
        Assert.Equal(40f, hands.LocalEulerAngles.Y, 1);
        f.World.Input.HoldAxis("Vertical", 0f);
        f.World.Step(3);
        Assert.Equal("Idle", f.Character._anim!.CurrentState);
        Assert.Equal(100f, hands.LocalEulerAngles.Y, 1);
        Assert.False(f.Character.CharacterIsMoving);
    }
}
