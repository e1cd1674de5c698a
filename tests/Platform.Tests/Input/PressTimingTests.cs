using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Input;

/// <summary>
/// Every press is seen once: by the window backend when it went down and up between two frames,
/// and by physics steps whatever number of them a frame runs.
/// </summary>
public sealed class PressTimingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Counts the presses its physics steps see, through a key, a mouse button and a named button.</summary>
    private sealed class StepCounter : Component
    {
        public int Q, Click, Fire, Steps;

        protected internal override void FixedUpdate()
        {
            Steps++;
            Q += FeralArena.Platform.Input.GetKeyDown(Key.Q) ? 1 : 0;
            Click += FeralArena.Platform.Input.GetMouseButtonDown(MouseButton.Left) ? 1 : 0;
            Fire += FeralArena.Platform.Input.GetButtonDown("Fire1") ? 1 : 0;
        }
    }

    /// <summary>A window whose queue and button states the test sets, polled as the window's loop would be.</summary>
    private sealed class FakeDevice : IButtonDevice
    {
        public readonly Queue<int> Pressed = new();
        public readonly HashSet<int> KeysDown = [];
        public readonly bool[] Mouse = new bool[3];

        public int NextKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : 0;

        public bool KeyDown(int code) => KeysDown.Contains(code);

        public bool MouseDown(int button) => Mouse[button];
    }

    private const int CodeQ = 81;

    [Theory]
    [InlineData(false, 0.04)] // two steps in the frame of the press
    [InlineData(false, 0.01)] // none in it: the next frame's step takes it
    [InlineData(true, 0.04)]
    [InlineData(true, 0.01)]
    public void A_press_is_taken_by_the_first_physics_step_after_it_once(bool throughMap, double frame)
    {
        var counter = _world.Spawn("counter").AddComponent(new StepCounter());
        if (throughMap)
        {
            _world.Engine.Input.Actions = BindingTests.Map();
        }

        _world.Step(3, 0.02);
        var steps0 = counter.Steps;
        _world.Input.Tap(Key.Q).Tap(Key.LeftControl).Queue((i, _) => i.TapMouseButton(MouseButton.Left));
        _world.Step(1, frame);
        Assert.Equal(frame > 0.02 ? 2 : 0, counter.Steps - steps0);
        _world.Step(4, frame);
        Assert.True(counter.Steps - steps0 >= 2);
        Assert.Equal(1, counter.Q);
        Assert.Equal(1, counter.Click);
        // Fire1 answers to the left button and left Ctrl, both pressed: one step saw it.
        Assert.Equal(1, counter.Fire);
        // Outside a step the frame's own flags still hold for the frame of the press only.
        Assert.False(_world.Engine.Input.GetKeyDown(Key.Q));
    }

    /// <summary>Writes down, step by step and frame by frame, whether R and the left button read as held.</summary>
    private sealed class HeldLog : Component
    {
        public string Steps = "", Frames = "";

        protected internal override void FixedUpdate() => Steps += Read();

        protected internal override void Update() => Frames += Read();

        private static char Read()
        {
            var key = FeralArena.Platform.Input.GetKey(Key.R);
            var button = FeralArena.Platform.Input.GetMouseButton(MouseButton.Left);
            Assert.Equal(key, button);
            return key ? 'H' : '-';
        }
    }

    // Each frame of the script: what happens before it (t tap, h press, r release, _ nothing)
    // and how long it is; one H or - per physics step and per frame of it.
    [Theory]
    [InlineData("t.04 _.02 _.02", "H---", "H--")] // a tap in a frame of two steps: only the first sees it
    [InlineData("t.01 _.01 _.02", "H-", "H--")] // in a frame of none: the next frame's step
    [InlineData("_.02 t.02 _.02", "-H-", "-H-")] // between the steps of two frames
    [InlineData("t.01 t.01 _.02", "H-", "HH-")] // two taps before a step: one held step
    [InlineData("h.01 r.02 _.02", "H-", "H--")] // pressed in a frame of no step, let go before the next
    [InlineData("h.04 _.04 r.02 _.02", "HHHH--", "HH--")] // held across steps: as it is
    [InlineData("h.01 _.01 r.02 _.02", "H--", "HH--")]
    public void A_key_or_button_let_go_before_a_step_saw_it_reads_as_held_in_the_first_step_after_its_press(string script, string steps, string frames)
    {
        foreach (var throughMap in new[] { false, true })
        {
            using var world = new TestWorld();
            if (throughMap)
            {
                world.Engine.Input.Actions = BindingTests.Map();
            }

            world.Step(3, 0.02);
            var log = world.Spawn("log").AddComponent(new HeldLog());
            world.Step(1, 0.02);
            log.Steps = log.Frames = "";
            foreach (var frame in script.Split(' '))
            {
                switch (frame[0])
                {
                    case 't':
                        world.Input.Tap(Key.R).Queue((i, _) => i.TapMouseButton(MouseButton.Left));
                        break;
                    case 'h':
                        world.Input.Hold(Key.R).Mouse(MouseButton.Left, true);
                        break;
                    case 'r':
                        world.Input.Release(Key.R).Mouse(MouseButton.Left, false);
                        break;
                }

                world.Step(1, double.Parse("0" + frame[1..], System.Globalization.CultureInfo.InvariantCulture));
            }

            Assert.Equal((steps, frames), (log.Steps, log.Frames));
        }
    }

    [Fact]
    public void Presses_between_frames_reach_the_input_once_each_whatever_their_length()
    {
        var device = new FakeDevice();
        var events = new ButtonEvents(device, [(Key.Q, CodeQ)]);
        var input = _world.Engine.Input;
        input.Actions = BindingTests.Map();

        // A key tapped between two frames: queued, up again by the frame.
        device.Pressed.Enqueue(CodeQ);
        events.Apply(input);
        Assert.True(input.RawKeyDown(Key.Q) && input.RawKeyUp(Key.Q) && !input.KeyHeldNow(Key.Q));

        // A click shorter than a frame: down at one poll of the wait, up at the next.
        Frame(input, () =>
        {
            device.Mouse[0] = true;
            events.AfterPoll();
            device.Mouse[0] = false;
            events.AfterPoll();
        }, events);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.False(input.MouseHeldNow(MouseButton.Left));

        // Held over two frames: one press, then held with no new press, then one release.
        device.Mouse[0] = true;
        Frame(input, () => events.AfterPoll(), events);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Frame(input, () => events.AfterPoll(), events);
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButton(MouseButton.Left));
        device.Mouse[0] = false;
        Frame(input, () => { }, events);
        Assert.True(input.GetMouseButtonUp(MouseButton.Left) && !input.GetMouseButtonDown(MouseButton.Left));

        // A key held, released and pressed again between two frames: a new press, still held.
        device.KeysDown.Add(CodeQ);
        Frame(input, () => { }, events);
        Frame(input, () => device.Pressed.Enqueue(CodeQ), events);
        Assert.True(input.RawKeyDown(Key.Q) && input.RawKey(Key.Q));
    }

    private static void Frame(InputState input, Action between, ButtonEvents events)
    {
        input.BeginFrame();
        between();
        events.Apply(input);
    }
}
