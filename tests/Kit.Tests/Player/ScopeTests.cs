/*
 * Aims the rifle through its sights by holding the right mouse button, and reads the camera's
 * field of view, the eyepiece and the weapon's renderers. Mount puts the wanted sight on first;
 * the tests then let 0.6 s pass where the view needs time to travel to its new width. One test
 * goes through the sights, one through the events that end a zoom, and one through changes to the
 * plain view before and during it.
 */
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

public class ScopeTests
{
    /// <summary>
    /// Switches red_dot_b off so that it is not mounted beside the sight under test, then sets that
    /// sight's flag by name. The flags take effect on the weapon through change_equipment, so it
    /// has to come last.
    /// </summary>
    private static void Mount(assault57 rifle, string sight)
    {
        rifle.red_dot_b_bool = false;
        typeof(assault57).GetField(sight + "_bool")!.SetValue(rifle, true);
        rifle.change_equipment();
    }

    /// <summary>
    /// True when the mesh renderers under the model are all enabled, those on inactive objects
    /// included; a single disabled one makes it false.
    /// </summary>
    private static bool ModelDrawn(assault57 rifle)
    {
        var parts = new List<MeshRenderer>();
        rifle.model!.GetComponentsInChildren(parts, includeInactive: true);
        return parts.TrueForAll(p => p.Enabled);
    }

    /// <summary>
    /// The 65 degree rows equal the plain view, so those sights must not zoom at all. The three
    /// scopes are the rows that show the eyepiece.
    /// </summary>
    [Theory]
    [InlineData("scope_a", 24f, true)]
    [InlineData("scope_b", 18f, true)]
    [InlineData("scope_c", 12f, true)]
    [InlineData("red_dot_c", 35f, false)]
    [InlineData("red_dot_e", 35f, false)]
    [InlineData("red_dot_a", 65f, false)]
    [InlineData("red_dot_d", 65f, false)]
    public void Aiming_through_a_sight_narrows_the_view_to_its_camera_and_letting_go_widens_it_again(string sight, float fov, bool eyepiece)
    {
        using var kit = new KitRun();
        kit.Step(5);
        var rifle = kit.Rifle;
        Mount(rifle, sight);
        var view = kit.Built.Player.Camera.GetComponent<Camera>()!;
        var plain = view.FieldOfView;
        Assert.Equal(65f, plain);

        kit.Input.Mouse(MouseButton.Right, true);
        kit.World.StepSeconds(0.6);
        Assert.Equal(fov, view.FieldOfView, 0.05f);
        Assert.Equal(eyepiece, kit.Built.Hud.Eyepiece!.ActiveSelf);
        // The eyepiece takes the place of the weapon: while it shows, the model must not be drawn,
        // and with a red dot the model stays.
        Assert.Equal(!eyepiece, ModelDrawn(rifle));

        kit.Input.Mouse(MouseButton.Right, false);
        kit.World.StepSeconds(0.6);
        // No tolerance here, unlike while zoomed: the view must land exactly on its old value, or
        // small errors would add up over repeated zooms.
        Assert.Equal(plain, view.FieldOfView);
        Assert.False(kit.Built.Hud.Eyepiece.ActiveSelf);
        Assert.True(ModelDrawn(rifle));
    }

    [Fact]
    public void A_reload_a_weapon_switch_and_the_third_person_view_each_end_the_zoom()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var rifle = kit.Rifle;
        Mount(rifle, "scope_c");
        var view = kit.Built.Player.Camera.GetComponent<Camera>()!;
        // The button stays down from here to the end, so each return to 12 degrees below happens
        // without a new press.
        kit.Input.Mouse(MouseButton.Right, true);
        kit.World.StepSeconds(0.6);
        Assert.Equal(12f, view.FieldOfView, 0.05f);

        // The rifle's sight gives way to the idle view during a reload, its zoom with it.
        rifle.magazine_current = 10;
        kit.Input.Hold(Key.R);
        kit.Step(2);
        kit.Input.Release(Key.R);
        kit.World.StepSeconds(0.6);
        Assert.True(rifle.in_reload);
        Assert.Equal(65f, view.FieldOfView);
        kit.World.StepSeconds(1.5);
        Assert.Equal(12f, view.FieldOfView, 0.05f);

        kit.Input.Tap(Key.Q);
        kit.World.StepSeconds(0.6);
        Assert.Equal(65f, view.FieldOfView);
        kit.Input.Tap(Key.Q);
        kit.World.StepSeconds(0.6);
        Assert.Equal(12f, view.FieldOfView, 0.05f);

        // Put away mid-zoom: the next weapon sees the plain view, not a scope's.
        kit.Controller.picking_up("old_pistol");
        // A single frame, not 0.6 s: the switch must drop the zoom at once instead of easing out
        // of it.
        kit.Step(1);
        Assert.Equal(65f, view.FieldOfView);
        Assert.False(kit.Built.Hud.Eyepiece!.ActiveSelf);
        Assert.True(ModelDrawn(rifle));
    }

    [Fact]
    public void The_view_comes_back_to_the_field_of_view_a_setting_gave_it_before_or_during_the_zoom()
    {
        using var kit = new KitRun();
        kit.Step(5);
        Mount(kit.Rifle, "scope_a");
        var view = kit.Built.Player.Camera.GetComponent<Camera>()!;
        view.FieldOfView = 80f;
        kit.Input.Mouse(MouseButton.Right, true);
        kit.World.StepSeconds(0.6);
        // From the wider view the scope magnifies as much as from 65 degrees to 24.
        Assert.Equal(PlayerOptions.Zoomed(65f, 24f, 80f), view.FieldOfView, 0.05f);
        kit.Input.Mouse(MouseButton.Right, false);
        kit.World.StepSeconds(0.6);
        Assert.Equal(80f, view.FieldOfView);

        // Rescaled from outside while zoomed (a setting halving the view): the way back follows.
        kit.Input.Mouse(MouseButton.Right, true);
        kit.World.StepSeconds(0.6);
        // Multiplying by pi / 360 gives half the angle in radians. The tangent of the zoomed half
        // angle is scaled by tan 20 / tan 40, about 0.434, the same factor that takes a plain view
        // of 80 degrees to 40.
        view.FieldOfView = MathF.Atan(MathF.Tan(view.FieldOfView * MathF.PI / 360f) * MathF.Tan(40f * MathF.PI / 360f) / MathF.Tan(80f * MathF.PI / 360f)) * 360f / MathF.PI;
        // One frame with the button still down lets the zoom notice the outside change before the
        // release asks for the way back.
        kit.Step(1);
        kit.Input.Mouse(MouseButton.Right, false);
        kit.World.StepSeconds(0.6);
        Assert.Equal(40f, view.FieldOfView, 0.01f);
    }
}
