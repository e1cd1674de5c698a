/*
 * Runs the axe phase one frame at a time: `RunRow` calls `Chop`, and its result becomes the fire
 * button. `Chop` first gets the axe through `FetchItem`, then has `PickChop` choose a target,
 * which stays in `_chop` and `_chopCollider` between frames until it breaks or `Enter` clears
 * both. Setting `_left` to zero gives up the phase's remaining time.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class KitAutopilot
{
    // Chopping: a prop (or the shed's door) taken with the axe.
    private readonly List<destory_simple> _props = [];
    private readonly List<destroy_object> _doors = [];
    private GameObject? _chop;
    private Collider? _chopCollider;

    /// <summary>
    /// Takes the axe (from the nearest axe item), walks to the shed's door while it holds, else to
    /// the nearest prop standing, and chops it until it breaks; true while swinging.
    /// </summary>
    private bool Chop(InputState input, polygon_fps_controller player, float dt)
    {
        if (_scanned is null || player.cam is null)
        {
            return false;
        }

        if (!HoldsAxe(player))
        {
            FetchItem(input, player, dt, "axe");
            return false;
        }

        // A target held from an earlier frame that now fails this test was chopped, so the phase
        // ends; with none held yet, one is picked.
        if (_chop is null || _chop.IsDestroyed || _chopCollider is not { Enabled: true } || Broken(_chop))
        {
            if (_chop is not null)
            {
                // Chopped: the phase is done.
                _chop = null;
                _left = 0f;
                return false;
            }

            PickChop(player);
            if (_chop is null)
            {
                _left = 0f;
                return false;
            }
        }

        var eye = player.cam.Transform.Position;
        // Measured to the nearest point of the bounds, not the centre, so a wide prop is reached
        // at its side.
        var near = _chopCollider!.Bounds.ClosestPoint(eye);
        var gap = Flat(near - player.Transform.Position);
        if (gap > 0.9f)
        {
            Follow(input, player, near, dt, stopAt: 0.9f);
            return false;
        }

        var error = LookAt(input, player, _chopCollider.Bounds.Center, dt);
        // Between 0.6 and 0.9 it creeps forward while roughly facing the target.
        if (gap > 0.6f && error < 20f)
        {
            Hold(Key.W);
        }

        return error < 15f;
    }

    /// <summary>
    /// Strength 0 still counts as standing, matching the `&gt;= 0` test in `PickChop`.
    /// </summary>
    private static bool Broken(GameObject target) => target.GetComponent<destroy_object>() is { } door && door.strenght < 0;

    private void PickChop(polygon_fps_controller player)
    {
        var p = player.Transform.Position;
        _doors.Clear();
        _scanned!.FindComponents(_doors);
        {
            foreach (var d in _doors)
            {
                if (d.is_door && d.strenght >= 0 && d.GetComponent<Collider>() is { Enabled: true } c)
                {
                    _chop = d.GameObject;
                    _chopCollider = c;
                    return;
                }
            }
        }

        _props.Clear();
        _scanned.FindComponents(_props);
        // Squared, like the distances compared: a prop 31 away gives 961, over 900, and is passed
        // over.
        var best = 30f * 30f;
        foreach (var prop in _props)
        {
            if (prop.GameObject.Tag != KitTags.Wood || prop.GetComponent<Collider>() is not { Enabled: true } c)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(prop.Transform.Position, p);
            if (d < best)
            {
                best = d;
                _chop = prop.GameObject;
                _chopCollider = c;
            }
        }
    }
}
