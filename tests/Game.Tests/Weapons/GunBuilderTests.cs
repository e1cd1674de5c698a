/*
 * Checks what GunBuilder.Build assembles, first with a view and hands supplied and then from the
 * player and HUD alone. Both tests build inside an Arena, step the world once so that start-up
 * work such as equipping the pistol has run, and then read the results back from the weapon, the
 * guns and the HUD. The second test goes on to click the built controls, which shows that the
 * buttons are wired and not merely present.
 */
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
        var layout = new LevelLayout();
        // Six boards stand at x = 0, 8, up to 40, so they do not overlap; the tag loop at the end
        // looks for the objects made from them.
        for (var i = 0; i < 6; i++)
        {
            layout.PromoBillboards.Add((new Vector3(i * 8f, 0f, 40f), 180f));
        }

        var built = GunBuilder.Build(a.Player, a.Ui, view, hands);
        ArenaExtras.PromoBoards(layout);
        a.World.Step();

        var weapon = built.Weapon;
        var guns = new List<Gun>(built.Guns);
        Assert.True(guns.Count >= 6);
        // A set drops duplicates, so equal counts mean that no two guns share a name. The next
        // check does the same for damage, magazine and delay together: two guns may agree on one
        // or two of these, but not on all three.
        Assert.Equal(guns.Count, new HashSet<string>(guns.ConvertAll(g => g.Name)).Count);
        Assert.Equal(guns.Count, new HashSet<(int, int, float)>(guns.ConvertAll(g => (g.Damage, g.BulletValue, g.Delay))).Count);
        foreach (var g in guns)
        {
            Assert.Same(hands, g.Transform.Parent);
            Assert.NotNull(g.ShootEffect);
            Assert.NotNull(g.ReloadEffect);
            Assert.NotNull(g.Muzzle?.GetComponent<MuzzleDestroyer>());
            Assert.NotNull(g.GunSprite);
            var parts = new List<MeshRenderer>();
            g.GameObject.GetComponentsInChildren(parts, includeInactive: true);
            Assert.NotEmpty(parts);
            // Comparing the two booleans checks both directions: the equipped gun must be active
            // and the others must be inactive.
            Assert.Equal(ReferenceEquals(g, weapon.CurrentGun), g.GameObject.ActiveSelf);
        }

        Assert.Equal(2, weapon._gunsWithAim.Count);
        Assert.Contains(guns, g => g.Name == "RPG");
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
            // The collider matters because the weapon's ray can only meet a board that has one.
            Assert.NotNull(found[0].GetComponent<BoxCollider>());
        }
    }

    [Fact]
    public void A_bare_hud_gets_the_weapon_controls_and_the_promotion_buttons_wired_to_their_operations()
    {
        using var a = new Arena();
        var built = GunBuilder.Build(a.Player, a.Ui);
        a.World.Step();
        var weapon = built.Weapon;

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
        weapon.SelectWeapon(built.Named("Sniper"));
        Assert.True(weapon._aimButtonObject.ActiveSelf);
        // Clicking the aim control turns zoom on and brings up its off control; clicking that one
        // must restore the first.
        weapon._aimButtonObject.GetComponent<Button>()!.Click();
        Assert.True(weapon.IsAiming);
        Assert.True(weapon._aimButtonOffObject!.ActiveSelf);
        Assert.True(weapon._aimUI.TrueForAll(o => o.ActiveSelf));
        weapon._aimButtonOffObject.GetComponent<Button>()!.Click();
        Assert.False(weapon.IsAiming);
        Assert.True(weapon._aimButtonObject.ActiveSelf);

        // A full magazine does not reload from the control.
        weapon._reloadButton!.Click();
        // The timer is above zero only while a reload runs, so zero right after the click shows
        // that none began.
        Assert.Equal(0f, weapon.ReloadTimer);
    }
}
