using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class KitAutopilot
{
    // Red cans, shot at every other round so a long run sets them off: the nearest one in sight.
    private readonly List<GameObject> _cans = [];
    private Transform? _can;
    private readonly List<killer_bunny> _creatures = [];
    private bunny_spawn_switch? _spawnSwitch;
    private killer_bunny? _prey;
    private float _lookAround;
    private bool _hunting;

    // A can with a creature beside it: shooting it burns the creature.
    private Transform? _burnCan;
    private Transform? _lureCan;
    private float _lureTime;
    private float _lureRest;

    /// <summary>
    /// Picks the nearest living creature as prey, and keeps between two and eight of them in the
    /// yard by switching the spawners with their key.
    /// </summary>
    private void Survey(Scene scene, InputState input, polygon_fps_controller player)
    {
        _creatures.Clear();
        scene.FindComponents(_creatures);
        _prey = null;
        var best = float.MaxValue;
        var living = 0;
        foreach (var c in _creatures)
        {
            if (c.already_died)
            {
                continue;
            }

            living++;
            var d = Vector3.DistanceSquared(c.Transform.Position, player.Transform.Position);
            if (d < best)
            {
                best = d;
                _prey = c;
            }
        }

        if (best > 35f * 35f)
        {
            _prey = null;
        }

        // A creature by a can: the can is the better shot, its fireballs burn the creature.
        _burnCan = null;
        if (_prey is not null)
        {
            _cans.Clear();
            scene.FindAllWithTag(KitTags.Petrol, _cans);
            foreach (var can in _cans)
            {
                var at = can.Transform.Position;
                var fromPlayer = Vector3.DistanceSquared(at, player.Transform.Position);
                if (fromPlayer < 9f || fromPlayer > 35f * 35f)
                {
                    continue;
                }

                foreach (var c in _creatures)
                {
                    if (!c.already_died && Vector3.DistanceSquared(c.Transform.Position, at) < 25f && Sees(can))
                    {
                        _burnCan = can.Transform;
                        break;
                    }
                }

                if (_burnCan is not null)
                {
                    break;
                }
            }
        }

        if (_spawnSwitch is { } s && (s.spawning ? living > 8 : living < 3))
        {
            input.TapKey(KitCreatures.SpawnKey);
        }
    }

    /// <summary>The nearest red can the player's eye sees, if any.</summary>
    private Transform? CanInSight()
    {
        if (_scanned is null || _player?.cam is not { } cam)
        {
            return null;
        }

        _cans.Clear();
        _scanned.FindAllWithTag(KitTags.Petrol, _cans);
        var eye = cam.Transform.Position;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _cans)
        {
            var d = Vector3.DistanceSquared(c.Transform.Position, eye);
            if (d < bestDistance && d < 40f * 40f && Sees(c))
            {
                best = c.Transform;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// A creature that comes for the player is led past a can (for twelve seconds at most; one that
    /// will not follow is fought where it stands for the next twenty): the player walks to a spot
    /// beyond the nearest can, and when the creature is by it the can is the target
    /// (<see cref="Shoot"/> takes it). True while walking to the spot.
    /// </summary>
    private bool Lure(InputState input, polygon_fps_controller player, float dt)
    {
        if (_prey is not { } prey || _scanned is null)
        {
            return false;
        }

        var p = player.Transform.Position;
        if (_lureCan is null || _lureCan.GameObject.IsDestroyed)
        {
            _lureCan = null;
            _cans.Clear();
            _scanned.FindAllWithTag(KitTags.Petrol, _cans);
            var best = 20f;
            foreach (var c in _cans)
            {
                var d = Flat(c.Transform.Position - p);
                if (d < best)
                {
                    best = d;
                    _lureCan = c.Transform;
                }
            }

            if (_lureCan is null)
            {
                return false;
            }
        }

        var can = _lureCan.Position;
        var creature = prey.Transform.Position;
        if (Flat(creature - can) < 2.5f && Flat(p - can) > 3f && Sees(_lureCan.GameObject))
        {
            _burnCan = _lureCan;
            _lureTime = 0f;
            return false;
        }

        var away = can - creature;
        away.Y = 0f;
        away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitX;
        var spot = can + (away * 5f);
        _lureTime += dt;
        if (_lureTime > 12f)
        {
            // It would not follow: fight it where it stands for a while.
            _lureTime = 0f;
            _lureRest = 20f;
            return false;
        }

        if (Flat(spot - p) > 1.2f)
        {
            Follow(input, player, spot, dt, stopAt: 1.2f);
            return true;
        }

        return false;
    }

    /// <summary>True when the ray from the player's eye to the object meets it first.</summary>
    private bool Sees(GameObject target)
    {
        if (_player?.cam is not { } cam)
        {
            return false;
        }

        var eye = cam.Transform.Position;
        return FeralArena.Platform.Physics.Raycast(eye, target.Transform.Position - eye, out var hit, float.PositiveInfinity, FeralArena.Platform.Physics.AllLayers, QueryTriggerInteraction.Ignore, _player.controller)
            && ReferenceEquals(hit.GameObject, target);
    }

    /// <summary>Aims at the current mark and fires: bursts with the rifle, single shots with the pistol.</summary>
    private (bool Fire, bool Aim) Shoot(InputState input, polygon_fps_controller player, float dt)
    {
        if (_marks.Count == 0 || player.cam is null)
        {
            return (false, false);
        }

        // Prey first when hunting (the other phases keep to the marks): the chest, or the head every other round.
        var point = _can is { } can && !can.GameObject.IsDestroyed ? can.Position : _marks[_mark].Position;
        if (_hunting && _burnCan is { } burn && !burn.GameObject.IsDestroyed)
        {
            point = burn.Position;
        }
        else if (_hunting && _prey is { already_died: false, bones.Length: > 2 } prey)
        {
            point = Body(prey, _round % 2 == 0 || prey.bones[2].GetComponent<BoxCollider>() is null ? 1 : 2);
        }

        var error = LookAt(input, player, point, dt);
        var aim = _round % 3 == 1;
        if (error > 4f)
        {
            return (false, aim);
        }

        _fireClock += dt;
        if (player.old_pistol_bool)
        {
            // The pistol fires once per press.
            return (_fireClock % 0.25f < 0.12f, aim);
        }

        return (true, aim);
    }
}
