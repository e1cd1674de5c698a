/*
 * Checks when objects, components and scenes come to their end, and what a copy made by
 * Instantiate takes from its template. LifetimeTests asks for a removal or a scene change,
 * advances frames with Step and compares journals, counters and flags, because Destroy and
 * Scenes.Load leave the work to the frame loop. InstantiateTests needs few frames or none: a copy
 * is wired when Instantiate returns, so its references, values and first hooks are checked
 * straight away.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class LifetimeTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_first()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var parent = w.Spawn("parent", new Probe { Journal = journal, Label = "parent" });
        var child = new GameObject("child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal, Label = "child" });
        var later = new Counter();
        w.Spawn("later", later);
        w.Step();
        journal.Clear();

        var destroyer = new Lambda();
        destroyer.OnUpdate = () =>
        {
            // Destroy only files the request; the object lives on for the rest of the frame, so
            // its LateUpdate still runs.
            GameObject.Destroy(parent);
            Assert.False(parent.IsDestroyed);
        };
        w.Spawn("destroyer", destroyer);
        w.Step();
        Assert.Contains("parent.Update", journal);
        Assert.Contains("parent.LateUpdate", journal);
        // Everything from the child's OnDisable to the end of the journal must be these four
        // entries, so neither probe gets a frame hook once teardown has begun. The child finishes
        // both of its hooks before the parent starts.
        var tail = journal.SkipWhile(j => j != "child.OnDisable").ToList();
        Assert.Equal(["child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], tail);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, w.Scene.Objects);
        // One update in the first Step and one in the frame of the removal: an object spawned
        // after the destroyed ones is not skipped when they leave the scene.
        Assert.Equal(2, later.Updates);
    }

    [Fact]
    public void Destroy_with_delay_removes_in_the_first_frame_the_delay_has_passed()
    {
        using var w = new TestWorld();
        var obj = w.Spawn("effect");
        GameObject.Destroy(obj, 0.1f);
        // Four default frames stay short of 0.1 seconds and the fifth reaches it.
        w.Step(4);
        Assert.False(obj.IsDestroyed);
        w.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        using var w = new TestWorld();
        var c = new Counter();
        var obj = w.Spawn("o", c);
        w.Step();
        GameObject.Destroy(c);
        w.Step();
        // The component is detached, while its object stays in place without it.
        Assert.Null(obj.GetComponent<Counter>());
        Assert.False(obj.IsDestroyed);
        Assert.Equal(2, c.Updates); // it still ran in the frame its removal was asked in
        w.Step();
        Assert.Equal(2, c.Updates);
    }

    [Fact]
    public void Scene_load_happens_after_the_frame_it_was_asked_in()
    {
        using var w = new TestWorld(emptyScene: false);
        var journal = new Journal();
        w.Engine.Scenes.Register("One", _ => new GameObject("one").AddComponent(new Probe { Journal = journal, Label = "one" }));
        w.Engine.Scenes.Register("Two", _ => new GameObject("two").AddComponent(new Probe { Journal = journal, Label = "two" }));
        w.Engine.Scenes.LoadNow("One");
        w.Step();
        journal.Clear();
        Scenes.Load("Two");
        // Load only records the request, so scene One stays active until the next Step.
        Assert.Equal("One", Scenes.ActiveName);
        w.Step();
        Assert.Equal("Two", Scenes.ActiveName);
        // One Step tears the old scene down, then wakes and starts the new one. The journal opens
        // with one.OnDisable, so scene One gets no further frame hooks after the request.
        Assert.Equal(["one.OnDisable", "one.OnDestroy", "two.Awake", "two.OnEnable", "two.Start"], journal.Take(5));

        journal.Clear();
        // A reload takes the same path: the old objects are destroyed and the builder runs again,
        // so the same label appears on both sides of the switch.
        Scenes.ReloadActive();
        w.Step();
        Assert.Equal(["two.OnDisable", "two.OnDestroy", "two.Awake", "two.OnEnable", "two.Start"], journal.Take(5));
    }

    [Fact]
    public void Unknown_scene_is_refused_with_the_known_names()
    {
        using var w = new TestWorld();
        w.Engine.Scenes.Register("Main", _ => { });
        // The call to Load itself throws, not a later Step, so the error surfaces where the wrong
        // name was given.
        var e = Assert.Throws<ArgumentException>(() => Scenes.Load("Nope"));
        Assert.Contains("Main", e.Message);
    }
}

public class InstantiateTests
{
    /// <summary>
    /// Its fields cover the cases a copy has to handle: direct references into and out of the
    /// template, collections of them, plain values, a delegate, and a field marked NoCopy.
    /// </summary>
    private sealed class Gun : Component
    {
        public GameObject? Muzzle;
        public Transform? Grip;
        public GameObject? Outside;
        public List<GameObject> Parts = [];
        public GameObject[] Spares = [];
        public Dictionary<string, GameObject> Sockets = [];
        public int Ammo = 30;
        public string Label = "";
        public Action? OnFire;
        public int Fired;

        [NoCopy]
        public int RuntimeHandle = -1;

        public void Fire() => Fired++;
    }

    [Fact]
    public void References_inside_the_template_point_at_the_copies_and_outside_ones_are_kept()
    {
        using var w = new TestWorld();
        var outside = w.Spawn("world thing");
        var template = GameObject.CreateTemplate("rifle");
        var muzzle = new GameObject("muzzle", template.Transform);
        var grip = new GameObject("grip", template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        var gun = template.AddComponent(new Gun { Muzzle = muzzle, Grip = grip.Transform, Outside = outside, Ammo = 7, Label = "x" });
        gun.Parts.Add(muzzle);
        gun.Parts.Add(outside);
        gun.Spares = [grip];
        gun.Sockets["muzzle"] = muzzle;
        gun.Sockets["world"] = outside;
        // The delegate is bound to the template's gun here; the copy needs one bound to its own
        // gun.
        gun.OnFire = gun.Fire;
        // The 42 must not reach the copy, which ends up with the initializer's -1.
        gun.RuntimeHandle = 42;

        var copy = GameObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var g = copy.GetComponent<Gun>()!;
        Assert.NotSame(gun, g);
        Assert.Equal("rifle", copy.Name);
        Assert.Same(copy.Transform.Find("muzzle")!.GameObject, g.Muzzle);
        Assert.Same(copy.Transform.Find("grip"), g.Grip);
        Assert.Same(outside, g.Outside);
        Assert.NotSame(gun.Parts, g.Parts);
        // The list is a new one in the same order: the reference to the muzzle now leads to the
        // copied muzzle, and the outside object is kept as it is.
        Assert.Equal([g.Muzzle!, outside], g.Parts);
        Assert.Same(g.Grip!.GameObject, g.Spares[0]);
        Assert.NotSame(gun.Sockets, g.Sockets);
        Assert.Same(g.Muzzle, g.Sockets["muzzle"]);
        Assert.Same(outside, g.Sockets["world"]);
        Assert.Equal(7, g.Ammo);
        Assert.Equal(-1, g.RuntimeHandle);
        // The copy's position (5, 0, 0) plus the muzzle's local offset (0, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), g.Muzzle!.Transform.Position);

        g.OnFire!();
        Assert.Equal(1, g.Fired);
        Assert.Equal(0, gun.Fired);

        // Changes to the copy's collections must leave the template's at two entries each, or
        // later copies would inherit them.
        g.Parts.Add(copy);
        g.Sockets["grip"] = g.Grip.GameObject;
        Assert.Equal(2, gun.Parts.Count);
        Assert.Equal(2, gun.Sockets.Count);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void Template_components_do_not_run_and_copies_wake_fully_wired()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var template = GameObject.CreateTemplate("fx");
        template.AddComponent(new Probe { Journal = journal, Label = "fx" });
        w.Step(2);
        Assert.Empty(journal);
        GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The copied probe writes to this same journal because Journal is shared between copies,
        // unlike the plain list in Gun, which is duplicated.
        Assert.Equal(["fx.Awake", "fx.OnEnable"], journal);
        w.Step();
        Assert.Contains("fx.Start", journal);
    }

    [Fact]
    public void Copy_keeps_inactive_children_and_disabled_components()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("t");
        var hidden = new GameObject("hidden", template.Transform);
        hidden.SetActive(false);
        var c = template.AddComponent(new Counter());
        c.Enabled = false;
        var copy = GameObject.Instantiate(template);
        // The copy takes over the flags set on the template instead of starting out active and
        // enabled.
        Assert.False(copy.Transform.Find("hidden")!.GameObject.ActiveSelf);
        Assert.False(copy.GetComponent<Counter>()!.Enabled);
    }
}
