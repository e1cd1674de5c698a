namespace FeralArena.Platform;

/// <summary>
/// Gives its camera the player's field of view of one game. The camera's own value is taken as
/// the game's designed view; whenever the option changes the camera is rescaled by the same zoom,
/// so a view zoomed for aiming at that moment stays as zoomed.
/// </summary>
public sealed class FieldOfViewOption : Component
{
    protected internal override bool RunsWhilePaused => true;

    /// <summary>The game's name in the settings keys.</summary>
    public string Game = "";

    /// <summary>The game's designed view (degrees), the option's default.</summary>
    public float Designed = 60f;

    [NoCopy]
    private float _applied = float.NaN;

    protected internal override void Start() => Apply();

    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        if (GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        var fov = PlayerOptions.Current.FieldOfView(Game, Designed);
        var from = float.IsNaN(_applied) ? Designed : _applied;
        if (fov != from || float.IsNaN(_applied))
        {
            camera.FieldOfView = PlayerOptions.Zoomed(from, camera.FieldOfView, fov);
            _applied = fov;
        }
    }
}
