using System.Numerics;
using FeralArena.Game;
using FeralArena.Game.Tests.Scene;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Player;

/// <summary>The arena driven through the real input path: a simulated pad, the controls page, invert Y.</summary>
public sealed class GamepadTests : PlayControlsTest
{
    private CameraController Camera => _controls.CameraController!;

    [Fact]
    public void A_pad_walks_looks_fires_and_jumps_in_the_arena()
    {
        _world.StepSeconds(0.5);
        Assert.Equal(DesktopBindings.Game, _world.Engine.Input.Actions?.Game);

        // The left stick is the joystick's axes: a full push forward walks along the view.
        var start = _character.GameObject.Transform.Position;
        var forward = _character.GameObject.Transform.Forward with { Y = 0 };
        _world.Input.PadAxis(GamepadAxis.LeftY, -1f);
        _world.StepSeconds(1.0);
        _world.Input.PadAxis(GamepadAxis.LeftY, 0f);
        var walked = _character.GameObject.Transform.Position - start;
        Assert.True(Vector3.Dot(walked, Vector3.Normalize(forward)) > 2f, $"walked {walked}");

        // The right stick turns 180 degrees a second, mouse look on or off.
        var yaw = Camera.MoveX;
        _world.Input.PadAxis(GamepadAxis.RightX, 1f);
        _world.StepSeconds(0.5);
        _world.Input.PadAxis(GamepadAxis.RightX, 0f);
        Assert.InRange(Camera.MoveX - yaw, 85f, 95f);

        // The right trigger presses FIRE even without mouse look, where the left button is a finger.
        Assert.False(_controls.MouseLook);
        var fire = Clicks(Hud.ShootButton!);
        _world.Input.PadButton(GamepadButton.RightTrigger, true);
        _world.Step();
        _world.Input.PadButton(GamepadButton.RightTrigger, false);
        _world.Step();
        Assert.Equal(1, fire());

        // A jumps.
        var y = _character.GameObject.Transform.Position.Y;
        _world.Input.PadButton(GamepadButton.A, true);
        _world.Step();
        _world.Input.PadButton(GamepadButton.A, false);
        _world.StepSeconds(0.3);
        Assert.True(_character.GameObject.Transform.Position.Y > y + 0.3f);

        // Start opens the settings, as Esc does.
        _world.Input.PadButton(GamepadButton.Start, true);
        _world.Step();
        Assert.True(Hud.SettingsMenu!.ActiveSelf);
    }

    [Fact]
    public void A_key_rebound_on_the_controls_page_presses_the_control_shows_on_its_cap_and_survives_a_restart()
    {
        var page = Hud.Options!.Pages.OfType<ControlsPage>().Single();
        var map = _world.Engine.Input.Actions!;
        var reload = map.IndexOf(nameof(DesktopAction.Reload));
        Hud.Options.Open(Hud.Options.Pages.IndexOf(page));
        page.SlotButton(reload, 0)!.Click();
        _world.Input.Tap(Key.K);
        _world.Step();
        Assert.Equal("K", page.SlotText(reload, 0));
        Hud.Options.Close();
        _world.Step();

        var clicks = Clicks(Hud.ReloadButton!);
        _world.Input.Tap(Key.R);
        _world.Step();
        Assert.Equal(0, clicks());
        _world.Input.Tap(Key.K);
        _world.Step();
        Assert.Equal(1, clicks());
        Assert.Equal("K", Hud.ReloadButton!.Transform.Find("Key cap")!.GameObject.GetComponentInChildren<Text>()!.Value);

        _world.Engine.Scenes.LoadNow(GameScenes.Play);
        _world.Step();
        Assert.Equal(InputBinding.Of(Key.K), _world.Engine.Input.Actions!.Get(reload, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Invert_y_turns_the_arenas_pitch_the_other_way_for_the_mouse_the_stick_and_a_drag(bool invert)
    {
        _world.Engine.Input.Options.InvertY = invert;

        // A drag upwards on the look area, as a finger or the free mouse does.
        var pitch = Camera.MoveY;
        _world.Input.PointerDown(1, new Vector2(900f, 300f));
        _world.Step();
        _world.Input.PointerMove(1, new Vector2(900f, 260f));
        _world.Step();
        _world.Input.PointerUp(1, new Vector2(900f, 260f));
        _world.Step();
        var byDrag = Camera.MoveY - pitch;

        _world.Input.Tap(Key.Tab);
        _world.Step();
        Assert.True(_controls.MouseLook);

        pitch = Camera.MoveY;
        _world.Input.MoveMouse(new Vector2(0f, -40f));
        _world.Step();
        var byMouse = Camera.MoveY - pitch;
        pitch = Camera.MoveY;
        _world.Input.PadAxis(GamepadAxis.RightY, -1f);
        _world.Step(10);
        _world.Input.PadAxis(GamepadAxis.RightY, 0f);
        var byStick = Camera.MoveY - pitch;

        // Pitch grows downwards: pushing up looks up unless inverted.
        Assert.Equal(invert, byMouse > 0f);
        Assert.Equal(invert, byStick > 0f);
        Assert.Equal(invert, byDrag > 0f);
        Assert.NotEqual(0f, byMouse);
        Assert.NotEqual(0f, byDrag);
    }
}
