namespace FeralArena.Game;

/// <summary>
/// The arena's process-wide values: <see cref="Weapon.Damage"/>, the player's published
/// <see cref="Character.Transform"/> the advertisement placements in progress and the consent question and the rating dialog on screen. They outlive
/// a scene by design; a new world (a test's, say) starts them afresh through <see cref="Reset"/>.
/// </summary>
public static class PublishedStatics
{
    /// <summary>Puts every published value back to what a fresh start has.</summary>
    public static void Reset()
    {
        Weapon.Damage = 1;
        Character.Unpublish();
        Ads.ForgetPlacements();
        ConsentDialog.Forget();
        RatingDialog.Forget();
    }
}
