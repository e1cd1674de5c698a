/*
 * Checks when routines advance and what ends them. A routine is an iterator that yields Wait
 * values; StartRoutine runs it to its first yield, and each later frame resumes it if its wait is
 * over. The tests start local iterator functions on a component, step the world and look at
 * counters, frame numbers or the returned handle. The counts therefore include the part that ran
 * inside StartRoutine, before any Step.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it only owns the routines that a test starts on it.
    /// </summary>
    private sealed class Host : Component;

    /// <summary>Starts <see cref="Body"/> from its first Update, the way game code starts routines.</summary>
    private sealed class StartsInUpdate : Component
    {
        public Func<IEnumerator<Wait>>? Body;

        protected internal override void Update()
        {
            if (Body is { } body)
            {
                // Cleared before the start, so later updates do not start a second routine.
                Body = null;
                StartRoutine(body());
            }
        }
    }

    [Theory]
    [InlineData(0.02, 1.0f, 50)]
    [InlineData(0.02, 0.5f, 25)]
    [InlineData(0.03, 0.1f, 4)] // 0.09 is not enough, 0.12 is
    [InlineData(0.1, 0.0f, 1)]  // zero seconds still waits for the next frame
    public void Seconds_wait_resumes_in_the_first_frame_with_that_much_game_time(double frameTime, float seconds, int framesUntilResume)
    {
        using var w = new TestWorld { FrameTime = frameTime };
        var host = new Host();
        w.Spawn("h", host);
        var resumed = -1L;
        var startFrame = w.Engine.Time.FrameCount;
        host.StartRoutine(Body());
        // Two frames more than needed, so a slightly late resume shows its real frame number
        // instead of the -1 that means it did not resume.
        w.Step(framesUntilResume + 2);
        Assert.Equal(framesUntilResume, resumed - startFrame);

        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(seconds);
            resumed = w.Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        using var w = new TestWorld();
        var host = new Host();
        w.Spawn("h", host);
        var steps = new List<int>();
        host.StartRoutine(Body());
        // The 0 was added inside StartRoutine, without a Step.
        Assert.Equal([0], steps);
        w.Step();
        Assert.Equal([0, 1], steps);
        w.Step();
        Assert.Equal([0, 1, 2], steps);

        IEnumerator<Wait> Body()
        {
            for (var i = 0; i < 3; i++)
            {
                steps.Add(i);
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_routine_started_in_Update_takes_its_next_step_in_the_next_frame_not_this_one()
    {
        using var w = new TestWorld();
        var frames = new List<long>();
        w.Spawn("h", new StartsInUpdate { Body = Body });
        w.Step();
        var started = w.Engine.Time.FrameCount;
        // Had the routine been resumed again in the frame that started it, this frame's number
        // would be listed twice.
        Assert.Equal([started], frames);
        w.Step();
        Assert.Equal([started, started + 1], frames);

        IEnumerator<Wait> Body()
        {
            while (true)
            {
                frames.Add(w.Engine.Time.FrameCount);
                yield return Wait.NextFrame;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Until_waits_while_its_condition_is_false_and_While_while_it_is_true(bool until)
    {
        using var w = new TestWorld();
        var host = new Host();
        w.Spawn("h", host);
        var flag = false;
        var resumed = false;
        host.StartRoutine(Body());
        w.Step(3);
        Assert.False(resumed);

        // Until resumes once the flag is raised, While once it is lowered again.
        flag = true;
        w.Step();
        // For Until the flag has just risen, so the routine resumes. For While it was already true
        // and stays so, and the routine goes on waiting. The expected result is thus the value of
        // the parameter itself.
        Assert.Equal(until, resumed);
        flag = false;
        w.Step();
        Assert.True(resumed);

        IEnumerator<Wait> Body()
        {
            if (until)
            {
                yield return Wait.Until(() => flag);
            }
            else
            {
                // Raised first, because While would otherwise find its condition false and not
                // last through the three frames above.
                flag = true;
                yield return Wait.While(() => flag);
            }

            resumed = true;
        }
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_and_disabling_the_component_does_not()
    {
        using var w = new TestWorld();
        var host = new Host();
        var obj = w.Spawn("h", host);
        var ticks = 0;
        var handle = host.StartRoutine(Forever());
        w.Step(2);
        host.Enabled = false;
        w.Step(2);
        // One tick at the start plus one in each of four frames, two of them with the component
        // disabled.
        Assert.Equal(5, ticks);
        obj.SetActive(false);
        obj.SetActive(true);
        // Being active again does not bring the routine back: the count stays at 5 and the handle
        // reports that it has ended.
        w.Step(2);
        Assert.Equal(5, ticks);
        Assert.False(handle.IsRunning);

        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Stop_by_handle_ends_only_that_routine_and_until_waits_for_its_condition()
    {
        using var w = new TestWorld();
        var host = new Host();
        w.Spawn("h", host);
        var a = 0;
        var b = 0;
        var gate = false;
        var ha = host.StartRoutine(Count(() => a++));
        host.StartRoutine(Gated());
        w.Step(2);
        host.StopRoutine(ha);
        w.Step(2);
        // One tick at the start and one in each of the first two frames; the two frames after
        // StopRoutine add none.
        Assert.Equal(3, a);
        Assert.Equal(0, b);
        // The gated routine outlived the stop of its neighbour on the same host, and resumes in
        // the first frame after its condition turns true.
        gate = true;
        w.Step();
        Assert.Equal(1, b);

        IEnumerator<Wait> Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return Wait.NextFrame;
            }
        }

        IEnumerator<Wait> Gated()
        {
            yield return Wait.Until(() => gate);
            b++;
        }
    }

    [Fact]
    public void Destroyed_object_ends_its_routines_and_an_exception_ends_only_the_faulty_routine()
    {
        using var w = new TestWorld();
        var host = new Host();
        var obj = w.Spawn("h", host);
        var other = new Host();
        w.Spawn("other", other);
        var ticks = 0;
        var h = host.StartRoutine(Ticking());
        var bad = other.StartRoutine(Faulty());
        // Asked for before the first Step, which carries the removal out and ends the routine with
        // its object.
        GameObject.Destroy(obj);
        w.Step(3);
        Assert.False(h.IsRunning);
        Assert.False(bad.IsRunning);
        // One error over three frames: a routine that threw is not resumed. The log entry names
        // the object and the component, with "routine" in the place of a hook name.
        Assert.Single(w.Errors);
        Assert.Contains("other/Host.routine", w.Errors[0]);

        IEnumerator<Wait> Ticking()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        static IEnumerator<Wait> Faulty()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("bad routine");
        }
    }
}
