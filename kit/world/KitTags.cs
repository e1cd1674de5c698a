namespace FeralArena.Kit;

/// <summary>
/// The kit's surface tags and scene lookups. Tags are compared by exact equality; an object given
/// no tag has <see cref="Untagged"/>, which shots treat as stone.
/// </summary>
public static class KitTags
{
    public const string Untagged = "Untagged";
    public const string Stone = "stone";
    public const string Dirt = "dirt";
    public const string Wood = "wood";
    public const string Metall = "metall";
    public const string Body = "body";
    public const string Petrol = "petrol";
    public const string Glass = "glass";
    public const string Fireball = "fireball";
    public const string Blood = "blood";
    public const string Player = "Player";
    public const string WoodDoor = "wood_door";
    public const string MetallDoor = "metall_door";

    /// <summary>Pick-up items.</summary>
    public const string Eq = "eq";

    /// <summary>The one object carrying the impact-effect pools (<see cref="recyle_inst"/>).</summary>
    public const string Rycle = "rycle";

    /// <summary>The one object carrying the creature's target list (<see cref="targets_for_bunny"/>).</summary>
    public const string Targets = "targets";

    /// <summary>Name (not tag) of the prop registry object.</summary>
    public const string PropsActive = "props_active";

    /// <summary>
    /// The impact effect a hit on a surface tagged <paramref name="tag"/> shows, for shots and
    /// melee alike; null for none. Shots take an untagged surface for stone; melee shows nothing there.
    /// </summary>
    public static ImpactSurface? Impact(string tag, bool untaggedIsStone) => tag switch
    {
        Body => ImpactSurface.Blood,
        Petrol or Metall => ImpactSurface.Metall,
        Stone => ImpactSurface.Stone,
        Untagged when untaggedIsStone => ImpactSurface.Stone,
        Dirt => ImpactSurface.Dirt,
        Wood => ImpactSurface.Wood,
        _ => null,
    };
}
