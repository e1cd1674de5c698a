using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The gun race's pieces of the HUD: the weapon bar under the kill counter (the gun held and the
/// kills towards the next), the new-gun announcement under the monster bar, and the panel that
/// ends the race; and the race's own wiring to the guns and the weapon.
/// </summary>
public static class RaceHud
{
    private static readonly Vector2 s_topRight = new(1, 1);
    private static readonly Vector2 s_top = new(0.5f, 1);
    private static readonly Vector2 s_bottom = new(0.5f, 0);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_left = new(0, 0.5f);

    /// <summary>The race's HUD pieces on <paramref name="hud"/>, and the race wired to <paramref name="character"/> and <paramref name="guns"/>.</summary>
    public static void Build(Character character, BuiltGuns guns, BuiltHud hud)
    {
        if (character.RacingMode is not { } race)
        {
            return;
        }

        var ui = hud.Ui;
        race._character = character;
        race._weapon = guns.Weapon;
        race._allGuns = [.. guns.Guns];
        var root = ui.Transform;

        // One low row under the kills: on a wide, short window the jetpack and jump column on
        // the right reaches up to just below it.
        var bar = UiFactory.Image(root, "Race bar", s_topRight, s_topRight, new Vector2(460, 60), new Vector2(-40, -153), UiFactory.PanelColor);
        bar.RaycastTarget = false;
        race._nextGunImage = UiFactory.Image(bar.Transform, "Race gun picture", s_left, s_left, new Vector2(100, 50), new Vector2(10, 0), Color.White);
        race._nextGunImage.RaycastTarget = false;
        race._nextGunText = UiFactory.Label(bar.Transform, "Race gun name", s_left, s_left, new Vector2(150, 56), new Vector2(118, 0), "", 32, TextAnchor.MiddleLeft);
        race._gunSlider = UiFactory.Slider(bar.Transform, "Race progress", s_left, s_left, new Vector2(104, 14), new Vector2(274, 0), 0, 1, 0, UiFactory.AccentColor, handle: false);
        race._nextGunTextMax = UiFactory.Label(bar.Transform, "Race progress text", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(72, 56), new Vector2(-8, 0), "0/1", 28, TextAnchor.MiddleRight);
        bar.GameObject.SetActive(false);
        race._weaponBarPanel = bar.GameObject;

        var attention = UiFactory.Image(root, "New gun", s_top, s_top, new Vector2(560, 220), new Vector2(0, -170), UiFactory.PanelColor.WithAlpha(0.9f));
        attention.RaycastTarget = false;
        UiFactory.Label(attention.Transform, "New gun caption", s_top, s_top, new Vector2(520, 56), new Vector2(0, -12), "NEW GUN", 40, color: UiFactory.AccentColor);
        race._nextGunImageForAttention = UiFactory.Image(attention.Transform, "New gun picture", s_centre, s_centre, new Vector2(200, 100), new Vector2(-120, -30), Color.White);
        race._nextGunImageForAttention.RaycastTarget = false;
        race._nextGunTextForAttention = UiFactory.Label(attention.Transform, "New gun name", s_centre, s_centre, new Vector2(260, 80), new Vector2(110, -30), "", 52);
        attention.GameObject.SetActive(false);
        race._nextGunAttentionPanel = attention.GameObject;
        ui.NewGunBanner = attention.GameObject;

        race._winPanel = WinPanel(hud.Panels, character._ads);
    }

    private static GameObject WinPanel(Transform panels, Ads? ads)
    {
        var layer = UiFactory.Stretch(panels, "Race won layer");
        layer.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.55f) });
        var panel = UiFactory.Image(layer.Transform, "Race won panel", s_centre, s_centre, new Vector2(1000, 560), Vector2.Zero, UiFactory.PanelColor.WithAlpha(0.95f));
        var t = panel.Transform;
        UiFactory.Label(t, "Title", s_top, s_top, new Vector2(900, 110), new Vector2(0, -40), "Gun race won!", 76, color: UiFactory.AccentColor);
        UiFactory.Label(t, "Text", s_top, s_top, new Vector2(900, 60), new Vector2(0, -180), "Every gun earned, down to the last one.", 38);
        UiFactory.Button(t, "Race menu", s_bottom, new Vector2(1, 0), new Vector2(360, 110), new Vector2(-20, 60), "Menu", ads is null ? () => Scenes.Load(GameScenes.Main) : ads.GoToMenu, fontSize: 44);
        // Between two races is where a plain interstitial belongs: the next race starts once it ends.
        var again = UiFactory.Button(t, "Race again", s_bottom, new Vector2(0, 0), new Vector2(360, 110), new Vector2(20, 60), "Race again", null, UiFactory.AccentColor.WithAlpha(0.9f), 44);
        var restart = again.GameObject.AddComponent(new RaceAgain { Ads = ads });
        again.OnClick.Add(restart.Press);
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }
}

/// <summary>The win panel's "Race again": the plain interstitial placement, then the race anew once the ad has ended.</summary>
public sealed class RaceAgain : Component
{
    public Ads? Ads;

    private bool _pressed;

    public void Press()
    {
        if (_pressed)
        {
            return;
        }

        _pressed = true;
        Ads?.Without();
        StartRoutine(AfterTheAd());
    }

    private IEnumerator<Wait> AfterTheAd()
    {
        while (Ads is { ShowingAd: true })
        {
            yield return Wait.NextFrame;
        }

        Scenes.ReloadActive();
    }
}
