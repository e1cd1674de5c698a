using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Lets the sun cast shadows while its object is active (the high graphics setting), and stops it when not.</summary>
public sealed class SunShadows : Component
{
    protected override void OnEnable() => Apply(true);

    protected override void OnDisable() => Apply(false);

    private void Apply(bool on)
    {
        if (GameObject.Scene is { } scene)
        {
            RenderSettings.Of(scene).Shadows = on;
        }
    }
}
