/*
 * Fires the RPG steeply downwards in the real play scene, at three pitches, and checks that the
 * rocket reaches the ground instead of bursting on the player who fired it.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Weapons;

public class RocketLaunchTests
{
    [Theory]
    [InlineData(85f)]
    [InlineData(70f)]
    [InlineData(55f)]
    public void A_rocket_fired_downwards_flies_past_the_player_to_the_ground(float pitch)
    {
        using var w = new TestWorld(emptyScene: false);
        w.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        GameScenes.Register(w.Engine.Scenes);
        w.Engine.Scenes.LoadNow(GameScenes.Play);
        w.Step(10);
        var weapons = new List<Weapon>();
        w.Scene.FindComponents(weapons);
        var guns = new List<Gun>();
        w.Scene.FindComponents(guns, includeInactive: true);
        var looks = new List<CameraController>();
        w.Scene.FindComponents(looks);
        var weapon = weapons[0];
        weapon.SelectWeapon(guns.Single(g => g.Name == GunBuilder.RocketGun));
        looks[0].Look(0f, -pitch * looks[0].Sensitivity);
        w.Step(3);

        weapon.FireWeapon();
        ProjectileController? rocket = null;
        var hitAt = 0f;
        // Waits at most 60 steps and leaves as soon as the rocket has hit, keeping hold of the
        // first rocket found so that its state can still be checked after the loop.
        for (var i = 0; i < 60; i++)
        {
            w.Step();
            var flying = new List<ProjectileController>();
            w.Scene.FindComponents(flying);
            rocket ??= flying.FirstOrDefault();
            if (rocket is { TargetHit: true })
            {
                hitAt = rocket.Transform.Position.Y;
                break;
            }
        }

        Assert.NotNull(rocket);
        Assert.True(rocket!.TargetHit);
        // The height tells the two outcomes apart: a hit near zero is the ground, while one on the
        // player's upper body would lie higher.
        Assert.InRange(hitAt, -0.5f, 0.5f);
        Assert.Empty(w.Errors);
    }
}
