using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>A hit effect: faces the player and goes after 3 seconds.</summary>
public sealed class BloodParticle : Component
{
    private const float _lifetime = 3f;

    protected override void Start()
    {
        Destroy(GameObject, _lifetime);
        if (Character.Transform is { } player)
        {
            Transform.LookAt(player.Position);
        }
    }
}
