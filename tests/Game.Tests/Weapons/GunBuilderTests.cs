using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Weapons;

public class GunBuilderTests
{
    [Fact]
    public void The_guns_differ_two_can_aim_the_rpg_has_its_rocket_and_survival_starts_with_the_pistol()
    {
        using var a = new Arena();
        var hands = new GameObject("Hands").Transform;
        var view = new GameObject("View").Transform;
        hands.SetParent(view);
        a.Ui.BulletValueText = new GameObject("Bullets").AddComponent(new Text());
        var ctx = new PlayContext(a.World.Scene, new LevelLayout())
        {
            Character = a.Player,
            Ui = a.Ui,
            Hands = hands,
            CameraTransform = view,
        };
        for (var i = 0; i < 6; i++)
        {
            ctx.Layout.PromoBillboards.Add((new Vector3(i * 8f, 0f, 40f), 180f));
        }

        GunBuilder.Build(ctx);
        a.World.Step();

        var weapon = ctx.Weapon!;
        Assert.True(ctx.Guns.Count >= 6);
        Assert.Equal(ctx.Guns.Count, new HashSet<string>(ctx.Guns.ConvertAll(g => g.Name)).Count);
        Assert.Equal(ctx.Guns.Count, new HashSet<(int, int, float)>(ctx.Guns.ConvertAll(g => (g.Damage, g.BulletValue, g.Delay))).Count);
        foreach (var g in ctx.Guns)
        {
            Assert.Same(hands, g.Transform.Parent);
            Assert.NotNull(g.ShootEffect);
            Assert.NotNull(g.ReloadEffect);
            Assert.NotNull(g.Muzzle?.GetComponent<MuzzleDestroyer>());
            Assert.NotNull(g.GunSprite);
            var parts = new List<MeshRenderer>();
            g.GameObject.GetComponentsInChildren(parts, includeInactive: true);
            Assert.NotEmpty(parts);
            Assert.Equal(ReferenceEquals(g, weapon.CurrentGun), g.GameObject.ActiveSelf);
        }

        Assert.Equal(2, weapon._gunsWithAim.Count);
        Assert.Contains(ctx.Guns, g => g.Name == "RPG");
        Assert.NotNull(weapon.projectilePrefab!.GetComponent<ProjectileController>()!._rocketExplosion);
        Assert.NotNull(weapon.muzzlePosition);
        Assert.NotNull(weapon._bloodParticle?.GetComponent<BloodParticle>());
        Assert.Equal("Pistol", weapon.CurrentGun!.Name);
        Assert.Equal("12/12", a.Ui.BulletValueText.Value);
        Assert.Same(weapon, a.Player._weapon);

        foreach (var tag in Weapon.PromoTags)
        {
            var found = new List<GameObject>();
            GameObject.FindGameObjectsWithTag(tag, found);
            Assert.Single(found);
            Assert.NotNull(found[0].GetComponent<BoxCollider>());
        }
    }

    [Fact]
    public void A_bare_hud_gets_the_weapon_controls_and_the_promotion_buttons_wired_to_their_operations()
    {
        using var a = new Arena();
        var ctx = new PlayContext(a.World.Scene, new LevelLayout()) { Character = a.Player, Ui = a.Ui };

        GunBuilder.Build(ctx);
        a.World.Step();
        var weapon = ctx.Weapon!;

        Assert.NotNull(weapon._shootButton?.GetComponent<Image>());
        Assert.NotNull(weapon._bulletValueText);
        Assert.NotNull(weapon._shootButtonReloadTimerText);
        Assert.NotNull(weapon._aimText);
        Assert.NotNull(weapon._aimSlider);
        Assert.False(weapon._reloadBar!.GameObject.ActiveSelf);
        Assert.Equal(6, a.Ui.AnotherGameButton.Count);
        Assert.DoesNotContain(a.Ui.AnotherGameButton, b => b.ActiveSelf);

        // The spawn pistol has no zoom; a gun that has shows the aim control, which swaps with its off control.
        Assert.False(weapon._aimButtonObject!.ActiveSelf);
        weapon.SelectWeapon(ctx.Guns.Find(g => g.Name == "Sniper")!);
        Assert.True(weapon._aimButtonObject.ActiveSelf);
        weapon._aimButtonObject.GetComponent<Button>()!.Click();
        Assert.True(weapon.IsAiming);
        Assert.True(weapon._aimButtonOffObject!.ActiveSelf);
        Assert.True(weapon._aimUI.TrueForAll(o => o.ActiveSelf));
        weapon._aimButtonOffObject.GetComponent<Button>()!.Click();
        Assert.False(weapon.IsAiming);
        Assert.True(weapon._aimButtonObject.ActiveSelf);

        // A full magazine does not reload from the control.
        weapon._reloadButton!.Click();
        Assert.Equal(0f, weapon.ReloadTimer);
    }
}
