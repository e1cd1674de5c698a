/*
 * Spawns a creature from the kit's template nearly on top of the player and checks where both
 * settle: at least the keepout's keep apart on the ground, with the player's height unchanged and
 * no creature collider around the camera.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Creature;

/// <summary>The creatures push the player aside and never lift, carry or swallow the view.</summary>
public sealed class CreatureKeepoutTests
{
    [Fact]
    public void A_creature_walking_into_the_player_pushes_it_aside_along_the_ground_and_its_head_is_nothing_to_stand_on()
    {
        using var kit = new KitRun();
        kit.World.StepSeconds(1.0);
        var c = kit.Controller;
        var start = c.Transform.Position;
        // The offset is about 0.36 units long, so the push has a definite direction instead of two
        // coinciding centres.
        var bunny = GameObject.Instantiate(kit.Built.Creatures.Template, start + new Vector3(0.3f, 0f, 0.2f), Quaternion.Identity).GetComponent<killer_bunny>()!;
        kit.World.StepSeconds(0.5);
        var keep = c.GetComponent<creature_keepout>()!.keep;
        var apart = c.Transform.Position - bunny.Transform.Position;
        // Only X and Z count, so a player lifted above the creature could not pass as being apart.
        Assert.True(new Vector2(apart.X, apart.Z).Length() >= keep - 0.05f, $"only {apart} apart");
        Assert.InRange(c.Transform.Position.Y - start.Y, -0.05f, 0.05f);

        // Dropped onto its head: the player falls through to the ground beside it.
        c.Transform.Position = bunny.Transform.Position + new Vector3(0f, 2.2f, 0f);
        kit.World.StepSeconds(1.5);
        Assert.InRange(c.Transform.Position.Y - start.Y, -0.05f, 0.05f);
        apart = c.Transform.Position - bunny.Transform.Position;
        Assert.True(new Vector2(apart.X, apart.Z).Length() >= keep - 0.05f, $"only {apart} apart");
        var eye = kit.Built.Player.Camera.Transform.Position;
        var inside = new List<Collider>();
        // The mask is the creature layer's single bit, so ground and props near the eye are
        // ignored.
        Physics.OverlapSphere(eye, 0.1f, inside, 1 << CreatureBuilder.CreatureLayer);
        Assert.Empty(inside);
    }
}
