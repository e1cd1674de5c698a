using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// On a sight's camera object (a scope's eyepiece, a magnifier): the field of view the weapon
/// camera narrows to while the player aims through that sight.
/// </summary>
public sealed class sight_camera : Component
{
    /// <summary>Vertical field of view in degrees while aiming through the sight, from a plain view of <see cref="design_view"/>.</summary>
    public float field_of_view = 20f;

    /// <summary>
    /// The plain view (degrees) that <see cref="field_of_view"/> is meant against: from a wider or
    /// narrower view the player chose, the sight magnifies as much.
    /// </summary>
    public float design_view = 65f;

    /// <summary>The field of view through the sight from a plain view of <paramref name="plain"/> degrees.</summary>
    public float zoomed_from(float plain) => PlayerOptions.Zoomed(design_view, field_of_view, plain);

    /// <summary>
    /// The eyepiece picture shown once the view has closed in on the sight (a scope's); none for
    /// a magnifier, which is looked through with the weapon in view.
    /// </summary>
    public GameObject? eyepiece;
}
