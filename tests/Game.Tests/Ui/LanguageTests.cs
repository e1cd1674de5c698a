/*
 * Checks how the game picks, stores and shows its language, in the menu, in the arena and on a
 * single label. The constructor registers the scenes but loads none, so a test first sets the
 * device language and the stored settings, then loads a scene and steps it before reading
 * captions. Changing the language in a running scene replaces that scene, which is why tests keep
 * the old one and compare references. The label and HUD tests build worlds of their own, and the
 * locale test needs only a lookup function.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// A new one for each case, as xUnit makes a new instance each time, so a language stored by
    /// one case cannot reach the next.
    /// </summary>
    private readonly TestWorld _world = new(emptyScene: false);

    public LanguageTests()
    {
        // Registered before any scene loads, so that it is there when the scene's objects start.
        _world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        GameScenes.Register(_world.Engine.Scenes);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Leaving stored as null keeps the key out of the settings, which is what makes a first run;
    /// an empty string is stored like any other value. Both languages must be set before the load,
    /// because the menu picks its language as it comes up.
    /// </summary>
    private void OpenMenu(string device = "en", string? stored = null)
    {
        _world.Engine.Screen.SystemLanguage = device;
        if (stored is not null)
        {
            _world.Settings.SetString(SettingsKeys.Language, stored);
        }

        _world.Engine.Scenes.Load(GameScenes.Main);
        _world.Step(2);
    }

    /// <summary>
    /// Reads hidden texts as well, so a caption can be checked without opening the panel that holds
    /// it.
    /// </summary>
    private string Caption(string objectName) => _world.Scene.FindIncludingInactive(objectName)!.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    /// <summary>
    /// Null means that the key was never written, which keeps that case apart from a stored empty
    /// string.
    /// </summary>
    private string? Stored => _world.Settings.HasKey(SettingsKeys.Language) ? _world.Settings.GetString(SettingsKeys.Language) : null;

    /// <summary>
    /// Press and release use the same pointer number and get a frame each, so the game sees them as
    /// one tap spread over two frames. The centre is read before the press.
    /// </summary>
    private void Tap(string objectName)
    {
        var at = _world.Scene.Find(objectName)!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        _world.Input.PointerDown(3, at);
        _world.Step();
        _world.Input.PointerUp(3, at);
        _world.Step();
    }

    /// <summary>
    /// A device language without a translation, such as "uk" or "de", ends as English, and it is
    /// "en" that gets stored, not the device's code.
    /// </summary>
    [Theory]
    [InlineData("pt", "pt", "SOBREVIVÊNCIA")]
    [InlineData("ru", "ru", "ВЫЖИВАНИЕ")]
    [InlineData("fr", "fr", "SURVIE")]
    [InlineData("uk", "en", "SURVIVAL")]
    [InlineData("de", "en", "SURVIVAL")]
    [InlineData("", "en", "SURVIVAL")]
    public void The_first_run_stores_the_device_language_and_shows_it(string device, string code, string survival)
    {
        OpenMenu(device);
        Assert.Equal(code, Stored);
        Assert.Equal(survival, Caption("Survival button"));
    }

    /// <summary>
    /// The device is Russian in each row, so English for "RU" or "russian" shows that codes must
    /// match exactly and that an unknown one falls back to English, not to the device. The stored
    /// value is not corrected either.
    /// </summary>
    [Theory]
    [InlineData("fr", "SURVIE")]
    [InlineData("en", "SURVIVAL")]
    [InlineData("RU", "SURVIVAL")]
    [InlineData("russian", "SURVIVAL")]
    [InlineData("", "SURVIVAL")]
    public void A_stored_language_wins_over_the_device_and_stays_as_it_is(string stored, string survival)
    {
        OpenMenu(device: "ru", stored);
        Assert.Equal(survival, Caption("Survival button"));
        Assert.Equal(stored, Stored);
    }

    [Fact]
    public void A_language_button_stores_its_code_and_rebuilds_the_menu_in_it()
    {
        OpenMenu(stored: "en");
        var before = _world.Scene;
        Tap("Language tr");
        Assert.Equal("tr", Stored);
        // One more frame after the tap, so that the menu has been replaced before the scenes are
        // compared.
        _world.Step();
        Assert.NotSame(before, _world.Scene);
        Assert.Equal(GameScenes.Main, _world.Scene.Name);
        Assert.Equal("HAYATTA KALMA", Caption("Survival button"));
        Assert.Equal("Dil", Caption("Language caption"));
        // The mark is a child object named "Chosen", present under the current language's button
        // and absent from the others tested here.
        Assert.NotNull(_world.Scene.Find("Language tr")!.Transform.Find("Chosen"));
        Assert.Null(_world.Scene.Find("Language en")!.Transform.Find("Chosen"));
    }

    [Theory]
    [InlineData(GameScenes.Main, "GUN RACE")]
    [InlineData(GameScenes.Play, "Choose your gun")]
    public void Every_translated_label_has_a_text_in_every_language(string scene, string listed)
    {
        _world.Engine.Scenes.Load(scene);
        _world.Step(2);
        var languages = new List<Language>();
        _world.Scene.FindComponents(languages, includeInactive: true);
        // Assert.All passes on an empty list, so finding one known label first proves that the
        // search reached the scene's labels.
        Assert.Contains(languages, l => l._en == listed);
        Assert.All(languages, l => Assert.All(Translations.Codes, code => Assert.NotEqual("", l.For(code))));
    }

    /// <summary>
    /// An empty Turkish text stays empty, while "de", which has no field on the label, takes the
    /// English one.
    /// </summary>
    [Theory]
    [InlineData("ru", "русский")]
    [InlineData("en", "english")]
    [InlineData("tr", "")]
    [InlineData("es", "español")]
    [InlineData("pt", "português")]
    [InlineData("fr", "français")]
    [InlineData("de", "english")]
    public void A_label_shows_its_text_for_the_stored_code_even_an_empty_one(string stored, string shown)
    {
        var world = new TestWorld();
        using var _ = world;
        world.Settings.SetString(SettingsKeys.Language, stored);
        // Starts with a text that no row expects, so the empty row passes only if the label really
        // writes its value.
        var text = new Text { Value = "placeholder" };
        world.Spawn("Label", text, new Language { _ru = "русский", _en = "english", _tr = "", _es = "español", _pt = "português", _fr = "français", _current = text });
        world.Step();
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void The_hud_settings_come_up_in_the_stored_language_with_their_own_language_buttons()
    {
        // The fixture applies prefs before it builds the HUD, so the labels start in Spanish.
        using var f = new HudFixture(prefs: s => s.SetString(SettingsKeys.Language, "es"));
        f.Tap(f.Ui.SettingsButton!);
        var panel = f.Ui.SettingsMenu!.Transform;
        Assert.Equal("Ajustes", panel.Find("Settings panel")!.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Idioma", panel.Find("Settings panel")!.Find("Language caption")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("SALTAR", f.World.Scene.Find("Jump button")!.GetComponentInChildren<Text>()!.Value);
        Assert.NotNull(panel.Find("Settings panel")!.Find("Language es")!.Find("Chosen"));
    }

    [Fact]
    public void The_arena_fills_in_its_numbers_in_the_stored_language_and_its_language_buttons_restart_it()
    {
        // Language and mode are read as the arena comes up, so both are stored before the load.
        _world.Settings.SetString(SettingsKeys.Language, "fr");
        _world.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
        _world.Engine.Scenes.Load(GameScenes.Play);
        _world.Step(2);
        _world.Scene.FindIncludingInactive("Guns button")!.GetComponent<Button>()!.Click();
        _world.Step();
        var stats = _world.Scene.Find("Stats")!.GetComponent<Text>()!.Value;
        // Only the wording around the numbers is fixed, so gun values may change freely; a "{"
        // left over would mean a placeholder that was not filled in.
        Assert.StartsWith("Dégâts ", stats);
        Assert.EndsWith(" tirs par seconde", stats);
        Assert.DoesNotContain("{", stats);
        var promo = _world.Scene.FindIncludingInactive("Another game Veldane")!;
        // Shown by hand, then given a frame, so that its label can fill in the text.
        promo.SetActive(true);
        _world.Step();
        Assert.Equal("Jouez à Veldane !", promo.GetComponentInChildren<Text>(includeInactive: true)!.Value);
        // A first start turns mouse look on.
        Assert.Equal("Vue à la souris : oui (Tab)", Caption("Mouse look"));

        var before = _world.Scene;
        _world.Scene.Find("Settings button")!.GetComponent<Button>()!.Click();
        _world.Step();
        // During play a language asks first: the fight would restart. Cancel keeps everything.
        _world.Scene.Find("Language ru")!.GetComponent<Button>()!.Click();
        _world.Step();
        Assert.Same(before, _world.Scene);
        Assert.Equal("fr", Stored);
        Assert.Equal("Relancer l'arène dans cette langue ?", Caption("Language confirm"));
        _world.Scene.Find("Language cancel")!.GetComponent<Button>()!.Click();
        _world.Step();
        Assert.False(_world.Scene.FindIncludingInactive("Language confirm")!.ActiveSelf);
        Assert.Same(before, _world.Scene);

        // Asks a second time and now accepts: the code is stored and the scene replaced only after
        // the restart button.
        _world.Scene.Find("Language ru")!.GetComponent<Button>()!.Click();
        _world.Step();
        _world.Scene.Find("Language restart")!.GetComponent<Button>()!.Click();
        _world.Step();
        Assert.Equal("ru", Stored);
        Assert.NotSame(before, _world.Scene);
        Assert.Equal(GameScenes.Play, _world.Scene.Name);
        Assert.Equal("ПРЫЖОК", Caption("Jump button"));
        Assert.Equal("Обзор мышью: вкл. (Tab)", Caption("Mouse look"));
    }

    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG; null and empty values are passed over.
    /// "C" does count as set, so it gives English even with a Russian LANG. The result is the
    /// lower-case language part: "pt_BR.UTF-8" gives "pt". "de" comes back as it is, since the
    /// fallback to a translated language happens later.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", null, null, "ru")]
    [InlineData(null, "pt_BR.UTF-8", "en_US.UTF-8", "pt")]
    [InlineData(null, null, "fr_FR", "fr")]
    [InlineData("", "", "tr_TR.UTF-8", "tr")]
    [InlineData(null, null, "ES", "es")]
    [InlineData(null, null, "de_DE@euro", "de")]
    [InlineData("C", null, "ru_RU.UTF-8", "en")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, null, "en")]
    public void The_desktop_locale_gives_the_device_language(string? lcAll, string? lcMessages, string? lang, string code)
    {
        // The lookup is passed in as a function, so the test neither reads nor changes the
        // environment of the process it runs in.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(code, ScreenInfo.LanguageFromEnvironment(name => variables.GetValueOrDefault(name)));
    }
}
