using System.Text.RegularExpressions;
using FeralArena.Game.Tests.Scene;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

/// <summary>The options screen in the real play scene: opened from the settings panel, Esc, its languages, and the view options at work.</summary>
public sealed partial class OptionsScreenTests : PlayControlsTest
{
    private Button Named(string name) => Hud.SettingsMenu!.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();

    [Fact]
    public void The_settings_panel_opens_the_options_and_esc_closes_them_before_the_panel()
    {
        Tap(Key.Escape);
        Assert.True(Hud.SettingsMenu!.ActiveSelf);
        var panel = Hud.SettingsMenu.Transform.Find("Settings panel")!.GameObject;
        var dim = Hud.SettingsMenu.GetComponent<Image>()!;
        Named("Options button").Click();
        _world.Step();
        Assert.True(Hud.Options!.IsOpen);
        Assert.True(_character.EnemyIsStopped);
        // Opaque, and nothing of the settings panel under it: its words showed round the rows.
        Assert.Equal(1f, Hud.Options.Layer!.Transform.Find("Options panel")!.GameObject.GetComponent<Image>()!.Color.A);
        Assert.False(panel.ActiveInHierarchy);
        Assert.False(dim.Enabled);

        Tap(Key.Escape);
        Assert.False(Hud.Options.IsOpen);
        Assert.True(Hud.SettingsMenu.ActiveSelf);
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(dim.Enabled);
        // The options' own back button brings the panel back as well.
        Named("Options button").Click();
        Hud.Options.BackButton!.Click();
        _world.Step();
        Assert.False(Hud.Options.IsOpen);
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(_character.EnemyIsStopped);
        Tap(Key.Escape);
        Assert.False(Hud.SettingsMenu.ActiveSelf);
        Assert.False(_character.EnemyIsStopped);
    }

    [Fact]
    public void The_master_volume_set_in_the_options_is_the_one_the_settings_panel_shows_and_keeps()
    {
        Tap(Key.Escape);
        Named("Options button").Click();
        Hud.Options!.Show(Hud.Options.Pages.FindIndex(p => p.Title == "Audio"));
        // Takes the first slider found on the Audio page as the master volume, so the page's order
        // of controls matters here.
        var master = Hud.Options.PageAreas[Hud.Options.ShownPage].GetComponentInChildren<OptionsSlider>()!;
        master.Slider!.Value = 0.3f;
        Tap(Key.Escape);
        // The panel stores its slider every frame while it shows: it must not put the old value back.
        _world.Step(3);
        Assert.Equal(0.3f, Hud._volumeSlider!.Value, 3);
        Assert.Equal(0.3f, _world.Settings.GetFloat(SettingsKeys.Volume), 3);
        Assert.Equal(0.3f, _world.Engine.MasterVolume, 3);
    }

    [Fact]
    public void Every_text_of_the_options_screen_is_in_russian()
    {
        _world.Settings.SetString(SettingsKeys.Language, "ru");
        var screen = ArenaOptions.Build();
        _world.Step();
        screen.Open();
        var texts = new List<Text>();
        // Inactive objects are included so that texts on pages not being shown are checked as
        // well.
        screen.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        // Only numbers, units and the arrows stay as they are; key names on the controls page are names.
        var controls = screen.PageAreas[screen.Pages.FindIndex(p => p.Title == "Controls")].Transform;
        // One Latin letter is enough to count a text as English.
        var english = texts.Where(t => Latin().IsMatch(t.Value) && !t.Transform.IsChildOf(controls)).Select(t => t.Value).ToList();
        Assert.Empty(english);
        Assert.Contains(texts, t => t.Value == "Поле зрения");
    }

    [Fact]
    public void The_aim_zoom_keeps_its_magnification_at_the_players_field_of_view()
    {
        PlayerOptions.Of(_world.Engine).SetFieldOfView(ArenaOptions.Game, 100f);
        var camera = Camera.Main!;
        var weapon = _controls.Weapon!;
        weapon.SelectWeapon(weapon._spawnGun!);
        _world.Step();
        Assert.Equal(100f, camera.FieldOfView, 3);

        weapon._aimSlider!.Value = 25f;
        weapon.Aiming();
        _world.Step();
        static float Tan(float degrees) => MathF.Tan(degrees * Mathx.Deg2Rad / 2f);
        // Magnification is the ratio of the half-angle tangents. A zoom of 25 degrees against a
        // base of 80 gives 0.839 / 0.222 = 3.78, so a player at 100 degrees must see about 35
        // degrees, not 25.
        Assert.Equal(Tan(80f) / Tan(25f), Tan(100f) / Tan(camera.FieldOfView), 3);

        // Changed during play: the view follows once the zoom is off.
        weapon.AimingOff();
        PlayerOptions.Of(_world.Engine).SetFieldOfView(ArenaOptions.Game, 70f);
        _world.Step();
        Assert.Equal(70f, camera.FieldOfView, 3);
    }

    [Fact]
    public void With_camera_roll_off_walking_leaves_the_view_level()
    {
        var shake = Camera.Main!.GetComponent<CameraShake>()!;
        PlayerOptions.Of(_world.Engine).CameraRoll = false;
        _world.Input.Hold(Key.W);
        _world.Step(60);
        // Proves the character walked, without which a roll of zero would show nothing.
        Assert.True(shake.Distance > 1f, $"walked {shake.Distance}");
        Assert.Equal(0f, shake.Roll);

        PlayerOptions.Of(_world.Engine).CameraRoll = true;
        var rolls = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // A single frame's roll may be near zero, so 30 frames are sampled with W still held.
            _world.Step();
            rolls.Add(shake.Roll);
        }

        Assert.Contains(rolls, r => MathF.Abs(r) > 0.05f);
    }
}
