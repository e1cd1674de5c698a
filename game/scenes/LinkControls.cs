using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Puts the outbound links on their controls: the promotion buttons the wall boards reveal, the
/// settings panel's link row, the review panel's rate control, the link-failure notice, and in
/// the menu the promotion banner, the more-games window and the social row.
/// </summary>
public static class LinkControls
{
    private static readonly Vector2 s_bottom = new(0.5f, 0f);
    private static readonly Vector2 s_bottomLeft = new(0f, 0f);

    /// <summary>The play scene's link controls, on a HUD already built.</summary>
    public static void Play(UserInterface ui, Transform panels, Restart restart, Review review)
    {
        // Beside the pause button, where the no-ads button sits on the other side.
        UiFactory.Button(ui.Transform, "More games button", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(220, 70), new Vector2(-190, -45), "MORE GAMES", restart.AnotherGameButton, fontSize: 30);

        if (ui.ReviewPanel?.Transform.Find("Review panel") is { } reviewPanel)
        {
            UiFactory.Button(reviewPanel, "Rate", s_bottom, new Vector2(1, 0), new Vector2(280, 100), new Vector2(-200, 50), "Rate", () =>
            {
                review.OnReviewPanelButtonClick();
                restart.ReviewButton();
            }, fontSize: 44);
            UiFactory.Button(reviewPanel, "All our games", s_bottom, s_bottomLeft, new Vector2(280, 100), new Vector2(200, 50), "All our games", restart.AnotherGameButtonAll, fontSize: 34);
            // The middle stays free for the continue button's countdown.
            UiFactory.Button(reviewPanel, "Telegram link", s_bottom, new Vector2(1, 0), new Vector2(280, 60), new Vector2(-200, 165), "Telegram", restart.TelegramLink, fontSize: 30);
            UiFactory.Button(reviewPanel, "Discord link", s_bottom, s_bottomLeft, new Vector2(280, 60), new Vector2(200, 165), "Discord", restart.DiscordLink, fontSize: 30);
        }

        LinkNotice.Add(panels);
    }

    /// <summary>The promotion buttons the wall boards reveal, once the weapon's HUD has made them.</summary>
    public static void PromoButtons(UserInterface ui, Restart restart)
    {
        for (var i = 0; i < ui.AnotherGameButton.Count && i < Weapon.PromoNames.Length; i++)
        {
            var name = Weapon.PromoNames[i];
            ui.AnotherGameButton[i]?.GetComponent<Button>()?.OnClick.Add(() => restart.AnotherGameInWall(name));
        }
    }

    /// <summary>The menu's link controls: <paramref name="banner"/> and <paramref name="window"/> promote other games.</summary>
    public static void Menu(Transform root, GameObject banner, GameObject window)
    {
        var restart = root.GameObject.AddComponent(new Restart());
        var ads = root.GameObject.AddComponent(new Ads());
        banner.Transform.Find("Play it")?.GameObject.GetComponent<Button>()?.OnClick.Add(restart.AnotherGameLudmere);
        window.Transform.Find("Open store")?.GameObject.GetComponent<Button>()?.OnClick.Add(restart.AnotherGameButtonAll);
        // Two rows between the quit button and the promotion banner on the right.
        var social = UiFactory.Rect(root, "Social", new Vector2(1, 0), new Vector2(1, 0), new Vector2(476, 156), new Vector2(-50, 172));
        Row(social.Transform, 86f, ("Telegram", ads.SocialMedia_Telegram), ("Discord", ads.SocialMedia_Discord));
        Row(social.Transform, 0f, ("Rate us", ads.AnotherGameButton), ("Privacy policy", ads.PrivacyPolicy));
        LinkNotice.Add(root);
    }

    /// <summary>A row of small link buttons across <paramref name="parent"/>, <paramref name="bottom"/> above its lower edge.</summary>
    private static void Row(Transform parent, float bottom, params (string Caption, Action OnClick)[] links)
    {
        const float width = 230f;
        const float gap = 16f;
        var start = -((links.Length * width) + ((links.Length - 1) * gap)) / 2f;
        for (var i = 0; i < links.Length; i++)
        {
            var (caption, onClick) = links[i];
            UiFactory.Button(parent, caption + " link", s_bottom, s_bottomLeft, new Vector2(width, 62), new Vector2(start + (i * (width + gap)), bottom), caption, onClick, fontSize: 30);
        }
    }
}
