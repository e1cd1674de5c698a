using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The autopilot's use of the rewarded videos, as a player would: after every second death it
/// watches the Continue video, after the third it takes the jetpack and after the fifth the
/// flight spell. The house ads close their own interstitials in the autopilot's runs.
/// </summary>
public static class AutopilotRewards
{
    private const int TapPointer = 9;

    private static Scene? s_scene;
    private static bool s_wasDead;
    private static int s_deaths;
    private static int s_handledDeath;
    private static float s_wait;

    public static void Step(Scene scene, Character character, InputState input, float dt)
    {
        if (!ReferenceEquals(scene, s_scene))
        {
            s_scene = scene;
            s_wasDead = false;
            s_deaths = 0;
            s_handledDeath = 0;
        }

        if (character.IsDead && !s_wasDead)
        {
            s_deaths++;
            s_wait = 1f;
        }

        s_wasDead = character.IsDead;
        s_wait -= dt;
        if (s_wait > 0f || s_handledDeath == s_deaths)
        {
            return;
        }

        var control = character.IsDead ? (s_deaths % 2 == 0 ? "Continue" : null)
            : s_deaths == 3 ? "Jetpack offer"
            : s_deaths == 5 ? "Spell offer"
            : null;
        if (control is null)
        {
            return;
        }

        if (scene.Find(control) is { ActiveInHierarchy: true } found && found.GetComponent<Button>() is { Interactable: true }
            && found.GetComponent<RectTransform>() is { } rect)
        {
            var at = rect.GetScreenRect().Center;
            input.AddPointerEvent(new PointerEvent(TapPointer, PointerPhase.Down, at));
            input.AddPointerEvent(new PointerEvent(TapPointer, PointerPhase.Up, at));
            s_handledDeath = s_deaths;
        }
    }
}
