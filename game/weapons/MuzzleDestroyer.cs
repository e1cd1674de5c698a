using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Shrinks a muzzle flash away in a fraction of a second, then removes it.</summary>
public sealed class MuzzleDestroyer : Component
{
    private const float _shrinkPerSecond = 15f;

    protected override void Update()
    {
        var t = Transform;
        if (t.LocalScale.X > 0f)
        {
            t.LocalScale -= new Vector3(_shrinkPerSecond * Time.DeltaTime);
        }
        else
        {
            Destroy(GameObject);
        }
    }
}
