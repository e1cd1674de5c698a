using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Sails the sky's cloud layer along with the wind while its object is active.</summary>
public sealed class CloudDrift : Component
{
    /// <summary>Cloud-layer units a second (the sky's own units; 1 is about one cloud).</summary>
    public Vector2 Wind = new(0.012f, 0.004f);

    protected override void Update()
    {
        if (GameObject.Scene is { } scene)
        {
            var s = RenderSettings.Of(scene);
            s.CloudOffset += Wind * Time.DeltaTime;
        }
    }
}
