/*
 * Checks pausing from two sides: what the scene still updates, and what the input reports once a
 * panel closes. The tests drive a test world step by step and compare counters taken before the
 * pause with those after it. Keys and mouse are set on the world's input and read back through the
 * engine's, which sees a change at the next step.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

/// <summary>A paused scene's world holds still while its panels run; its clock and its routines' waits resume where they stood.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private class Counter : Component
    {
        public int Updates, Steps, Late, RoutineSteps;

        /// <summary>
        /// Starting the routine is a call of its own, so the test decides at which step the
        /// half-second wait begins.
        /// </summary>
        public void Begin() => StartRoutine(Tick());

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => Steps++;

        protected internal override void LateUpdate() => Late++;

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                RoutineSteps++;
            }
        }
    }

    private sealed class Panel : Counter
    {
        /// <summary>
        /// This override is the one difference from the base class, so any gap between the two
        /// counts comes from it.
        /// </summary>
        protected internal override bool RunsWhilePaused => true;
    }

    [Fact]
    public void Only_what_runs_while_paused_is_updated_and_the_worlds_time_stands()
    {
        var world = _world.Spawn("world").AddComponent(new Counter());
        var panel = _world.Spawn("panel").AddComponent(new Panel());
        // Both components get one step to start up before the wait begins, which keeps the sums
        // below exact.
        _world.Step(1);
        world.Begin();
        _world.Step(20);
        Assert.Equal(0, world.RoutineSteps);
        var elapsed = _world.Engine.Time.ElapsedPrecise;

        _world.Scene.Paused = true;
        var (u, s, l) = (world.Updates, world.Steps, world.Late);
        var panelUpdates = panel.Updates;
        _world.Input.Tap(Key.Q);
        _world.Step(100);
        // The trailing 0 stands for the routine: 100 paused steps are far longer than its wait,
        // yet it has not moved.
        Assert.Equal((u, s, l, 0), (world.Updates, world.Steps, world.Late, world.RoutineSteps));
        // One update per step, paused or not.
        Assert.Equal(panelUpdates + 100, panel.Updates);
        Assert.Equal(elapsed, _world.Engine.Time.ElapsedPrecise);

        // 0.4 s of the half-second wait had passed before the pause: 0.1 s more ends it.
        _world.Scene.Paused = false;
        // A step is 0.02 s: 20 + 4 steps make 0.48 s, still short of 0.5. The two after that reach
        // 0.52 s and end the wait once.
        _world.Step(4);
        Assert.Equal(0, world.RoutineSteps);
        _world.Step(2);
        Assert.Equal(1, world.RoutineSteps);
        Assert.True(world.Steps > s);
    }

    [Fact]
    public void What_is_held_when_a_panel_closes_stays_quiet_until_released_and_pressed_again()
    {
        var input = _world.Engine.Input;
        _world.Input.Hold(Key.W).Mouse(MouseButton.Left, true).MoveMouse(new System.Numerics.Vector2(30f, 0f));
        _world.Step(1);
        // Asked for after the step that saw the presses, it silences them at once, the mouse's
        // motion included.
        input.QuietUntilReleased();
        Assert.False(input.GetKey(Key.W) || input.GetMouseButton(MouseButton.Left) || input.GetButton("Fire1"));
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        // The keys are still down here, so the quiet has to outlast the frame it was asked for in.
        _world.Step(3);
        Assert.False(input.GetKey(Key.W) || input.GetAxis("Vertical") != 0f || input.GetMouseButton(MouseButton.Left));
        _world.Input.Release(Key.W).Mouse(MouseButton.Left, false);
        // The release needs a step of its own; pressed again before it, the key would not be seen
        // to go up.
        _world.Step(1);
        _world.Input.Hold(Key.W).Mouse(MouseButton.Left, true);
        _world.Step(1);
        Assert.True(input.GetKeyDown(Key.W) && input.GetKey(Key.W) && input.GetMouseButtonDown(MouseButton.Left));
    }
}
