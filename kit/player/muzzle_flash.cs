using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A shot's flash: it follows the muzzle, spins at random, grows for a few frames, then shrinks
/// and goes. The times count down by the step sizes once per frame.
/// </summary>
public sealed class muzzle_flash : Component
{
    /// <summary>The point the flash follows; the firearm sets it.</summary>
    public GameObject? origin;

    public float increase_time = 0.3f, decrease_time = 0.3f;

    public float step_size_increase = 0.1f, step_size_decrease = 0.1f;

    public bool max_size_reached;

    /// <summary>The next scales to apply while growing and while shrinking.</summary>
    public Vector3 scale_increase, scale_decrease;

    protected override void Start()
    {
        var s = Transform.LocalScale;
        scale_increase = s + new Vector3(step_size_increase);
        scale_decrease = s + new Vector3(step_size_decrease);
    }

    protected override void Update()
    {
        if (origin is { } o)
        {
            Transform.SetPositionAndRotation(o.Transform.Position, o.Transform.Rotation);
        }

        Transform.Rotate(new Vector3(0f, 0f, Rng.Range(0, 90)));
        if (increase_time > 0f)
        {
            increase_time -= step_size_increase;
            Transform.LocalScale = scale_increase;
            scale_increase = Transform.LocalScale + new Vector3(step_size_increase);
        }
        else
        {
            max_size_reached = true;
        }

        if (decrease_time > 0f && max_size_reached)
        {
            decrease_time -= step_size_decrease;
            Transform.LocalScale = scale_decrease;
            scale_decrease = Transform.LocalScale - new Vector3(step_size_decrease);
        }

        if (decrease_time == 0f || (decrease_time < 0f && max_size_reached))
        {
            Destroy(GameObject);
        }
    }
}
