/*
 * Drives the gun window in the real play scene, with scripted ads and in-memory analytics standing
 * in for the services. Load registers both services and stores the mode before the scene loads,
 * then returns the weapon, the character and the guns found there. From there the tests press
 * buttons or number keys and read the result from three places: the gun in hand, the window's
 * panels and whether the monsters are stopped. Guns offered for a video take a further path
 * through the ad service, where only a completed video hands over the gun.
 */
using FeralArena.Game;
using FeralArena.Game.Tests.Scene;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Weapons;

public sealed class GunWindowTests : IDisposable
{
    private readonly TestWorld _w = new(emptyScene: false);
    private readonly MemoryAnalyticsService _analytics = new();
    private readonly ScriptedAdService _ads = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The order matters: services and mode are in place before LoadNow, so the scene is built with
    /// them. The searches include inactive objects, as hidden ones would otherwise be missed.
    /// </summary>
    private (Weapon Weapon, Character Character, List<Gun> Guns) Load(Modes mode)
    {
        _w.Engine.Services.Set<IAnalyticsService>(_analytics);
        _w.Engine.Services.Set<IAdService>(_ads);
        _w.Settings.SetInt(SettingsKeys.Mode, (int)mode);
        GameScenes.Register(_w.Engine.Scenes);
        _w.Engine.Scenes.LoadNow(GameScenes.Play);
        _w.Step();
        var weapons = new List<Weapon>();
        _w.Scene.FindComponents(weapons, includeInactive: true);
        var characters = new List<Character>();
        _w.Scene.FindComponents(characters, includeInactive: true);
        var guns = new List<Gun>();
        _w.Scene.FindComponents(guns, includeInactive: true);
        return (weapons[0], characters[0], guns);
    }

    /// <summary>
    /// Looks among inactive objects too, since the window and its pages are switched off for much
    /// of a test.
    /// </summary>
    private GameObject Find(string name) => _w.Scene.FindIncludingInactive(name)!;

    private Button Control(string parent, string name) => Find(parent).Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    private void Tap(Button control) => _w.Tap(control);

    [Fact]
    public void The_window_opens_on_its_main_page_pauses_the_monsters_and_a_card_equips_its_gun()
    {
        var (weapon, character, guns) = Load(Modes.DeathMode);
        var button = weapon.WeaponChooseButton!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.Equal(GunBuilder.SpawnGun, weapon.CurrentGun!.Name);

        button.Click();
        Assert.True(weapon._gunsPanel!.ActiveSelf);
        Assert.True(weapon._mainWindowInShopPanel!.ActiveSelf);
        Assert.True(character.EnemyIsStopped);

        var ak = Find("Gun card AK").Transform.Find("Take")!.GameObject.GetComponent<Button>()!;
        ak.Click();
        Assert.Equal("AK", weapon.CurrentGun!.Name);
        Assert.False(weapon._gunsPanel.ActiveSelf);
        Assert.False(character.EnemyIsStopped);
        Assert.Contains(_analytics.Events, e => e.Name == "GunSelect" && (string)e.Parameters["whatGun"] == "AK");
        // The main page holds one card for each gun in the scene and nothing else.
        Assert.Equal(guns.Count, _w.Scene.FindIncludingInactive("Guns main page")!.Transform.ChildCount);
    }

    [Fact]
    public void Closing_keeps_the_gun_and_lets_the_monsters_go()
    {
        var (weapon, character, _) = Load(Modes.DeathMode);
        weapon.WeaponChooseButton!.Click();
        Find("Guns close").GetComponent<Button>()!.Click();
        Assert.False(weapon._gunsPanel!.ActiveSelf);
        Assert.False(character.EnemyIsStopped);
        Assert.Equal(GunBuilder.SpawnGun, weapon.CurrentGun!.Name);
    }

    [Fact]
    public void The_gun_race_hides_the_button_from_its_start()
    {
        var (weapon, _, _) = Load(Modes.RacingMode);
        Assert.False(weapon.WeaponChooseButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gun_for_a_video_with_none_ready_stays_unequipped_and_locks_every_reward_button_with_the_countdown()
    {
        var (weapon, character, _) = Load(Modes.DeathMode);
        Tap(weapon.WeaponChooseButton!);
        var rpg = Control("Gun card RPG", "Take");
        var uzi = Control("Gun card Uzi", "Take");
        Tap(rpg);

        Assert.Equal(GunBuilder.SpawnGun, weapon.CurrentGun!.Name);
        Assert.True(weapon._gunsPanel!.ActiveSelf);
        Assert.True(character.EnemyIsStopped);
        // With no video ready the tap starts no ad; it only locks the reward buttons.
        Assert.Empty(_ads.Shows);
        // Only the RPG was tapped, yet the lock covers the whole video list, so another card
        // cannot be used to ask again during the wait.
        foreach (var name in GunTable.ForVideo)
        {
            var take = Control("Gun card " + name, "Take");
            Assert.False(take.Interactable);
            Assert.Equal("Wait 4 s", take.Transform.Find("Ad countdown")!.GameObject.GetComponent<Text>()!.Value);
        }

        // The lock reaches the buttons on the gun pages as well as the cards, while the Uzi, which
        // needs no video, stays available.
        Assert.False(Control("Gun page Sniper", "Take").Interactable);
        Assert.True(uzi.Interactable);

        // Just over five seconds outlasts the countdown, which then clears its text as well as
        // freeing the button.
        _w.StepSeconds(5.1);
        Assert.True(rpg.Interactable);
        Assert.Equal("", rpg.Transform.Find("Ad countdown")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("close")]
    [InlineData("fail")]
    public void A_gun_video_grants_its_gun_only_when_completed(string end)
    {
        var (weapon, character, _) = Load(Modes.DeathMode);
        Tap(weapon.WeaponChooseButton!);
        // The video must be ready before the tap; otherwise the tap would lock the buttons instead
        // of showing it.
        _ads.SetReady(AdType.Rewarded);
        Tap(Control("Gun card Minigun", "Take"));
        Assert.Equal([AdType.Rewarded], _ads.Shows);
        Assert.Equal("Gun", Ads.WhatButton);
        switch (end)
        {
            case "complete":
                // A watched video reports completion first and closing second. Closing alone is
                // the player leaving early, which earns nothing.
                _ads.CompleteRewarded();
                _ads.CloseRewarded();
                break;
            case "close":
                _ads.CloseRewarded();
                break;
            default:
                _ads.FailRewarded("no fill");
                break;
        }

        _w.Step();
        var granted = end == "complete";
        Assert.Equal(granted ? "Minigun" : GunBuilder.SpawnGun, weapon.CurrentGun!.Name);
        // Without the reward the window stays open and the monsters stay stopped, so the player
        // can choose again.
        Assert.Equal(!granted, weapon._gunsPanel!.ActiveSelf);
        Assert.Equal(!granted, character.EnemyIsStopped);
        Assert.Equal(granted ? ["whatCount=1"] : [], _analytics.Reports("Rewarded"));
        // Only a failed video starts the wait. One closed early leaves the button usable at once.
        Assert.Equal(end == "fail", !Control("Gun card Minigun", "Take").Interactable);
        if (granted)
        {
            // The weapon keeps its own bullet count, which has to follow the gun just granted.
            Assert.Equal(weapon.CurrentGun.BulletValue, weapon.BulletValue);
        }
    }

    [Fact]
    public void A_card_opens_its_gun_s_page_which_offers_the_gun_and_the_window_always_reopens_on_the_list()
    {
        var (weapon, _, guns) = Load(Modes.DeathMode);
        Tap(weapon.WeaponChooseButton!);
        var main = weapon._mainWindowInShopPanel!;
        // There is one detail page for each gun, kept apart from the main list.
        Assert.Equal(guns.Count, weapon._gunWindowsInShopPanel.Count);

        Tap(Control("Gun card AK", "Details"));
        var page = Find("Gun page AK");
        Assert.True(page.ActiveSelf);
        Assert.False(main.ActiveSelf);
        Tap(Control("Gun page AK", "Back"));
        Assert.True(main.ActiveSelf);
        Assert.False(page.ActiveSelf);

        // Left on a page, the window comes back on its list.
        Tap(Control("Gun card Shotgun", "Picture"));
        Tap(Find("Guns close").GetComponent<Button>()!);
        Tap(weapon.WeaponChooseButton!);
        Assert.True(main.ActiveSelf);
        // Reopening switches off the page left showing, not just brings the list back; otherwise
        // the two would overlap.
        Assert.All(weapon._gunWindowsInShopPanel, p => Assert.False(p.ActiveSelf));

        Tap(Control("Gun card Shotgun", "Details"));
        // Taking a gun from its page ends as it does from a card: gun equipped, window closed.
        Tap(Control("Gun page Shotgun", "Take"));
        Assert.Equal("Shotgun", weapon.CurrentGun!.Name);
        Assert.False(weapon._gunsPanel!.ActiveSelf);
    }

    [Fact]
    public void A_number_key_hands_out_a_free_gun_but_opens_the_window_for_one_offered_for_a_video()
    {
        var (weapon, _, _) = Load(Modes.DeathMode);
        _w.Input.Tap(Key.Alpha2);
        _w.Step();
        Assert.Equal("Uzi", weapon.CurrentGun!.Name);

        // Number keys follow the table's order from zero: Alpha1 is entry 0, so Alpha2 above gave
        // entry 1, the Uzi. Adding the index to Alpha1 relies on the digit keys being consecutive.
        var rpg = Array.FindIndex(GunTable.Entries, g => g.Name == GunTable.RocketGun);
        _w.Input.Tap(Key.Alpha1 + rpg);
        _w.Step();
        Assert.Equal("Uzi", weapon.CurrentGun!.Name);
        Assert.True(weapon._gunsPanel!.ActiveSelf);
        // The key only opens the window; the video still needs a tap on the card.
        Assert.Empty(_ads.Shows);
    }
}
