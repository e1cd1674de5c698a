using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class KitAutopilot
{
    private readonly List<GameObject> _items = [];

    // Attachments are fetched only once the pistol has been in hand: both weapons come first.
    private bool _hadPistol;

    private void LookAtItem(InputState input, polygon_fps_controller player, float dt)
    {
        // Mostly the other weapon; every third round an attachment (once the pistol has been in
        // hand: both weapons come first); the axe always for a firearm, the pistol and the rifle by turns.
        var wanted = HoldsAxe(player) ? (_round / 3 % 2 == 1 ? "old_pistol" : "Assault57")
            : _round % 3 == 2 && _hadPistol ? null : player.assault57_bool ? "old_pistol" : "Assault57";
        if (FetchItem(input, player, dt, wanted) && _phaseTime < 20f)
        {
            // Still walking to it: the phase waits.
            _left = MathF.Max(_left, 0.2f);
        }
    }

    /// <summary>Walks to the nearest item of the ID wanted (an attachment when null) and uses it; true while on the way.</summary>
    private bool FetchItem(InputState input, polygon_fps_controller player, float dt, string? wanted)
    {
        if (player.cam is null || _scanned is null)
        {
            return false;
        }

        // Items are used from the first-person view: the third-person camera's ray misses them.
        _wantThird = false;
        _items.Clear();
        _scanned.FindAllWithTag("eq", _items);
        GameObject? best = null;
        var bestDistance = float.MaxValue;
        var eye = player.cam.Transform.Position;
        foreach (var item in _items)
        {
            var id = item.GetComponent<equipment>()?.ID;
            if (wanted is null ? id is "Assault57" or "old_pistol" or "axe" : id != wanted)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(item.Transform.Position, eye);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = item;
            }
        }

        if (best is null)
        {
            return false;
        }

        var to = best.Transform.Position - eye;
        var flat = Flat(to);
        // Close but behind something (the bench, a crate): walk on round it.
        var away = Flat(best.Transform.Position - player.Transform.Position);
        var seen = away <= 2.5f && !player.cam_toggled && Sees(best);
        if (!seen)
        {
            Follow(input, player, best.Transform.Position, dt, stopAt: away > 2.5f ? 2.4f : 0.3f);
            return true;
        }

        var pitch = -MathF.Atan2(to.Y, MathF.Max(flat, 0.01f)) * Mathx.Rad2Deg;
        var error = Turn(input, player, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg, pitch, dt);
        if (pitch > 55f)
        {
            // Standing over it: the view cannot look down far enough, step back.
            Hold(Key.S);
        }
        else if (error < 1.5f)
        {
            input.TapKey(Key.E);
            if (_phase == Phase.Swap)
            {
                _left = MathF.Min(_left, 0.1f);
            }
        }

        return false;
    }
}
