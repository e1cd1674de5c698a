using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>The surfaces the impact pools serve, one effect look and one sound each.</summary>
public enum ImpactSurface
{
    Stone,
    Dirt,
    Wood,
    Metall,
    Glass,
    Blood,
}

/// <summary>
/// The kit's impact effects, all made in code: particle sprites, a look per surface built from
/// two or three particle systems, an impact sound synthesised per surface, and the flat blood
/// stain. The pool objects of <see cref="recyle_inst"/> are made here.
/// </summary>
public static class ImpactArt
{
    /// <summary>Sprites shared by every effect of one build.</summary>
    public sealed class Sprites
    {
        public required Sprite Puff { get; init; }

        public required Sprite Spark { get; init; }

        public required Sprite Chip { get; init; }

        public required Sprite Splinter { get; init; }

        public required Sprite Drop { get; init; }
    }

    private static readonly Lazy<Sprites> s_shared = new(MakeSprites);

    /// <summary>
    /// One set for every effect of the process (props, fireballs, creatures and impact pools), so
    /// all of them draw from one texture; nothing ever writes to it.
    /// </summary>
    public static Sprites Shared => s_shared.Value;

    /// <summary>On one sheet: fire, smoke, sparks and debris fly together by the hundred, and drawn from one texture they go to the GPU together.</summary>
    private static Sprites MakeSprites()
    {
        var s = SpriteSheet.Pack("impact_sheet", Soft("impact_puff", 32, 0.55f), Soft("impact_spark", 16, 1f), Chip(), Splinter(), Soft("impact_drop", 16, 0.95f));
        return new() { Puff = s[0], Spark = s[1], Chip = s[2], Splinter = s[3], Drop = s[4] };
    }

    /// <summary>One effect object of a particle pool: its systems, unplayed, and its impact sound.</summary>
    public static GameObject MakeEffect(ImpactSurface surface, Sprites sprites, AudioClip sound, string name, Transform? parent)
    {
        var root = new GameObject(name, parent);
        switch (surface)
        {
            case ImpactSurface.Stone:
                System(root, sprites.Puff, burst: 12, life: 1.1f, speed: 1f, speedRandom: 1.2f, size: 0.24f, grow: 3.6f,
                    new Color(0.74f, 0.72f, 0.68f, 0.8f), new Color(0.58f, 0.56f, 0.53f, 0f), gravity: -0.04f, angle: 40f, drag: 2.5f);
                System(Child(root, "chips"), sprites.Chip, burst: 10, life: 0.6f, speed: 2.5f, speedRandom: 3f, size: 0.07f, grow: 0.8f,
                    new Color(0.3f, 0.29f, 0.28f), new Color(0.24f, 0.23f, 0.22f), gravity: 1.5f, angle: 45f, drag: 1.5f, collide: true);
                break;
            case ImpactSurface.Dirt:
                System(root, sprites.Puff, burst: 12, life: 1.2f, speed: 1.2f, speedRandom: 1.4f, size: 0.28f, grow: 3.6f,
                    new Color(0.56f, 0.45f, 0.32f, 0.8f), new Color(0.38f, 0.3f, 0.21f, 0f), gravity: 0.05f, angle: 30f, drag: 2f);
                System(Child(root, "clods"), sprites.Chip, burst: 18, life: 0.75f, speed: 3f, speedRandom: 4f, size: 0.09f, grow: 0.7f,
                    new Color(0.3f, 0.22f, 0.14f), new Color(0.24f, 0.18f, 0.11f), gravity: 1.6f, angle: 28f, collide: true);
                break;
            case ImpactSurface.Wood:
                System(root, sprites.Puff, burst: 9, life: 0.9f, speed: 0.9f, speedRandom: 0.8f, size: 0.2f, grow: 3f,
                    new Color(0.84f, 0.72f, 0.52f, 0.75f), new Color(0.6f, 0.5f, 0.35f, 0f), gravity: 0.1f, angle: 35f, drag: 2.5f);
                System(Child(root, "splinters"), sprites.Splinter, burst: 12, life: 0.8f, speed: 3f, speedRandom: 3.5f, size: 0.18f, grow: 0.9f,
                    new Color(0.86f, 0.68f, 0.44f), new Color(0.62f, 0.46f, 0.28f), gravity: 1.4f, angle: 50f, collide: true);
                break;
            case ImpactSurface.Metall:
                System(root, sprites.Spark, burst: 24, life: 0.45f, speed: 5f, speedRandom: 7f, size: 0.08f, grow: 0.4f,
                    new Color(1f, 0.95f, 0.7f), new Color(1f, 0.45f, 0.1f, 0.2f), gravity: 1.2f, angle: 60f, drag: 1f, additive: true, collide: true);
                System(Child(root, "flash"), sprites.Spark, burst: 2, life: 0.08f, speed: 0f, speedRandom: 0f, size: 0.7f, grow: 0.3f,
                    new Color(1f, 0.85f, 0.55f), new Color(1f, 0.6f, 0.2f, 0f), gravity: 0f, angle: 0f, additive: true);
                System(Child(root, "smoke"), sprites.Puff, burst: 5, life: 0.8f, speed: 0.6f, speedRandom: 0.5f, size: 0.16f, grow: 3f,
                    new Color(0.5f, 0.5f, 0.53f, 0.6f), new Color(0.35f, 0.35f, 0.38f, 0f), gravity: -0.05f, angle: 30f, drag: 2f);
                break;
            case ImpactSurface.Glass:
                System(root, sprites.Chip, burst: 16, life: 0.9f, speed: 3f, speedRandom: 3f, size: 0.08f, grow: 0.8f,
                    new Color(0.82f, 0.93f, 1f, 0.85f), new Color(0.7f, 0.85f, 0.95f, 0.3f), gravity: 1.5f, angle: 50f, collide: true);
                System(Child(root, "glints"), sprites.Spark, burst: 6, life: 0.25f, speed: 2f, speedRandom: 2f, size: 0.08f, grow: 0.3f,
                    new Color(1f, 1f, 1f), new Color(0.8f, 0.9f, 1f, 0f), gravity: 0.5f, angle: 60f, additive: true);
                break;
            default:
                // The drops land: each one that touches a surface leaves a stain (blood_floor_particle).
                // Small drops and a thin mist: a shot from a step away sprays droplets past the
                // eye, not discs the width of the screen.
                System(root, sprites.Drop, burst: 24, life: 1.2f, speed: 2f, speedRandom: 3f, size: 0.045f, grow: 0.7f,
                    new Color(0.55f, 0.03f, 0.03f), new Color(0.32f, 0f, 0f), gravity: 1.3f, angle: 35f, collide: true);
                System(Child(root, "mist"), sprites.Puff, burst: 4, life: 0.45f, speed: 0.6f, speedRandom: 0.5f, size: 0.12f, grow: 1.8f,
                    new Color(0.6f, 0.06f, 0.05f, 0.45f), new Color(0.4f, 0f, 0f, 0f), gravity: 0.2f, angle: 30f, drag: 3f);
                break;
        }

        root.AddComponent(new AudioSource { Clip = sound, PlayOnAwake = false, SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 45f, Volume = 0.7f });
        return root;
    }

    /// <summary>A flat stain lying on the surface it is turned to face (forward axis along the normal).</summary>
    public static GameObject MakeStain(Material material, string name, Transform? parent, float size, float roll = 0f)
    {
        var root = new GameObject(name, parent);
        var face = new GameObject("stain", root.Transform);
        // The quad faces -z; turned round it faces out of the surface, lifted off it against flicker.
        face.Transform.LocalPosition = new Vector3(0f, 0f, 0.015f);
        face.Transform.LocalEulerAngles = new Vector3(0f, 180f, roll);
        face.Transform.LocalScale = new Vector3(size, size, 1f);
        face.AddComponent(new MeshRenderer { Mesh = Mesh.Quad(), Materials = [material], CastShadows = false });
        return root;
    }

    /// <summary>A dark, irregular splat with drops round it; the colour's alpha sends it to the blended pass.</summary>
    public static Material MakeStainMaterial(int seed)
    {
        var t = new Texture(64, 64, "blood_stain");
        t.Fill(Color.Clear);
        var rng = new RandomSource(seed);
        var deep = new Color(0.36f, 0.02f, 0.02f, 0.95f);
        t.FillCircle(32f, 32f, 15f, deep);
        for (var i = 0; i < 9; i++)
        {
            var a = rng.Value * MathF.PI * 2f;
            var r = 8f + (rng.Value * 10f);
            t.FillCircle(32f + (MathF.Cos(a) * r), 32f + (MathF.Sin(a) * r), 4f + (rng.Value * 5f), deep);
        }

        for (var i = 0; i < 10; i++)
        {
            var a = rng.Value * MathF.PI * 2f;
            var r = 22f + (rng.Value * 8f);
            t.FillCircle(32f + (MathF.Cos(a) * r), 32f + (MathF.Sin(a) * r), 1f + (rng.Value * 1.8f), deep);
        }

        t.FillCircle(30f, 30f, 7f, new Color(0.5f, 0.05f, 0.04f, 0.5f));
        t.Apply();
        return new Material(new Color(1f, 1f, 1f, 0.98f), t) { Name = "blood_stain" };
    }

    /// <summary>The impact sound of a surface: a short noise burst shaped to the material.</summary>
    public static AudioClip MakeSound(ImpactSurface surface, int seed) => surface switch
    {
        // A hard crack with a gritty tail.
        ImpactSurface.Stone => Synth.Clip("impact_stone", Synth.Normalize(Synth.Mix(
            Synth.Decay(Synth.HighPass(Synth.Noise(0.18f, 1f, seed), 1800f), 18f),
            Synth.Decay(Synth.LowPass(Synth.Noise(0.22f, 0.6f, seed + 1), 900f), 10f)), 0.8f)),

        // A dull, low thump of soil.
        ImpactSurface.Dirt => Synth.Clip("impact_dirt", Synth.Normalize(Synth.Mix(
            Synth.Decay(Synth.LowPass(Synth.Noise(0.2f, 1f, seed), 500f), 9f),
            Synth.Decay(Synth.Sweep(120f, 60f, 0.12f, Wave.Sine, 0.5f), 10f)), 0.7f)),

        // A hollow knock with the rasp of splitting grain.
        ImpactSurface.Wood => Synth.Clip("impact_wood", Synth.Normalize(Synth.Mix(
            Synth.Decay(Synth.Sweep(420f, 300f, 0.16f, Wave.Triangle, 0.8f), 14f),
            Synth.Decay(Synth.Sweep(690f, 520f, 0.1f, Wave.Sine, 0.35f), 18f),
            Synth.Decay(Synth.LowPass(Synth.HighPass(Synth.Noise(0.14f, 0.6f, seed), 600f), 3000f), 16f)), 0.8f)),

        // An inharmonic ring: three partials that fade at their own rates, over a click.
        ImpactSurface.Metall => Synth.Clip("impact_metall", Synth.Normalize(Synth.Mix(
            Synth.Decay(Synth.Tone(1230f, 0.45f, Wave.Sine, 0.6f), 7f),
            Synth.Decay(Synth.Tone(2710f, 0.35f, Wave.Sine, 0.4f), 10f),
            Synth.Decay(Synth.Tone(4170f, 0.25f, Wave.Sine, 0.25f), 14f),
            Synth.Decay(Synth.HighPass(Synth.Noise(0.05f, 0.9f, seed), 2500f), 20f)), 0.75f)),

        // Bright tinkling shards.
        ImpactSurface.Glass => Synth.Clip("impact_glass", Synth.Normalize(Synth.Mix(
            Synth.Decay(Synth.HighPass(Synth.Noise(0.3f, 1f, seed), 4000f), 8f),
            Synth.Decay(Synth.Tone(3100f, 0.3f, Wave.Sine, 0.3f), 9f),
            Synth.Decay(Synth.Tone(4650f, 0.2f, Wave.Sine, 0.2f), 12f)), 0.7f)),

        // A wet, soft slap.
        _ => Synth.Clip("impact_blood", Synth.Normalize(Synth.Mix(
            Synth.Decay(Synth.LowPass(Synth.Noise(0.16f, 1f, seed), 1200f), 11f),
            Synth.Decay(Synth.Sweep(200f, 80f, 0.12f, Wave.Sine, 0.6f), 12f)), 0.7f)),
    };

    private static GameObject Child(GameObject root, string name) => new(name, root.Transform);

    internal static void System(GameObject on, Sprite sprite, int burst, float life, float speed, float speedRandom, float size, float grow,
        Color start, Color end, float gravity, float angle, float drag = 0f, bool additive = false, bool collide = false) =>
        on.AddComponent(new ParticleSystem
        {
            Loop = false,
            PlayOnAwake = false,
            Duration = 0.1f,
            EmissionRate = 0f,
            Burst = burst,
            MaxParticles = burst * 2,
            StartLifetime = life,
            StartSpeed = speed,
            StartSpeedRandom = speedRandom,
            StartSize = size,
            EndSizeMultiplier = grow,
            StartColor = start,
            EndColor = end,
            GravityModifier = gravity,
            ShapeAngle = angle,
            ShapeRadius = 0.02f,
            Drag = drag,
            Additive = additive,
            Collision = collide,
            Bounce = 0.3f,
            LifetimeLossOnCollision = 0.25f,
            Sprite = sprite,
        });

    /// <summary>A round blob fading from the centre; <paramref name="core"/> is how much of it stays solid.</summary>
    private static Sprite Soft(string name, int size, float core)
    {
        var t = new Texture(size, size, name);
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / (size / 2f);
                var a = d >= 1f ? 0f : d <= core ? 1f - (0.3f * d) : (1f - d) / MathF.Max(1e-3f, 1f - core) * (1f - (0.3f * core));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Mathx.Clamp01(a)));
            }
        }

        t.Apply();
        return new Sprite(t) { Name = name };
    }

    /// <summary>An irregular chip of grit.</summary>
    private static Sprite Chip()
    {
        var t = new Texture(16, 16, "impact_chip");
        t.Fill(Color.Clear);
        t.FillEllipse(8f, 8f, 6f, 4.5f, Color.White);
        t.FillCircle(5f, 6f, 3.5f, Color.White);
        t.FillCircle(11f, 10f, 3f, Color.White);
        t.Apply();
        return new Sprite(t) { Name = "impact_chip" };
    }

    /// <summary>A long thin sliver; the particle's random turn points it every way.</summary>
    private static Sprite Splinter()
    {
        var t = new Texture(32, 32, "impact_splinter");
        t.Fill(Color.Clear);
        t.DrawLine(4f, 27f, 28f, 5f, 2.6f, Color.White);
        t.DrawLine(9f, 24f, 20f, 13f, 3.6f, Color.White);
        t.Apply();
        return new Sprite(t) { Name = "impact_splinter" };
    }
}
