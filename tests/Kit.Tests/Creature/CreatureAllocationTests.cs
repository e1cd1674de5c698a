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

    [Fact]
    public void A_copied_creature_catches_fire_and_loses_its_head_without_allocating()
    {
        using var kit = new KitRun();
        var spot = kit.Controller.Transform.Position + new Vector3(0f, 0f, 15f);
        var pack = KitCreatures.Pack(kit.Built.Creatures.Template, spot, 2, 3f);
        kit.Step(5);
        var effects = pack.Select(b => (Fire: b.fire_burning!, Gore: Gore(b))).ToArray();
        // The first one shows the effects once, so the engine's own lists of them have grown.
        effects[0].Fire.SetActive(true);
        effects[0].Gore.SetActive(true);
        kit.Step(5);

        // The flames and the gore wait switched off on every copy: their particle stores must be
        // sized when the copy is made, not when they first switch on in the middle of a fight.
        var before = GC.GetAllocatedBytesForCurrentThread();
        effects[1].Fire.SetActive(true);
        effects[1].Gore.SetActive(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(effects[1].Fire.ActiveInHierarchy && effects[1].Gore.ActiveInHierarchy);
        Assert.Empty(kit.World.Errors);
    }

    private static GameObject Gore(killer_bunny bunny)
    {
        var parts = new List<bunny_receive_dmg>();
        bunny.GameObject.GetComponentsInChildren(parts);
        return parts.First(p => p.If_head_then_parts is not null).If_head_then_parts!;
    }
}
