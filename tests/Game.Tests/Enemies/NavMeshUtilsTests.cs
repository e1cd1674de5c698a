/*
 * Checks that NavMeshUtils.GetRandomInArea gives scattered ground points around an origin, and a
 * fixed fallback where there is no ground.
 */
using System.Numerics;

namespace FeralArena.Game.Tests.Enemies;

public class NavMeshUtilsTests
{
    [Fact]
    public void Random_points_lie_on_the_ground_within_the_radius_and_spread_over_the_area()
    {
        using var a = new Arena(seed: 9);
        var origin = new Vector3(10f, 0f, -5f);
        var inner = 0;
        var outer = 0;
        for (var i = 0; i < 300; i++)
        {
            var p = NavMeshUtils.GetRandomInArea(origin, 30f);
            var flat = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(origin.X, origin.Z));
            // Half a unit of slack is allowed beyond the radius of 30.
            Assert.InRange(flat, 0f, 30.5f);
            Assert.Equal(0f, p.Y, 0.3f);
            // Points between 10 and 20 units count for neither side; only the two extremes are
            // needed to show the spread.
            if (flat < 10f)
            {
                inner++;
            }
            else if (flat > 20f)
            {
                outer++;
            }
        }

        // r only bounds the reach: points come close to the origin as well as far from it.
        Assert.True(inner > 10);
        Assert.True(outer > 10);
    }

    [Fact]
    public void Far_from_any_ground_the_point_is_the_origin_of_the_world()
    {
        using var a = new Arena();
        // The result is the world's zero point and not the origin passed in, so a caller cannot
        // tell this fallback from a real point there.
        Assert.Equal(Vector3.Zero, NavMeshUtils.GetRandomInArea(new Vector3(5000f, 0f, 5000f), 30f));
    }
}
