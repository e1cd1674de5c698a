using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The autopilot's use of the rewarded videos, as a player would: after every other death (the
/// first, third, ...) it watches the Continue video; three minutes into the arena it takes the
/// jetpack and six minutes in the flight spell. The house ads close their own interstitials in
/// the autopilot's runs.
/// </summary>
public static class AutopilotRewards
{
    private const int TapPointer = 9;

    private static Scene? s_scene;
    private static bool s_wasDead;
    private static int s_deaths;
    private static int s_handledDeath;
    private static float s_wait;
    private static float s_alive;
    private static int s_offers;

    public static void Step(Scene scene, Character character, InputState input, float dt)
    {
        if (!ReferenceEquals(scene, s_scene))
        {
            s_scene = scene;
            s_wasDead = false;
            s_deaths = 0;
            s_handledDeath = 0;
            s_alive = 0f;
            s_offers = 0;
        }

        if (character.IsDead && !s_wasDead)
        {
            s_deaths++;
            s_wait = 1f;
        }

        s_wasDead = character.IsDead;
        s_wait -= dt;
        if (character.IsDead)
        {
            if (s_wait <= 0f && s_handledDeath != s_deaths && s_deaths % 2 == 1 && Tap(scene, "Continue", input))
            {
                s_handledDeath = s_deaths;
            }

            return;
        }

        s_alive += dt;
        if (s_offers < 2 && s_alive >= 180f * (s_offers + 1) && Tap(scene, s_offers == 0 ? "Jetpack offer" : "Spell offer", input))
        {
            s_offers++;
        }
    }

    private static bool Tap(Scene scene, string control, InputState input)
    {
        if (scene.Find(control) is not { ActiveInHierarchy: true } found || found.GetComponent<Button>() is not { Interactable: true }
            || found.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        var at = rect.GetScreenRect().Center;
        input.AddPointerEvent(new PointerEvent(TapPointer, PointerPhase.Down, at));
        input.AddPointerEvent(new PointerEvent(TapPointer, PointerPhase.Up, at));
        return true;
    }
}
