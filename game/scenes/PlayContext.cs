using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// What the pieces of the play scene's builder hand each other: the level's data, the player's
/// objects and the shared art. Each builder file fills its part; the play scene wires them.
/// </summary>
public sealed class PlayContext
{
    public PlayContext(Scene scene, LevelLayout layout)
    {
        Scene = scene;
        Layout = layout;
    }

    public Scene Scene { get; }

    public LevelLayout Layout { get; }

    public Character? Character { get; set; }

    public Weapon? Weapon { get; set; }

    public UserInterface? Ui { get; set; }

    /// <summary>The canvas of the panels that cover the HUD (death, review, settings, race won).</summary>
    public Transform? Panels { get; set; }

    public AudioController? Audio { get; set; }

    public CameraController? CameraController { get; set; }

    public Transform? CameraTransform { get; set; }

    /// <summary>The arms model the guns are held in.</summary>
    public Transform? Hands { get; set; }

    public List<Enemy> Enemies { get; } = [];

    public List<Gun> Guns { get; } = [];
}

/// <summary>
/// The arena's layout as plain data, so the level is easy to change: the player's spawn points,
/// where monsters stand, where the promotion billboards go, ladders, buildings and props.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Player spawn points: position and yaw in degrees.</summary>
    public List<(Vector3 Position, float Yaw)> SpawnPoints { get; } = [];

    /// <summary>Where the monsters are placed in the scene.</summary>
    public List<Vector3> MonsterPlaces { get; } = [];

    /// <summary>Billboards that carry the promotion tags: position and the direction they face.</summary>
    public List<(Vector3 Position, float Yaw)> PromoBillboards { get; } = [];

    /// <summary>One-way ladders: where the button is offered and where the player arrives.</summary>
    public List<(Vector3 Foot, Vector3 Top)> Ladders { get; } = [];
}
