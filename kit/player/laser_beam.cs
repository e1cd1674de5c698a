using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The laser's beam: a thin red line from the emitter to the dot, which <see cref="laser_script"/>
/// has put where the beam meets a surface.
/// </summary>
public sealed class laser_beam : Component
{
    public GameObject? emitter, dot, beam;

    /// <summary>The beam's thickness (units).</summary>
    public float width = 0.004f;

    protected override void LateUpdate()
    {
        if (emitter is null || dot is null || beam is null)
        {
            return;
        }

        var from = emitter.Transform.Position;
        var to = dot.Transform.Position;
        var way = to - from;
        var length = way.Length();
        if (length < 1e-3f)
        {
            return;
        }

        var t = beam.Transform;
        t.SetPositionAndRotation(from + (way * 0.5f), Mathx.LookRotation(way / length));
        t.LocalScale = new Vector3(width, width, length) / MathF.Max(1e-4f, emitter.Transform.LossyScale.X);
    }
}
