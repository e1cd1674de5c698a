using System.Globalization;
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The survival gun window: a "GUNS" button under the spell offer opens it; its main page lists
/// every gun with its picture, damage, magazine and rate, and a card's button equips that gun
/// and closes the window, or, for the guns of <see cref="GunTable.ForVideo"/>, asks for a video
/// that grants it. A card's picture or its "i" opens the gun's detail page, which offers the gun
/// the same way. The monsters wait while the window is open. The gun race hides the button.
/// </summary>
public static class GunWindow
{
    private const string CardStats = "Damage {0}, {1} rounds\n{2:0.#} shots a second";
    private const string PageStats = "Damage {0}\nMagazine {1} rounds\n{2:0.#} shots a second";

    private static readonly Vector2 s_topLeft = new(0, 1);
    private static readonly Vector2 s_topRight = new(1, 1);
    private static readonly Vector2 s_top = new(0.5f, 1);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_bottom = new(0.5f, 0);
    private static readonly Vector2 s_left = new(0, 0.5f);
    private static readonly Color s_videoColor = new(0.2f, 0.5f, 0.3f, 0.95f);

    /// <summary>The window for <paramref name="guns"/>: its button on the HUD, the window on the HUD's panels; video guns go through <paramref name="ads"/>.</summary>
    public static void Build(BuiltGuns guns, BuiltHud hud, Ads? ads)
    {
        var (weapon, list) = (guns.Weapon, guns.Guns);
        var ui = hud.Ui;
        if (list.Count == 0)
        {
            return;
        }

        var open = UiFactory.Button(ui.Transform, "Guns button", s_topLeft, s_topLeft, new Vector2(300f, 90f), new Vector2(40f, -280f), "GUNS", null, new Color(0.55f, 0.36f, 0.16f, 0.9f), 36f);
        var layer = UiFactory.Stretch(hud.Panels, "Guns layer");
        layer.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.55f) });
        var panel = UiFactory.Image(layer.Transform, "Guns panel", s_centre, s_centre, new Vector2(1500f, 860f), Vector2.Zero, UiFactory.PanelColor.WithAlpha(0.96f));
        UiFactory.Label(panel.Transform, "Guns title", s_top, s_top, new Vector2(1200f, 90f), new Vector2(0f, -20f), "Choose your gun", 60, color: UiFactory.AccentColor);
        var main = UiFactory.Stretch(panel.Transform, "Guns main page");

        const int perRow = 4;
        var cardSize = new Vector2(330f, 330f);
        for (var i = 0; i < list.Count; i++)
        {
            var gun = list[i];
            var forVideo = ads is not null && Array.IndexOf(GunTable.ForVideo, gun.GameObject.Name) >= 0;
            Action choose = forVideo ? () => ads!.GunSelect(gun) : () =>
            {
                weapon.SelectWeapon(gun);
                ui.Settings(false);
            };
            var page = DetailPage(panel.Transform, gun, main.GameObject, choose, forVideo, ads);
            weapon._gunWindowsInShopPanel.Add(page);

            var row = i / perRow;
            var inRow = Math.Min(perRow, list.Count - (row * perRow));
            var x = ((i % perRow) - ((inRow - 1) / 2f)) * (cardSize.X + 20f);
            var y = -140f - (row * (cardSize.Y + 20f));
            var take = Card(main.Transform, gun, new Vector2(x, y), cardSize, choose, forVideo, () => ShowPage(main.GameObject, page));
            ui.GunTakeButtons.Add(take);
            if (forVideo)
            {
                AdControls.Reward(ads!, take, 56f);
                ui.GunVideoButtons.Add(take);
            }
        }

        ui.GunsCloseButton = UiFactory.Button(panel.Transform, "Guns close", s_topRight, s_topRight, new Vector2(220f, 80f), new Vector2(-24f, -24f), "Close", () =>
        {
            weapon.ExitWeaponSelectWindow();
            ui.Settings(false);
        }, fontSize: 40);

        open.OnClick.Add(() =>
        {
            weapon.OpenWeaponSelectWindow();
            ui.Settings(true);
        });
        layer.GameObject.SetActive(false);
        weapon._gunsPanel = layer.GameObject;
        ui.GunsPanel = layer.GameObject;
        weapon._mainWindowInShopPanel = main.GameObject;
        weapon.WeaponChooseButton = open;
        ui.WeaponChooseButton = open;
    }

    private static void ShowPage(GameObject main, GameObject page)
    {
        main.SetActive(false);
        page.SetActive(true);
    }

    /// <summary>The choose control: "Take", or a video offer in its own colour.</summary>
    private static Button Choose(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 at, Action choose, bool forVideo, float fontSize) =>
        UiFactory.Button(parent, name, anchor, pivot, size, at, forVideo ? "Watch ad" : "Take", choose, forVideo ? s_videoColor : UiFactory.AccentColor.WithAlpha(0.9f), fontSize);

    private static Button Card(Transform parent, Gun gun, Vector2 at, Vector2 size, Action choose, bool forVideo, Action details)
    {
        var card = UiFactory.Image(parent, "Gun card " + gun.GameObject.Name, s_top, s_top, size, at, new Color(1f, 1f, 1f, 0.06f));
        card.RaycastTarget = false;
        var t = card.Transform;
        var picture = UiFactory.Image(t, "Picture", s_top, s_top, new Vector2(230f, 110f), new Vector2(0f, -12f), Color.White, gun.GunSprite);
        picture.GameObject.AddComponent(new Button()).OnClick.Add(details);
        UiFactory.Button(t, "Details", s_topRight, s_topRight, new Vector2(44f, 44f), new Vector2(-6f, -6f), "i", details, fontSize: 32f);
        UiFactory.Label(t, "Name", s_top, s_top, new Vector2(310f, 50f), new Vector2(0f, -125f), gun.GameObject.Name, 40);
        var rate = gun.Delay > 0f ? 1f / gun.Delay : 0f;
        var stats = string.Format(CultureInfo.InvariantCulture, CardStats, gun.Damage, gun.BulletValue, rate);
        var label = UiFactory.Label(t, "Stats", s_top, s_top, new Vector2(320f, 70f), new Vector2(0f, -170f), stats, 26, color: new Color(1f, 1f, 1f, 0.8f));
        Translations.AttachFormatted(label, CardStats, gun.Damage, gun.BulletValue, rate);
        // Narrow enough that a video offer's countdown fits on the card to its left.
        return Choose(t, "Take", s_bottom, s_bottom, new Vector2(180f, 64f), new Vector2(0f, 14f), choose, forVideo, 34f);
    }

    /// <summary>One gun's detail page over the main page: a big picture, its figures and its offer, and back to the list.</summary>
    private static GameObject DetailPage(Transform panel, Gun gun, GameObject main, Action choose, bool forVideo, Ads? ads)
    {
        var page = UiFactory.Stretch(panel, "Gun page " + gun.GameObject.Name);
        var t = page.Transform;
        UiFactory.Image(t, "Picture", s_left, s_left, new Vector2(680f, 320f), new Vector2(60f, -20f), Color.White, gun.GunSprite).RaycastTarget = false;
        var column = new Vector2(-60f, 0f);
        UiFactory.Label(t, "Name", s_topRight, s_topRight, new Vector2(600f, 100f), column + new Vector2(0f, -150f), gun.GameObject.Name, 80, color: UiFactory.AccentColor);
        var rate = gun.Delay > 0f ? 1f / gun.Delay : 0f;
        var stats = string.Format(CultureInfo.InvariantCulture, PageStats, gun.Damage, gun.BulletValue, rate);
        var label = UiFactory.Label(t, "Stats", s_topRight, s_topRight, new Vector2(600f, 180f), column + new Vector2(0f, -270f), stats, 40);
        Translations.AttachFormatted(label, PageStats, gun.Damage, gun.BulletValue, rate);
        UiFactory.Label(t, "Offer", s_topRight, s_topRight, new Vector2(600f, 60f), column + new Vector2(0f, -470f), forVideo ? "Yours for one video" : "Free to take", 36, color: new Color(1f, 1f, 1f, 0.8f));
        var take = Choose(t, "Take", s_topRight, s_topRight, new Vector2(320f, 100f), column + new Vector2(-140f, -560f), choose, forVideo, 44f);
        if (forVideo)
        {
            AdControls.Reward(ads!, take);
        }

        UiFactory.Button(t, "Back", new Vector2(0, 0), new Vector2(0, 0), new Vector2(240f, 90f), new Vector2(40f, 40f), "← Back", () =>
        {
            page.GameObject.SetActive(false);
            main.SetActive(true);
        }, fontSize: 40);
        page.GameObject.SetActive(false);
        return page.GameObject;
    }
}
