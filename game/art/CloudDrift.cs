using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The sky's cloud layer while its object is active (the high graphics setting): covers the sky
/// by <see cref="Cover"/> and sails it with the wind; inactive, the sky is clear and its shader
/// does no cloud work.
/// </summary>
public sealed class CloudDrift : Component
{
    /// <summary>Share of the sky covered, 0 to 1.</summary>
    public float Cover = 0.45f;

    /// <summary>Cloud-layer units a second (the sky's own units; 1 is about one cloud).</summary>
    public Vector2 Wind = new(0.012f, 0.004f);

    protected override void OnEnable() => SetCover(Cover);

    protected override void OnDisable() => SetCover(0f);

    protected override void Update()
    {
        if (GameObject.Scene is { } scene)
        {
            var s = RenderSettings.Of(scene);
            s.CloudOffset += Wind * Time.DeltaTime;
        }
    }

    private void SetCover(float cover)
    {
        if (GameObject.Scene is { } scene)
        {
            RenderSettings.Of(scene).CloudCover = cover;
        }
    }
}
