using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Puts the advertisement placements on the play scene's controls: Continue on the death panel,
/// the flight spell and the jetpack offer as reward buttons, and the settings panel's close and
/// back-to-menu buttons through their interstitial placements.
/// </summary>
public static class AdControls
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);
    private static readonly Vector2 s_left = new(0f, 0.5f);

    public static void Play(Ads ads, Character character, UserInterface ui, Weapon? weapon)
    {
        ads._character = character;
        ads._ui = ui;
        ads._weapon = weapon;
        ads._failedText = ads.GameObject.AddComponent(new AudioSource { Clip = Synth.Zap(7), PlayOnAwake = false, Volume = 0.8f });

        if (ui.DeadPanel is { } dead)
        {
            // Under the countdown, clear of the crosshair in the middle.
            var go = UiFactory.Button(dead.Transform, "Continue", s_centre, s_centre, new Vector2(420, 100), new Vector2(0, -400), "CONTINUE  →", ads.Continue, UiFactory.AccentColor.WithAlpha(0.9f), 40);
            Reward(ads, go);
        }

        if (ui.SpellPanel?.GetComponent<Button>() is { } spell)
        {
            Reward(ads, spell, right: true);
        }

        if (character._jetpackButtonActivate?.GetComponent<Button>() is { } jetpack)
        {
            jetpack.OnClick.Add(ads.JetpackOn);
            Reward(ads, jetpack);
        }

        if (ui.SettingsCloseButton is { } close && ui.SettingsMenu is { } menu)
        {
            close.OnClick.Clear();
            close.OnClick.Add(() =>
            {
                menu.SetActive(false);
                ads.SettingsClose();
            });
            var panel = close.Transform.Parent!;
            UiFactory.Button(panel, "Back to menu", s_bottom, s_bottom, new Vector2(280, 100), new Vector2(-330, 35), "Menu", ads.GoToMenu, fontSize: 40);
        }
    }

    /// <summary>
    /// The menu's reward buttons are the poll's vote buttons; one countdown left of the poll, level
    /// with them, stands for all three, which sit too close for one each.
    /// </summary>
    public static void Menu(Ads ads, Transform poll)
    {
        ads._failedText = ads.GameObject.AddComponent(new AudioSource { Clip = Synth.Zap(7), PlayOnAwake = false, Volume = 0.8f });
        for (var i = 0; i < poll.ChildCount; i++)
        {
            var child = poll.GetChild(i).GameObject;
            if (child.Name.StartsWith("Vote ", StringComparison.Ordinal) && child.GetComponent<Button>() is { } button)
            {
                ads._rewardButtonsMenu.Add(button);
            }
        }

        var text = UiFactory.Label(poll, "Ad countdown", Vector2.Zero, new Vector2(1, 0), new Vector2(60, 60), new Vector2(-10, 10), "", 44, color: UiFactory.AccentColor);
        text.ShadowColor = Color.Black.WithAlpha(0.7f);
        text.RaycastTarget = false;
        ads._rewardErrorTextsMenu.Add(text);
    }

    /// <summary>
    /// Adds <paramref name="button"/> to the buttons a failure locks, with its countdown
    /// (<paramref name="size"/> square) to its left, or to its right for a button at the screen's left edge.
    /// </summary>
    public static void Reward(Ads ads, Button button, float size = 80f, bool right = false)
    {
        var (anchor, pivot, offset, align) = right
            ? (new Vector2(1f, 0.5f), s_left, 10f, TextAnchor.MiddleLeft)
            : (s_left, new Vector2(1f, 0.5f), -10f, TextAnchor.MiddleRight);
        // Wide enough for "Wait 4 s" in every language.
        var text = UiFactory.Label(button.Transform, "Ad countdown", anchor, pivot, new Vector2(size * 3.2f, size), new Vector2(offset, 0), "", size * 0.42f, align, UiFactory.AccentColor);
        text.ShadowColor = Color.Black.WithAlpha(0.7f);
        text.RaycastTarget = false;
        ads._rewardButtons.Add(button);
        ads._rewardErrorTexts.Add(text);
    }
}
