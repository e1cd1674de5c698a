/*
 * Loads the impact gallery scene, runs it for 240 frames of 1/60 second, which is four seconds,
 * and reads the live particles in the effect pools to tell which effects were shown.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.World;

public class ImpactGalleryTests
{
    [Fact]
    public void The_stand_fires_at_every_surface_and_each_shows_its_own_effect()
    {
        using var w = new TestWorld(emptyScene: false) { FrameTime = 1.0 / 60.0 };
        ImpactGallery.Register(w.Engine.Scenes);
        w.Engine.Scenes.LoadNow(ImpactGallery.Name);
        w.Step(240);

        var pools = w.Scene.FindWithTag(KitTags.Rycle)!.GetComponent<recyle_inst>()!;
        foreach (var pool in new[] { pools.stone_particles, pools.dirt_particles, pools.wood_particles, pools.metall_particles, pools.blood_particle })
        {
            var live = 0;
            foreach (var slot in pool)
            {
                // Summed over the pool, because any slot may hold the live burst.
                live += slot.GetComponent<ParticleSystem>()!.ParticleCount;
            }

            Assert.True(live > 0, $"{pool[0].Name} shows nothing");
        }

        // A walk begins at slot 0, so a first glass effect would show there.
        Assert.Equal(0, pools.glass_particles[0].GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Empty(w.Errors);
    }
}
