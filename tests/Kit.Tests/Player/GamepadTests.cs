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
        kit.Input.PadAxis(GamepadAxis.LeftY, -1f);
        kit.World.StepSeconds(1.0);
        Assert.True(c.forward);
        Assert.InRange(Vector3.Distance(start with { Y = 0 }, c.Transform.Position with { Y = 0 }), 5.6f, 6.2f);
        kit.Input.PadAxis(GamepadAxis.LeftY, 0f);

        // The right stick turns 180 degrees a second at look speed 1.
        var yaw = c.Transform.EulerAngles.Y;
        kit.Input.PadAxis(GamepadAxis.RightX, 1f);
        kit.World.StepSeconds(0.5);
        kit.Input.PadAxis(GamepadAxis.RightX, 0f);
        kit.Step(1);
        Assert.InRange(Mathx.DeltaAngle(yaw, c.Transform.EulerAngles.Y), 85f, 95f);

        // The right trigger is "Fire1".
        var magazine = kit.Rifle.magazine_current;
        kit.Input.PadButton(GamepadButton.RightTrigger, true);
        kit.World.StepSeconds(0.3);
        kit.Input.PadButton(GamepadButton.RightTrigger, false);
        Assert.True(kit.Rifle.magazine_current < magazine);

        // A is Space, held for a higher jump.
        kit.World.StepSeconds(1.0);
        var ground = c.Transform.Position.Y;
        kit.Input.PadButton(GamepadButton.A, true);
        kit.Step(10);
        Assert.True(c.Transform.Position.Y > ground + 1f);
    }

    [Fact]
    public void A_rebound_key_reaches_the_kit_as_the_key_it_reads_and_survives_a_reload()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var map = kit.World.Engine.Input.Actions!;
        var jump = map.IndexOf("Jump");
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
        pitch = c.saved_roation_X;
        kit.Input.PadAxis(GamepadAxis.RightY, -1f);
        kit.Step(10);
        var byStick = c.saved_roation_X - pitch;

        // Pitch grows downwards: pushing up looks up unless inverted.
        Assert.Equal(invert, byMouse > 0f);
        Assert.Equal(invert, byStick > 0f);
        Assert.NotEqual(0f, byMouse);
    }
}
