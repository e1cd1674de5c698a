/*
 * Plays out how a spawned monster hunts, shoots, takes damage, dies, is eaten and gives up, with a
 * fresh Arena for each test. A test adds its monsters, then SpawnAndPlace brings them to life at
 * the given spots, taken in the order they were added. Setting EnemyIsStopped to false lets them
 * hunt, and stepping the world gives them frames to act in. Results are read from the player's
 * health, the animator state, the NavAgent and the two body forms. Weapon.Damage is static, so a
 * test sets it before it hurts a monster.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Enemies;

public class EnemyBehaviourTests
{
    [Fact]
    public void A_monster_in_range_fires_its_burst_a_shot_gap_apart_then_pauses()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 5f));
        a.Player.EnemyIsStopped = false;

        // The game's tuning: shots while the count is at most the limit, so a burst is one more.
        var burst = m._shootingMaxWeapons + 1;
        var gap = m._shootingDelayConst;
        var pause = m._shootingReloadConst;

        // The first shot leaves in the first hunting frame.
        a.World.Step();
        // A shot costs the player one point, so the drop to 99 both proves the first shot and lets
        // the loop below count shots by health.
        Assert.Equal(99, a.Player.Hp);
        var shots = new List<double> { a.World.Engine.Time.ElapsedPrecise };
        var hp = a.Player.Hp;
        var resetAt = double.NaN;
        // Ends once the first shot of the next burst is recorded. That shot is due burst * gap +
        // pause after the first one, so the extra second is slack, and a monster that stops firing
        // fails the asserts instead of looping forever.
        while (shots.Count <= burst && a.World.Engine.Time.ElapsedPrecise < shots[0] + (burst * gap) + pause + 1f)
        {
            a.World.Step();
            if (a.Player.Hp < hp)
            {
                hp = a.Player.Hp;
                shots.Add(a.World.Engine.Time.ElapsedPrecise);
            }

            // The count reads 0 again only after a full burst. The NaN check keeps the first such
            // frame, and a reset that never comes leaves NaN, which falls outside the range
            // asserted below.
            if (shots.Count == burst && m.ShootingValue == 0 && double.IsNaN(resetAt))
            {
                resetAt = a.World.Engine.Time.ElapsedPrecise;
            }
        }

        // The burst's count starts again at the shot-time after its last shot, and the pause runs from there.
        Assert.InRange(resetAt - shots[burst - 1], gap - 0.03, gap + 0.05);

        Assert.Equal(burst + 1, shots.Count);
        // Stops short of the last interval, because shots[burst] opens the next burst and has the
        // pause in front of it.
        for (var i = 1; i < burst; i++)
        {
            Assert.InRange(shots[i] - shots[i - 1], gap - 0.03, gap + 0.05);
        }

        // The pause starts one gap after the last shot, not at the shot itself, so the two waits
        // add up.
        Assert.InRange(shots[burst] - shots[burst - 1], gap + pause - 0.03, gap + pause + 0.1);
    }

    [Fact]
    public void The_burst_count_survives_a_run()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 5f));
        a.Player.EnemyIsStopped = false;
        var burst = m._shootingMaxWeapons + 1;
        // One and a half gaps leave the burst begun but unfinished, which the range check on fired
        // confirms; at either end of a burst the test would prove nothing.
        a.World.StepSeconds(m._shootingDelayConst * 1.5);
        var fired = m.ShootingValue;
        Assert.InRange(fired, 1, burst - 1);

        // Out of range for a frame: it runs, and resumes the same burst when back in range, so
        // the burst ends after its remaining shots rather than a whole new one.
        Arena.Place(m, new Vector3(0f, 0f, 15f));
        a.World.Step();
        Assert.Equal(fired, m.ShootingValue);
        Arena.Place(m, new Vector3(0f, 0f, 5f));
        // No longer than the reload pause, so a second burst has no time to start and blur the
        // count.
        a.World.StepSeconds(MathF.Min(1f, m._shootingReloadConst));
        // One point per shot: the health lost before and after the run must add up to exactly one
        // burst. A count restarted by the run would cost the player more.
        Assert.Equal(100 - burst, a.Player.Hp);
    }

    [Theory]
    [InlineData(7.9f, "shoot_idle", true)] // the game's finding distance is 8
    [InlineData(8f, "run", false)]
    [InlineData(12f, "run", false)]
    public void Below_the_finding_distance_it_shoots_from_it_on_it_runs(float distance, string state, bool shoots)
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(Vector3.Zero);
        // Read after the spawn, so the distance is measured from where the player really stands
        // and not from an assumed origin. That matters when 7.9 and 8 must fall on different sides
        // of the limit.
        var p = a.PlayerPosition;
        Arena.Place(m, new Vector3(p.X + distance, 0f, p.Z));
        a.Player.EnemyIsStopped = false;

        a.World.Step();

        var agent = m.GetComponent<NavAgent>()!;
        Assert.Equal(state, m.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(shoots ? 99 : 100, a.Player.Hp);
        // A shooting monster halts its agent; a running one keeps it going, with the player's
        // position as destination.
        Assert.Equal(shoots, agent.IsStopped);
        if (!shoots)
        {
            Assert.Equal(p.X, agent.Destination.X, 0.5f);
            Assert.Equal(p.Z, agent.Destination.Z, 0.5f);
        }
    }

    [Fact]
    public void A_shooting_monster_turns_to_the_player_without_tilting()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(4f, 0f, 0f));
        m.Transform.Position += new Vector3(0f, 1.5f, 0f);
        a.Player.EnemyIsStopped = false;
        a.World.Step();

        var forward = m.Transform.Forward;
        // Forward must stay level whatever the height difference between the monster and the
        // player's origin, hence the tight tolerance.
        Assert.Equal(0f, forward.Y, 1e-4f);
        // The player is near the world origin and the monster at x = 4, so facing him means
        // looking along minus X. A dot product of 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(forward, -Vector3.UnitX) > 0.99f);
    }

    [Theory]
    [InlineData(true, false, "")]
    [InlineData(false, true, "")]
    [InlineData(false, false, "video")]
    [InlineData(false, false, "consent")]
    public void Frozen_with_the_player_dead_or_behind_an_ad_monsters_stand_and_hold_fire(bool stopped, bool playerDead, string cover)
    {
        using var a = new Arena();
        var near = a.AddMonster(Vector3.Zero);
        var far = a.AddMonster(Vector3.Zero);
        // One monster at 4 units, where it would shoot, and one at 25, where it would run, so both
        // kinds of action have to be held back.
        a.SpawnAndPlace(new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 25f));
        a.Player.EnemyIsStopped = stopped;
        a.Player.IsDead = playerDead;
        if (cover == "consent")
        {
            ConsentDialog.Show(new HouseAdService(), "https://example.org/privacy");
        }
        else if (cover == "video")
        {
            // The jetpack's video, unlike the spell's, does not stop the monsters itself.
            a.AdService.SetReady(AdType.Rewarded);
            a.Ads.JetpackOn();
            // Shows that the flag is still clear, so the video being up must be what holds the
            // monsters in this case.
            Assert.False(a.Player.EnemyIsStopped);
        }

        var farAt = far.Transform.Position;

        a.World.StepSeconds(1.0);

        Assert.Equal(100, a.Player.Hp);
        foreach (var m in new[] { near, far })
        {
            // The same state serves for standing, so the far monster must show it too, although at
            // 25 units it would otherwise be in "run".
            Assert.Equal("shoot_idle", m.GetComponent<Animator>()!.CurrentState);
            Assert.True(m.GetComponent<NavAgent>()!.IsStopped);
        }

        Assert.True(Vector3.Distance(farAt, far.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// A monster starts with 100 and dies once nothing is left. With 34 it goes 100, 66, 32 and the
    /// third hit kills; with 25 the fourth hit lands exactly on 0, which is also death.
    /// </summary>
    [Theory]
    [InlineData(25, 4)]
    [InlineData(34, 3)]
    [InlineData(100, 1)]
    [InlineData(250, 1)]
    public void Hits_needed_to_kill_follow_the_weapon_damage(int damage, int hits)
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 20f));
        Weapon.Damage = damage;

        // Gives all hits but the last, so the asserts after it can show the monster still alive
        // one hit short. For a single hit the loop does not run and HP is still 100.
        for (var i = 1; i < hits; i++)
        {
            m.GetDamage();
        }

        Assert.False(m.IsDead);
        Assert.Equal(100 - ((hits - 1) * damage), m.HP);
        m.GetDamage();
        Assert.True(m.IsDead);
    }

    [Fact]
    public void A_kill_counts_once_and_shows_the_corpse()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 20f));
        Weapon.Damage = 100;

        // The first hit kills. The next two strike a dead monster and must add neither a kill nor
        // a report.
        m.GetDamage();
        m.GetDamage();
        m.GetDamage();
        a.World.Step();

        Assert.Equal(1, a.Player.DeadEnemyCounter);
        Assert.Equal("1", a.Ui.CountOfKills!.Value);
        Assert.Equal(["whatCount=1", "whatSpawn=Spawn:0, Kill:1"], a.Reports("EnemyKill"));
        Assert.False(m._lifeForm!.ActiveSelf);
        Assert.True(m._deadForm!.ActiveSelf);
        Assert.False(m.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_player_eats_a_corpse_once_and_health_stops_at_100()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 1f));
        // Health has to be below 100 first, or the meal could not be seen.
        a.Player.GetDamage();
        Assert.Equal(99, a.Player.Hp);
        Weapon.Damage = 100;

        m.GetDamage();
        a.World.Step();

        // A corpse is worth 3 points, so 99 would become 102 without the cap.
        Assert.Equal(100, a.Player.Hp);
        Assert.False(m._deadForm!.ActiveSelf);
        a.Player.GetDamage();
        a.Player.GetDamage();
        a.World.Step(10);
        // Two more hits make 98. A second meal in these ten frames would have brought it back to
        // 100.
        Assert.Equal(98, a.Player.Hp);
    }

    [Fact]
    public void The_corpse_of_every_life_can_be_eaten_not_only_the_first()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 1f));
        // Down to 90, so that two meals of 3 give 93 and 96, clear of the cap that would hide a
        // missing one.
        for (var i = 0; i < 10; i++)
        {
            a.Player.GetDamage();
        }

        Weapon.Damage = 100;
        for (var life = 1; life <= 2; life++)
        {
            m.GetDamage();
            a.World.Step();
            Assert.Equal(90 + (3 * life), a.Player.Hp);
            Assert.False(m._deadForm!.ActiveSelf);

            a.World.StepSeconds(5.05);
            Assert.False(m.IsDead);
            // The respawn picks a new point near the player, so the monster is put back within
            // eating reach for the next life.
            Arena.Place(m, new Vector3(0f, 0f, 1f));
        }
    }

    [Fact]
    public void A_running_monster_covers_the_run_speed_in_a_second()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        // Starts 15 units beyond the finding distance, which leaves room for both the run-up and
        // the measured stretch before it would stop to shoot.
        var start = new Vector3(0f, 0f, a.Player.EnemyDistanceForFindedCharacter + 15f);
        a.SpawnAndPlace(start);
        a.Player.EnemyIsStopped = false;

        // Up to speed first, then a second of running straight at the player.
        a.World.StepSeconds(1);
        var from = m.Transform.Position;
        a.World.Step(50);
        // Checked before the speed: inside the finding distance the monster halts, and the covered
        // distance would come out short for the wrong reason.
        Assert.True(Arena.Flat(m.Transform.Position, a.PlayerPosition) > a.Player.EnemyDistanceForFindedCharacter, "still running");
        Assert.Equal(a.Player.EnemyRunSpeed * 50 * a.World.FrameTime, Arena.Flat(m.Transform.Position, from), 1);
    }

    [Fact]
    public void A_corpse_out_of_reach_is_not_eaten()
    {
        using var a = new Arena();
        var m = a.AddMonster(Vector3.Zero);
        // Just out of reach at 1.6 units, while the tests above have a corpse eaten at 1.
        a.SpawnAndPlace(new Vector3(0f, 0f, 1.6f));
        a.Player.GetDamage();
        Weapon.Damage = 100;

        m.GetDamage();
        a.World.Step(5);

        Assert.Equal(99, a.Player.Hp);
        Assert.True(m._deadForm!.ActiveSelf);
    }

    [Fact]
    public void A_monster_left_far_behind_is_sent_after_the_player_then_gives_up_without_a_corpse()
    {
        // Beyond the game's give-up distance of 60.
        using var a = new Arena(ground: 150f);
        var m = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 65f));
        a.Player.EnemyIsStopped = false;

        a.World.Step();

        Assert.True(m.IsDead);
        Assert.Equal(0, m.HP);
        // The agent still got the player's position as destination in the frame in which the
        // monster gave up.
        Assert.Equal(a.PlayerPosition.Z, m.GetComponent<NavAgent>()!.Destination.Z, 0.5f);
        Assert.False(m._lifeForm!.ActiveSelf);
        Assert.False(m._deadForm!.ActiveSelf);
        Assert.False(m.GetComponent<BoxCollider>()!.Enabled);
        // Giving up ends in the same dead state as a kill, with HP 0 and the hit box off, but it
        // is not credited to the player and leaves no chicken.
        Assert.Equal(0, a.Player.DeadEnemyCounter);
        Assert.Empty(a.Reports("EnemyKill"));

        // Nothing lies there to eat, even standing on the spot.
        a.Player.GetDamage();
        a.Player.GameObject.Transform.Position = m.Transform.Position;
        a.World.Step(3);
        Assert.Equal(99, a.Player.Hp);
    }

    /// <summary>
    /// The reach excludes its limit: 2.9 units is hit and 3 is not. With the AK even a monster 1
    /// unit away stays unhurt, since only the RPG splashes.
    /// </summary>
    [Theory]
    [InlineData("RPG", 2f, 4f, true, false)]
    [InlineData("RPG", 2.9f, 3f, true, false)]
    [InlineData("AK", 2f, 1f, false, false)]
    public void A_rocket_hit_splashes_living_monsters_closer_than_three_units(string gun, float nearAt, float farAt, bool nearHit, bool farHit)
    {
        using var a = new Arena();
        var struck = a.AddMonster(Vector3.Zero);
        var near = a.AddMonster(Vector3.Zero);
        var far = a.AddMonster(Vector3.Zero);
        var dead = a.AddMonster(Vector3.Zero);
        a.SpawnAndPlace(new Vector3(0f, 0f, 20f), new Vector3(nearAt, 0f, 20f), new Vector3(-farAt, 0f, 20f), new Vector3(0f, 0f, 21f));
        var weapon = a.AddWeapon(gun: gun, damage: 30);

        // Looking away, so the gun itself fires at none of them.
        a.Aim(yaw: 90f);
        a.World.Step();
        // Full damage kills the bystander in one hit; then the static value goes back to 30 for
        // the rocket.
        Weapon.Damage = 100;
        dead.GetDamage();
        Weapon.Damage = 30;
        Assert.Equal(gun, weapon.CurrentGun!.Name);

        // The splash comes from CheckForRPG and the direct hit from GetDamage. The struck monster
        // ends at 70 and not 40, so the splash leaves it out.
        struck.CheckForRPG();
        struck.GetDamage();

        Assert.Equal(70, struck.HP);
        Assert.Equal(nearHit ? 70 : 100, near.HP);
        Assert.Equal(farHit ? 70 : 100, far.HP);
        // The dead monster lies 1 unit away, well inside the splash, yet its kill must not be
        // counted a second time.
        Assert.Equal(1, a.Player.DeadEnemyCounter);
    }
}
