using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>A hit effect: faces the player and goes 3 seconds after it is made.</summary>
public sealed class BloodParticle : Component
{
    private const float _lifetime = 3f;

    // At creation rather than at Start, so the lifetime counts from the shot itself.
    protected override void Awake()
    {
        Destroy(GameObject, _lifetime);
        if (Character.Transform is { } player)
        {
            Transform.LookAt(player.Position);
        }
    }
}
