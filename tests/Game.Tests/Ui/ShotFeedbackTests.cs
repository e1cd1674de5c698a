/*
 * Checks the visible answers to firing: the crosshair's width, the muzzle flash and the hit effect
 * on a monster. Firing sets up a weapon that shoots by itself at a monster on the aim. The
 * crosshair eases towards its wide size while the weapon fires or the player walks, and back to
 * its resting size otherwise. Flashes and hit effects are also made straight from the weapon's
 * templates, so that their life can be timed without a shot.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Ui;

public class ShotFeedbackTests
{
    private static readonly Vector3 _onAim = new(0f, 0f, 6f);

    /// <summary>Guns, one monster on the aim that takes no damage, so the weapon fires until its magazine is dry.</summary>
    private static HudFixture Firing(double frameTime = 0.02)
    {
        var f = new HudFixture(frameTime, guns: true, monsters: 1);
        f.PlaceMonsters(_onAim);
        // Damage is static, so this holds for the type and not for this fixture's weapon alone.
        Weapon.Damage = 0;
        return f;
    }

    private static float Size(Crosshair c) => c._crosshair!.SizeDelta.X;

    [Fact]
    public void Firing_while_standing_widens_the_crosshair_and_a_dry_magazine_lets_it_settle_back()
    {
        using var f = Firing();
        var crosshair = f.Ui.Crosshair!;
        Assert.Same(f.Weapon, crosshair._weapon);
        f.World.StepSeconds(0.8);
        Assert.True(f.Weapon.IsShootingAndDontReload);
        Assert.False(f.Character.CharacterIsMoving);
        // The size closes in on its goal without passing it, so the range ends at the goal itself.
        Assert.InRange(Size(crosshair), crosshair._sizeMove - 2f, crosshair._sizeMove);
        Assert.Equal(Size(crosshair), crosshair._crosshair!.SizeDelta.Y);

        // The monster has to stay alive and on the aim for the magazine to run dry.
        while (f.Weapon.BulletValue > 0)
        {
            f.World.Step();
        }

        f.World.StepSeconds(0.8);
        Assert.False(f.Weapon.IsShootingAndDontReload);
        Assert.InRange(Size(crosshair), crosshair._sizeState, crosshair._sizeState + 2f);
    }

    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(2f, 130f)]
    [InlineData(4f, 170f)]
    [InlineData(40f, 170f)]
    public void Each_frame_covers_frame_time_times_speed_of_the_way_at_most_all_of_it(float speed, float afterOneFrame)
    {
        using var f = Firing(0.25);
        // The first frame starts the firing, which makes the wide size the goal of the frame
        // measured below.
        f.World.Step();
        Assert.True(f.Weapon.IsShootingAndDontReload);
        var crosshair = f.Ui.Crosshair!;
        crosshair._sizeState = 90f;
        crosshair._sizeMove = 170f;
        crosshair._sizeCurrent = 90f;
        crosshair._speedSize = speed;

        f.World.Step();
        // The share is 0.25 * speed, capped at 1. At speed 2 half of the 80 between 90 and 170 is
        // covered, giving 130; speed 40 would cover ten times the way and stops at 170.
        Assert.Equal(afterOneFrame, Size(crosshair), 3);
    }

    /// <summary>
    /// The flash loses 15 * 0.02 = 0.3 a frame: 0.5 goes to 0.2 and -0.1 in two frames, 1 goes to
    /// 0.7, 0.4, 0.1 and -0.2 in four.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 4)]
    public void A_muzzle_flash_shrinks_and_goes_the_frame_after_its_scale_reaches_zero(float scale, int framesShown)
    {
        using var f = new HudFixture(guns: true);
        var template = f.Weapon.CurrentGun!.Muzzle!;
        var flash = Component.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        flash.Transform.LocalScale = new Vector3(scale);

        f.World.Step();
        var shrunk = flash.Transform.LocalScale;
        Assert.Equal(scale - (15f * 0.02f), shrunk.X, 4);
        Assert.Equal(shrunk.X, shrunk.Y);
        Assert.Equal(shrunk.X, shrunk.Z);

        f.World.Step(framesShown - 1);
        Assert.False(flash.IsDestroyed);
        Assert.True(flash.Transform.LocalScale.X <= 0f);
        f.World.Step();
        Assert.True(flash.IsDestroyed);
    }

    [Fact]
    public void A_shot_leaves_a_flash_under_the_gun_that_is_gone_a_fraction_of_a_second_later()
    {
        using var f = Firing();
        var gun = f.Weapon.CurrentGun!;
        var flashes = new List<MuzzleDestroyer>();
        for (var i = 0; i < 30 && flashes.Count == 0; i++)
        {
            f.World.Step();
            gun.GameObject.GetComponentsInChildren(flashes);
        }

        Assert.Single(flashes);

        // Long enough for the flash to shrink away, and short of the pistol's 0.35 s between
        // shots, so no second flash can appear.
        f.World.StepSeconds(0.1);
        flashes.Clear();
        gun.GameObject.GetComponentsInChildren(flashes);
        Assert.Empty(flashes);
    }

    [Theory]
    [InlineData(0f, 1f, -5f)]
    [InlineData(8f, 0.2f, 3f)]
    [InlineData(0f, 6f, 0.5f)]
    public void A_hit_effect_faces_the_player_wherever_it_lands_and_is_removed_three_seconds_later(float x, float y, float z)
    {
        using var f = new HudFixture(guns: true);
        var at = new Vector3(x, y, z);
        var effect = Component.Instantiate(f.Weapon._bloodParticle!, at, Quaternion.Identity);
        var toPlayer = Vector3.Normalize(Character.Transform!.Position - at);
        // Made with no rotation and checked before a step, so the effect must turn as it is
        // created. A dot product over 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(effect.Transform.Forward, toPlayer) > 0.999f);

        f.World.StepSeconds(2.95);
        Assert.False(effect.IsDestroyed);
        f.World.StepSeconds(0.1);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_recycled_hit_effect_turns_again_and_lives_its_full_three_seconds()
    {
        using var f = new HudFixture(guns: true);
        var template = f.Weapon._bloodParticle!;
        var first = Component.Instantiate(template, new Vector3(0f, 1f, 5f), Quaternion.Identity);
        f.World.StepSeconds(3.05);
        Assert.True(first.IsDestroyed, "removed, not only hidden");

        var at = new Vector3(-6f, 1f, -2f);
        var second = Component.Instantiate(template, at, Quaternion.Identity);
        // The removed effect comes back as the same object, so its direction and its three seconds
        // must start afresh and not carry over from the first use.
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        var toPlayer = Vector3.Normalize(Character.Transform!.Position - at);
        Assert.True(Vector3.Dot(second.Transform.Forward, toPlayer) > 0.999f);
        f.World.StepSeconds(2.95);
        Assert.True(second.ActiveInHierarchy);
        Assert.False(second.IsDestroyed);
        f.World.StepSeconds(0.1);
        Assert.True(second.IsDestroyed, "removed, not only hidden");
    }

    [Fact]
    public void Walking_widens_the_crosshair_too()
    {
        using var f = new HudFixture();
        var crosshair = f.Ui.Crosshair!;
        f.World.Input.HoldAxis("Vertical", 1f);
        f.World.StepSeconds(0.8);
        Assert.True(f.Character.CharacterIsMoving);
        Assert.True(Size(crosshair) > crosshair._sizeMove - 5f);

        f.World.Input.HoldAxis("Vertical", 0f);
        f.World.StepSeconds(1.0);
        Assert.False(f.Character.CharacterIsMoving);
        Assert.True(Size(crosshair) < crosshair._sizeState + 5f);
    }

    [Fact]
    public void Shots_at_a_monster_leave_its_hit_effect_turned_towards_the_player()
    {
        using var f = Firing();
        f.World.Step(2);
        var effects = new List<BloodParticle>();
        foreach (var obj in f.World.Scene.Objects)
        {
            if (obj.Name.StartsWith("MonsterHit", StringComparison.Ordinal) && obj.TryGetComponent<BloodParticle>(out var b))
            {
                effects.Add(b);
            }
        }

        // Two frames of 0.02 s have room for the first shot but not for a second, so exactly one
        // effect is expected.
        var effect = Assert.Single(effects);
        var toPlayer = Vector3.Normalize(Character.Transform!.Position - effect.Transform.Position);
        Assert.True(Vector3.Dot(effect.Transform.Forward, toPlayer) > 0.999f);
    }
}
