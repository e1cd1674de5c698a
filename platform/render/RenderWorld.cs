namespace FeralArena.Platform;

/// <summary>
/// Everything of one scene that draws: cameras, lights, mesh renderers, billboards, lines and
/// particle systems register here while enabled, so the renderer never searches the scene.
/// </summary>
public sealed class RenderWorld : SceneSystem
{
    internal readonly List<Camera> Cameras = [];
    internal readonly List<Light> Lights = [];
    internal readonly List<MeshRenderer> MeshRenderers = [];
    internal readonly List<Billboard> Billboards = [];
    internal readonly List<LineRenderer> Lines = [];
    internal readonly List<ParticleSystem> Particles = [];

    /// <summary>Light, fog and sky of this scene.</summary>
    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => MeshRenderers;

    public override int Order => 100;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (c.Tag == "MainCamera")
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>The brightest enabled directional light, or null for the settings' default sun.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in Lights)
            {
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    protected internal override void Present(float dt)
    {
        for (var i = 0; i < Particles.Count; i++)
        {
            Particles[i].Simulate(dt);
        }
    }

    internal static void Add<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    internal static void Remove<T>(List<T> list, T item)
        where T : class => list.Remove(item);
}

/// <summary>Per-scene light, fog and sky; read it with <c>RenderSettings.Of(scene)</c>.</summary>
public sealed class RenderSettings
{
    public static RenderSettings Of(Scene scene) => scene.GetSystem<RenderWorld>().Settings;

    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.70f, 0.80f, 0.90f);

    /// <summary>Distance (metres) where fog begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 160f;

    /// <summary>Sky colour straight up, at the horizon and below it.</summary>
    public Color SkyTop { get; set; } = new(0.30f, 0.52f, 0.86f);

    public Color SkyHorizon { get; set; } = new(0.70f, 0.80f, 0.90f);

    public Color SkyGround { get; set; } = new(0.36f, 0.36f, 0.34f);

    /// <summary>Share of the sky a cloud layer covers, 0 (clear, the default) to 1.</summary>
    public float CloudCover { get; set; }

    /// <summary>Size of the clouds: noise cycles per unit of the cloud layer (larger: smaller clouds).</summary>
    public float CloudScale { get; set; } = 2f;

    /// <summary>How far the cloud layer has drifted, in its own units; move it to let the clouds sail.</summary>
    public System.Numerics.Vector2 CloudOffset { get; set; }

    public Color CloudColor { get; set; } = new(0.97f, 0.97f, 0.98f);

    /// <summary>Sun used when the scene has no enabled <see cref="Light"/>.</summary>
    public System.Numerics.Vector3 DefaultSunDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.6f));

    /// <summary>The sun casts shadows (a shadow map drawn every frame); off costs nothing.</summary>
    public bool Shadows { get; set; }

    /// <summary>Metres ahead of the camera that get shadows; they fade out towards it.</summary>
    public float ShadowDistance { get; set; } = 40f;

    /// <summary>Texels along each side of the shadow map.</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>Metres beyond the shadowed part of the view, towards the sun, where casters still throw shadows into it.</summary>
    public float ShadowCasterReach { get; set; } = 40f;
}
