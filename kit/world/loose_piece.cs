using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A piece of a broken prop: when it first appears it is thrown a little away from where the
/// prop stood, with a turn, so the prop falls apart instead of standing on as a stack of boards.
/// </summary>
public sealed class loose_piece : Component
{
    /// <summary>Speed outwards (metres a second) and upwards at the break.</summary>
    public float kick = 1.6f, lift = 1.2f;

    /// <summary>The piece's way out of the prop, in its own axes (its place in the prop).</summary>
    public Vector3 outward;

    // Runs when the piece first shows, that is when its prop breaks.
    protected override void Start()
    {
        if (GetComponent<RigidBody>() is not { } body)
        {
            return;
        }

        var rng = GameObject.Scene!.Engine.Random;
        var away = Vector3.Transform(outward, Transform.Rotation);
        away.Y = MathF.Max(0f, away.Y);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : new Vector3(rng.Range(-1f, 1f), 0f, rng.Range(-1f, 1f));
        body.Velocity = (away * kick * rng.Range(0.5f, 1f)) + new Vector3(0f, lift * rng.Range(0.3f, 1f), 0f);
        body.AngularVelocity = new Vector3(rng.Range(-4f, 4f), rng.Range(-4f, 4f), rng.Range(-4f, 4f));
    }
}
