/*
 * Checks that copies of a template marked Pooled are reused after their removal, and that a reused
 * copy starts with the template's state. Spark changes its own fields in each Update and asks for
 * its own removal shortly after Start, so the tests can create a copy, step until it is gone,
 * create another and compare. A copy reaches the pool only when a frame carries out its removal,
 * so a Step has to lie between Destroy and the next Instantiate.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class PoolingTests
{
    private sealed class Spark : Component
    {
        public int Power = 3;
        public List<Vector3> Trail = [];
        public GameObject? Glow;
        public Journal? Journal;

        [NoCopy]
        public int Hits;

        protected internal override void Awake() => Journal?.Add("Awake");

        protected internal override void Start()
        {
            Journal?.Add("Start");
            // The delay counts from Start, so a recycled copy must get Start again, or it would
            // not be removed a second time.
            Destroy(GameObject, 0.1f);
        }

        protected internal override void Update()
        {
            // These three fields drift away from their starting values, so a reuse without a reset
            // shows up in the assertions.
            Hits++;
            Power++;
            Trail.Add(Transform.Position);
        }

        protected internal override void OnDestroy() => Journal?.Add("OnDestroy");
    }

    private static (GameObject Template, Spark Spark) Template(bool pooled, Journal? journal = null)
    {
        var template = GameObject.CreateTemplate("spark");
        template.Pooled = pooled;
        var glow = new GameObject("glow", template.Transform);
        var spark = template.AddComponent(new Spark { Glow = glow, Journal = journal });
        // The template's list is not empty, so restoring a copy means putting this entry back and
        // not just clearing the list.
        spark.Trail.Add(Vector3.One);
        return (template, spark);
    }

    [Fact]
    public void A_removed_copy_of_a_pooled_template_comes_back_as_a_fresh_copy()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var (template, _) = Template(pooled: true, journal);
        var first = GameObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var firstSpark = first.GetComponent<Spark>()!;
        w.Step(3);
        Assert.True(firstSpark.Hits > 0);
        w.StepSeconds(0.2);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, w.Scene.PooledCount);

        journal.Clear();
        var second = GameObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        var spark = second.GetComponent<Spark>()!;
        // The component is reused too, with Power back at the template's 3, and Hits, marked
        // NoCopy, at its initial 0.
        Assert.Same(firstSpark, spark);
        Assert.Equal(3, spark.Power);
        Assert.Equal(0, spark.Hits);
        Assert.Equal([Vector3.One], spark.Trail);
        Assert.Same(second.Transform.Find("glow")!.GameObject, spark.Glow);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.Position);
        Assert.Equal(["Awake"], journal);
        Assert.Contains(second, w.Scene.Objects);
        w.Step();
        Assert.Equal(["Awake", "Start"], journal);
        w.StepSeconds(0.2);
        Assert.Equal(["Awake", "Start", "OnDestroy"], journal);
    }

    [Fact]
    public void A_removal_asked_in_an_earlier_life_does_not_remove_the_next_one()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("fx");
        template.Pooled = true;
        var fx = GameObject.Instantiate(template);
        // This request would fall due in the object's second life, because the immediate one below
        // ends the first. The 1.5 seconds stepped later pass the old due time.
        GameObject.Destroy(fx, 1f);
        GameObject.Destroy(fx);
        w.Step();
        var again = GameObject.Instantiate(template);
        Assert.Same(fx, again);
        w.StepSeconds(1.5);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void Copies_that_changed_shape_and_copies_of_plain_templates_are_not_recycled()
    {
        using var w = new TestWorld();
        var (plain, _) = Template(pooled: false);
        var a = GameObject.Instantiate(plain);
        GameObject.Destroy(a);
        w.Step();
        Assert.NotSame(a, GameObject.Instantiate(plain));

        var (pooled, _) = Template(pooled: true);
        var b = GameObject.Instantiate(pooled);
        // An additional child makes the copy differ from its template, so it is dropped instead of
        // pooled.
        new GameObject("extra", b.Transform);
        GameObject.Destroy(b);
        w.Step();
        Assert.Equal(0, w.Scene.PooledCount);
        Assert.NotSame(b, GameObject.Instantiate(pooled));
    }

    [Fact]
    public void Recycled_effects_allocate_nothing_in_steady_state()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("flash");
        template.Pooled = true;
        template.AddComponent(new Spark());
        new GameObject("core", template.Transform).AddComponent(new Counter());
        var spawner = new Lambda();
        var frame = 0;
        spawner.OnUpdate = () =>
        {
            // One effect every other frame, each removed a tenth of a second later.
            if (++frame % 2 == 0)
            {
                GameObject.Instantiate(template, new Vector3(frame, 0, 0), Quaternion.Identity);
            }
        };
        w.Spawn("spawner", spawner);
        // The first 200 frames create 100 effects, which fills the pool and lets buffers grow. The
        // 600 measured frames create 300 more; Trail grows in each life, so its storage must be
        // kept for the count to stay zero.
        w.Step(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
