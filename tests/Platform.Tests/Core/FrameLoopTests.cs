/*
 * Checks the order and number of the hook calls made in a frame, and which components receive
 * them. Each test builds its own TestWorld, spawns components that record or count their hooks,
 * advances frames with Step and compares the result. Awake, OnEnable and OnDisable can come
 * straight from spawning or SetActive, without a Step, so the journal is often checked or cleared
 * before the first frame. The tests of fixed steps pass their own frame times to Step.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class FrameLoopTests
{
    [Fact]
    public void First_frame_runs_awake_enable_start_before_fixed_update_and_update()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        w.Spawn("a", new Probe { Journal = journal, Label = "a" });
        w.Spawn("b", new Probe { Journal = journal, Label = "b" });
        // Awake and OnEnable run inside Spawn, one object after the other; no frame has been
        // stepped yet.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);

        journal.Clear();
        w.Step();
        // A phase runs over both objects before the next one begins, so b.Start comes before
        // a.FixedUpdate.
        Assert.Equal(
            ["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            journal);

        journal.Clear();
        w.Step();
        Assert.DoesNotContain("a.Start", journal);
        Assert.Equal("a.FixedUpdate", journal[0]);
    }

    [Fact]
    public void Scene_builder_wires_everything_before_the_first_awake()
    {
        using var w = new TestWorld(emptyScene: false);
        var journal = new Journal();
        w.Engine.Scenes.Register("Built", _ =>
        {
            // AddComponent does not wake the probe while the builder runs: "built a" and "built b"
            // are both recorded before a.Awake. A component can therefore rely in Awake on objects
            // built after it.
            var a = new GameObject("a").AddComponent(new Probe { Journal = journal, Label = "a" });
            journal.Add("built a");
            new GameObject("b").AddComponent(new Probe { Journal = journal, Label = "b" });
            journal.Add("built b");
        });
        w.Engine.Scenes.Load("Built");
        w.Step();
        // The same Step goes on to record the frame hooks, so only the first eight entries are
        // compared.
        Assert.Equal(["built a", "built b", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start"], journal.Take(8));
    }

    /// <summary>
    /// With a fixed step of 0.02, a frame of 0.05 runs two steps and leaves 0.01 over, and a frame
    /// of 0.01 runs none. A frame of 0.333 has room for 16 steps, but at most 8 run.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.01, 0)]
    [InlineData(0.05, 2)]
    [InlineData(0.1, 5)]
    [InlineData(0.333, 8)] // capped: the backlog is dropped
    [InlineData(5.0, 8)]   // clamped to the maximum frame time first
    public void Fixed_steps_per_frame_follow_the_accumulator(double frameTime, int expectedSteps)
    {
        using var w = new TestWorld();
        w.Step(1, frameTime);
        Assert.Equal(expectedSteps, w.Engine.Time.FixedStepCount);
    }

    [Fact]
    public void Half_steps_accumulate_into_one_fixed_step_every_second_frame()
    {
        using var w = new TestWorld();
        var steps = new List<long>();
        for (var i = 0; i < 6; i++)
        {
            w.Step(1, 0.01);
            steps.Add(w.Engine.Time.FixedStepCount);
        }

        // Each frame brings 0.01, so a full 0.02 is reached on the second, fourth and sixth frame.
        Assert.Equal([0L, 1, 1, 2, 2, 3], steps);
    }

    [Fact]
    public void Backlog_past_the_cap_is_dropped_not_carried()
    {
        using var w = new TestWorld();
        w.Step(1, 0.333);
        w.Step(1, 0.02);
        // The first frame runs 8 steps and the second 1. Had the remaining 0.173 been carried
        // over, the second frame would have hit the cap as well and the count would be 16.
        Assert.Equal(9, w.Engine.Time.FixedStepCount);
    }

    [Fact]
    public void Delta_time_is_the_fixed_step_inside_fixed_update()
    {
        using var w = new TestWorld();
        var seen = new List<float>();
        w.Spawn("t", new Lambda { OnFixed = () => seen.Add(Time.DeltaTime), OnUpdate = () => seen.Add(Time.DeltaTime) });
        w.Step(1, 0.05);
        // The 0.05 frame gives two fixed steps that see 0.02, then one Update that sees the whole
        // 0.05, all through the same static property.
        Assert.Equal([0.02f, 0.02f, 0.05f], seen);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_names_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        w.Spawn("bad", new Thrower());
        var counter = new Counter();
        w.Spawn("good", counter);
        w.Step(3);
        // The thrower was spawned first, so the counter's updates come after a throw in the same
        // frame. The thrower is not switched off by its failure and logs again in each frame,
        // hence three errors.
        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, w.Errors.Count);
        Assert.Contains("bad/Thrower.Update", w.Errors[0]);
        Assert.Contains("boom", w.Errors[0]);
    }

    [Fact]
    public void Components_added_during_update_start_next_frame_and_are_not_updated_this_frame()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var spawned = false;
        w.Spawn("spawner", new Lambda
        {
            OnUpdate = () =>
            {
                // The flag limits this to one spawn; the second Step would otherwise add another
                // probe to the journal.
                if (!spawned)
                {
                    spawned = true;
                    new GameObject("late").AddComponent(new Probe { Journal = journal, Label = "late" });
                }
            },
        });
        w.Step();
        // Awake and OnEnable run at once inside AddComponent, but not even LateUpdate reaches the
        // new component in this frame.
        Assert.Equal(["late.Awake", "late.OnEnable"], journal);
        w.Step();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate"], journal);
    }

    [Fact]
    public void Disabled_component_and_inactive_object_get_no_frame_hooks()
    {
        using var w = new TestWorld();
        var disabled = new Counter();
        var inactiveChild = new Counter();
        w.Spawn("d", disabled);
        disabled.Enabled = false;
        var parent = w.Spawn("parent");
        var child = new GameObject("child", parent.Transform);
        child.AddComponent(inactiveChild);
        parent.SetActive(false);
        w.Step(2);
        Assert.Equal(0, disabled.Updates);
        Assert.Equal(0, inactiveChild.Updates);
        Assert.False(child.ActiveInHierarchy);
        // Only the parent was switched off. The child keeps its own flag and is inactive through
        // its parent, so reactivating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        disabled.Enabled = true;
        w.Step(2);
        Assert.Equal(2, disabled.Updates);
        Assert.Equal(2, inactiveChild.Updates);
    }

    [Fact]
    public void Deactivation_calls_on_disable_and_reactivation_on_enable_without_a_second_awake_or_start()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var obj = w.Spawn("a", new Probe { Journal = journal, Label = "a" });
        w.Step();
        journal.Clear();
        obj.SetActive(false);
        obj.SetActive(true);
        w.Step();
        // Start is absent because it ran in the first Step, before the journal was cleared.
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Awake_waits_until_an_inactive_object_is_first_activated()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var obj = new GameObject("a");
        // The object must be inactive before the component is added, since adding it to an active
        // object would wake it at once.
        obj.SetActive(false);
        obj.AddComponent(new Probe { Journal = journal, Label = "a" });
        w.Step();
        Assert.Empty(journal);
        obj.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects_of_the_active_scene()
    {
        using var w = new TestWorld();
        var a = w.Spawn("Player");
        a.Tag = "Player";
        var hidden = w.Spawn("Hidden");
        hidden.Tag = "Player";
        // The hidden object shares the tag, so a lookup that ignored the active state would return
        // two objects.
        hidden.SetActive(false);
        Assert.Same(a, GameObject.Find("Player"));
        Assert.Null(GameObject.Find("Hidden"));
        var all = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("Player", all);
        Assert.Equal([a], all);
        Assert.Same(a, GameObject.FindWithTag("Player"));
    }
}

/// <summary>A component whose hooks are given as delegates, for one-off behaviours in tests.</summary>
internal sealed class Lambda : Component
{
    /// <summary>
    /// A delegate left null makes its hook do nothing.
    /// </summary>
    public Action? OnFixed;
    public Action? OnUpdate;

    protected internal override void FixedUpdate() => OnFixed?.Invoke();

    protected internal override void Update() => OnUpdate?.Invoke();
}
