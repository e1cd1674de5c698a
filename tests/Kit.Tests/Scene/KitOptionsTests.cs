/*
 * Opens the options from the pause panel and checks that settings made through PlayerOptions reach
 * the running kit. The settings belong to the engine of a run, so each test builds its own KitRun
 * and sets them there. The head bob test measures the eyes while walking; the view tests read the
 * camera's field of view, with and without a sight.
 */
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Scene;

/// <summary>The options screen from the kit's Esc panel, and the kit's view options at work.</summary>
public class KitOptionsTests
{
    [Fact]
    public void The_esc_panel_opens_the_options_and_esc_closes_them_before_the_panel()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var pause = kit.Built.Hud.Pause;
        kit.Input.Tap(Key.Escape);
        kit.Step(1);
        pause.panel!.Transform.FindDeep("kit_options")!.GameObject.GetComponent<Button>()!.Click();
        Assert.True(pause.options!.IsOpen);
        Assert.Equal(["Display", "View", "Audio", "Controls"], pause.options.Pages.Select(p => p.Title));

        // Esc has two layers to close: the first tap takes the options away and leaves the panel
        // open with the cursor free, the second closes the panel and locks the cursor again.
        kit.Input.Tap(Key.Escape);
        kit.Step(1);
        Assert.False(pause.options.IsOpen);
        Assert.True(pause.open);
        Assert.False(kit.World.Engine.Input.CursorLocked);
        kit.Input.Tap(Key.Escape);
        kit.Step(1);
        Assert.False(pause.open);
        Assert.True(kit.World.Engine.Input.CursorLocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Head_bob_moves_the_eyes_with_the_stride_only_while_it_is_on(bool headBob)
    {
        using var kit = new KitRun();
        PlayerOptions.Of(kit.World.Engine).HeadBob = headBob;
        kit.Step(30);
        // The camera's parent is measured in local space, so a rise of the whole player over the
        // ground does not count as bobbing.
        var eyes = kit.Built.Player.Camera.Transform.Parent!;
        kit.Input.Hold(Key.W);
        var heights = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            kit.Step();
            heights.Add(eyes.LocalPosition.Y);
        }

        // Guards the case with bobbing off: a player who stood still would show no swing either,
        // and the test would prove nothing.
        Assert.True(kit.Controller.Transform.Position.Length() > 1f, "the player walked");
        var swing = heights.Max() - heights.Min();
        if (headBob)
        {
            Assert.True(swing > 0.005f, $"the eyes moved {swing} m");
        }
        else
        {
            Assert.Equal(0f, swing, 5);
        }
    }

    [Theory]
    [InlineData("scope_a", 60f, 90f)]
    [InlineData("scope_c", 110f, 70f)]
    [InlineData("red_dot_c", 95f, 105f)]
    public void A_sight_magnifies_as_much_at_the_players_field_of_view_even_when_it_changes_during_the_zoom(string sight, float fov, float then)
    {
        using var kit = new KitRun();
        PlayerOptions.Of(kit.World.Engine).SetFieldOfView(KitOptions.Game, fov);
        kit.Step(5);
        var rifle = kit.Rifle;
        rifle.red_dot_b_bool = false;
        typeof(assault57).GetField(sight + "_bool")!.SetValue(rifle, true);
        rifle.change_equipment();
        var view = kit.Built.Player.Camera.GetComponent<Camera>()!;
        // The width the sight was designed for goes with the kit's default view; together they fix
        // the magnification that must hold at other settings.
        var designed = PlayerBuilder.SightZoom.First(s => s.Sight == sight).FieldOfView;
        static float Tan(float degrees) => MathF.Tan(degrees * Mathx.Deg2Rad / 2f);
        // Magnification is the ratio of the half-angle tangents. For scope_a, 65 degrees against
        // 24 gives about 3.0, so a player at 60 degrees should see about 21.8 through it.
        var magnification = Tan(PlayerBuilder.FieldOfView) / Tan(designed);

        kit.Input.Mouse(MouseButton.Right, true);
        kit.World.StepSeconds(0.8);
        // Divides the tangent of the player's own view by that of the zoomed one, which must give
        // the designed ratio to two decimals.
        Assert.Equal(magnification, Tan(fov) / Tan(view.FieldOfView), 2);

        // Changed on the options screen while aiming: still as much, and back at the new view after.
        PlayerOptions.Of(kit.World.Engine).SetFieldOfView(KitOptions.Game, then);
        kit.World.StepSeconds(0.8);
        Assert.Equal(magnification, Tan(then) / Tan(view.FieldOfView), 2);
        kit.Input.Mouse(MouseButton.Right, false);
        kit.World.StepSeconds(0.8);
        Assert.Equal(then, view.FieldOfView, 1);
    }

    [Fact]
    public void The_kit_camera_takes_the_players_field_of_view()
    {
        using var kit = new KitRun();
        var camera = kit.Built.Player.Camera.GetComponent<Camera>()!;
        kit.Step(2);
        // Checks the default before changing it, so the 90 degrees below are known to come from
        // the setting.
        Assert.Equal(PlayerBuilder.FieldOfView, camera.FieldOfView, 3);
        PlayerOptions.Of(kit.World.Engine).SetFieldOfView(KitOptions.Game, 90f);
        kit.Step(2);
        Assert.Equal(90f, camera.FieldOfView, 3);
    }
}
