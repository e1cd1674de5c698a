/*
 * Loads the real play and menu scenes, clicks their link controls by object name and compares what
 * reached the link opener and the analytics service. The recording services are registered before
 * the scenes load, and the expected values come from SettingsKeys.LinkDefault, so no address is
 * repeated here. This covers the wiring from a button to its operation, which tests that call the
 * operations directly do not touch.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Services;

/// <summary>The link controls of the built scenes reach the opener with their own settings.</summary>
public sealed class LinkControlsTests : IDisposable
{
    private readonly TestWorld _w = new(emptyScene: false);
    private readonly RecordingLinkOpener _opener = new();
    private readonly MemoryAnalyticsService _analytics = new();

    public LinkControlsTests()
    {
        _w.Engine.Services.Set<ILinkOpener>(_opener);
        _w.Engine.Services.Set<IAnalyticsService>(_analytics);
        GameScenes.Register(_w.Engine.Scenes);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_play_scene_promotion_more_games_and_review_panel_controls_open_their_links()
    {
        _w.Engine.Scenes.LoadNow(GameScenes.Play);
        _w.Step();
        // Filled in click order, because both comparisons below are sequence comparisons:
        // reordering the clicks without their entries fails the test.
        var expected = new List<(string Address, string WhatLink)>();
        foreach (var name in Weapon.PromoNames)
        {
            Click("Another game " + name);
            // A promotion named N ties three strings together: the control "Another game N", the
            // settings key "Link.N" and the report "AnotherGameInWall, N".
            expected.Add((SettingsKeys.LinkDefault("Link." + name), "AnotherGameInWall, " + name));
        }

        Click("More games button");
        expected.Add((SettingsKeys.LinkDefault(SettingsKeys.TesmerLink), "AnotherGameOnPlayScene, Tesmer"));
        Click("Telegram link");
        expected.Add((SettingsKeys.LinkDefault(SettingsKeys.TelegramLink), "Telegram"));
        Click("Discord link");
        expected.Add((SettingsKeys.LinkDefault(SettingsKeys.DiscordLink), "Discord"));
        Click("All our games");
        expected.Add((SettingsKeys.LinkDefault(SettingsKeys.AllGamesLink), "AllGames"));
        Click("Rate");
        expected.Add((SettingsKeys.LinkDefault(SettingsKeys.ReviewLink), "ReviewLink"));

        Assert.Equal(expected.Select(e => e.Address), _opener.Opened);
        // Filtering by event name keeps other events raised by the running scene out of the
        // comparison.
        var links = _analytics.Events.Where(e => e.Name == "OpenLink").Select(e => (string)e.Parameters["WhatLink"]);
        Assert.Equal(expected.Select(e => e.WhatLink), links);
        // Clicking Rate must also store 1 under the review key, besides opening the link.
        Assert.Equal(1, _w.Settings.GetInt(SettingsKeys.Review));
    }

    [Fact]
    public void The_menu_promotion_and_social_controls_open_their_links()
    {
        _w.Engine.Scenes.LoadNow(GameScenes.Main);
        _w.Step();

        Click("Play it");
        Click("Open store");
        Click("Telegram link");
        Click("Discord link");
        Click("Rate us link");
        Click("Privacy policy link");

        // One address per click, in the same order as the six clicks above.
        Assert.Equal(
            Array.ConvertAll([SettingsKeys.LudmereLink, SettingsKeys.AllGamesLink, SettingsKeys.TelegramLink, SettingsKeys.DiscordSocialLink, SettingsKeys.ReviewLink, SettingsKeys.PrivacyPolicyLink], SettingsKeys.LinkDefault),
            _opener.Opened);
        Assert.Equal(["Telegram", "Discord"], _analytics.Events.Where(e => e.Name == "SocialMedia").Select(e => (string)e.Parameters["whereTo"]));
        Assert.Equal(["AllGames"], _analytics.Events.Where(e => e.Name == "OpenLink").Select(e => (string)e.Parameters["WhatLink"]));
    }

    // Panels and promotion buttons wait hidden; the click is what the player does once they show.
    private void Click(string name)
    {
        var obj = _w.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No control named '{name}'.");
        // A child shows only while its ancestors are active, so the whole chain up to the root is
        // switched on, not just the control.
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            t.GameObject.SetActive(true);
        }

        obj.GetComponent<Button>()!.Click();
    }
}
