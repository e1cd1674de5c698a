using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Creature;

public class CreatureAllocationTests
{
    [Fact]
    public void Thirty_creatures_hunting_a_running_player_allocate_nothing_after_warm_up()
    {
        using var kit = new KitRun();
        // Items lying where the player runs would be kicked about, and new contacts are the physics' business.
        var items = new List<GameObject>();
        kit.World.Scene.FindAllWithTag(KitTags.Eq, items);
        items.ForEach(i => GameObject.Destroy(i));
        // So would the loose props, and a creature bumping a can would set off fire.
        var props = kit.Built.Yard.Breakables!;
        foreach (var prop in props.Crates.Concat(props.Tables).Concat(props.Fences).Concat(props.Shed).Concat(props.Cans).Concat(props.Doors))
        {
            GameObject.Destroy(prop);
        }
        var pack = KitCreatures.Pack(kit.Built.Creatures.Template, kit.Controller.Transform.Position, 26, 12f);
        // The player runs in a wide circle, so the pack keeps walking, turning and re-planning.
        kit.Input.EveryFrame = (i, _) =>
        {
            i.SetKey(Key.W, true);
            i.AddMouseDelta(new Vector2(6f, 0f));
        };
        // Grunts live 25 s on recycled emitters: the warm-up lets that pool reach its size.
        kit.Step(2400);
        // Up to three windows: depending on the tests run before it and on the yard's layout, the
        // first windows may see a one-off growth of a kilobyte or so (a buffer reaching the size the
        // crowd needs); a steady state shows as a window with nothing.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3 && allocated != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            kit.Step(600);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var walking = pack.Count(b => b.in_walk);
        var attacking = pack.Count(b => b.ani!.GetInteger("corp") == 2);
        Assert.True(walking + attacking == pack.Count, $"{walking} walking, {attacking} attacking");
        Assert.True(walking > 0);
        Assert.Equal(0, allocated);
        Assert.Empty(kit.World.Errors);
    }
}
