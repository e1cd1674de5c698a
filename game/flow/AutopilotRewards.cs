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

    /// <summary>The gun the autopilot asks a video for: a gun of the window's video offers.</summary>
    public const string VideoGun = "Sniper";

    public static void Step(Scene scene, Character character, InputState input, float dt)
    {
        var c = ArenaSession.Current.Rewards;
        if (!ReferenceEquals(scene, c.Scene))
        {
            c.Scene = scene;
            c.WasDead = false;
            c.Deaths = 0;
            c.HandledDeath = 0;
            c.Alive = 0f;
            c.Offers = 0;
            c.GunStep = 0;
        }

        if (character.IsDead && !c.WasDead)
        {
            c.Deaths++;
            c.Wait = 1f;
        }

        c.WasDead = character.IsDead;
        c.Wait -= dt;
        if (character.IsDead)
        {
            if (c.Wait <= 0f && c.HandledDeath != c.Deaths && c.Deaths % 2 == 1 && Tap(scene, "Continue", input))
            {
                c.HandledDeath = c.Deaths;
            }

            return;
        }

        c.Alive += dt;
        if (c.Offers < 2 && c.Alive >= 180f * (c.Offers + 1) && Tap(scene, c.Offers == 0 ? "Jetpack offer" : "Spell offer", input))
        {
            c.Offers++;
        }

        GunVideo(c, scene, character, input, dt);
    }

    // Open the window, ask for the gun's video, and close the window if no video granted it.
    private static void GunVideo(Counters c, Scene scene, Character character, InputState input, float dt)
    {
        c.GunWait -= dt;
        switch (c.GunStep)
        {
            case 0 when c.Alive >= 270f && Tap(scene, "Guns button", input):
                c.GunStep = 1;
                c.GunWait = 0.5f;
                break;
            case 1 when c.GunWait <= 0f:
                if (Tap(scene.Find("Gun card " + VideoGun)?.Transform.Find("Take")?.GameObject, input))
                {
                    c.GunStep = 2;
                    c.GunWait = 1f;
                }

                break;
            case 2 when c.GunWait <= 0f && character._ads is not { ShowingAd: true }:
                Tap(scene, "Guns close", input);
                c.GunStep = 3;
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

    /// <summary>Where the autopilot is in its use of the videos; the engine's session keeps it (the waits run on across scenes).</summary>
    public sealed class Counters
    {
        internal Scene? Scene;
        internal bool WasDead;
        internal int Deaths;
        internal int HandledDeath;
        internal float Wait;
        internal float Alive;
        internal int Offers;
        internal int GunStep;
        internal float GunWait;
    }
}
