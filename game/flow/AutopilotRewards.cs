using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The autopilot's use of the rewarded videos, as a player would: after every other death (the
/// first, third, ...) it watches the Continue video; three minutes into the arena it takes the
/// jetpack, four and a half minutes in a gun of the gun window offered for a video, and six
/// minutes in the flight spell. The house ads close their own interstitials in the autopilot's runs.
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
    private static int s_gunStep;
    private static float s_gunWait;

    /// <summary>The gun the autopilot asks a video for: a gun of the window's video offers.</summary>
    public const string VideoGun = "Sniper";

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
            s_gunStep = 0;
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

        GunVideo(scene, character, input, dt);
    }

    // Open the window, ask for the gun's video, and close the window if no video granted it.
    private static void GunVideo(Scene scene, Character character, InputState input, float dt)
    {
        s_gunWait -= dt;
        switch (s_gunStep)
        {
            case 0 when s_alive >= 270f && Tap(scene, "Guns button", input):
                s_gunStep = 1;
                s_gunWait = 0.5f;
                break;
            case 1 when s_gunWait <= 0f:
                if (Tap(scene.Find("Gun card " + VideoGun)?.Transform.Find("Take")?.GameObject, input))
                {
                    s_gunStep = 2;
                    s_gunWait = 1f;
                }

                break;
            case 2 when s_gunWait <= 0f && character._ads is not { ShowingAd: true }:
                Tap(scene, "Guns close", input);
                s_gunStep = 3;
                break;
        }
    }

    private static bool Tap(Scene scene, string control, InputState input) => Tap(scene.Find(control), input);

    private static bool Tap(GameObject? found, InputState input)
    {
        if (found is not { ActiveInHierarchy: true } || found.GetComponent<Button>() is not { Interactable: true }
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
