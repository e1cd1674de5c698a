/*
 * Checks the monsters that MonsterBuilder.Build assembles in code: their parts, their animated
 * pose, and the corpse's reach for a player whose origin is at eye height. Build takes the places
 * and the player, and registers the monsters with that player. Each test then freezes them and
 * steps past their spawn delay before it looks at them.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Enemies;

public class MonsterBuilderTests
{
    [Fact]
    public void Built_monsters_spawn_with_a_living_model_a_hidden_chicken_a_hit_box_and_a_face()
    {
        using var a = new Arena();
        var places = new List<Vector3>();
        for (var i = 0; i < 12; i++)
        {
            // Four columns and three rows, 6 units apart, starting at z = 10; i = 5 lands at x =
            // 6, z = 16.
            places.Add(new Vector3((i % 4) * 6f, 0f, 10f + ((i / 4) * 6f)));
        }

        var monsters = MonsterBuilder.Build(places, a.Player, null);
        Assert.Equal(12, monsters.Count);
        Assert.Equal(monsters, a.Player.EnemiesAtScene);
        Assert.True(a.Player.Emojis.Length >= 5);

        a.Player.EnemyIsStopped = true;
        // The arena lets them in one after another.
        a.World.StepSeconds(monsters.Max(m => m._timeForSpawn) + 0.1);
        var faces = new HashSet<Sprite>();
        foreach (var m in monsters)
        {
            Assert.False(m.IsDead);
            Assert.True(m.GetComponent<BoxCollider>()!.Enabled);
            Assert.True(m._lifeForm!.ActiveSelf);
            Assert.False(m._deadForm!.ActiveSelf);
            Assert.NotNull(m._clipsSource!.Clip);
            Assert.NotNull(m._deadClip);
            Assert.NotNull(m._shootVFX);
            var renderers = new List<MeshRenderer>();
            // The corpse is hidden while the monster lives, so its renderers are found only when
            // inactive objects are included.
            m._deadForm.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.NotEmpty(renderers);
            faces.Add(m._emoji!.Sprite!);
        }

        Assert.True(faces.Count >= 3);
        Assert.DoesNotContain(a.Player.Emojis[^1], faces);
    }

    [Fact]
    public void The_pose_swings_the_legs_while_running_and_raises_the_arms_to_shoot()
    {
        using var a = new Arena();
        var monsters = MonsterBuilder.Build([new Vector3(0f, 0f, 20f)], a.Player, null);
        a.Player.EnemyIsStopped = true;
        a.World.StepSeconds(3.1);
        var m = monsters[0];
        var pose = m._lifeForm!.GetComponent<MonsterPose>()!;

        a.World.Step(2);
        // A hanging arm points down its own minus Y. Turned by the arm's rotation, that axis must
        // lie within about 26 degrees of the monster's forward, which means the arm is raised to
        // aim.
        Assert.True(Vector3.Dot(Vector3.Transform(-Vector3.UnitY, pose.ArmR!.Rotation), m.Transform.Forward) > 0.9f);

        a.Player.EnemyIsStopped = false;
        var legs = new HashSet<float>();
        for (var i = 0; i < 10; i++)
        {
            a.World.Step();
            // Rounding drops tiny jitter, so more than three different values in ten frames mean a
            // real swing.
            legs.Add(MathF.Round(pose.LegL!.LocalRotation.X, 3));
        }

        Assert.Equal("run", m.GetComponent<Animator>()!.CurrentState);
        Assert.True(legs.Count > 3);
    }

    [Fact]
    public void A_player_whose_origin_is_at_eye_height_eats_the_chicken_by_walking_over_it()
    {
        // The play scene's rig: the capsule hangs below an origin 1.6 above the feet.
        using var a = new Arena();
        Assert.Equal(PlayerRig.EyeHeight, a.PlayerPosition.Y, 0.05f);
        var monsters = MonsterBuilder.Build([new Vector3(0f, 0f, 20f)], a.Player, null);
        a.Player.EnemyIsStopped = true;
        a.World.StepSeconds(3.05);
        var m = monsters[0];
        Arena.Place(m, new Vector3(0f, 0f, 20f));
        a.Player.GetDamage();
        Weapon.Damage = 100;
        m.GetDamage();
        a.World.Step();
        // Still 99 with the player far away, so the later gain can only come from walking up to
        // the corpse.
        Assert.Equal(99, a.Player.Hp);
        Assert.True(m._deadForm!.ActiveSelf);

        // Keeps the player's height and stops 0.9 units short on the ground. Measured from the
        // origin 1.6 up, the corpse would be about 1.84 away, so the height must not count against
        // the reach.
        a.Player.GameObject.Transform.Position = m.Transform.Position with { Y = a.PlayerPosition.Y, Z = m.Transform.Position.Z - 0.9f };
        a.World.Step(2);
        Assert.Equal(100, a.Player.Hp);
        Assert.False(m._deadForm.ActiveSelf);
    }
}
