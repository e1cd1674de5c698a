using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// In first-person view the held weapons (and the hands on them) are drawn after the world in a
/// depth range of their own, so a wall never cuts into the gun and the body below never covers
/// it; in third-person view they are part of the world again, seen from behind the player. The
/// laser's dot and beam stay in the world: they reach as far as the laser does.
/// </summary>
public sealed class view_model_switch : Component
{
    public polygon_fps_controller? player;

    /// <summary>The held-weapon objects whose renderers switch.</summary>
    public GameObject[] weapons = [];

    [NoCopy]
    private readonly List<MeshRenderer> _held = [];

    [NoCopy]
    private bool? _first;

    protected override void Start()
    {
        var found = new List<MeshRenderer>();
        foreach (var w in weapons)
        {
            found.Clear();
            w.GetComponentsInChildren(found, includeInactive: true);
            foreach (var r in found)
            {
                if (r.GameObject.Name is not ("laser_dot" or "laser_beam"))
                {
                    _held.Add(r);
                }
            }
        }
    }

    protected override void LateUpdate()
    {
        var first = player is { cam_toggled: false };
        if (first == _first)
        {
            return;
        }

        _first = first;
        foreach (var r in _held)
        {
            r.ViewModel = first;
        }
    }
}
