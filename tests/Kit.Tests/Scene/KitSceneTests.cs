/*
 * Checks the built demo scene as a whole: the state the player starts in, a loose weapon staying
 * inside the walls, and the pause panel with its hold on cursor, time and input. Each test makes
 * its own KitRun and reaches the scene's objects through kit.Built. The pause tests open the panel
 * with Escape and a step, then close it by calling its methods, so they cover what the buttons
 * lead to and not the clicking itself.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Scene;

public class KitSceneTests
{
    [Fact]
    public void The_player_starts_on_the_ground_with_the_rifle_and_the_labels()
    {
        using var kit = new KitRun();
        kit.Step(120);
        var c = kit.Controller;
        Assert.Empty(kit.World.Errors);
        Assert.True(c.assault57_bool);
        Assert.True(c.controller!.IsGrounded);
        Assert.Equal("HP : 100", kit.Built.Hud.Health.Value);
        Assert.Equal("30 / 90", kit.Built.Hud.Ammo.Value);
        Assert.InRange(c.Transform.Position.Y, -0.05f, 0.2f);
        Assert.Equal(0f, c.saved_roation_X, 3);
    }

    [Theory]
    [InlineData(0.07f)]
    [InlineData(-0.065f)] // pressed a little into the ground, as a blast left it
    public void A_weapon_a_blast_sends_sliding_at_the_south_wall_stays_in_the_yard(float height)
    {
        // A blast once slid the pistol out under the wall, and the rest of the fight had no pistol.
        using var kit = new KitRun();
        kit.Step(2);
        var items = new List<GameObject>();
        kit.World.Scene.FindAllWithTag("eq", items);
        // Single throws unless exactly one item matches. Tagged objects without an equipment
        // component give null, which differs from the ID and is passed over.
        var pistol = items.Single(i => i.GetComponent<equipment>()?.ID == "old_pistol");
        var body = pistol.GetComponent<RigidBody>()!;
        pistol.Transform.Position = new Vector3(10f, height, -27f);
        kit.Step(1);
        // At 7.7 units a second towards negative Z, three seconds would carry the pistol some 23
        // units if nothing stopped it, far beyond the wall from its start at -27.
        body.Velocity = new Vector3(1.5f, -0.3f, -7.7f);
        kit.Step(180);

        // The lower bound keeps it on the near side of the wall, and the upper one fails if it is
        // thrown far back into the yard.
        Assert.InRange(pistol.Transform.Position.Z, -YardBuilder.Half + 0.3f, -20f);
    }
}

/// <summary>
/// The panel's two halves are tested together: what opening it stops, and what closing it must not
/// let through from the time it was open.
/// </summary>
public class KitPauseTests
{
    [Fact]
    public void Esc_frees_the_cursor_and_offers_to_quit_and_play_on_captures_it_again()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var input = kit.World.Engine.Input;
        var pause = kit.Built.Hud.Pause;
        Assert.True(input.CursorLocked);
        Assert.False(pause.open);
        kit.Input.Tap(Key.Escape);
        kit.Step(1);
        Assert.True(pause.open);
        Assert.False(input.CursorLocked);
        Assert.True(input.CursorVisible);
        Assert.True(pause.panel!.Transform.GetChild(0).GameObject.ActiveSelf);
        pause.resume();
        Assert.False(pause.open);
        Assert.True(input.CursorLocked);
        // The panel was closed by resume, so Escape opens it a second time before exit is tried.
        kit.Input.Tap(Key.Escape);
        kit.Step(1);
        pause.exit();
        Assert.True(kit.World.Engine.QuitRequested);
    }

    [Fact]
    public void Quit_goes_to_the_programs_menu_where_it_has_one_and_ends_the_program_where_not()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var pause = kit.Built.Hud.Pause;
        var opened = 0;
        // With a HostMenu among the engine's services, quit calls its action and leaves
        // QuitRequested alone; the counter shows that it ran once and not twice.
        kit.World.Engine.Services.Set(new HostMenu(() => opened++));
        pause.quit();
        Assert.Equal(1, opened);
        Assert.False(kit.World.Engine.QuitRequested);
    }

    [Fact]
    public void The_panel_holds_the_yard_still_and_nothing_done_on_it_reaches_the_player()
    {
        using var kit = new KitRun();
        kit.World.StepSeconds(1.0);
        var c = kit.Controller;
        var creature = kit.Built.Creatures.Placed[0];
        var pause = kit.Built.Hud.Pause;
        var time = kit.World.Engine.Time;
        kit.Input.Tap(Key.Escape);
        kit.Step(1);
        Assert.True(kit.World.Scene.Paused);
        // The values are taken after the step that paused the scene, so nothing should move
        // between here and the checks and they can be compared without allowing for drift.
        var (yaw, pitch, steps, elapsed) = (c.Transform.EulerAngles.Y, c.saved_roation_X, time.FixedStepCount, time.ElapsedPrecise);
        var (at, magazine) = (creature.Transform.Position, kit.Rifle.magazine_current);

        // Motion, clicks on the way to a button, Q, E and walking keys: none of it is the player's.
        kit.Input.Mouse(MouseButton.Left, true).Tap(Key.Q).Tap(Key.E).Hold(Key.W);
        // Sixty frames of motion add up to 420 by -240 pixels, plenty to show in yaw and pitch if
        // any of it got through.
        for (var i = 0; i < 60; i++)
        {
            kit.Input.MoveMouse(new Vector2(7f, -4f));
            kit.Step(1);
        }

        kit.Input.Mouse(MouseButton.Left, false).Release(Key.W);
        kit.Step(1);
        Assert.Equal(yaw, c.Transform.EulerAngles.Y, 3);
        Assert.Equal(pitch, c.saved_roation_X, 3);
        Assert.Equal(magazine, kit.Rifle.magazine_current);
        // Both clocks must stand still: a fixed step would move physics, and elapsed time would
        // run down timers even with the bodies at rest.
        Assert.Equal(steps, time.FixedStepCount);
        Assert.Equal(elapsed, time.ElapsedPrecise);
        Assert.Equal(at, creature.Transform.Position);
        Assert.False(c.cam_toggled);

        // "Play on" clicked with the button still down and the hand moving: the yard runs on, and
        // neither that click nor that motion fires or turns; the press that was waited out is gone.
        kit.Input.Mouse(MouseButton.Left, true).MoveMouse(new Vector2(50f, 0f));
        // Queued, so that resume runs within the next step, with the button down and the motion
        // pending in that same frame, as with a real click.
        kit.Input.Queue((_, _) => pause.resume());
        kit.Step(1);
        // The button is still held through these frames. A press begun on the panel must not turn
        // into fire later, so the magazine has to stay as it was.
        kit.Step(20);
        Assert.False(kit.World.Scene.Paused);
        Assert.Equal(magazine, kit.Rifle.magazine_current);
        Assert.Equal(yaw, c.Transform.EulerAngles.Y, 3);
        Assert.False(c.cam_toggled);
        Assert.True(time.FixedStepCount > steps);
        Assert.NotEqual(at, creature.Transform.Position);
        // Letting go for two frames ends the old press; only the one after it counts as fresh and
        // may fire.
        kit.Input.Mouse(MouseButton.Left, false);
        kit.Step(2);
        kit.Input.Mouse(MouseButton.Left, true);
        kit.World.StepSeconds(0.3);
        Assert.True(kit.Rifle.magazine_current < magazine, "a fresh click fires again");
    }

    [Fact]
    public void O_frees_the_cursor_and_L_captures_it()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var input = kit.World.Engine.Input;
        kit.Input.Tap(Key.O);
        kit.Step(3);
        Assert.False(input.CursorLocked);
        kit.Input.Tap(Key.L);
        kit.Step(3);
        Assert.True(input.CursorLocked);
    }
}
