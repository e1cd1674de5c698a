using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// An exploding can (tagged "petrol"). Shots, the axe, fireballs and its own delayed start set it
/// off through <see cref="explosion_on"/>: a spray of fireballs, a push on every fireball it ever
/// made, and a bang. The can goes at the end of the frame, so two hits in one frame explode it twice.
/// </summary>
public class petrol_can : Component
{
    /// <summary>One fireball: a root with a <see cref="timer_destroy"/> and a child "Sphere" with a rigid body.</summary>
    public GameObject? fire_ball;

    /// <summary>Upper bound of the push each fireball gets.</summary>
    public float force = 600f;

    public int fireball_count = 8;

    public AudioClip? explosion;

    /// <summary>A sound object with an audio source, copied for the bang.</summary>
    public GameObject? Audio_on;

    /// <summary>Every fireball this can made; never cleared.</summary>
    [NoCopy]
    public List<GameObject> f_balls = [];

    /// <summary>Explode by itself 0.05 s after creation and stay.</summary>
    public bool Straight_start;

    public const float push_radius = 3f;
    public const int fireball_ticks = 200;

    /// <summary>How far the bang is heard (metres).</summary>
    public float explosion_distance = 60f;

    /// <summary>
    /// Most explosions of one can in one frame. A long frame runs several physics steps before the
    /// can is gone, and two cans would set each other off with every step, without end; further
    /// hits in that frame are dropped, as the engine drops steps past its own cap.
    /// </summary>
    public const int max_explosions_per_frame = 4;

    private RandomSource Random => GameObject.Scene!.Engine.Random;

    [NoCopy]
    private kit_tally? _tally;

    [NoCopy]
    private long _explosionFrame = -1;

    [NoCopy]
    private int _explosionsThisFrame;

    protected override void Awake() => _tally = kit_tally.Find();

    public virtual void explosion_on()
    {
        var frame = GameObject.Scene!.Engine.Time.FrameCount;
        if (frame != _explosionFrame)
        {
            _explosionFrame = frame;
            _explosionsThisFrame = 0;
        }

        if (++_explosionsThisFrame > max_explosions_per_frame)
        {
            return;
        }

        // A can hit twice in its last frame explodes twice, but it is one can.
        if (_tally is not null && f_balls.Count == 0)
        {
            _tally.cans_exploded++;
        }

        var at = Transform.Position;
        var rotation = Transform.Rotation;
        if (fire_ball is not null)
        {
            for (var i = 0; i < fireball_count; i++)
            {
                var offset = new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(0.3f, 0.5f), Random.Range(-0.5f, 0.5f));
                var ball = Instantiate(fire_ball, at + offset, rotation);
                if (ball.GetComponentInChildren<flame_script>(includeInactive: true) is { } flame)
                {
                    flame.source = this;
                }

                f_balls.Add(ball);
            }
        }

        // Walked by index: the list only grows, and older fireballs that are gone are skipped.
        for (var i = 0; i < f_balls.Count; i++)
        {
            var ball = f_balls[i];
            if (ball.IsDestroyed)
            {
                continue;
            }

            if (ball.GetComponent<timer_destroy>() is { } timer)
            {
                timer.ticks = fireball_ticks;
            }

            if (ball.Transform.Find("Sphere")?.GetComponent<RigidBody>() is { } body)
            {
                body.AddExplosionForce(Random.Range(0f, force), at, push_radius);
            }
        }

        if (Audio_on is not null)
        {
            var bang = Instantiate(Audio_on, at, rotation);
            if (bang.GetComponentInChildren<AudioSource>() is { } source)
            {
                source.Clip = explosion;
                source.Volume = 30f;
                source.MaxDistance = explosion_distance;
                source.Loop = false;
                source.Play();
            }
        }

        if (!Straight_start)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>Waits 0.05 s, then explodes.</summary>
    public IEnumerator<Wait> Execute_explosion_little_delay()
    {
        yield return Wait.Seconds(0.05f);
        explosion_on();
    }

    protected override void Start()
    {
        if (Straight_start)
        {
            StartRoutine(Execute_explosion_little_delay());
        }
    }
}
