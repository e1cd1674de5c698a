using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Moves the sea: its wave texture is a sum of a few waves that fit the tile, repainted each
/// frame from phases worked out once (no sine per texel), and the whole surface rises and falls
/// a few centimetres on a slow swell, covering and baring the foam along the beach.
/// </summary>
public sealed class SeaWaves : Component
{
    /// <summary>Texels along a side of the wave tile.</summary>
    public const int TileTexels = 64;

    /// <summary>Metres of the swell's rise and fall each side of the rest height.</summary>
    public float Swell = 0.07f;

    public Texture? Texture;

    public Transform? Sea;

    public Transform? Foam;

    // Waves across the tile: whole cycles along x and y (so the tile repeats), speed (radians a second), weight.
    private static readonly (int Kx, int Ky, float Speed, float Weight)[] s_waves =
    [
        (1, 2, 1.1f, 0.35f), (-2, 1, 1.6f, 0.25f), (3, -1, 2.3f, 0.2f), (1, 4, 2.9f, 0.12f), (-4, -3, 3.7f, 0.08f),
    ];

    private static readonly Color32[] s_ramp = MakeRamp();
    private static readonly float[][] s_sin = Phases(MathF.Sin);
    private static readonly float[][] s_cos = Phases(MathF.Cos);

    /// <summary>A wave tile at rest, to paint the sea with before the first frame moves it.</summary>
    public static Texture MakeTexture()
    {
        var t = new Texture(TileTexels, TileTexels, "sea") { Filter = FilterMode.Bilinear };
        Paint(t, 0f);
        return t;
    }

    protected override void Update()
    {
        var time = Time.Elapsed;
        if (Texture is not null)
        {
            Paint(Texture, time);
        }

        var rise = Swell * MathF.Sin(time * 0.9f);
        if (Sea is not null)
        {
            Sea.Position = new Vector3(0f, IslandGround.SeaLevel + rise, 0f);
        }

        if (Foam is not null)
        {
            // The foam trails the water a little, as a wash runs up and drains back.
            Foam.Position = new Vector3(0f, Swell * 0.6f * MathF.Sin((time * 0.9f) - 0.6f), 0f);
        }
    }

    private static void Paint(Texture t, float time)
    {
        var px = t.Pixels;
        Span<float> s = stackalloc float[s_waves.Length];
        Span<float> c = stackalloc float[s_waves.Length];
        for (var w = 0; w < s_waves.Length; w++)
        {
            s[w] = MathF.Sin(time * s_waves[w].Speed) * s_waves[w].Weight;
            c[w] = MathF.Cos(time * s_waves[w].Speed) * s_waves[w].Weight;
        }

        var last = s_ramp.Length - 1;
        for (var i = 0; i < px.Length; i++)
        {
            // sin(phase - wt) summed over the waves, as sin(a)cos(b) - cos(a)sin(b).
            var h = 0f;
            for (var w = 0; w < s.Length; w++)
            {
                h += (s_sin[w][i] * c[w]) - (s_cos[w][i] * s[w]);
            }

            // h is within -1..1; crests are sharpened so the light bands stay thin.
            var k = (h * 0.5f) + 0.5f;
            k *= k;
            px[i] = s_ramp[Math.Clamp((int)(k * last), 0, last)];
        }

        t.Apply();
    }

    private static float[][] Phases(Func<float, float> f)
    {
        var tables = new float[s_waves.Length][];
        for (var w = 0; w < s_waves.Length; w++)
        {
            var (kx, ky, _, _) = s_waves[w];
            var table = new float[TileTexels * TileTexels];
            for (var y = 0; y < TileTexels; y++)
            {
                for (var x = 0; x < TileTexels; x++)
                {
                    // A little of the neighbouring wave's phase bends the fronts, still periodic.
                    var phase = MathF.Tau * ((kx * x) + (ky * y)) / TileTexels;
                    phase += 0.6f * MathF.Sin(MathF.Tau * (x + (2 * y)) / TileTexels);
                    table[(y * TileTexels) + x] = f(phase);
                }
            }

            tables[w] = table;
        }

        return tables;
    }

    private static Color32[] MakeRamp()
    {
        var deep = Color.FromHex("#23689a");
        var mid = Color.FromHex("#3388b8");
        var crest = Color.FromHex("#7cc4da");
        var ramp = new Color32[64];
        for (var i = 0; i < ramp.Length; i++)
        {
            var v = i / (float)(ramp.Length - 1);
            var c = v < 0.7f ? Color.Lerp(deep, mid, v / 0.7f) : Color.Lerp(mid, crest, (v - 0.7f) / 0.3f);
            ramp[i] = c.ToColor32();
        }

        return ramp;
    }
}
