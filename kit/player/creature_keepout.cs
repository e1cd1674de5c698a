using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The player and the living creatures do not collide (standing on a head, being lifted and
/// carried by the pack); instead every physics step a creature closer than <see cref="keep"/>
/// pushes the player aside, along the ground, so the eyes never end up in its fur.
/// </summary>
public sealed class creature_keepout : Component
{
    /// <summary>Least distance on the ground between a creature's centre and the player's (units).</summary>
    public float keep = 1.05f;

    /// <summary>Most the push moves the player in one step (units), so a pack shoves rather than throws.</summary>
    public float most = 0.12f;

    public CharacterBody? body;

    [NoCopy]
    private readonly List<Collider> _near = [];

    [NoCopy]
    private readonly List<killer_bunny> _seen = [];

    protected override void FixedUpdate()
    {
        if (body is null)
        {
            return;
        }

        var here = Transform.Position;
        _near.Clear();
        _seen.Clear();
        Physics.OverlapSphere(here + new Vector3(0f, 1f, 0f), keep + 1f, _near, 1 << CreatureBuilder.CreatureLayer);
        var push = Vector3.Zero;
        foreach (var c in _near)
        {
            if (c.GameObject.GetComponentInParent<killer_bunny>() is not { already_died: false } bunny || _seen.Contains(bunny))
            {
                continue;
            }

            _seen.Add(bunny);
            var away = here - bunny.Transform.Position;
            away.Y = 0f;
            var d = away.Length();
            if (d >= keep)
            {
                continue;
            }

            // Right on top of its centre: out the way it faces, as if it walked into the player.
            var dir = d > 1e-3f ? away / d : bunny.Transform.Forward with { Y = 0f };
            push += dir * (keep - d);
        }

        var length = push.Length();
        if (length > 1e-4f)
        {
            body.Move(length > most ? push * (most / length) : push);
        }
    }
}
