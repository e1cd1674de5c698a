/*
 * Checks when the HUD's enemy health bar shows and what it reads, with a monster frozen at chosen
 * spots before a player who looks along +z from the origin. PlaceMonsters waits out the spawn and
 * stops the monster, so it stays where it is put until Stand moves it. Frames are stepped after
 * each change, since the HUD picks its target and writes the slider and its text as the world
 * runs.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Ui;

public class EnemyHealthBarTests
{
    private static GameObject Bar(HudFixture f) => f.Ui._enemyHpSlider!.GameObject;

    [Theory]
    [InlineData(10f, 8, false)]
    [InlineData(6f, 8, true)]
    [InlineData(6f, 4, false)]
    public void The_bar_shows_only_a_monster_within_the_rays_reach(float distance, int reach, bool shown)
    {
        using var f = new HudFixture(monsters: 1);
        // A monster at 6 units is within a reach of 8 but not of 4, and one at 10 is beyond 8.
        f.Ui._maxDistanceForEnemyHp = reach;
        f.PlaceMonsters(new Vector3(0f, 0f, distance));
        f.World.Step(2);

        Assert.Equal(shown, Bar(f).ActiveSelf);
        if (shown)
        {
            Assert.Same(f.Monsters[0], f.Ui.TargetedEnemy);
            Assert.Equal(100f, f.Ui._enemyHpSlider!.Value);
            Assert.Equal("100", f.Ui._enemyHpSliderText!.Value);
        }
    }

    [Fact]
    public void The_bar_lingers_one_second_after_the_ray_leaves_the_monster_and_keeps_following_it()
    {
        using var f = new HudFixture(monsters: 1);
        f.Ui._maxDistanceForEnemyHp = 8;
        f.PlaceMonsters(new Vector3(0f, 0f, 6f));
        f.World.Step();
        Assert.True(Bar(f).ActiveSelf);

        var monster = f.Monsters[0];
        HudFixture.Stand(monster, new Vector3(5f, 0f, 6f));
        // The two waits enclose the limit: 0.9 s is inside the second, and 0.9 + 0.2 = 1.1 s is
        // past it.
        f.World.StepSeconds(0.9);
        Assert.True(Bar(f).ActiveSelf);

        // Hidden, yet still written from the last monster found.
        f.World.StepSeconds(0.2);
        Assert.False(Bar(f).ActiveSelf);
        Weapon.Damage = 30;
        monster.GetDamage();
        f.World.Step();
        Assert.Equal(70f, f.Ui._enemyHpSlider!.Value);
        Assert.Equal("70", f.Ui._enemyHpSliderText!.Value);
    }

    [Fact]
    public void A_killed_target_shows_zero()
    {
        using var f = new HudFixture(monsters: 1);
        f.PlaceMonsters(new Vector3(0f, 0f, 6f));
        f.World.Step();
        Weapon.Damage = 45;
        f.Monsters[0].GetDamage();
        f.World.Step();
        Assert.Equal("55", f.Ui._enemyHpSliderText!.Value);

        // The monster has 55 left, so two more hits of 45 would come to -35; the bar must still
        // read 0, and the kill counts once.
        f.Monsters[0].GetDamage();
        f.Monsters[0].GetDamage();
        f.World.Step();
        Assert.True(f.Monsters[0].IsDead);
        Assert.Equal(0f, f.Ui._enemyHpSlider!.Value);
        Assert.Equal("0", f.Ui._enemyHpSliderText!.Value);
        Assert.True(Bar(f).ActiveSelf);
        Assert.Equal("1", f.Ui.CountOfKills!.Value);
    }
}
