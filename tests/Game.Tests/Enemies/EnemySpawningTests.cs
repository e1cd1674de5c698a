/*
 * Steps a small arena world through time to pin down when and where enemies appear: hidden for
 * three seconds at first, back five seconds after dying or giving up, and returned to StartPos
 * when the player respawns. Each test builds its own Arena, moves time with World.Step or
 * StepSeconds and reads the outcome straight from the Enemy. Weapon.Damage is static, so a test
 * that kills sets it before calling GetDamage. The last test covers which picture a monster shows.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Enemies;

public class EnemySpawningTests
{
    [Fact]
    public void Monsters_stay_hidden_and_unhittable_for_three_seconds_then_appear_within_30_units()
    {
        using var a = new Arena(seed: 7);
        var monsters = new List<Enemy>();
        for (var i = 0; i < 12; i++)
        {
            monsters.Add(a.AddMonster(new Vector3(80f, 0f, i * 3f)));
        }

        a.Player.EnemyIsStopped = true;
        // 2.9 seconds is just short of the three-second wait; the 0.2 added further down makes
        // 3.1, just past it.
        a.World.StepSeconds(2.9);

        // Home is the place in the level, not where the monster first appears.
        for (var i = 0; i < monsters.Count; i++)
        {
            Assert.Equal(new Vector3(80f, 0f, i * 3f), monsters[i].StartPos);
        }

        foreach (var m in monsters)
        {
            Assert.True(m.IsDead);
            Assert.False(m._lifeForm!.ActiveSelf);
            Assert.False(m._deadForm!.ActiveSelf);
            Assert.False(m.GetComponent<BoxCollider>()!.Enabled);
        }

        a.World.StepSeconds(0.2);
        foreach (var m in monsters)
        {
            Assert.False(m.IsDead);
            Assert.Equal(100, m.HP);
            Assert.True(m._lifeForm!.ActiveSelf);
            Assert.True(m.GetComponent<BoxCollider>()!.Enabled);
            // The half unit above 30 is tolerance. The monsters' homes lie 80 units out on x, so
            // StartPos and the place of appearance must be kept apart.
            Assert.InRange(Arena.Flat(m.Transform.Position, a.PlayerPosition), 0f, 30.5f);
            Assert.NotEqual(m.Transform.Position, m.StartPos);
        }
    }

    [Fact]
    public void A_killed_monster_comes_back_five_seconds_later_near_where_the_player_is_then()
    {
        using var a = new Arena(seed: 3, ground: 200f);
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 20f));
        // 100 equals a monster's full HP, so the single GetDamage call below kills it.
        Weapon.Damage = 100;
        m.GetDamage();

        // The player moves only after the kill. The monster fell at (0, 0, 20), about 72 units
        // from here, so coming back where it died would fail the 30.5 limit.
        var elsewhere = new Vector3(60f, PlayerRig.EyeHeight, 60f);
        a.Player.GameObject.Transform.Position = elsewhere;
        a.World.StepSeconds(4.9);
        Assert.True(m.IsDead);

        a.World.StepSeconds(0.15);
        Assert.False(m.IsDead);
        Assert.Equal(100, m.HP);
        Assert.False(m._deadForm!.ActiveSelf);
        Assert.True(m._lifeForm!.ActiveSelf);
        Assert.InRange(Arena.Flat(m.Transform.Position, a.PlayerPosition), 0f, 30.5f);
    }

    [Fact]
    public void A_monster_that_gave_up_also_comes_back_after_five_seconds()
    {
        using var a = new Arena(seed: 5, ground: 150f);
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 65f));
        a.Player.EnemyIsStopped = false;
        // One frame at 65 units from its origin, with the monsters not stopped, is enough for it
        // to give up, which counts as dead without any damage.
        a.World.Step();
        Assert.True(m.IsDead);

        a.Player.EnemyIsStopped = true;
        a.World.StepSeconds(5.05);
        Assert.False(m.IsDead);
        Assert.Equal(100, m.HP);
    }

    [Fact]
    public void The_players_respawn_sends_living_monsters_home_and_leaves_the_dead_be()
    {
        using var a = new Arena(seed: 11);
        var living = a.AddMonster(new Vector3(30f, 0f, 25f));
        var dead = a.AddMonster(new Vector3(-30f, 0f, 25f));
        a.Player.EnemyIsStopped = true;
        a.World.StepSeconds(3.05);
        var firstLiving = new Vector3(30f, 0f, 25f);
        var firstDead = new Vector3(-30f, 0f, 25f);
        // Both are moved well away from home, the living one by about 32 units, so that the return
        // is visible.
        Arena.Place(living, new Vector3(5f, 0f, 5f));
        Arena.Place(dead, new Vector3(-5f, 0f, 5f));
        Weapon.Damage = 100;
        dead.GetDamage();

        a.Player.Respawn();

        Assert.Equal(firstLiving, living.StartPos);
        Assert.Equal(0f, Arena.Flat(firstLiving, living.Transform.Position), 0.01f);
        Assert.False(living.IsDead);
        // The dead monster is found at its home as well; what the respawn leaves alone is its dead
        // state and dead form.
        Assert.Equal(0f, Arena.Flat(firstDead, dead.Transform.Position), 0.01f);
        Assert.True(dead.IsDead);
        Assert.True(dead._deadForm!.ActiveSelf);

        // Its own respawn still comes, at a new point.
        a.World.StepSeconds(5.05);
        Assert.False(dead.IsDead);
    }

    [Fact]
    public void A_disabled_monster_no_longer_follows_the_players_respawn()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(5f, 0f, 5f));
        var at = m.Transform.Position;
        // A monster registers one callback with the player, and disabling it must take that
        // callback out again.
        Assert.Single(a.Player.OnRespawn);

        m.Enabled = false;
        Assert.Empty(a.Player.OnRespawn);
        a.Player.Respawn();
        Assert.Equal(at, m.Transform.Position);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(1)]
    public void The_emoji_is_any_picture_but_the_last_or_the_only_one(int pictures)
    {
        using var a = new Arena(seed: 2);
        var sprites = new Sprite[pictures];
        for (var i = 0; i < pictures; i++)
        {
            sprites[i] = new Sprite(new Texture(4, 4)) { Name = "face" + i };
        }

        a.Player.Emojis = sprites;
        var monsters = new List<Enemy>();
        // Forty monsters draw from at most four allowed pictures, enough for this seed to show
        // each of them.
        for (var i = 0; i < 40; i++)
        {
            monsters.Add(a.AddMonster(new Vector3(i, 0f, 10f), timeForSpawn: 0));
        }

        var seen = new HashSet<Sprite?>();
        a.World.Step(3);
        foreach (var m in monsters)
        {
            seen.Add(m._emoji!.Sprite!);
        }

        // Three pictures leave 2 to choose from, five leave 4, and a single one is still used,
        // giving 1.
        var shown = Math.Max(1, pictures - 1);
        Assert.Equal(shown, seen.Count);
        // With one picture there is no last one to exclude, so null is looked for instead: no
        // monster may lack a sprite.
        Assert.DoesNotContain(pictures > 1 ? sprites[^1] : null, seen);
    }
}
