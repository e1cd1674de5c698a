/*
 * Covers the rocket's flight, blast and removal in a bare Arena, with a hand-built rocket instead
 * of the game's own. Launcher places the monsters, adds a three-round RPG and gives it a muzzle
 * and the rocket template. A test then steps the world, which fires by itself when a monster is on
 * the player's ray, or calls FireWeapon directly. Rockets and FindRocket search the scene for what
 * was launched.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Weapons;

public class RocketTests
{
    /// <summary>
    /// Builds the parts a ProjectileController refers to, with silent clips, so the tests can see
    /// each one being switched off on impact. Gravity is off, which keeps the flight straight along
    /// the muzzle's direction.
    /// </summary>
    private static GameObject RocketTemplate()
    {
        var t = GameObject.CreateTemplate("Rocket");
        var rb = t.AddComponent(new RigidBody { Mass = 1f, UseGravity = false });
        var collider = t.AddComponent(new SphereCollider { Radius = 0.15f });
        var flight = t.AddComponent(new AudioSource { Clip = Synth.Clip("hiss", new float[64]), Loop = true });
        var boom = new GameObject("Boom", t.Transform).AddComponent(new AudioSource { Clip = Synth.Clip("boom", new float[64]), PlayOnAwake = false });
        var explosion = GameObject.CreateTemplate("Explosion");
        explosion.AddComponent(new TimedRemoval { Seconds = 1f });
        t.AddComponent(new ProjectileController
        {
            _speed = 80f,
            _rb = rb,
            _collider = collider,
            _inFlightAudioSource = flight,
            _boomAudio = boom,
            _rocketExplosion = explosion,
            _projectileMesh = new GameObject("Shell", t.Transform).AddComponent(new MeshRenderer()),
        });
        return t;
    }

    private static (Arena Arena, Weapon Weapon) Launcher(Vector3 muzzleAt, Quaternion aim, params Vector3[] monsters)
    {
        var a = new Arena();
        // One monster is added per requested position, because SpawnAndPlace then moves them to
        // those positions in order.
        foreach (var _ in monsters)
        {
            a.AddMonster(Vector3.Zero);
        }

        a.SpawnAndPlace(monsters);
        var weapon = a.AddWeapon(magazine: 3, delay: 1.5f, gun: "RPG", damage: 30);
        var mouth = new GameObject("Mouth");
        mouth.Transform.SetPositionAndRotation(muzzleAt, aim);
        weapon.muzzlePosition = mouth;
        weapon.projectilePrefab = RocketTemplate();
        return (a, weapon);
    }

    /// <summary>
    /// Counts live rockets only. The template is not among them: the tests expect a count of zero
    /// while it still exists.
    /// </summary>
    private static int Rockets(Arena a)
    {
        var n = 0;
        foreach (var o in a.World.Scene.Objects)
        {
            if (o.GetComponent<ProjectileController>() is not null && !o.IsDestroyed)
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void A_rocket_hits_the_monster_on_the_ray_and_its_neighbour_at_two_metres_but_not_the_one_at_four()
    {
        // The second monster stands 2 units beside the first and the third 4 units on the other
        // side, one within the blast and one beyond it.
        var (a, weapon) = Launcher(new Vector3(0f, 1f, 2.5f), Quaternion.Identity,
            new Vector3(0f, 0f, 12f), new Vector3(2f, 0f, 12f), new Vector3(-4f, 0f, 12f));
        using var _ = a;
        var (struck, near, far) = (a.Monsters[0], a.Monsters[1], a.Monsters[2]);

        a.World.Step();
        Assert.Equal("2/3", weapon._bulletValueText!.Value);
        Assert.Equal(1, Rockets(a));
        // No damage ray: the struck monster waits for the rocket.
        Assert.Equal(100, struck.HP);

        a.World.StepSeconds(1.0);
        // Damage is 30, so 100 falls to 70 for both. The struck monster loses it once, not once
        // for the hit and again for the blast.
        Assert.Equal(70, struck.HP);
        Assert.Equal(70, near.HP);
        Assert.Equal(100, far.HP);
        var rocket = FindRocket(a)!;
        Assert.True(rocket.TargetHit);
        // The rocket object outlives its impact, so it has to stop colliding, showing and hissing
        // while it waits to be removed.
        Assert.False(rocket._collider!.Enabled);
        Assert.False(rocket._projectileMesh!.Enabled);
        Assert.False(rocket._inFlightAudioSource!.IsPlaying);
    }

    [Fact]
    public void A_rocket_into_a_wall_damages_nobody_and_every_rocket_is_gone_within_ten_seconds()
    {
        // The muzzle and the wall stand at x = 30, away from the player's own ray, so only the
        // explicit FireWeapon calls launch rockets here.
        var (a, weapon) = Launcher(new Vector3(30f, 1f, 0f), Quaternion.Identity,
            new Vector3(30.5f, 0f, 11.5f), new Vector3(60f, 0f, 60f));
        using var _ = a;
        var wall = a.World.Spawn("Wall", new BoxCollider { Size = new Vector3(6f, 4f, 0.5f) });
        // The wall is 0.5 thick, so its near face is at z = 9.75. The monster at z = 11.5 is less
        // than 2 units from the impact, a distance that hurts the neighbour in the test above, yet
        // it must stay at 100 because the rocket struck scenery.
        wall.Transform.Position = new Vector3(30f, 1f, 10f);
        a.World.Step();

        weapon.FireWeapon();
        a.World.StepSeconds(1.0);
        Assert.Equal(100, a.Monsters[0].HP);
        Assert.True(FindRocket(a)!.TargetHit);

        // One more into open sky.
        weapon.muzzlePosition!.Transform.Rotation = Mathx.Euler(-80f, 0f, 0f);
        weapon.FireWeapon();
        a.World.StepSeconds(9.0);
        // Ten seconds have passed since the first shot and nine since the second, so one rocket is
        // left. Another 1.1 seconds takes the second past ten as well.
        Assert.Equal(1, Rockets(a));
        a.World.StepSeconds(1.1);
        Assert.Equal(0, Rockets(a));
    }

    [Fact]
    public void Without_a_rocket_the_rpg_still_spends_its_bullet()
    {
        var (a, weapon) = Launcher(new Vector3(0f, 1f, 2.5f), Quaternion.Identity, new Vector3(0f, 0f, 12f));
        using var _ = a;
        // Cleared before the first step, since that step already fires at the monster on the ray.
        weapon.projectilePrefab = null;
        a.World.Step();
        Assert.Equal("2/3", weapon._bulletValueText!.Value);
        Assert.Equal(0, Rockets(a));
        Assert.Equal(100, a.Monsters[0].HP);
    }

    /// <summary>
    /// Returns the first rocket in scene order, or null if there is none, so it suits tests where
    /// one rocket is in the scene at the time.
    /// </summary>
    private static ProjectileController? FindRocket(Arena a)
    {
        foreach (var o in a.World.Scene.Objects)
        {
            if (o.GetComponent<ProjectileController>() is { } p)
            {
                return p;
            }
        }

        return null;
    }
}
