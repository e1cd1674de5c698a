/*
 * Runs the main menu scene and checks what it stores in the settings, which markers and windows it
 * shows, and how it hands over to the play scene. The constructor registers the analytics service
 * and the scenes before OpenMenu loads the menu, since the menu needs both. Settings belong to the
 * world, so they outlast a scene load, and a second OpenMenu in the same test acts as a later
 * visit. The last test checks the app services' background check with real threads and a temporary
 * folder.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Flow;

public sealed class MenuTests : IDisposable
{
    private readonly TestWorld _world = new(emptyScene: false);
    private readonly MemoryAnalyticsService _analytics = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no settings or recorded
    /// events carry over from one to the next.
    /// </summary>
    public MenuTests()
    {
        _world.Engine.Services.Set<IAnalyticsService>(_analytics);
        GameScenes.Register(_world.Engine.Scenes);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Load only asks for the scene, so two frames pass before the search. Each call returns the
    /// component of a newly loaded scene; a menu kept from before the call is stale and must be
    /// replaced by the result.
    /// </summary>
    private SceneChange OpenMenu()
    {
        _world.Engine.Scenes.Load(GameScenes.Main);
        _world.Step(2);
        var found = new List<SceneChange>();
        _world.Scene.FindComponents(found);
        return found[0];
    }

    [Fact]
    public void First_visit_sets_the_flag_and_keeps_the_window_closed_later_visits_open_it()
    {
        // A leftover value other than 0 shows that opening the menu resets it.
        _world.Settings.SetInt(SettingsKeys.Spell, 7);
        var menu = OpenMenu();
        Assert.Equal(["Launch"], _analytics.Events.Select(e => e.Name));
        Assert.Equal(0, _world.Settings.GetInt(SettingsKeys.Spell));
        Assert.True(_world.Settings.HasKey(SettingsKeys.DoubleStart));
        Assert.True(menu._anotherGame!.ActiveSelf);
        Assert.False(menu._anotherGameWindow!.ActiveSelf);

        // The DoubleStart key written by the first visit is still there, which makes this a later
        // visit.
        menu = OpenMenu();
        Assert.False(menu._anotherGame!.ActiveSelf);
        Assert.True(menu._anotherGameWindow!.ActiveSelf);
    }

    /// <summary>
    /// Only 0 means low: 1 and 2 both light the high marker, and exactly one marker is on at a
    /// time.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Stored_graphics_choice_sets_the_markers_at_start(int stored, bool high)
    {
        _world.Settings.SetInt(SettingsKeys.Graphics, stored);
        var menu = OpenMenu();
        Assert.Equal(high, menu._highSettings!.ActiveSelf);
        Assert.Equal(!high, menu._lowSettings!.ActiveSelf);
    }

    [Fact]
    public void The_volume_follows_the_slider_every_frame_and_comes_back_next_visit()
    {
        var menu = OpenMenu();
        Assert.Equal(menu._volumeSlider!.Value, _world.Settings.GetFloat(SettingsKeys.Volume));
        // Zero is a real choice and not a missing value, so the next visit must start at 0 and not
        // at a default.
        menu._volumeSlider.Value = 0f;
        _world.Step();
        Assert.Equal(0f, _world.Settings.GetFloat(SettingsKeys.Volume));
        Assert.Equal(0f, AudioListener.Volume);
        menu = OpenMenu();
        Assert.Equal(0f, menu._volumeSlider!.Value);
    }

    [Fact]
    public void The_menu_slider_and_the_options_master_volume_follow_each_other()
    {
        var menu = OpenMenu();
        menu._volumeSlider!.Value = 0.6f;
        _world.Step();
        menu.Options!.Open(menu.Options.Pages.FindIndex(p => p.Title == "Audio"));
        // The master volume is the first OptionsSlider found in the page area, so this lookup
        // depends on the order of the Audio page's rows.
        var master = menu.Options.PageAreas[menu.Options.ShownPage].GetComponentInChildren<OptionsSlider>()!.Slider!;
        Assert.Equal(0.6f, master.Value, 3);

        // The menu stores its slider every frame: while the options show, it must not put 0.6 back.
        master.Value = 0.25f;
        _world.Step(3);
        Assert.Equal(0.25f, _world.Engine.MasterVolume, 3);
        // Once the options are left, the menu slider has to take over 0.25 before its own storing
        // every frame resumes, or the old 0.6 would win.
        menu.Options.Back();
        _world.Step(3);
        Assert.Equal(0.25f, menu._volumeSlider.Value, 3);
        Assert.Equal(0.25f, _world.Settings.GetFloat(SettingsKeys.Volume), 3);
        Assert.Equal(0.25f, _world.Engine.MasterVolume, 3);
    }

    [Fact]
    public void A_mode_button_reports_asks_for_play_and_stores_the_mode_before_play_starts()
    {
        var menu = OpenMenu();
        menu.SceneLoad((int)Modes.RacingMode);
        // The mode is stored at once while the menu is still the active scene, because the play
        // scene reads it as it starts.
        Assert.Equal(1, _world.Settings.GetInt(SettingsKeys.Mode));
        Assert.Equal(GameScenes.Main, _world.Engine.Scenes.ActiveName);
        _world.Step(2);
        Assert.Equal(GameScenes.Play, _world.Engine.Scenes.ActiveName);
        // Only the first two events are compared, so events reported by the play scene do not
        // matter here.
        Assert.Equal(["Launch", "Start_pressed"], _analytics.Events.Select(e => e.Name).Take(2));
        var characters = new List<Character>();
        _world.Scene.FindComponents(characters);
        Assert.Equal(Modes.RacingMode, characters[0].CurrentMode);
        Assert.True(characters[0].RacingMode!.GameObject.ActiveSelf);
        // Racing does not switch the DeathMode object off; both are active.
        Assert.True(characters[0].DeathMode!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Graphics_button_stores_the_choice_and_reset_consent_asks_again()
    {
        var menu = OpenMenu();
        menu.Graphics(0);
        Assert.Equal(0, _world.Settings.GetInt(SettingsKeys.Graphics));
        Assert.True(menu._highSettings!.ActiveSelf); // the operation itself switches no markers
        menu.ResetUserConsent();
        Assert.Equal("undefined", _world.Settings.GetString(SettingsKeys.AdConsent));
    }

    [Fact]
    public async Task The_app_services_check_runs_off_the_main_thread_and_initialises_on_success()
    {
        var dir = Directory.CreateTempSubdirectory("feral-app-").FullName;
        try
        {
            var services = new DesktopAppServices(dir);
            _world.Engine.Services.Set<IAppServices>(services);
            // The game's main thread is a thread of its own; a test's may be a pool thread,
            // which would run the queued check itself once it awaits. It lives till the check ends,
            // so no new thread takes its number meanwhile.
            var main = new Thread(() =>
            {
                OpenMenu();
                services.Check!.Wait();
            });
            main.Start();
            main.Join();
            var mainThread = main.ManagedThreadId;
            Assert.Equal(DependencyStatus.Available, await services.Check!);
            Assert.True(services.IsInitialized);
            // Zero would mean that the check never recorded a thread, as managed thread ids are
            // not zero.
            Assert.NotEqual(0, services.CheckThread);
            Assert.NotEqual(mainThread, services.CheckThread);

            // The data folder's path is taken by a plain file, so the folder cannot be created and
            // the check has to fail. The file is written after construction but before the check
            // begins, which works because the constructor does not touch the path.
            var blocked = new DesktopAppServices(Path.Combine(dir, "file"));
            File.WriteAllText(Path.Combine(dir, "file"), "x");
            blocked.BeginDependencyCheck();
            Assert.Equal(DependencyStatus.Unavailable, await blocked.Check!);
            Assert.False(blocked.IsInitialized);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
