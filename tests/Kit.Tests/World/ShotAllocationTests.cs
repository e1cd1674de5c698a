using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.World;

public class ShotAllocationTests
{
    /// <summary>Holds the trigger: a rifle's ten shots a second with a report each, sweeping the targets.</summary>
    private sealed class Trigger : Component
    {
        public shoot_handle? Queue;
        public GameObject? Emitter;
        public AudioClip? Report;
        private int _frame;

        protected override void Update()
        {
            if (_frame++ % 6 != 0)
            {
                return;
            }

            var sweep = MathF.Sin(_frame * 0.05f) * 2.6f;
            Queue!.register_shoot(ShotRange.Muzzle, new Vector3(sweep, -0.06f, 1f), 33);
            SoundEmitter.Play(Emitter!, Transform.Position, Transform.Rotation, Report, 100f, Transform);
        }
    }

    [Fact]
    public void Full_automatic_fire_with_impacts_on_every_surface_allocates_nothing_after_warm_up()
    {
        using var range = new ShotRange { CountOnly = true };
        var x = -22.75f;
        foreach (var tag in new[] { "stone", "metall", "wood", "dirt", "body", "petrol", "Untagged", "glass" })
        {
            // Pushed bodies float free of the floor and of each other (touching pairs are the physics'
            // business, not the shots'); the wall far behind takes the shots they leave.
            var heavy = tag is "metall" or "wood";
            range.Target(tag, x, receiver: tag == "body", can: tag == "petrol", prop: tag == "wood", body: heavy);
            range.Target(KitTags.Stone, x).Transform.Position = new Vector3(x, 1f, 26f);
            x += 6.5f;
        }

        var floor = new GameObject("floor") { Tag = KitTags.Dirt };
        floor.Transform.Position = new Vector3(0f, -0.8f, 10f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 40f) });
        var gun = new GameObject("gun");
        gun.Transform.Position = ShotRange.Muzzle;
        gun.AddComponent(new Trigger { Queue = range.Kit.Shots, Emitter = range.Kit.SoundEmitter, Report = Synth.Shot() });

        range.World.Step(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        range.World.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(range.Hits > 20, $"{range.Hits} hits on the creature, can and prop");
        Assert.Empty(range.World.Errors);
    }
}
