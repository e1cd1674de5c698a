using System.Globalization;
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The survival gun window: a "GUNS" button under the spell offer opens it; its main page lists
/// every gun with its picture, damage, magazine and rate, and a card's button equips that gun
/// and closes the window. The monsters wait while it is open. The gun race hides the button.
/// </summary>
public static class GunWindow
{
    private static readonly Vector2 s_topLeft = new(0, 1);
    private static readonly Vector2 s_top = new(0.5f, 1);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_bottom = new(0.5f, 0);

    /// <summary>The window for <paramref name="guns"/>: its button on the HUD, the window on the HUD's panels.</summary>
    public static void Build(BuiltGuns guns, BuiltHud hud)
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
            var row = i / perRow;
            var inRow = Math.Min(perRow, list.Count - (row * perRow));
            var x = ((i % perRow) - ((inRow - 1) / 2f)) * (cardSize.X + 20f);
            var y = -140f - (row * (cardSize.Y + 20f));
            ui.GunTakeButtons.Add(Card(main.Transform, gun, new Vector2(x, y), cardSize, () =>
            {
                weapon.SelectWeapon(gun);
                ui.Settings(false);
            }));
        }

        ui.GunsCloseButton = UiFactory.Button(panel.Transform, "Guns close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(220f, 80f), new Vector2(-24f, -24f), "Close", () =>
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

    private static Button Card(Transform parent, Gun gun, Vector2 at, Vector2 size, Action choose)
    {
        var card = UiFactory.Image(parent, "Gun card " + gun.GameObject.Name, s_top, s_top, size, at, new Color(1f, 1f, 1f, 0.06f));
        card.RaycastTarget = false;
        var t = card.Transform;
        UiFactory.Image(t, "Picture", s_top, s_top, new Vector2(250f, 110f), new Vector2(0f, -12f), Color.White, gun.GunSprite).RaycastTarget = false;
        UiFactory.Label(t, "Name", s_top, s_top, new Vector2(310f, 50f), new Vector2(0f, -125f), gun.GameObject.Name, 40);
        var rate = gun.Delay > 0f ? 1f / gun.Delay : 0f;
        const string template = "Damage {0}, {1} rounds\n{2:0.#} shots a second";
        var stats = string.Format(CultureInfo.InvariantCulture, template, gun.Damage, gun.BulletValue, rate);
        var label = UiFactory.Label(t, "Stats", s_top, s_top, new Vector2(320f, 70f), new Vector2(0f, -170f), stats, 26, color: new Color(1f, 1f, 1f, 0.8f));
        Translations.AttachFormatted(label, template, gun.Damage, gun.BulletValue, rate);
        return UiFactory.Button(t, "Take", s_bottom, s_bottom, new Vector2(200f, 64f), new Vector2(0f, 14f), "Take", choose, UiFactory.AccentColor.WithAlpha(0.9f), 34f);
    }
}
