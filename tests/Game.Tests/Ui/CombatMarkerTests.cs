/*
 * Checks the HUD's two combat markers, the damage arcs and the hit cross, through real shots in a
 * HudFixture with guns and one monster. Each test places the monster and sets the static
 * Weapon.Damage to 0, so that the player's shots cannot kill it. Frames are then stepped until the
 * marker shows, and past the marker's own time field to see it go out.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Ui;

public class CombatMarkerTests
{
    /// <summary>The player looks along +z; the arcs count clockwise from straight ahead in eighths.</summary>
    [Theory]
    [InlineData(0f, 6f, 0)]
    [InlineData(4f, 4f, 1)]
    [InlineData(6f, 0f, 2)]
    [InlineData(0f, -6f, 4)]
    [InlineData(-6f, 0f, 6)]
    [InlineData(-4f, 4f, 7)]
    public void A_monster_shooting_the_player_lights_the_arc_towards_it_until_it_fades(float x, float z, int arc)
    {
        using var f = new HudFixture(guns: true, monsters: 1);
        f.PlaceMonsters(new Vector3(x, 0f, z));
        Weapon.Damage = 0;
        f.Character.EnemyIsStopped = false;
        var markers = f.Ui.Markers!;
        for (var i = 0; i < 30 && f.Character.Hp == 100; i++)
        {
            f.World.Step();
        }

        Assert.True(f.Character.Hp < 100);
        for (var i = 0; i < markers._arcs.Length; i++)
        {
            // Exactly one arc may be lit: a monster at (4, 4) is 45 degrees clockwise from +z, one
            // eighth of a turn, hence index 1.
            Assert.Equal(i == arc, markers.ArcStrength(i) > 0f);
            Assert.Equal(i == arc, markers._arcs[i].Enabled);
        }

        // Stopped first, because another shot during the wait could light the arc again.
        f.Character.EnemyIsStopped = true;
        f.World.StepSeconds(markers._arcTime + 0.05);
        Assert.All(markers._arcs, a => Assert.False(a.Enabled));
    }

    [Fact]
    public void A_bullet_that_hits_a_monster_flashes_the_hit_cross_and_a_monster_off_the_aim_does_not()
    {
        using var f = new HudFixture(guns: true, monsters: 1);
        // About 27 degrees off the aim along +z, so the shots miss.
        f.PlaceMonsters(new Vector3(3f, 0f, 6f));
        Weapon.Damage = 0;
        var markers = f.Ui.Markers!;
        f.World.StepSeconds(1);
        Assert.False(markers.HitMarkShows);
        Assert.False(markers._hitMark!.Enabled);

        HudFixture.Stand(f.Monsters[0], new Vector3(0f, 0f, 6f));
        var shown = false;
        for (var i = 0; i < 10 && !shown; i++)
        {
            f.World.Step();
            shown = markers._hitMark.Enabled;
        }

        Assert.True(shown);
        HudFixture.Stand(f.Monsters[0], new Vector3(3f, 0f, 6f));
        f.World.StepSeconds(markers._hitTime + 0.05);
        Assert.False(markers._hitMark.Enabled);
    }
}
