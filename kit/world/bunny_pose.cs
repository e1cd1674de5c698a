using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The creature's body animation from its animator's four integers: "legs" (stand, walk),
/// "corp" (two hunched walking variants, the attack), "mouth" (closed, grunting) and "head"
/// (neutral, three gestures). Each joint eases towards the pose the values ask for, so changes
/// blend. With the animator gone (death) it leaves the bones to physics.
/// </summary>
public sealed class bunny_pose : AnimatorPose
{
    public Transform? hips, chest, head, jaw, arm_l, arm_r, leg_l, leg_r, ear_l, ear_r;

    /// <summary>Stride cycles per second at walking speed.</summary>
    public float stride_rate = 1.7f;

    [NoCopy]
    private float _phase;
    [NoCopy]
    private float _walk, _attack, _variant, _mouth, _tilt, _nod;
    [NoCopy]
    private Vector3 _hipsRest;
    [NoCopy]
    private bool _rested;

    protected override void Pose(Animator animator, float time)
    {
        if (!_rested)
        {
            _hipsRest = hips?.LocalPosition ?? Vector3.Zero;
            _rested = true;
        }

        var dt = Time.DeltaTime;
        var k = Mathx.Clamp01(8f * dt);
        var corp = animator.GetInteger("corp");
        var gesture = animator.GetInteger("head");
        _walk += ((animator.GetInteger("legs") == 1 ? 1f : 0f) - _walk) * k;
        _attack += ((corp == 2 ? 1f : 0f) - _attack) * k;
        _variant += ((corp == 1 ? 1f : 0f) - _variant) * k;
        _mouth += ((animator.GetInteger("mouth") == 1 ? 1f : 0f) - _mouth) * Mathx.Clamp01(12f * dt);
        _tilt += ((gesture == 1 ? 1f : gesture == 2 ? -1f : 0f) - _tilt) * k;
        _nod += ((gesture == 3 ? 1f : 0f) - _nod) * k;
        _phase += dt * stride_rate * MathF.Tau * (0.35f + _walk);
        var s = MathF.Sin(_phase);
        var c = MathF.Cos(_phase);
        var slash = MathF.Sin(time * 9f);

        // Legs stride when walking; hips bob twice a stride.
        Set(leg_l, 38f * s * _walk, 0f, 0f);
        Set(leg_r, -38f * s * _walk, 0f, 0f);
        if (hips is not null)
        {
            hips.LocalPosition = _hipsRest + new Vector3(0f, (0.05f * MathF.Abs(c) * _walk) - (0.12f * _attack), 0f);
            hips.LocalEulerAngles = new Vector3(6f * _walk, 8f * s * _walk, 0f);
        }

        // Hunched forward, lower still to lunge when attacking; the second variant rolls the shoulders.
        var hunch = 24f + (10f * _walk) + (16f * _attack) + (6f * _attack * slash);
        Set(chest, hunch, -6f * s * _walk, 10f * _variant * c);

        // Walking arms swing against the legs (variant 1 holds them out, claws first); the attack rakes down in turn.
        var reach = (-35f * _variant) - (70f * _attack);
        Set(arm_l, reach - (30f * s * _walk * (1f - _variant)) + (55f * _attack * slash), 0f, 12f + (10f * _attack));
        Set(arm_r, reach + (30f * s * _walk * (1f - _variant)) - (55f * _attack * slash), 0f, -12f - (10f * _attack));

        // The head stays level with the ground against the hunch, tilts or shakes for its gestures.
        var shake = 25f * _nod * MathF.Sin(time * 14f);
        Set(head, -hunch + (10f * _attack) - (12f * _mouth), shake, 22f * _tilt);
        Set(jaw, 8f + (32f * _mouth * (0.75f + (0.25f * MathF.Sin(time * 20f)))), 0f, 0f);
        Set(ear_l, -15f - (20f * _attack) + (8f * c * _walk), 0f, 18f + (10f * _tilt));
        Set(ear_r, -15f - (20f * _attack) - (8f * c * _walk), 0f, -18f + (10f * _tilt));
    }

    private static void Set(Transform? t, float x, float y, float z)
    {
        if (t is not null)
        {
            t.LocalEulerAngles = new Vector3(x, y, z);
        }
    }
}
