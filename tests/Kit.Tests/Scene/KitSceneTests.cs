/*
 * Runs the kit through KitRun, steps it frame by frame and checks what a player would meet: the
 * start pose with its HUD labels, a weapon sliding at the south wall, and the cursor with its
 * pause panel. Keys are tapped on kit.Input and need a Step before their effect is read back from
 * the engine's input.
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
        // Single throws unless exactly one tagged object has this ID; the ?. lets tagged objects
        // without an equipment component count as no match.
        var pistol = items.Single(i => i.GetComponent<equipment>()?.ID == "old_pistol");
        var body = pistol.GetComponent<RigidBody>()!;
        pistol.Transform.Position = new Vector3(10f, height, -27f);
        kit.Step(1);
        body.Velocity = new Vector3(1.5f, -0.3f, -7.7f);
        kit.Step(180);

        // South is negative Z: the lower bound keeps the pistol 0.3 inside the yard's edge, and
        // the upper one shows that it stayed near the wall.
        Assert.InRange(pistol.Transform.Position.Z, -YardBuilder.Half + 0.3f, -20f);
    }
}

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
        // No step follows this call, so closing the panel and locking the cursor must both happen
        // inside resume itself.
        pause.resume();
        Assert.False(pause.open);
        Assert.True(input.CursorLocked);
        kit.Input.Tap(Key.Escape);
        kit.Step(1);
        pause.quit();
        Assert.True(kit.World.Engine.QuitRequested);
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
