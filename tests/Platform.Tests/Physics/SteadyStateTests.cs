/*
 * Checks that the frame loop and the physics queries allocate no managed memory once they have
 * warmed up. Both tests build a level, run the same work for a while unmeasured, then compare the
 * thread's allocation counter before and after a longer or similar stretch. Player, Hunter and
 * TriggerCounter give the first test its load and its counters. Those counters, like the query
 * total in the second test, show that the measured work really found something.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Physics;

public class SteadyStateTests
{
    /// <summary>Walks in a circle, casts the aiming ray and chases nothing: what the player does every frame.</summary>
    private sealed class Player : Component
    {
        public float Angle;
        public int Hits;

        protected internal override void Update()
        {
            var body = GetComponent<CharacterBody>()!;
            Angle += Time.DeltaTime;
            // Turning 1 radian a second at a speed of 5 gives a circle of radius 5.
            body.Move(new Vector3(MathF.Cos(Angle), 0f, MathF.Sin(Angle)) * (5f * Time.DeltaTime));
            // A small move down each frame keeps the character on the floor, as the move before it
            // is level.
            body.Move(new Vector3(0f, -0.2f, 0f));
            // The ray starts inside the character's own capsule, 1.5 above its feet, and drops 0.1
            // for each unit forward, so it meets the open floor about 15 units away.
            if (Platform.Physics.Raycast(Transform.Position + new Vector3(0f, 1.5f, 0f), new Vector3(MathF.Cos(Angle), -0.1f, MathF.Sin(Angle)), out var hit, ignore: body))
            {
                Hits += hit.Tag!.Length > 0 ? 1 : 0;
            }
        }
    }

    private sealed class TriggerCounter : Component
    {
        public int Enters;
        public int Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private sealed class Hunter : Component
    {
        /// <summary>
        /// Must be set before the first Update, which reads it without a null check. The target is
        /// a moving player, so the destination keeps changing.
        /// </summary>
        public Transform? Target;

        protected internal override void Update() => GetComponent<NavAgent>()!.SetDestination(Target!.Position);
    }

    [Fact]
    public void Frames_with_bodies_triggers_a_walking_character_rays_and_a_hunting_pack_allocate_nothing()
    {
        using var w = PhysicsScene.Make();
        w.Floor(60f).GetComponent<Collider>()!.Walkable = true;
        w.Box("pillar", new Vector3(4f, 1.5f, 4f), new Vector3(2f, 3f, 2f));
        var zone = w.Box("zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        var counter = zone.AddComponent(new TriggerCounter());
        for (var i = 0; i < 40; i++)
        {
            // Five layers of eight, where i / 8 is a whole-number division: crate 17 is in column
            // 1 of layer 2, at x = -8.5 and y = 2.7. The 0.1 gaps between layers make the crates
            // drop and settle.
            w.Dynamic($"crate{i}", new Vector3(-10f + (i % 8 * 1.5f), 0.5f + (i / 8 * 1.1f), 22f), Vector3.One);
        }

        var body = w.Character(new Vector3(3f, 0f, 0f));
        var player = body.GameObject.AddComponent(new Player());
        // Baked after the floor has been marked walkable and the scenery placed, and before the
        // hunters who plan on the result are spawned.
        NavMesh.Bake(w.Scene);
        for (var i = 0; i < 30; i++)
        {
            var obj = w.Spawn($"hunter{i}", new NavAgent { Radius = 0.4f }, new Hunter { Target = body.Transform });
            obj.Transform.Position = new Vector3(-20f + (i % 6 * 2f), 0f, -20f + (i / 6 * 2f));
            var box = new GameObject("hitbox", obj.Transform);
            box.AddComponent(new RigidBody { IsKinematic = true });
            box.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.8f, 0.8f), Center = new Vector3(0f, 0.9f, 0f) });
        }

        // One-time costs such as compiled methods and growing buffers belong in these unmeasured
        // steps.
        w.Step(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(200);
        // The difference is stored before any assert runs, so what the asserts allocate is not
        // counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(player.Hits > 0);
        Assert.True(counter.Enters > 0);
        // There are 30 hunters, so more than 30 plans means that some planned again as the player
        // moved.
        Assert.True(w.Scene.GetSystem<NavMeshSystem>().PlansMade > 30);
    }

    [Fact]
    public void Repeated_queries_into_reused_lists_allocate_nothing()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        for (var i = 0; i < 30; i++)
        {
            w.Box($"b{i}", new Vector3((i % 6 * 2f) - 5f, 0.5f, (i / 6 * 2f) - 5f), Vector3.One);
        }

        w.Step();
        var physics = w.World();
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        var total = 0;
        void Query(int i)
        {
            var dir = new Vector3(MathF.Cos(i), -0.05f, MathF.Sin(i));
            total += physics.RaycastAll(new Vector3(0f, 0.5f, 0f), dir, hits);
            total += physics.OverlapSphere(new Vector3(i % 5, 0.5f, 0f), 1.5f, found);
            total += physics.SphereCast(new Vector3(0f, 3f, 0f), 0.3f, dir, out _) ? 1 : 0;
            total += physics.Raycast(new Vector3(0f, 3f, 0f), dir - Vector3.UnitY, out _) ? 1 : 0;
        }

        // Lists keep their capacity between calls, so this round lets them grow before counting
        // starts.
        for (var i = 0; i < 100; i++)
        {
            Query(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Query(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a pass by queries that hit nothing and therefore had nothing to store.
        Assert.True(total > 1000);
    }
}
