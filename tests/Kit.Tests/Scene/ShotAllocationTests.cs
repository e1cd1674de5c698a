using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Scene;

public class ShotAllocationTests
{
    [Fact]
    public void Queuing_and_resolving_shots_with_impacts_allocates_nothing_after_warm_up()
    {
        using var kit = new KitRun();
        // The yard's creatures walk, grunt and shove crates about: not the shots' steady state.
        foreach (var creature in kit.Built.Creatures.Placed)
        {
            GameObject.Destroy(creature.GameObject);
        }

        var queue = kit.Built.World.Shots;
        var eye = kit.Built.Player.Camera.Transform.Position;
        // Static surfaces of every kind: a prop knocked about makes new physics contacts, which the
        // physics engine allocates for, whoever pushed it.
        var marks = new List<SurfaceMark>();
        foreach (var m in kit.Built.Yard.Marks)
        {
            if (!FeralArena.Platform.Physics.Raycast(eye, m.Point - eye, out var hit) || hit.RigidBody is null)
            {
                marks.Add(m);
            }
        }

        Assert.Superset(new HashSet<string> { "stone", "Untagged", "dirt", "wood", "metall" }, Tags(marks));
        void Fire(int frame)
        {
            // Two shots a frame, at every kind of surface in turn.
            for (var k = 0; k < 2; k++)
            {
                var m = marks[((frame * 2) + k) % marks.Count];
                queue.register_shoot(eye, m.Point - eye, 25);
            }
        }

        for (var f = 0; f < 600; f++)
        {
            Fire(f);
            kit.Step(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 600; f++)
        {
            Fire(f);
            kit.Step(1);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(queue.added_shoots);
        Assert.Equal(0, bytes);
        Assert.Empty(kit.World.Errors);
    }

    private static HashSet<string> Tags(List<SurfaceMark> marks)
    {
        var tags = new HashSet<string>();
        foreach (var m in marks)
        {
            tags.Add(m.Tag);
        }

        return tags;
    }
}
