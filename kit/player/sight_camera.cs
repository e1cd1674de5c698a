using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// On a sight's camera object (a scope's eyepiece, a magnifier): the field of view the weapon
/// camera narrows to while the player aims through that sight.
/// </summary>
public sealed class sight_camera : Component
{
    /// <summary>Vertical field of view in degrees while aiming through the sight.</summary>
    public float field_of_view = 20f;

    /// <summary>
    /// The eyepiece picture shown once the view has closed in on the sight (a scope's); none for
    /// a magnifier, which is looked through with the weapon in view.
    /// </summary>
    public GameObject? eyepiece;
}
