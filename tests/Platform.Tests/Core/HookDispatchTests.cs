/*
 * Checks how HookDispatch calls a hook on the components of one object and how it decides whether
 * a type overrides a hook. The private Hit component counts its trigger calls and can be told to
 * throw; Enter sends it a trigger directly, without any colliders having to meet.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class HookDispatchTests
{
    private sealed class Hit : Component
    {
        public int Count;
        public bool Throws;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Counted before the throw, so a failing call still shows as 1.
            Count++;
            if (Throws)
            {
                throw new InvalidOperationException("boom");
            }
        }

        /// <summary>
        /// Empty, but still an override, which the Update case below relies on.
        /// </summary>
        protected internal override void Update()
        {
        }
    }

    [Fact]
    public void A_failing_hook_is_reported_the_rest_still_run_disabled_ones_are_skipped_and_nothing_is_allocated()
    {
        using var w = new TestWorld();
        var first = new Hit { Throws = true };
        var off = new Hit();
        var last = new Hit();
        var obj = w.Spawn("target", first, off, last);
        off.Enabled = false;
        var other = w.Spawn("other", new BoxCollider()).GetComponent<Collider>()!;
        w.Step();

        Enter(obj, other);
        Assert.Equal((1, 0, 1), (first.Count, off.Count, last.Count));
        Assert.Single(w.Errors, e => e.Contains("target/Hit.OnTriggerEnter", StringComparison.Ordinal));

        first.Throws = false;
        // A call without a throw before the measurement keeps one-time costs out of it. The total
        // becomes 1 + 1 + 100 = 102.
        Enter(obj, other);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Enter(obj, other);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(102, last.Count);
    }

    /// <summary>
    /// The collider travels as an argument to a static lambda; capturing it would allocate a
    /// closure.
    /// </summary>
    private static void Enter(GameObject obj, Collider other) =>
        HookDispatch.CallOnActive(obj, nameof(Component.OnTriggerEnter), static (c, o) => c.OnTriggerEnter(o), other);

    [Theory]
    [InlineData(nameof(Component.Update), true)]
    [InlineData(nameof(Component.OnTriggerEnter), true)]
    [InlineData(nameof(Component.LateUpdate), false)]
    [InlineData(nameof(Component.OnTriggerExit), false)]
    public void Only_hooks_the_type_itself_overrides_count(string hook, bool expected)
    {
        // The lookup needs the hook's parameter types.
        var args = hook.StartsWith("OnTrigger", StringComparison.Ordinal) ? new[] { typeof(Collider) } : Type.EmptyTypes;
        Assert.Equal(expected, HookDispatch.Overrides(typeof(Hit), hook, args));
    }
}
