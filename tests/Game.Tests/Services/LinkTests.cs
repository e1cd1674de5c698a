/*
 * Tests the link operations of the Restart and Ads components one by one, without the built
 * scenes. Two tables pair an operation's name with the settings key it must open and the value it
 * must report, and the theories call the operation by reflection. Further tests cover stored
 * addresses that override the defaults, refused addresses, the on-screen notice and the loading of
 * a scene by name. The constructor gives each case a fresh world with a recording opener and an
 * in-memory analytics service.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Services;

public sealed class LinkTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly RecordingLinkOpener _opener = new();
    private readonly MemoryAnalyticsService _analytics = new();
    private readonly Restart _restart;
    private readonly Ads _ads;

    public LinkTests()
    {
        _w.Engine.Services.Set<ILinkOpener>(_opener);
        _w.Engine.Services.Set<IAnalyticsService>(_analytics);
        // Both components sit on one object, spawned only after the services are registered, so a
        // lookup made at start-up would already find them.
        var services = _w.Spawn("Services", new Restart(), new Ads());
        _restart = services.GetComponent<Restart>()!;
        _ads = services.GetComponent<Ads>()!;
    }

    /// <summary>
    /// Columns: the operation to call, the key whose default address must open, and the expected
    /// WhatLink value. A null in the last column means that nothing may be reported. A new link
    /// operation needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, string, string?> RestartLinks => new()
    {
        { nameof(Restart.ReviewButton), SettingsKeys.ReviewLink, "ReviewLink" },
        { nameof(Restart.AnotherGameButton), SettingsKeys.TesmerLink, "AnotherGameOnPlayScene, Tesmer" },
        { nameof(Restart.AnotherGameButtonTesmer), SettingsKeys.TesmerLink, "AnotherGameInWall, Tesmer" },
        { nameof(Restart.AnotherGameButtonVeldane), SettingsKeys.VeldaneLink, "AnotherGameInWall, Veldane" },
        { nameof(Restart.AnotherGameButtonWendrup), SettingsKeys.WendrupLink, "AnotherGameInWall, Wendrup" },
        { nameof(Restart.AnotherGameButtonPimlow), SettingsKeys.PimlowLink, "AnotherGameInWall, Pimlow" },
        { nameof(Restart.AnotherGameButtonDrossel), SettingsKeys.DrosselLink, "AnotherGameInWall, Drossel" },
        { nameof(Restart.AnotherGameButtonQuarrow), SettingsKeys.QuarrowLink, "AnotherGameInWall, Quarrow" },
        { nameof(Restart.AnotherGameButtonHalbrin), SettingsKeys.HalbrinLink, "AnotherGameInWall, Halbrin" },
        { nameof(Restart.AnotherGameButtonAll), SettingsKeys.AllGamesLink, "AllGames" },
        { nameof(Restart.TelegramLink), SettingsKeys.TelegramLink, "Telegram" },
        { nameof(Restart.DiscordLink), SettingsKeys.DiscordLink, "Discord" },
        { nameof(Restart.AnotherGameLudmere), SettingsKeys.LudmereLink, null },
    };

    [Theory]
    [MemberData(nameof(RestartLinks))]
    public void Each_play_scene_link_opens_its_setting_and_reports_its_own_value(string operation, string key, string? whatLink)
    {
        Invoke(_restart, operation);

        // Comparing the whole list also catches a link that opens twice.
        Assert.Equal([SettingsKeys.LinkDefault(key)], _opener.Opened);
        if (whatLink is null)
        {
            Assert.Empty(_analytics.Events);
        }
        else
        {
            var e = Assert.Single(_analytics.Events);
            Assert.Equal("OpenLink", e.Name);
            // Comparing the whole dictionary fails on an extra parameter as well as on a wrong
            // value.
            Assert.Equal(new Dictionary<string, object> { ["WhatLink"] = whatLink }, e.Parameters);
        }
    }

    /// <summary>
    /// Same layout as RestartLinks, but the last column is the whereTo value of a SocialMedia
    /// event, and null again means no report at all.
    /// </summary>
    public static TheoryData<string, string, string?> AdsLinks => new()
    {
        { nameof(Ads.ReviewButton), SettingsKeys.TelegramLink, null },
        { nameof(Ads.AnotherGameButton), SettingsKeys.ReviewLink, null },
        { nameof(Ads.PrivacyPolicy), SettingsKeys.PrivacyPolicyLink, null },
        { nameof(Ads.SocialMedia_Telegram), SettingsKeys.TelegramLink, "Telegram" },
        { nameof(Ads.SocialMedia_Discord), SettingsKeys.DiscordSocialLink, "Discord" },
    };

    [Theory]
    [MemberData(nameof(AdsLinks))]
    public void Ads_links_open_their_setting_and_only_the_social_ones_report(string operation, string key, string? whereTo)
    {
        Invoke(_ads, operation);

        Assert.Equal([SettingsKeys.LinkDefault(key)], _opener.Opened);
        if (whereTo is null)
        {
            Assert.Empty(_analytics.Events);
        }
        else
        {
            var e = Assert.Single(_analytics.Events);
            Assert.Equal("SocialMedia", e.Name);
            Assert.Equal(new Dictionary<string, object> { ["whereTo"] = whereTo }, e.Parameters);
        }
    }

    [Fact]
    public void Every_link_has_its_own_web_address_and_the_two_invitations_differ()
    {
        string[] keys =
        [
            SettingsKeys.ReviewLink, SettingsKeys.TesmerLink, SettingsKeys.VeldaneLink, SettingsKeys.WendrupLink,
            SettingsKeys.PimlowLink, SettingsKeys.DrosselLink, SettingsKeys.QuarrowLink, SettingsKeys.HalbrinLink,
            SettingsKeys.LudmereLink, SettingsKeys.AllGamesLink, SettingsKeys.TelegramLink, SettingsKeys.DiscordSocialLink,
            SettingsKeys.DiscordLink, SettingsKeys.PrivacyPolicyLink,
        ];
        // LinkDefault gives the built-in address of a key, so stored overrides play no part here.
        var addresses = Array.ConvertAll(keys, SettingsKeys.LinkDefault);

        // The address is passed as the failure message, so a failing run names the one that cannot
        // be opened.
        Assert.All(addresses, a => Assert.True(LinkOpener.IsOpenable(a, out _), a));
        // Fourteen keys must give fourteen different addresses, so two keys sharing one, such as
        // DiscordLink and DiscordSocialLink, would leave thirteen and fail.
        Assert.Equal(keys.Length, addresses.Distinct().Count());
    }

    [Fact]
    public void A_stored_address_replaces_the_default()
    {
        // The address is stored after the component was spawned, so it must be read at the click
        // and not kept from start-up.
        _w.Settings.SetString(SettingsKeys.TesmerLink, "https://other.example/tesmer");

        _restart.AnotherGameButtonTesmer();

        Assert.Equal(["https://other.example/tesmer"], _opener.Opened);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///home/player/.ssh/id_rsa")]
    [InlineData("store/page")]
    public void A_stored_address_that_is_not_a_web_address_is_refused_and_not_reported(string stored)
    {
        // Restart and Ads read different Discord keys, so both must hold the bad value for both
        // clicks to be refused.
        _w.Settings.SetString(SettingsKeys.DiscordLink, stored);
        _w.Settings.SetString(SettingsKeys.DiscordSocialLink, stored);

        _restart.DiscordLink();
        _ads.SocialMedia_Discord();

        Assert.Empty(_opener.Opened);
        // A report counts links that were opened, so a refused one must not reach analytics.
        Assert.Empty(_analytics.Events);
        // One warning for each of the two refused clicks.
        Assert.Equal(2, _w.LogSink.Count(LogLevel.Warning));
        Assert.Equal("This link cannot be opened.", _opener.Notice.Text);
    }

    [Fact]
    public void The_notice_strip_shows_an_unopenable_address_for_a_while()
    {
        var canvas = UiFactory.Canvas("HUD");
        var notice = LinkNotice.Add(canvas.Transform);
        // Gives the new notice a frame to start before a failure is raised.
        _w.Step();
        // From here the opener fails even for a well-formed address, which separates this case
        // from the refused addresses above.
        _opener.Available = false;

        _restart.ReviewButton();
        _w.Step();

        Assert.True(notice._panel!.ActiveSelf);
        Assert.Contains(SettingsKeys.LinkDefault(SettingsKeys.ReviewLink), notice._text!.Value);
        // The extra half second steps clearly past the display time, so the check does not hang on
        // the exact frame of hiding.
        _w.StepSeconds(LinkNotice.ShowSeconds + 0.5);
        Assert.False(notice._panel.ActiveSelf);
    }

    [Fact]
    public void Restart_scene_loads_the_named_scene()
    {
        // An empty builder is enough, since only the name of the active scene is checked.
        _w.Engine.Scenes.Register("Other", _ => { });

        _restart.RestartScene("Other");
        _w.Step();

        Assert.Equal("Other", _w.Engine.Scenes.ActiveName);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Type.EmptyTypes selects the public overload without parameters. The tables use nameof, so a
    /// renamed operation breaks the build instead of giving a null method here.
    /// </summary>
    private static void Invoke(object target, string operation) =>
        target.GetType().GetMethod(operation, Type.EmptyTypes)!.Invoke(target, null);
}
