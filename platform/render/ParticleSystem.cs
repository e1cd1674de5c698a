using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Where a particle's path crossed a collider.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, GameObject Other);

/// <summary>What a particle hit on its way from one point to the next.</summary>
public readonly record struct ParticleContact(Vector3 Point, Vector3 Normal, GameObject Other);

/// <summary>
/// Answers particle paths against colliders. One registered in <see cref="Engine.Services"/>
/// wins; otherwise the scene's physics world is asked, and without either particles fly on.
/// </summary>
public interface IParticleCollisionProvider
{
    /// <summary>The first collider on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    bool Linecast(Scene scene, Vector3 from, Vector3 to, out ParticleContact contact);
}

/// <summary>One live particle.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public float Rotation;
}

/// <summary>
/// Emits camera-facing particles from its object along its forward axis in a cone: bursts with
/// <see cref="Emit"/>, a steady stream while playing, size and colour over each particle's
/// life, gravity, and optional collision that reports to the object's components through
/// <see cref="Component.OnParticleCollision"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration = 1f;

    public bool Loop = true;

    public bool PlayOnAwake = true;

    /// <summary>A looping system starts as if it had run for a while, full of particles.</summary>
    public bool Prewarm;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime = 1f;

    /// <summary>Metres per second at emission.</summary>
    public float StartSpeed = 5f;

    /// <summary>Random extra speed up to this many metres per second.</summary>
    public float StartSpeedRandom;

    /// <summary>Metres across.</summary>
    public float StartSize = 0.3f;

    public Color StartColor = Color.White;

    /// <summary>Size multiplier at the end of a particle's life (1 keeps the size).</summary>
    public float EndSizeMultiplier = 1f;

    /// <summary>Colour at the end of a particle's life; null keeps the start colour.</summary>
    public Color? EndColor;

    /// <summary>Multiple of 9.81 m/s² pulling down.</summary>
    public float GravityModifier;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst;

    public int MaxParticles = 1000;

    /// <summary>Half-angle of the emission cone around the forward axis, degrees (0 a jet, 90 a half sphere, 180 all round).</summary>
    public float ShapeAngle = 25f;

    /// <summary>Emission points spread over a sphere of this radius (metres).</summary>
    public float ShapeRadius;

    /// <summary>Speed lost per second (0 none, 1 most).</summary>
    public float Drag;

    /// <summary>Particles test their paths against colliders and report what they hit.</summary>
    public bool Collision;

    /// <summary>Fraction of speed kept on a bounce.</summary>
    public float Bounce = 0.3f;

    /// <summary>Fraction of its life a particle loses when it hits something (1 kills it).</summary>
    public float LifetimeLossOnCollision = 1f;

    public Sprite? Sprite;

    public bool Additive;

    [NoCopy]
    private Particle[] _particles = [];

    [NoCopy]
    private int _count;

    [NoCopy]
    private bool _playing;

    [NoCopy]
    private float _time;

    [NoCopy]
    private float _emitDebt;

    [NoCopy]
    private readonly List<ParticleCollisionEvent> _events = [];

    [NoCopy]
    private readonly List<GameObject> _touched = [];

    public bool IsPlaying => _playing;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    /// <summary>
    /// Starts a cycle with its burst. A looping system that plays goes on; a one-shot system
    /// starts over, so a pooled hit effect shows again wherever it was moved.
    /// </summary>
    public void Play()
    {
        if (_playing && Loop)
        {
            return;
        }

        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        if (Burst > 0)
        {
            Emit(Burst);
        }

        if (Prewarm && Loop)
        {
            const float step = 1f / 30f;
            for (var t = 0f; t < StartLifetime; t += step)
            {
                Simulate(step);
            }

            _events.Clear();
            _touched.Clear();
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsAlive)
        {
            return;
        }

        Reserve();
        var rng = GameObject.Scene?.Engine.Random;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            var dir = ConeDirection(rng);
            var speed = StartSpeed + (StartSpeedRandom * (rng?.Value ?? 0.5f));
            var offset = ShapeRadius > 0f && rng is not null ? rng.InsideUnitSphere() * ShapeRadius : Vector3.Zero;
            _particles[_count++] = new Particle
            {
                Position = pos + Vector3.Transform(offset, rot),
                Velocity = Vector3.Transform(dir, rot) * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, StartLifetime),
                Size = StartSize,
                Color = StartColor,
                Rotation = (rng?.Value ?? 0f) * 360f,
            };
        }
    }

    /// <summary>
    /// Copies this frame's collision events with <paramref name="other"/> into <paramref name="into"/>
    /// (cleared first) and returns how many there were.
    /// </summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> into)
    {
        into.Clear();
        foreach (var e in _events)
        {
            if (ReferenceEquals(e.Other, other))
            {
                into.Add(e);
            }
        }

        return into.Count;
    }

    /// <summary>
    /// A sphere round every live particle, their sprites included, for culling against the view;
    /// false when none is alive.
    /// </summary>
    internal bool LiveBounds(out Vector3 centre, out float radius)
    {
        if (_count == 0)
        {
            centre = Transform.Position;
            radius = 0f;
            return false;
        }

        var min = _particles[0].Position;
        var max = min;
        var size = 0f;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            size = MathF.Max(size, p.Size);
        }

        centre = (min + max) * 0.5f;
        radius = ((max - min).Length() * 0.5f) + (size * MathF.Max(1f, EndSizeMultiplier) * 0.71f);
        return true;
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    internal void Appearance(in Particle p, out float size, out Color color)
    {
        var k = Mathx.Clamp01(p.Age / p.Lifetime);
        size = p.Size * Mathx.LerpUnclamped(1f, EndSizeMultiplier, k);
        color = EndColor is { } end ? Color.Lerp(p.Color, end, k) : p.Color;
    }

    protected internal override void Awake()
    {
        // Sized when the object comes into play, so a copy allocates in the frame that makes it
        // and never later, when it first emits.
        Reserve();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<RenderWorld>().Particles, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<RenderWorld>().Particles, this);

    /// <summary>Advances every particle; the render world calls it once a frame.</summary>
    internal void Simulate(float dt)
    {
        _events.Clear();
        _touched.Clear();
        if (dt <= 0f)
        {
            return;
        }

        if (_playing)
        {
            _time += dt;
            _emitDebt += EmissionRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            if (_time >= Duration)
            {
                if (Loop)
                {
                    _time %= MathF.Max(Duration, 1e-3f);
                }
                else
                {
                    _playing = false;
                }
            }
        }

        var scene = GameObject.Scene;
        var provider = Collision ? scene?.Engine.Services.Get<IParticleCollisionProvider>() ?? PhysicsParticleCollision.For(scene) : null;
        var gravity = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        var keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            var next = p.Position + (p.Velocity * dt);
            if (provider is not null && scene is not null && provider.Linecast(scene, p.Position, next, out var hit))
            {
                _events.Add(new ParticleCollisionEvent(hit.Point, hit.Normal, p.Velocity, hit.Other));
                if (!_touched.Contains(hit.Other))
                {
                    _touched.Add(hit.Other);
                }

                var n = hit.Normal.LengthSquared() > 0f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
                p.Velocity = Vector3.Reflect(p.Velocity, n) * Bounce;
                next = hit.Point + (n * 0.01f);
                p.Age += p.Lifetime * LifetimeLossOnCollision;
            }

            p.Position = next;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            i++;
        }

        for (var t = 0; t < _touched.Count; t++)
        {
            HookDispatch.CallOnActive(GameObject, nameof(OnParticleCollision), static (c, other) => c.OnParticleCollision(other), _touched[t]);
        }
    }

    /// <summary>
    /// Sizes the particle store for <see cref="MaxParticles"/> now (it is otherwise sized at the
    /// first emission), so effects that wait switched off until play allocate nothing when they start.
    /// </summary>
    public void Reserve()
    {
        var max = Math.Max(1, MaxParticles);
        if (_particles.Length != max)
        {
            var grown = new Particle[max];
            _count = Math.Min(_count, max);
            Array.Copy(_particles, grown, _count);
            _particles = grown;
            // Room for a contact per particle, so a step with more contacts than ever before
            // does not grow the lists in the middle of play.
            if (Collision)
            {
                _events.EnsureCapacity(max);
                _touched.EnsureCapacity(max);
            }
        }

        // A frame reports at most one collision per particle: sized with the store, the reports never grow mid-fight.
        if (Collision && _events.Capacity < max)
        {
            _events.Capacity = max;
            _touched.Capacity = max;
        }
    }

    /// <summary>
    /// Sizes the store of every system under <paramref name="root"/>, switched off ones too: an
    /// object's effects that wait for an event then start without allocating. Call it where the
    /// object is made; it allocates a list.
    /// </summary>
    public static void ReserveAll(GameObject root)
    {
        var systems = new List<ParticleSystem>();
        root.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var s in systems)
        {
            s.Reserve();
        }
    }

    private Vector3 ConeDirection(RandomSource? rng)
    {
        if (rng is null || ShapeAngle <= 0f)
        {
            return Vector3.UnitZ;
        }

        // Uniform over the spherical cap of the cone's half-angle.
        var cosMax = MathF.Cos(Math.Min(ShapeAngle, 180f) * Mathx.Deg2Rad);
        var z = 1f - (rng.Value * (1f - cosMax));
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var phi = rng.Value * MathF.PI * 2f;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}

/// <summary>Particle paths against the scene's physics colliders (triggers ignored).</summary>
internal sealed class PhysicsParticleCollision : IParticleCollisionProvider
{
    private static readonly PhysicsParticleCollision s_instance = new();

    /// <summary>The physics answer when the scene has a physics world, else null.</summary>
    public static IParticleCollisionProvider? For(Scene? scene) => scene?.FindSystem<PhysicsWorld>() is null ? null : s_instance;

    public bool Linecast(Scene scene, Vector3 from, Vector3 to, out ParticleContact contact)
    {
        contact = default;
        var world = scene.FindSystem<PhysicsWorld>();
        var d = to - from;
        var len = d.Length();
        if (world is null || len < 1e-6f || !world.Raycast(from, d / len, out var hit, len) || hit.Collider is null)
        {
            return false;
        }

        contact = new ParticleContact(hit.Point, hit.Normal, hit.Collider.GameObject);
        return true;
    }
}
