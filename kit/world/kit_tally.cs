using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Counts what happened in a run of the yard (creatures killed, weapons taken, attachments
/// mounted) and writes it to the log as one line when the scene goes, so a long unattended
/// run can be judged from its log.
/// </summary>
public sealed class kit_tally : Component
{
    /// <summary>The object's name, by which the creatures and the controller find it.</summary>
    public const string ObjectName = "kit_tally";

    public int creatures_killed, weapons_taken, attachments_mounted;

    /// <summary>The tally of the active scene, if it keeps one.</summary>
    public static kit_tally? Find() => GameObject.Find(ObjectName)?.GetComponent<kit_tally>();

    protected override void OnDestroy() =>
        Log.Info($"Kit: {count(creatures_killed, "creature")} killed, {count(weapons_taken, "weapon")} taken, {count(attachments_mounted, "attachment")} mounted.");

    private static string count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
