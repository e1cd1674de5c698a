/*
 * Opens the gun cards in the play scene under six language codes and checks that the rate of fire
 * carries that language's decimal mark. The constructor puts the services, the mode and the scene
 * list in place; each case then stores its language before loading the scene, clicks the guns
 * button and reads the stats text.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

/// <summary>Numbers shown to the player take the language's decimal mark.</summary>
public sealed class NumberFormatTests : IDisposable
{
    private readonly TestWorld _world = new(emptyScene: false);

    public NumberFormatTests()
    {
        _world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        _world.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
        GameScenes.Register(_world.Engine.Scenes);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("en", "2.9")]
    [InlineData("ru", "2,9")]
    [InlineData("tr", "2,9")]
    [InlineData("es", "2,9")]
    [InlineData("pt", "2,9")]
    [InlineData("fr", "2,9")]
    public void Gun_cards_use_the_languages_decimal_mark(string code, string rate)
    {
        _world.Settings.SetString(SettingsKeys.Language, code);
        _world.Engine.Scenes.Load(GameScenes.Play);
        _world.Step(2);
        _world.Scene.FindIncludingInactive("Guns button")!.GetComponent<Button>()!.Click();
        _world.Step();

        // The pistol fires every 0.35 s.
        var stats = _world.Scene.Find("Stats")!.GetComponent<Text>()!.Value;
        // 1 / 0.35 is 2.857, shown as 2.9 or 2,9.
        Assert.Contains(rate, stats);
    }
}
