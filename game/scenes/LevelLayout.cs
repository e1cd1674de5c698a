using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The arena's layout as plain data, so the level is easy to change: the player's spawn points,
/// where monsters stand, where the promotion billboards go, ladders, buildings and props.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Player spawn points: position and yaw in degrees.</summary>
    public List<(Vector3 Position, float Yaw)> SpawnPoints { get; } = [];

    /// <summary>Where the monsters are placed in the scene: their homes, to which a player's respawn sends them back.</summary>
    public List<Vector3> MonsterPlaces { get; } = [];

    /// <summary>Billboards that carry the promotion tags: position and the direction they face.</summary>
    public List<(Vector3 Position, float Yaw)> PromoBillboards { get; } = [];

    /// <summary>One-way ladders: where the button is offered and where the player arrives.</summary>
    public List<(Vector3 Foot, Vector3 Top)> Ladders { get; } = [];
}
