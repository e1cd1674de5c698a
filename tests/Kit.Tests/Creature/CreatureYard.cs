/*
 * Builds the small world the creature tests share, and offers helpers to add creatures and targets
 * and to reach a bone's damage receiver. The floor, target list and prop registry are in place
 * before the template, from which Creature makes each copy. Disposing the yard disposes its world.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.Creature;

/// <summary>A walkable floor with the target list, the prop registry and the creature template, stepped at 50 frames a second.</summary>
internal sealed class CreatureYard : IDisposable
{
    public CreatureYard(int seed = 1)
    {
        World = new TestWorld(seed) { FrameTime = 0.02 };
        // Creatures pass through one another, so a crowd does not jostle.
        World.Scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(CreatureBuilder.CreatureLayer, CreatureBuilder.CreatureLayer);
        var floor = new GameObject("floor") { Tag = KitTags.Dirt };
        // Half the floor's height of 1 lies above its centre, which puts the top at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(80f, 1f, 80f), Walkable = true });
        Targets = new GameObject("targets") { Tag = KitTags.Targets }.AddComponent(new targets_for_bunny());
        Props = new GameObject(KitTags.PropsActive).AddComponent(new find_destory_able_props());
        Template = CreatureBuilder.Template(SoundEmitter.CreateTemplate());
    }

    public TestWorld World { get; }

    public targets_for_bunny Targets { get; }

    public find_destory_able_props Props { get; }

    public GameObject Template { get; }

    public killer_bunny Creature(Vector3 at, int health = 100)
    {
        var bunny = GameObject.Instantiate(Template, at, Quaternion.Identity).GetComponent<killer_bunny>()!;
        // Set on the copy before the next step, leaving the template's health unchanged.
        bunny.health = health;
        return bunny;
    }

    public GameObject Target(Vector3 at, string name = "target")
    {
        var t = new GameObject(name);
        t.Transform.Position = at;
        Targets.Add_Target(t);
        return t;
    }

    /// <summary>
    /// Gives null for a head that has come off, so fetch that receiver beforehand if it is needed
    /// later.
    /// </summary>
    public static bunny_receive_dmg Part(killer_bunny bunny, string bone) =>
        Array.Find(bunny.bones, b => b.Name == bone)!.GetComponent<bunny_receive_dmg>()!;

    public void Dispose() => World.Dispose();
}
