using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>Makes the light on its object waver like firelight: two beating waves, each light out of step with the others.</summary>
public sealed class fire_flicker : Component
{
    public float depth = 0.35f;

    [NoCopy]
    private Light? _light;

    [NoCopy]
    private float _base;

    [NoCopy]
    private float _phase;

    protected override void Awake()
    {
        _light = GetComponent<Light>();
        _base = _light?.Intensity ?? 0f;
        _phase = GameObject.Scene!.Engine.Random.Range(0f, 10f);
    }

    protected override void Update()
    {
        if (_light is null)
        {
            return;
        }

        var t = (float)Engine.Current.Time.ElapsedPrecise + _phase;
        var wave = (0.6f * MathF.Sin(t * 11.3f)) + (0.4f * MathF.Sin((t * 23.9f) + 1.7f));
        _light.Intensity = _base * (1f - (depth * 0.5f) + (depth * 0.5f * wave));
    }
}
