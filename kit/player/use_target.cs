using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// What the use key takes: the item the view's ray rests on, at any distance; failing that, an
/// item within reach that a thin sphere along the ray touches, so a thin item need not sit
/// under the very centre pixel. Also the names the player reads for items.
/// </summary>
public static class use_target
{
    /// <summary>How far the forgiving test and the prompt reach (units).</summary>
    public const float reach = 4f;

    /// <summary>Radius of the forgiving sphere (units): a few pixels at arm's length.</summary>
    public const float forgive = 0.09f;

    // The sphere has no collider to skip, so the player's own layers are left out instead.
    private const int SphereMask = YardBuilder.RayMask & ~((1 << PlayerBuilder.PlayerLayer) | (1 << PlayerBuilder.CasingLayer));

    /// <summary>The item the view rests on, and its distance; null when none.</summary>
    public static GameObject? find(Transform view, Collider? self, out float distance)
    {
        distance = 0f;
        if (Physics.Raycast(view.Position, view.Forward, out var hit, float.PositiveInfinity, YardBuilder.RayMask, QueryTriggerInteraction.Ignore, self)
            && hit.GameObject is { Tag: "eq" } exact)
        {
            distance = hit.Distance;
            return exact;
        }

        if (Physics.SphereCast(view.Position, forgive, view.Forward, out var near, reach, SphereMask)
            && near.GameObject is { Tag: "eq" } touched)
        {
            distance = near.Distance;
            return touched;
        }

        return null;
    }

    /// <summary>The name a player reads for an item's ID ("Scope A", "Rifle").</summary>
    public static string name(string id) => id switch
    {
        "Assault57" => "Rifle",
        "axe" => "Axe",
        "old_pistol" => "Pistol",
        "lamp_a" => "Lamp",
        "lamp_laser_a" => "Lamp and laser A",
        "lamp_laser_b" => "Lamp and laser B",
        "laser_a" => "Laser",
        "red_dot_a" => "Red dot A",
        "red_dot_b" => "Red dot B",
        "red_dot_c" => "Red dot C",
        "red_dot_d" => "Red dot D",
        "red_dot_e" => "Red dot E",
        "scope_a" => "Scope A",
        "scope_b" => "Scope B",
        "scope_c" => "Scope C",
        "suppressor_a" => "Suppressor A",
        "suppressor_b" => "Suppressor B",
        "suppressor_c" => "Suppressor C",
        "suppressor_d" => "Suppressor D",
        _ => id,
    };

    /// <summary>What the notice says after the use key took (or could not take) the item <paramref name="id"/>.</summary>
    public static string said(polygon_fps_controller c, string id, bool taken)
    {
        var what = name(id);
        if (!taken)
        {
            var held = c.assault57_bool ? "the rifle" : c.old_pistol_bool ? "the pistol" : c.active_fireaxe is { ActiveSelf: true } ? "the axe" : "bare hands";
            return $"{what} does not fit {held}";
        }

        firearm? gun = id switch
        {
            "Assault57" => c.assault57_obj?.GetComponent<assault57>(),
            "old_pistol" => c.old_pistol_obj?.GetComponent<old_pistol>(),
            _ => null,
        };
        return gun is not null ? $"{what}: {gun.magazine_current} / {gun.stored_bullets} taken"
            : id == "axe" ? "Axe taken"
            : $"{what} mounted";
    }
}

/// <summary>Names what the crosshair rests on within reach, with the use key: "E  take Scope A".</summary>
public sealed class use_prompt : Component
{
    public Text? label;

    public polygon_fps_controller? player;

    [NoCopy]
    private string _shownId = "";

    [NoCopy]
    private string _key = "E";

    [NoCopy]
    private ActionMap? _map;

    [NoCopy]
    private int _version = -1;

    protected override void LateUpdate()
    {
        if (label is null || player?.cam is not { } cam)
        {
            return;
        }

        var item = use_target.find(cam.Transform, player.controller, out var distance);
        var id = item is not null && distance <= use_target.reach && item.GetComponent<equipment>() is { } eq ? eq.ID : "";
        var rebound = false;
        if (Engine.Current.Input.Actions is { Game: KitControls.Game } map && (map != _map || map.Version != _version))
        {
            (_map, _version, _key) = (map, map.Version, KitControls.KeyOf(map, "Use"));
            rebound = true;
        }

        if (id == _shownId && !rebound)
        {
            return;
        }

        _shownId = id;
        label.Enabled = id.Length > 0;
        if (id.Length > 0)
        {
            label.Value = $"{_key}  take {use_target.name(id)}";
        }
    }
}
