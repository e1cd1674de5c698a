using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.Scene;

// A raylib window is one per process.
[Collection(Alone.Name)]
public class KitRenderTests
{
    private static HashSet<(Mesh?, Material)> Pairs(IEnumerable<GameObject> roots)
    {
        var pairs = new HashSet<(Mesh?, Material)>();
        var renderers = new List<MeshRenderer>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                foreach (var m in r.Materials)
                {
                    pairs.Add((r.Mesh, m));
                }
            }
        }

        return pairs;
    }

    [Fact]
    public void Creatures_and_props_of_a_kind_share_their_meshes_and_materials_until_one_burns()
    {
        using var kit = new KitRun();
        var pack = KitCreatures.Pack(kit.Built.Creatures.Template, kit.Controller.Transform.Position, 20, 10f);
        var props = kit.Built.Yard.Breakables!;

        // Twenty creatures draw with the pairs of one; so do all the fence sections, tables and cans.
        var one = Pairs([pack[0].GameObject]);
        Assert.Equal(one, Pairs(pack.Select(b => b.GameObject)));
        Assert.Equal(Pairs([props.Fences[0]]), Pairs(props.Fences));
        Assert.Equal(Pairs([props.Tables[0]]), Pairs(props.Tables));
        Assert.Equal(Pairs([props.Cans[0]]), Pairs(props.Cans));

        // A burning creature wears its own copy of the fur; the others keep the shared one.
        pack[3].start_burning();
        var burnt = Pairs([pack[3].GameObject]);
        var own = Assert.Single(burnt.Select(p => p.Item2).Except(one.Select(p => p.Item2)));
        Assert.Same(pack[3].burning_skin, own.MainTexture);
        Assert.Equal(one, Pairs(pack.Where(b => b != pack[3]).Select(b => b.GameObject)));
    }

    [DisplayFact]
    public void Steady_rendered_frames_of_the_yard_allocate_nothing()
    {
        using var window = RaylibBackend.TryOpen(640, 360, false, "kit allocation test", out var problem, vsync: false);
        Assert.True(window is not null, problem);
        using var w = new TestWorld(emptyScene: false) { FrameTime = 1.0 / 60.0 };
        window.Attach(w.Engine);
        w.Engine.InputSource = w.Input;
        KitScene? built = null;
        w.Engine.Scenes.Register(KitScenes.Demo, scene => built = KitScenes.Build(scene));
        w.Engine.Scenes.LoadNow(KitScenes.Demo);
        var player = built!.Player.Controller.Transform;
        // A pack in view that hunts the player; he holds fire, so nothing is spawned.
        KitCreatures.Pack(built.Creatures.Template, player.Position + (player.Forward * 14f), 8, 4f);

        // Grunts ring out on recycled emitters for 25 s: that pool reaches its size unseen, then
        // the frames go past the renderer's first pruning (at 600) and the GPU cache's next releases.
        w.Step(1800);
        w.Engine.Renderer = window.Renderer;
        w.Step(620);
        var allocated = long.MaxValue;
        // A steady state shows as a window with nothing (the first one now and then sees a one-off from a grunt).
        for (var round = 0; round < 2 && allocated != 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Step(240);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.True(window.FrameRenderer.LastMeshDrawCalls > 0, "nothing was drawn");
        Assert.Empty(w.Errors);
    }
}
