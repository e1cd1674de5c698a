using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The arena's physics layers.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Projectile = 9;

    /// <summary>A rocket leaves the launcher inside the player's reach when looking down: they never touch.</summary>
    public static void Configure(Scene scene) =>
        scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(Player, Projectile);
}
