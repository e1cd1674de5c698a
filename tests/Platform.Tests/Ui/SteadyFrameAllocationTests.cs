/*
 * Guards against per-frame garbage by running a busy scene and requiring that this thread
 * allocates zero managed bytes over 600 frames. The scene mixes a dragged slider, a tapped button,
 * a radial bar, a label, colliding particles, fifty boxes and one-shot sounds. Busy drives the
 * sound, the bar and the emitter's rotation from inside the frame, Ground answers collision
 * queries, and an input callback plays two fingers. The warm-up frames must run before the first
 * reading.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Ui;

public class SteadyFrameAllocationTests
{
    /// <summary>Fires a one-shot every tenth frame and spins a particle emitter.</summary>
    private sealed class Busy : Component
    {
        /// <summary>
        /// Source and Bar must be set before the first Update, which dereferences them unchecked.
        /// </summary>
        public AudioSource? Source;
        public AudioClip? Clip;
        public Image? Bar;
        private int _frame;

        protected internal override void Update()
        {
            if (++_frame % 10 == 0)
            {
                Source!.PlayOneShot(Clip);
            }

            // Climbs from 0.01 to 0.99 and drops to 0 on every hundredth frame, so the fill
            // differs from one frame to the next.
            Bar!.FillAmount = (_frame % 100) / 100f;
            Transform.Rotate(new Vector3(0, 3, 0));
        }
    }

    private sealed class Ground : IParticleCollisionProvider
    {
        public GameObject? Owner;

        /// <summary>
        /// Acts as a floor at Y = 0 that is hit only from above: a segment from Y 0.1 to -0.2 hits,
        /// while one that starts below 0 or ends exactly at 0 does not. The contact takes X and Z
        /// from the segment's end.
        /// </summary>
        public bool Linecast(Scene scene, Vector3 from, Vector3 to, out ParticleContact contact)
        {
            contact = default;
            if (from.Y < 0f || to.Y >= 0f)
            {
                return false;
            }

            contact = new ParticleContact(to with { Y = 0f }, Vector3.UnitY, Owner!);
            return true;
        }
    }

    [Fact]
    public void Pointer_routing_widgets_particles_and_audio_allocate_nothing_in_steady_frames()
    {
        using var ui = new UiFixture();
        var slider = ui.Widget("slider", new Vector2(0.5f), new Vector2(0.5f), new Vector2(800, 40), Vector2.Zero).AddComponent(new Slider());
        var clicks = 0;
        var button = ui.Widget("button", new Vector2(0.2f), new Vector2(0.2f), new Vector2(200, 100), Vector2.Zero).AddComponent<Button>();
        button.OnClick.Add(() => clicks++);
        var moves = 0;
        slider.OnValueChanged.Add(_ => moves++);
        var bar = ui.Widget("bar", new Vector2(0.8f), new Vector2(0.8f), new Vector2(200, 40), Vector2.Zero).GetComponent<Image>()!;
        bar.FillMethod = FillMethod.Radial360;
        ui.Widget("label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, image: false).AddComponent(new Text { Value = "HUD" });

        var ground = new GameObject("ground");
        ui.World.Engine.Services.Set<IParticleCollisionProvider>(new Ground { Owner = ground });
        var fx = new GameObject("fx");
        fx.Transform.Position = new Vector3(0, 1, 0);
        // 200 particles a second living at most one second keep about 200 alive, well under the
        // cap of 500.
        fx.AddComponent(new ParticleSystem { EmissionRate = 200f, StartLifetime = 1f, GravityModifier = 1f, Collision = true, LifetimeLossOnCollision = 0.3f, EndColor = Color.Clear, MaxParticles = 500 });
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        var source = cam.AddComponent(new AudioSource { PlayOnAwake = false });
        fx.AddComponent(new Busy { Source = source, Clip = Synth.ClickSound(), Bar = bar });
        for (var i = 0; i < 50; i++)
        {
            new GameObject($"box{i}").AddComponent(new MeshRenderer { Mesh = Mesh.Box() });
        }

        var sliderRect = slider.GetComponent<RectTransform>()!.GetScreenRect();
        var buttonAt = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var frame = 0;
        ui.World.Input.EveryFrame = (input, _) =>
        {
            frame++;
            // Finger 1 drags the slider to and fro; finger 2 taps the button every few frames.
            var x = sliderRect.X + (sliderRect.Width * ((frame % 50) / 50f));
            // Finger 1 goes down on the first frame and is never lifted. It moves 2% of the track
            // a frame up to 98%, then jumps back to the left edge, so its position changes on each
            // frame.
            input.AddPointerEvent(new PointerEvent(1, frame == 1 ? PointerPhase.Down : PointerPhase.Move, new Vector2(x, sliderRect.Center.Y)));
            // Held for three frames, then up for three. Over 800 frames that makes 132 whole taps,
            // since the release on frame 3 has no press before it.
            if (frame % 6 == 0)
            {
                input.AddPointerEvent(new PointerEvent(2, PointerPhase.Down, buttonAt));
            }
            else if (frame % 6 == 3)
            {
                input.AddPointerEvent(new PointerEvent(2, PointerPhase.Up, buttonAt));
            }
        };

        // Lets buffers grow and the particle count level off: at 0.02 s a frame this is 4 s, or
        // four full particle lifetimes.
        ui.World.Step(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.World.Step(600);
        // The counter only rises, so a collection between the readings cannot hide an allocation.
        // It is read before the asserts, whose messages allocate.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would prove little if the input never arrived, so both handlers must have run
        // often.
        Assert.True(clicks > 100, $"{clicks} clicks");
        Assert.True(moves > 500, $"{moves} slider changes");
        Assert.Empty(ui.World.Errors);
    }
}
