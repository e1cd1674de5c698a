using System.Numerics;

namespace FeralArena.Platform;

/// <summary>The scene's directional light (the sun): it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color = new(1f, 0.96f, 0.88f);

    /// <summary>Multiplies the colour; 1 is a clear day.</summary>
    public float Intensity = 1f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<RenderWorld>().Lights, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<RenderWorld>().Lights, this);
}
