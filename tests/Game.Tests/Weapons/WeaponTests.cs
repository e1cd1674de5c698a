/*
 * Pins down the weapon's behaviour in a bare Arena: equipping, automatic fire, reloading, hit
 * effects, promotion buttons and zoom. The usual pattern is to add monsters, place them on or off
 * the player's ray, add a weapon with a chosen magazine and delay, and step the world. The first
 * step equips the spawn gun, and from then on a target on the ray draws fire without any input.
 * Timing checks leave a small margin because the world advances in whole steps.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Weapons;

public class WeaponTests
{
    // The camera looks along +z from the player's eyes; a monster at z = 12 stands on the ray.
    private static readonly Vector3 _onRay = new(0f, 0f, 12f);
    /// <summary>
    /// As far ahead as the other spot but six units to the side, so the ray passes the monster by.
    /// </summary>
    private static readonly Vector3 _offRay = new(6f, 0f, 12f);

    [Fact]
    public void Survival_starts_with_the_spawn_gun_unreported_and_later_choices_are_reported()
    {
        using var a = new Arena();
        var weapon = a.AddWeapon(magazine: 12, damage: 20);
        a.World.Step();

        Assert.Equal(GunBuilder.SpawnGun, weapon.CurrentGun!.Name);
        Assert.True(weapon.CurrentGun.GameObject.ActiveSelf);
        Assert.Equal("12/12", weapon._bulletValueText!.Value);
        // Damage is a static member, so it holds the value of whichever gun was equipped last.
        Assert.Equal(20, Weapon.Damage);
        // The gun handed out at the start is not a choice by the player; the report below appears
        // only after SelectWeapon.
        Assert.Empty(a.Reports("GunSelect"));

        var other = a.MakeGun("Shotgun", 6, 0.8f, 50);
        weapon.SelectWeapon(other);
        Assert.Equal(["whatGun=Shotgun"], a.Reports("GunSelect"));
        Assert.False(weapon._spawnGun!.GameObject.ActiveSelf);
        Assert.True(other.GameObject.ActiveSelf);
        Assert.Equal("6/6", weapon._bulletValueText.Value);
        Assert.Equal(50, Weapon.Damage);
    }

    /// <summary>
    /// The race hands out the first gun itself, so the weapon must start empty-handed, and later
    /// changes are not reported even though they go through SelectWeapon.
    /// </summary>
    [Fact]
    public void In_the_gun_race_no_spawn_gun_is_equipped_and_no_choice_is_reported()
    {
        using var a = new Arena(mode: Modes.RacingMode);
        var weapon = a.AddWeapon();
        a.World.Step();
        Assert.Null(weapon.CurrentGun);

        weapon.SelectWeapon(a.MakeGun("Uzi", 30, 0.1f, 10));
        weapon.SelectWeapon(a.MakeGun("AK", 30, 0.1f, 25));
        Assert.Empty(a.Reports("GunSelect"));
    }

    [Fact]
    public void A_monster_on_the_ray_draws_a_bullet_at_once_then_one_per_delay_until_the_magazine_is_dry()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        // The monster starts beside the ray, so the steps before it is moved prove that nothing is
        // fired without a target.
        a.SpawnAndPlace(_offRay);
        var weapon = a.AddWeapon(magazine: 10, delay: 0.2f);
        a.World.Step();
        a.World.Step(5);
        Assert.Equal("10/10", weapon._bulletValueText!.Value);
        Assert.Equal(Color.White, weapon._aimText!.Color);

        Arena.Place(m, _onRay);
        a.World.Step();
        Assert.Equal("9/10", weapon._bulletValueText.Value);
        Assert.Equal(Color.Red, weapon._aimText.Color);
        Assert.True(weapon.IsShootingAndDontReload);
        Assert.Equal(99, m.HP);

        a.World.StepSeconds(1.0);
        // One bullet went at once and five more follow in a second at 0.2 apart, leaving 4, or 5
        // if the last falls just after the check.
        Assert.InRange(weapon.BulletValue, 4, 5);

        a.World.StepSeconds(1.0);
        // Ten bullets need nine delays, 1.8 seconds, so the magazine is dry within the two. At 1
        // damage each they take the monster from 100 to 90.
        Assert.Equal("0/10", weapon._bulletValueText.Value);
        Assert.Equal(90, m.HP);
        Assert.False(weapon.IsShootingAndDontReload);
        Assert.False(weapon._aimText.GameObject.ActiveSelf);
        // A dry magazine starts its reload unasked: both buttons lock, the aim text hides and the
        // progress bar takes its place.
        Assert.False(weapon._shootButton!.Interactable);
        Assert.False(weapon._reloadButton!.Interactable);
        Assert.True(weapon._reloadBar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dry_magazine_reloads_in_two_seconds_with_its_countdown_and_progress()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(_onRay);
        var weapon = a.AddWeapon(magazine: 2, delay: 0.1f);
        a.World.Step();
        // Steps until the last bullet is gone, so that the start time noted below lies on the step
        // where the reload begins.
        while (weapon.BulletValue > 0)
        {
            a.World.Step();
        }

        Assert.Equal("0/2", weapon._bulletValueText!.Value);
        var reloadStart = a.World.Engine.Time.Elapsed;

        a.World.Step();
        Assert.Equal("2", weapon._shootButtonReloadTimerText!.Value);
        a.World.StepSeconds(0.5);
        Assert.Equal("1.5", weapon._shootButtonReloadTimerText.Value);
        // Half a second of the two-second reload fills a quarter of the bar; the extra 0.01 covers
        // the step taken before the half second.
        Assert.Equal(0.25f + 0.01f, weapon._reloadBar!.FillAmount, 0.02f);
        Assert.Equal(weapon._reloadBar.FillAmount, weapon._shootButton!.GetComponent<Image>()!.FillAmount, 1e-4f);

        // Subtracts the time already spent, to stop 0.05 seconds before the reload is due. The
        // next 0.1 seconds then crosses the two-second mark, so the refill is caught on both
        // sides.
        a.World.StepSeconds(2.0 - (a.World.Engine.Time.Elapsed - reloadStart) - 0.05);
        Assert.Equal("0/2", weapon._bulletValueText.Value);
        a.World.StepSeconds(0.1);
        Assert.Equal("2/2", weapon._bulletValueText.Value);
        Assert.True(weapon._shootButton.Interactable);
        Assert.True(weapon._reloadButton!.Interactable);
        Assert.True(weapon._aimText!.GameObject.ActiveSelf);
        Assert.False(weapon._reloadBar.GameObject.ActiveSelf);

        // Still on the ray: firing goes on with the new magazine.
        a.World.StepSeconds(0.05);
        Assert.Equal("1/2", weapon._bulletValueText.Value);
    }

    /// <summary>
    /// With nothing spent the magazine is full and the call is ignored; with six spent, 4/10 is
    /// left and the reload runs.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(6, true)]
    public void The_reload_control_reloads_only_a_magazine_that_is_not_full(int spent, bool reloads)
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(_offRay);
        var weapon = a.AddWeapon(magazine: 10, delay: 0.01f);
        a.World.Step();
        // The delay is shorter than a step, so each step on the ray costs one bullet; the text
        // check below confirms the count.
        for (var i = 0; i < spent; i++)
        {
            Arena.Place(m, _onRay);
            a.World.Step();
        }

        Arena.Place(m, _offRay);
        // This step lets the weapon notice that its target has gone, so the reload begins with
        // nothing under fire.
        a.World.Step();
        Assert.Equal($"{10 - spent}/10", weapon._bulletValueText!.Value);

        weapon.WeaponReload();
        Assert.Equal(reloads, weapon.ReloadTimer > 0f);
        // The button locks only while a reload runs, so it stays usable when the call was ignored.
        Assert.Equal(!reloads, weapon._reloadButton!.Interactable);
        a.World.StepSeconds(2.05);
        Assert.Equal("10/10", weapon._bulletValueText.Value);
        Assert.True(weapon._reloadButton.Interactable);
    }

    [Fact]
    public void During_a_reload_begun_with_nothing_targeted_a_monster_on_the_ray_is_not_fired_at()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(_onRay);
        var weapon = a.AddWeapon(magazine: 10, delay: 0.01f);
        a.World.Step();
        a.World.Step(4);
        Arena.Place(m, _offRay);
        a.World.Step();
        var left = weapon.BulletValue;
        // Some bullets must be gone or the reload would be refused, and some must remain or a dry
        // magazine would already have started one.
        Assert.InRange(left, 1, 9);
        weapon.WeaponReload();

        Arena.Place(m, _onRay);
        // At 1.5 seconds the reload is still running, so the monster now on the ray must neither
        // cost a bullet nor turn the aim text red.
        a.World.StepSeconds(1.5);
        Assert.Equal(left, weapon.BulletValue);
        Assert.Equal(Color.White, weapon._aimText!.Color);
        Assert.False(weapon.IsShootingAndDontReload);

        a.World.StepSeconds(0.6);
        // After 2.1 seconds the reload is over and firing resumes at once, so a count below ten is
        // expected here.
        Assert.True(weapon.BulletValue < 10);
        Assert.Equal(Color.Red, weapon._aimText.Color);
    }

    /// <summary>
    /// The counterpart of the test above: when the target is already under fire as the reload
    /// begins, shooting does not pause for it.
    /// </summary>
    [Fact]
    public void Firing_goes_on_through_a_manual_reload_begun_on_a_target_and_a_dry_magazine_starts_no_second_reload()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(_onRay);
        var weapon = a.AddWeapon(magazine: 10, delay: 0.1f);
        a.World.Step();
        a.World.Step();
        Assert.Equal("9/10", weapon._bulletValueText!.Value);
        weapon.WeaponReload();
        var timer = weapon.ReloadTimer;

        a.World.StepSeconds(1.2);
        // Nine bullets at 0.1 seconds apart are gone after about 0.9 seconds, well before the
        // reload ends.
        Assert.Equal("0/10", weapon._bulletValueText.Value);
        // The running reload was not restarted when the magazine ran dry.
        Assert.True(weapon.ReloadTimer < timer - 1f);
        // This brings the total to 2.05 seconds, just past the reload's end, so the magazine is
        // full again but for a bullet that may already have been fired.
        a.World.StepSeconds(0.85);
        Assert.True(weapon.BulletValue >= 9);
    }

    [Fact]
    public void Equipping_a_gun_during_a_reload_shows_its_magazine_at_once_and_again_when_the_reload_ends()
    {
        using var a = new Arena();
        a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(_onRay);
        var weapon = a.AddWeapon(magazine: 10, delay: 0.01f);
        a.World.Step();
        a.World.Step(3);
        Arena.Place(a.Monsters[0], _offRay);
        a.World.Step();
        weapon.WeaponReload();

        // The new magazine holds 40 against the old 10, so a reload that finished with the
        // previous gun's size would show up below.
        weapon.SelectWeapon(a.MakeGun("Drum", 40, 0.1f, 5));
        Assert.Equal("40/40", weapon._bulletValueText!.Value);
        a.World.StepSeconds(2.05);
        Assert.Equal("40/40", weapon._bulletValueText.Value);
    }

    [Fact]
    public void A_hit_leaves_an_effect_where_it_lands_facing_the_player_for_three_seconds()
    {
        using var a = new Arena();
        a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(_onRay);
        // A five-second delay allows a single shot in the whole test, so no later hit can leave a
        // second effect and hide the removal of the first.
        var weapon = a.AddWeapon(magazine: 10, delay: 5f);
        weapon._bloodParticle = Effect("Blood");
        weapon._notBloodParticle = Effect("Dust");
        a.World.Step(2);

        var blood = FindByPrefix(a, "Blood");
        Assert.NotNull(blood);
        Assert.Equal(a.Eye.Y, blood!.Transform.Position.Y, 0.05f);
        // The effect sits on the monster's near surface, half a unit in front of its centre: z =
        // 11.5 for a monster at 12.
        Assert.Equal(_onRay.Z - 0.5f, blood.Transform.Position.Z, 0.05f);
        var toPlayer = Vector3.Normalize(a.PlayerPosition - blood.Transform.Position);
        // The dot product of two unit vectors is 1 when they point the same way; above 0.99 means
        // within about eight degrees.
        Assert.True(Vector3.Dot(blood.Transform.Forward, toPlayer) > 0.99f);
        Assert.Null(FindByPrefix(a, "Dust"));

        a.World.StepSeconds(3.05);
        Assert.Null(FindByPrefix(a, "Blood"));
    }

    [Fact]
    public void A_shot_that_hits_scenery_leaves_dust_where_it_lands_and_no_blood()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);

        // A promotion board keeps the gun firing once the ray leaves the monster for it.
        var board = a.World.Spawn("Board", new BoxCollider { Size = new Vector3(3f, 3f, 0.2f) });
        board.Tag = "CrossPromoTesmer";
        board.Transform.Position = new Vector3(0f, 1f, 30f);
        a.SpawnAndPlace(_onRay);
        var weapon = a.AddWeapon(magazine: 10, delay: 0.2f);
        weapon._bloodParticle = Effect("Blood");
        weapon._notBloodParticle = Effect("Dust");
        a.World.Step(2);
        Assert.NotNull(FindByPrefix(a, "Blood"));
        Assert.Null(FindByPrefix(a, "Dust"));

        Arena.Place(m, _offRay);
        // Slightly more than one 0.2 second delay, enough for exactly one further shot, which now
        // lands on the board.
        a.World.StepSeconds(0.25);
        var dust = FindByPrefix(a, "Dust");
        Assert.NotNull(dust);
        // The board is 0.2 thick and centred at z = 30, so its near face, where the dust belongs,
        // is at 29.9.
        Assert.True(Vector3.Distance(a.Eye with { Z = 29.9f }, dust!.Transform.Position) < 0.05f, $"dust at {dust.Transform.Position}");
        // The blood from the first shot is still there; a count of one shows that the shot at the
        // board added none.
        Assert.Single(a.World.Scene.Objects, o => o.Name.StartsWith("Blood", StringComparison.Ordinal) && o.GetComponent<BloodParticle>() is not null);
    }

    [Fact]
    public void The_promotion_button_of_a_tagged_collider_shows_until_the_ray_meets_nothing()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        var board = a.World.Spawn("Board", new BoxCollider { Size = new Vector3(3f, 3f, 0.2f) });
        board.Tag = "CrossPromoTesmer";
        board.Transform.Position = new Vector3(0f, 1f, 30f);
        a.SpawnAndPlace(_offRay);
        var weapon = a.AddWeapon();
        a.World.Step();
        a.World.Step();
        // The tag on the board picks the button at index 4, and the next check makes sure that it
        // is the only one shown.
        Assert.True(a.Ui.AnotherGameButton[4].ActiveSelf);
        Assert.Single(a.Ui.AnotherGameButton, b => b.ActiveSelf);

        // From the board straight onto a monster: the button stays.
        Arena.Place(m, _onRay);
        a.World.Step();
        // Meeting a different collider does not hide the button; it goes only when the ray hits
        // nothing, as the steep upward aim below arranges.
        Assert.True(a.Ui.AnotherGameButton[4].ActiveSelf);

        // Open sky hides them all.
        a.Aim(yaw: 0f, pitch: -85f);
        a.World.Step(2);
        Assert.DoesNotContain(a.Ui.AnotherGameButton, b => b.ActiveSelf);
    }

    [Fact]
    public void Zoom_follows_the_aim_slider_and_equipping_a_gun_ends_it()
    {
        using var a = new Arena();
        var camera = a.Built.Rig.Camera.GetComponent<Camera>()!;
        var weapon = a.AddWeapon();
        var scope = weapon._aimSlider!.GameObject;
        // The slider is set before aiming starts, so its value should become the field of view on
        // the first aimed step.
        weapon._aimSlider.Value = 25f;
        var scoped = a.Guns!.Named("Sniper");
        a.World.Step();
        Assert.False(weapon._aimButtonObject!.ActiveSelf);

        weapon.SelectWeapon(scoped);
        Assert.True(weapon._aimButtonObject.ActiveSelf);
        weapon.Aiming();
        a.World.Step();
        Assert.Equal(25f, camera.FieldOfView);
        Assert.True(scope.ActiveSelf);
        // While zoomed, the scope display replaces the gun's model, which is switched off even
        // though the gun stays equipped.
        Assert.False(scoped.GameObject.ActiveSelf);

        weapon.SelectWeapon(weapon._spawnGun!);
        // No step is taken after the change of gun, so SelectWeapon itself must restore the normal
        // 80 degree view and hide the scope.
        Assert.Equal(80f, camera.FieldOfView);
        Assert.False(scope.ActiveSelf);
        Assert.False(weapon.IsAiming);
        Assert.False(weapon._aimButtonObject.ActiveSelf);
    }

    /// <summary>
    /// The BloodParticle component is what FindByPrefix looks for, so the dust effect needs it as
    /// much as the blood does.
    /// </summary>
    private static GameObject Effect(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent(new BloodParticle());
        return t;
    }

    /// <summary>
    /// Matches the start of the name, so a copy whose name extends the template's is still found.
    /// The component check keeps out other objects that happen to share the prefix; null means no
    /// such effect is in the scene.
    /// </summary>
    private static GameObject? FindByPrefix(Arena a, string prefix)
    {
        foreach (var o in a.World.Scene.Objects)
        {
            if (o.Name.StartsWith(prefix, StringComparison.Ordinal) && o.GetComponent<BloodParticle>() is not null)
            {
                return o;
            }
        }

        return null;
    }
}
