using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Pushes the scene's fog back while its object is active and brings it in again when it is not.</summary>
public sealed class FogDistance : Component
{
    /// <summary>Fog start and end (metres) while active.</summary>
    public float NearStart = 45f;

    public float FarEnd = 190f;

    /// <summary>Fog start and end (metres) while inactive.</summary>
    public float ShortStart = 25f;

    public float ShortEnd = 100f;

    protected override void OnEnable() => Apply(NearStart, FarEnd);

    protected override void OnDisable() => Apply(ShortStart, ShortEnd);

    private void Apply(float start, float end)
    {
        if (GameObject.Scene is { } scene)
        {
            var settings = RenderSettings.Of(scene);
            settings.FogStart = start;
            settings.FogEnd = end;
        }
    }
}
