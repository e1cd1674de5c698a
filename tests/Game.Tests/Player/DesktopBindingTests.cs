/*
 * Checks that keys and mouse buttons reach the same HUD controls a finger would, and that panels,
 * stopped monsters and cursor capture stay consistent while they do. The base class supplies the
 * running world, the character, the HUD and the Tap and Clicks helpers. Most tests send input, let
 * the world advance and read the resulting HUD or character state. EnemyIsStopped is the state to
 * watch: panels set it on opening, and it may clear only when none of those panels remains. The
 * last test needs no input and reads the binding table alone.
 */
using FeralArena.Game;
using FeralArena.Game.Tests.Scene;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Player;

/// <summary>
/// The keyboard and mouse bindings in the real play scene, driven through the scripted input
/// like a player's keys: each presses the control a finger would.
/// </summary>
public sealed class DesktopBindingTests : PlayControlsTest
{
    private Weapon Weapon => _controls.Weapon!;

    /// <summary>
    /// Steps after the change, so that a press and its release fall in different frames and the
    /// game sees both.
    /// </summary>
    private void Mouse(MouseButton button, bool down)
    {
        _world.Input.Mouse(button, down);
        _world.Step();
    }

    /// <summary>Counts the clicks of a control from now on.</summary>
    public static TheoryData<string> KeyedControls => ["R", "F", "J", "Space"];

    [Theory]
    [MemberData(nameof(KeyedControls))]
    public void Reload_spell_jetpack_and_jump_keys_press_their_buttons(string cap)
    {
        var (key, button) = cap switch
        {
            "R" => (Key.R, Hud.ReloadButton!),
            "F" => (Key.F, Hud.SpellPanel!.GetComponent<Button>()!),
            "J" => (Key.J, _character._jetpackButtonActivate!.GetComponent<Button>()!),
            _ => (Key.Space, Hud.JumpButton!),
        };
        var clicks = Clicks(button);
        if (key == Key.Space)
        {
            // Jump is bound to the character itself; its button does the same.
            var y = _character.GameObject.Transform.Position.Y;
            _world.StepSeconds(0.5);
            Tap(key);
            _world.StepSeconds(0.3);
            // Space is judged by height gained and not by clicks, because it moves the character
            // without pressing the button.
            Assert.True(_character.GameObject.Transform.Position.Y > y + 0.3f);
            return;
        }

        Tap(key);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_left_button_presses_fire_only_with_mouse_look_and_the_right_one_aims_while_held()
    {
        var fire = Clicks(Hud.ShootButton!);
        Mouse(MouseButton.Left, true);
        Mouse(MouseButton.Left, false);
        // Without mouse look the left button acts as a finger on the screen, so it must not fire.
        Assert.Equal(0, fire());

        Tap(Key.Tab);
        Assert.True(_controls.MouseLook);
        Mouse(MouseButton.Left, true);
        Mouse(MouseButton.Left, false);
        Assert.Equal(1, fire());

        // The pistol has no zoom: the aim control shows only for the guns that have one.
        Weapon.SelectWeapon(Weapon._gunsWithAim.Count > 0 ? GunOf("AK") : Weapon.CurrentGun!);
        // The aim control follows the current gun, so the world advances once after the selection
        // before the control is checked.
        _world.Step();
        Assert.True(Hud.AimButtonObject!.ActiveInHierarchy);
        Mouse(MouseButton.Right, true);
        Assert.True(Weapon.IsAiming);
        Mouse(MouseButton.Right, false);
        Assert.False(Weapon.IsAiming);
    }

    /// <summary>
    /// Looks a gun up by the name of its game object and throws with that name when there is none,
    /// so a renamed gun fails here and not as a null later.
    /// </summary>
    private Gun GunOf(string name)
    {
        foreach (var g in _controls.Guns)
        {
            if (g.GameObject.Name == name)
            {
                return g;
            }
        }

        throw new InvalidOperationException(name);
    }

    [Fact]
    public void G_opens_and_closes_the_gun_window_and_number_keys_take_its_guns()
    {
        Tap(Key.G);
        Assert.True(Hud.GunsPanel!.ActiveSelf);
        Assert.True(_character.EnemyIsStopped);
        Tap(Key.Alpha3);
        // Number keys count from 1 and the gun list from 0, so key 3 takes index 2. Taking a gun
        // also closes the window and releases the monsters.
        Assert.Equal(_controls.Guns[2], Weapon.CurrentGun);
        Assert.False(Hud.GunsPanel.ActiveSelf);
        Assert.False(_character.EnemyIsStopped);

        Tap(Key.G);
        Tap(Key.G);
        Assert.False(Hud.GunsPanel.ActiveSelf);
        Assert.False(_character.EnemyIsStopped);

        // With no panel open a number key equips its gun at once.
        Tap(Key.Alpha2);
        Assert.Equal(_controls.Guns[1], Weapon.CurrentGun);
        Assert.False(Hud.GunsPanel.ActiveSelf);

        // Over the settings it does nothing.
        Tap(Key.Escape);
        Assert.True(Hud.SettingsMenu!.ActiveSelf);
        Tap(Key.Alpha1);
        Tap(Key.G);
        // The gun is still the one from key 2, so neither the number key nor G got through the
        // settings menu.
        Assert.Equal(_controls.Guns[1], Weapon.CurrentGun);
        Assert.False(Hud.GunsPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("guns")]
    [InlineData("no ads")]
    public void Esc_closes_the_topmost_panel_and_never_opens_the_settings_under_it(string panel)
    {
        // Any name other than "guns" picks the no-ads panel, so a new case needs its own branch
        // here and in the opening code below.
        var layer = panel == "guns" ? Hud.GunsPanel! : Hud._noAdPanel!;
        if (panel == "guns")
        {
            Hud.WeaponChooseButton!.Click();
        }
        else
        {
            Hud.AdPanel(true);
        }

        _world.Step();
        Assert.True(_character.EnemyIsStopped);
        Tap(Key.Escape);
        Assert.False(layer.ActiveSelf);
        // One press does one thing: the Esc that closes the panel must not also open the settings
        // in the same frame.
        Assert.False(Hud.SettingsMenu!.ActiveSelf);
        Assert.False(_character.EnemyIsStopped);

        // With nothing open Esc opens the settings, and the next one closes them.
        Tap(Key.Escape);
        Assert.True(Hud.SettingsMenu.ActiveSelf);
        Assert.True(_character.EnemyIsStopped);
        Tap(Key.Escape);
        Assert.False(Hud.SettingsMenu.ActiveSelf);
        Assert.False(_character.EnemyIsStopped);
    }

    [Fact]
    public void Closing_one_panel_keeps_the_monsters_stopped_while_another_that_stopped_them_shows()
    {
        Hud.WeaponChooseButton!.Click();
        Hud.AdPanel(true);
        Hud.AdPanel(false);
        Assert.True(Hud.GunsPanel!.ActiveSelf);
        // Both panels stopped the monsters, so closing one cannot simply clear the flag. They are
        // released only when Esc closes the gun window, the last one open.
        Assert.True(_character.EnemyIsStopped);
        Tap(Key.Escape);
        Assert.False(_character.EnemyIsStopped);
    }

    [Fact]
    public void Mouse_look_frees_the_cursor_while_a_panel_shows_and_captures_it_again_after()
    {
        Tap(Key.Tab);
        Assert.True(_world.Engine.Input.CursorLocked);
        Tap(Key.G);
        Assert.False(_world.Engine.Input.CursorLocked);
        Assert.True(_world.Engine.Input.CursorVisible);
        Tap(Key.Escape);
        // The cursor is captured again without a second Tab, so mouse look itself stays on while
        // the panel merely suspends the capture.
        Assert.True(_world.Engine.Input.CursorLocked);
    }

    [Fact]
    public void Key_caps_show_while_the_keyboard_is_in_use_and_go_half_a_minute_after_the_last_key()
    {
        var cap = Hud.ReloadButton!.Transform.Find("Key cap")!.GameObject;
        Assert.False(cap.ActiveSelf);
        Tap(Key.R);
        Assert.True(_controls.CapsShown);
        Assert.True(cap.ActiveSelf);
        Assert.Equal("R", cap.GetComponentInChildren<Text>()!.Value);
        _world.StepSeconds(29);
        Assert.True(cap.ActiveSelf);
        // 29 and 1.1 seconds add up to 30.1, just past the half minute, so the two checks bracket
        // the limit.
        _world.StepSeconds(1.1);
        Assert.False(cap.ActiveSelf);
    }

    [Fact]
    public void Every_action_has_one_binding_and_no_key_is_bound_twice()
    {
        // HashSet.Add returns false for a value already present, so a repeated action or key fails
        // at once with its name. The final count against the enum then catches an action left
        // without a binding.
        var actions = new HashSet<DesktopAction>();
        var keys = new HashSet<string>();
        foreach (var b in DesktopBindings.Default)
        {
            Assert.True(actions.Add(b.Action), b.Action.ToString());
            Assert.True(keys.Add(b.Mouse?.ToString() ?? b.Key.ToString()), b.Cap);
        }

        Assert.Equal(Enum.GetValues<DesktopAction>().Length, actions.Count);
    }
}
