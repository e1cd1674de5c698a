using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>A laser dot: where the emitter's beam meets a surface, facing out of it.</summary>
public sealed class laser_script : Component
{
    /// <summary>The dot.</summary>
    public GameObject? point;

    /// <summary>The emitter; its forward axis is the beam.</summary>
    public GameObject? originShooting;

    /// <summary>A second object placed like the dot.</summary>
    public GameObject? start_laser;

    [NoCopy]
    private RaycastHit _hit;

    protected override void Update()
    {
        if (originShooting is null)
        {
            return;
        }

        var from = originShooting.Transform;
        if (!Physics.Raycast(from.Position, from.Forward, out _hit, float.PositiveInfinity, YardBuilder.RayMask))
        {
            return;
        }

        var facing = Mathx.LookRotation(_hit.Normal);
        point?.Transform.SetPositionAndRotation(_hit.Point, facing);
        start_laser?.Transform.SetPositionAndRotation(_hit.Point, facing);
    }
}
