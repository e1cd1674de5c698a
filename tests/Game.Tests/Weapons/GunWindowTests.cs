using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Weapons;

public sealed class GunWindowTests : IDisposable
{
    private readonly TestWorld _w = new(emptyScene: false);
    private readonly MemoryAnalyticsService _analytics = new();

    public void Dispose() => _w.Dispose();

    private (Weapon Weapon, Character Character, List<Gun> Guns) Load(Modes mode)
    {
        _w.Engine.Services.Set<IAnalyticsService>(_analytics);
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

    private GameObject Find(string name) => _w.Scene.FindIncludingInactive(name)!;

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
}
