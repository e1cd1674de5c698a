/*
 * Drives the kit through simulated devices rather than by calling its controller: each test builds
 * its own KitRun, feeds kit.Input, steps the world, then reads the controller, the rifle or the
 * HUD text. Input takes effect only when a step runs, so it is set before Step or StepSeconds and
 * checked after. A stick or button keeps its value from step to step until it is set back, which
 * is why one phase lets go before the next begins. Loading the scene again builds a new action
 * map, so tests that reload fetch it afresh.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

/// <summary>The kit driven through the real input path: a simulated pad, rebound keys, invert Y.</summary>
public sealed class GamepadTests
{
    [Fact]
    public void A_pad_walks_looks_fires_and_jumps_in_the_kit()
    {
        using var kit = new KitRun();
        var c = kit.Controller;
        c.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        kit.Step(30);
        Assert.Equal(KitControls.Game, kit.World.Engine.Input.Actions?.Game);

        // The left stick presses W: forward at the walk's 6 units a second.
        var start = c.Transform.Position;
        // The stick's Y axis is negative when pushed up, so -1 is full forward.
        kit.Input.PadAxis(GamepadAxis.LeftY, -1f);
        kit.World.StepSeconds(1.0);
        Assert.True(c.forward);
        // Height is zeroed on both points so that only ground distance counts: 6 units a second
        // for one second gives about 6, and the lower bound leaves room for a little loss on the
        // way.
        Assert.InRange(Vector3.Distance(start with { Y = 0 }, c.Transform.Position with { Y = 0 }), 5.6f, 6.2f);
        kit.Input.PadAxis(GamepadAxis.LeftY, 0f);

        // The right stick turns 180 degrees a second at look speed 1.
        var yaw = c.Transform.EulerAngles.Y;
        kit.Input.PadAxis(GamepadAxis.RightX, 1f);
        kit.World.StepSeconds(0.5);
        kit.Input.PadAxis(GamepadAxis.RightX, 0f);
        kit.Step(1);
        // 180 degrees a second for half a second is 90, give or take 5. DeltaAngle takes the
        // signed difference, so a yaw that wraps past 360 does not spoil the check.
        Assert.InRange(Mathx.DeltaAngle(yaw, c.Transform.EulerAngles.Y), 85f, 95f);

        // The right trigger is "Fire1".
        var magazine = kit.Rifle.magazine_current;
        kit.Input.PadButton(GamepadButton.RightTrigger, true);
        kit.World.StepSeconds(0.3);
        kit.Input.PadButton(GamepadButton.RightTrigger, false);
        // Only a drop is checked, since the number of rounds spent in 0.3 seconds hangs on the
        // rifle's rate of fire.
        Assert.True(kit.Rifle.magazine_current < magazine);

        // A is Space, held for a higher jump.
        kit.World.StepSeconds(1.0);
        // The height is read after a second without input, so the rise below is measured from
        // where he stands at rest.
        var ground = c.Transform.Position.Y;
        kit.Input.PadButton(GamepadButton.A, true);
        kit.Step(10);
        Assert.True(c.Transform.Position.Y > ground + 1f);
    }

    [Theory]
    // axis, pushed, the stance it gives, metres travelled to the player's right and ahead in a second
    [InlineData(GamepadAxis.LeftY, -1f, "forward", 0f, 6f)]
    [InlineData(GamepadAxis.LeftY, 1f, "back", 0f, -6f)]
    [InlineData(GamepadAxis.LeftX, 1f, "right", 3f, 0f)]
    [InlineData(GamepadAxis.LeftX, -1f, "left", -3f, 0f)]
    public void The_left_stick_walks_the_way_it_is_pushed(GamepadAxis axis, float pushed, string stance, float toRight, float ahead)
    {
        using var kit = new KitRun();
        var c = kit.Controller;
        c.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        kit.Step(30);
        var start = c.Transform.Position;
        kit.Input.PadAxis(axis, pushed);
        kit.World.StepSeconds(1.0);

        var flags = new Dictionary<string, bool> { ["forward"] = c.forward, ["back"] = c.back, ["right"] = c.right, ["left"] = c.left };
        // The expected list holds one name, so the test fails if the right flag is missing and
        // also if a second one is set beside it.
        Assert.Equal([stance], flags.Where(f => f.Value).Select(f => f.Key));
        var moved = c.Transform.Position - start;
        var rotation = c.Transform.Rotation;
        // Projecting the move on the player's own turned axes gives signed distances that do not
        // depend on the 90 degree yaw. Pushed left, for example, he should show -3 to the right
        // and 0 ahead, each within 0.35; sideways he covers half of what he does ahead.
        Assert.Equal(toRight, Vector3.Dot(moved, Vector3.Transform(Vector3.UnitX, rotation)), 0.35f);
        Assert.Equal(ahead, Vector3.Dot(moved, Vector3.Transform(Vector3.UnitZ, rotation)), 0.35f);
    }

    [Fact]
    public void A_rebound_key_reaches_the_kit_as_the_key_it_reads_and_survives_a_reload()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var map = kit.World.Engine.Input.Actions!;
        var jump = map.IndexOf("Jump");
        // Slot 0 is where Jump has its default, Space, so K replaces Space rather than joining it;
        // the release and hold further down prove that.
        Assert.Equal(BindResult.Bound, map.Bind(jump, 0, InputBinding.Of(Key.K)));
        kit.Input.Hold(Key.K);
        kit.Step(2);
        Assert.True(kit.Controller.key_jump);
        kit.Input.Release(Key.K).Hold(Key.Space);
        kit.Step(2);
        Assert.False(kit.Controller.key_jump);

        kit.World.Engine.Scenes.LoadNow(KitScenes.Demo);
        kit.Step(2);
        var again = kit.World.Engine.Input.Actions!;
        // A different map object shows that the K found next was carried over by what was stored,
        // not by the old map still being in use. The index from the old map is used on the new
        // one, so the actions must keep their order between loads.
        Assert.NotSame(map, again);
        Assert.Equal(InputBinding.Of(Key.K), again.Get(jump, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Invert_y_turns_the_kits_pitch_the_other_way_for_the_mouse_and_the_stick(bool invert)
    {
        using var kit = new KitRun();
        kit.Step(5);
        var c = kit.Controller;
        kit.World.Engine.Input.Options.InvertY = invert;
        var pitch = c.saved_roation_X;
        kit.Input.MoveMouse(new Vector2(0f, -100f));
        kit.Step(1);
        var byMouse = c.saved_roation_X - pitch;
        // The base is taken again so that the stick's turn is measured apart from the mouse's.
        pitch = c.saved_roation_X;
        kit.Input.PadAxis(GamepadAxis.RightY, -1f);
        kit.Step(10);
        var byStick = c.saved_roation_X - pitch;

        // Pitch grows downwards: pushing up looks up unless inverted.
        Assert.Equal(invert, byMouse > 0f);
        Assert.Equal(invert, byStick > 0f);
        // Without inversion a mouse that did nothing would also give "not above zero" and pass the
        // comparison above, so this rules out a zero turn.
        Assert.NotEqual(0f, byMouse);
    }

    [Fact]
    public void The_autopilot_plays_on_the_default_bindings_and_look_whatever_the_player_stored()
    {
        using var kit = new KitRun();
        // These are written before the load because the new scene's map takes its bindings from
        // the settings as it is built.
        kit.World.Settings.SetString("Bind.Kit.Fire", "K");
        kit.World.Settings.SetString("Bind.Kit.Forward", "Up");
        kit.World.Settings.SetInt("Look.Kit.InvertY", 1);
        kit.World.Engine.Scenes.LoadNow(KitScenes.Demo);
        kit.Step(2);
        // Shows that the player's own binding is in force before the autopilot takes over;
        // otherwise the test would prove nothing about overriding it.
        Assert.Equal(InputBinding.Of(Key.Up), kit.World.Engine.Input.Actions!.Get(0, 0));

        var bot = new KitAutopilot(1);
        kit.Input.EveryFrame = bot.Poll;
        // The kit's objects of the scene built anew.
        var controllers = new List<polygon_fps_controller>();
        var rifles = new List<assault57>();
        kit.World.Scene.FindComponents(controllers);
        kit.World.Scene.FindComponents(rifles, includeInactive: true);
        var c = controllers[0];
        var start = c.Transform.Position;
        var rifle = rifles[0];
        var magazine = rifle.magazine_current;
        var fired = false;
        // At most 1800 frames, half a minute at 60 a second, and it stops at the first round
        // spent.
        for (var frame = 0; frame < 60 * 30 && !fired; frame++)
        {
            kit.Step(1);
            fired = rifle.magazine_current < magazine;
        }

        Assert.True(fired);
        Assert.True(Vector3.Distance(start, c.Transform.Position) > 1f);
        // The stored value is still 1, so false here means the autopilot's run uses the default
        // look.
        Assert.False(kit.World.Engine.Input.Options.InvertY);

        // What the player stored stays stored for the player's own next run.
        Assert.Equal("K", kit.World.Settings.GetString("Bind.Kit.Fire"));
    }

    [Fact]
    public void The_key_line_names_the_default_keys_and_follows_a_rebinding()
    {
        using var kit = new KitRun();
        kit.Step(2);
        var line = kit.World.Scene.FindIncludingInactive("kit_keys")!.GetComponent<Text>()!;
        Assert.Equal(KitHudBuilder.KeyLine, line.Value);
        var map = kit.World.Engine.Input.Actions!;
        map.Bind(map.IndexOf("Forward"), 0, InputBinding.Of(Key.Up));
        map.Bind(map.IndexOf("Aim"), 0, InputBinding.Of(Key.K));
        // The text is refreshed by the running scene, so a step must pass after the bindings
        // change. Only W gives way to Up; A, S and D stay in the line.
        kit.Step(1);
        Assert.StartsWith("Up/A/S/D walk", line.Value, StringComparison.Ordinal);
        Assert.Contains("K aim", line.Value, StringComparison.Ordinal);
    }
}
