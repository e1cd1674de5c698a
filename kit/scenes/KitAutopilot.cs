using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Plays the kit through the keys and the mouse: it walks the yard in every stance, jumps,
/// turns to marks on every kind of surface and fires at them (aiming now and then), reloads,
/// switches the view back and forth, swaps rifle and pistol by using the weapon items it sees,
/// sets off cans (by creatures, when it can), and every third round fetches the axe and chops a
/// prop or the shed's door. It walks along the navigation mesh and backs off whatever it gets
/// stuck on. Its choices come from its own seeded random source, so a run with the same seed and
/// frame time is the same run. Outside the kit's scene it does nothing.
/// </summary>
public sealed class KitAutopilot : IInputSource
{
    private readonly Key[] _keys = [Key.W, Key.S, Key.A, Key.D, Key.LeftShift, Key.C, Key.Space, Key.R];
    private readonly IInputSource? _inner;
    private ActionMap? _defaults;
    private readonly RandomSource _random;
    private readonly List<polygon_fps_controller> _found = [];
    private readonly List<Transform> _marks = [];

    // Red cans, shot at every other round so a long run sets them off: the nearest one in sight.
    private readonly List<GameObject> _cans = [];
    private Transform? _can;
    private readonly List<GameObject> _items = [];
    private readonly List<killer_bunny> _creatures = [];
    private bunny_spawn_switch? _spawnSwitch;
    private killer_bunny? _prey;
    private float _lookAround;
    private bool _hunting;
    private readonly bool[] _hold = new bool[8];
    private Scene? _scanned;
    private polygon_fps_controller? _player;
    private Phase _phase;
    private float _left;
    private int _mark;
    private int _round;
    private float _fireClock;
    private Vector3 _home;
    private bool _wantThird;
    private bool _tappedQ;

    // Walking: the corners of a path on the navigation mesh to the goal, and a check that the
    // body keeps moving; wedged on a crate or a corner it backs off sideways and plans again.
    private readonly List<Vector3> _path = new(64);
    private int _corner;
    private Vector3 _pathGoal;
    private float _pathAge = float.MaxValue;
    private Vector3 _progressFrom;
    private float _progressClock;
    private float _unstick;
    private bool _unstickRight;
    private bool _walked;
    private bool _walkedBefore;
    private bool _backing;
    private float _phaseTime;

    // Chopping: a prop (or the shed's door) taken with the axe.
    private readonly List<destory_simple> _props = [];
    private readonly List<destroy_object> _doors = [];
    private GameObject? _chop;
    private Collider? _chopCollider;

    // A can with a creature beside it: shooting it burns the creature.
    private Transform? _burnCan;
    private Transform? _lureCan;
    private float _lureTime;
    private bool _hadPistol;
    private float _lureRest;

    public KitAutopilot(int seed, IInputSource? inner = null)
    {
        _inner = inner;
        _random = new RandomSource(seed ^ 0x4b17);
    }

    private enum Phase
    {
        Look,
        Forward,
        Back,
        Right,
        Left,
        ForwardRight,
        ForwardLeft,
        BackRight,
        BackLeft,
        Run,
        Crouch,
        CrouchWalk,
        Jump,
        Fire,
        Reload,
        ThirdPerson,
        Swap,
        Chop,
        Count,
    }


    /// <summary>Phases run so far, for tests.</summary>
    public int Steps { get; private set; }

    public void Poll(InputState input, ScreenInfo screen)
    {
        _inner?.Poll(input, screen);
        var engine = Engine.CurrentOrNull;
        if (engine?.Scenes.Active is not { } scene || scene.Name != KitScenes.Demo)
        {
            return;
        }

        // It presses the keys it knows and aims by the default look, whatever the player stored.
        if (input.Actions is { Game: KitControls.Game } map && !ReferenceEquals(map, _defaults))
        {
            input.Actions = _defaults ??= KitControls.CreateMap();
        }

        if (!ReferenceEquals(scene, _scanned))
        {
            Scan(scene);
        }

        if (_player is not { IsAlive: true } player)
        {
            return;
        }

        var dt = engine.Time.FrameDeltaTime;
        Array.Clear(_hold);
        _lureRest -= dt;
        _hadPistol |= player.old_pistol_bool;
        _walkedBefore = _walked;
        _walked = false;
        _backing = false;
        _phaseTime += dt;
        var fire = false;
        var aim = false;
        _left -= dt;
        if (_left <= 0f)
        {
            Next(input);
        }

        _lookAround -= dt;
        if (_lookAround <= 0f)
        {
            _lookAround = 0.5f;
            Survey(scene, input, player);
        }

        // A creature close by is fought whatever else was going on; a swap, a reload or a chop gives
        // way only to one at arm's length, which would pin the player.
        var preyDistance = _prey is { already_died: false } p ? Flat(p.Transform.Position - player.Transform.Position) : float.MaxValue;
        var threat = preyDistance < (_phase is Phase.Swap or Phase.Reload or Phase.Chop ? 2.5f : 12f);
        // A creature by a can in sight is a chance that does not wait for the fire phase.
        var burn = _burnCan is { } b && !b.GameObject.IsDestroyed && !HoldsAxe(player) && _phase is not (Phase.Swap or Phase.Reload or Phase.Chop);
        _hunting = threat || burn || _phase == Phase.Fire;
        if (threat && preyDistance < 3f)
        {
            // Up close the view from behind sits in whatever is at the player's back (a wall, in a
            // corner), and its shots hit that: fight from the eye.
            _wantThird = false;
        }
        if (threat && HoldsAxe(player) && _prey is { } near)
        {
            // With the axe a fight is at arm's length, and the swing lands only where the view points.
            fire = Follow(input, player, near.Transform.Position, dt, stopAt: 1.2f, face: Body(near, 1)) < 2.4f;
        }
        else if (threat && preyDistance > 4f && _lureRest <= 0f && Lure(input, player, dt))
        {
            // On the way past a can: the creature follows, and passes it.
        }
        else
        {
            switch (threat || burn ? Phase.Fire : _phase)
            {
                case Phase.Forward:
                    Steer(input, player, dt);
                    Hold(Key.W);
                    break;
                case Phase.Back:
                    Hold(Key.S);
                    break;
                case Phase.Right:
                    Hold(Key.D);
                    break;
                case Phase.Left:
                    Hold(Key.A);
                    break;
                case Phase.ForwardRight:
                    Steer(input, player, dt);
                    Hold(Key.W);
                    Hold(Key.D);
                    break;
                case Phase.ForwardLeft:
                    Steer(input, player, dt);
                    Hold(Key.W);
                    Hold(Key.A);
                    break;
                case Phase.BackRight:
                    Hold(Key.S);
                    Hold(Key.D);
                    break;
                case Phase.BackLeft:
                    Hold(Key.S);
                    Hold(Key.A);
                    break;
                case Phase.Run:
                    Steer(input, player, dt);
                    Hold(Key.W);
                    Hold(Key.LeftShift);
                    break;
                case Phase.Crouch:
                    Hold(Key.C);
                    (fire, aim) = Shoot(input, player, dt);
                    break;
                case Phase.CrouchWalk:
                    Steer(input, player, dt);
                    Hold(Key.C);
                    Hold(Key.W);
                    break;
                case Phase.Jump:
                    Hold(Key.Space);
                    Hold(Key.W);
                    break;
                case Phase.Fire:
                case Phase.ThirdPerson:
                    (fire, aim) = Shoot(input, player, dt);
                    if (threat && _prey is { } close && Flat(close.Transform.Position - player.Transform.Position) < 3f)
                    {
                        // Too close to shoot well (the eye may be inside it): back away while firing.
                        Hold(Key.S);
                        Hold(_round % 2 == 0 ? Key.A : Key.D);
                    }

                    break;
                case Phase.Reload:
                    Hold(Key.R);
                    break;
                case Phase.Swap:
                    LookAtItem(input, player, dt);
                    break;
                case Phase.Chop:
                    fire = Chop(input, player, dt);
                    break;
            }
        }

        // Q counts only in a frame with a physics step: tap every other frame until the view is
        // the one wanted, so one tap is always seen before the next.
        _tappedQ = !_tappedQ && player.cam_toggled != _wantThird;
        if (_tappedQ)
        {
            input.TapKey(Key.Q);
        }

        for (var i = 0; i < _keys.Length; i++)
        {
            input.SetKey(_keys[i], _hold[i]);
        }

        input.SetMouseButton(MouseButton.Left, fire);
        input.SetMouseButton(MouseButton.Right, aim);
    }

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

    private void Scan(Scene scene)
    {
        _scanned = scene;
        _found.Clear();
        scene.FindComponents(_found);
        _player = _found.Count > 0 ? _found[0] : null;
        _spawnSwitch = scene.Find("bunny_spawn_switch")?.GetComponent<bunny_spawn_switch>();
        _prey = null;
        _marks.Clear();
        _can = null;
        if (scene.Find(YardBuilder.MarksName) is { } marks)
        {
            foreach (var m in marks.Transform.Children)
            {
                _marks.Add(m);
            }
        }

        // The open dirt west of the lanes: walks there never end against the bench.
        _home = new Vector3(4f, 0f, -13f);
        _phase = Phase.Look;
        _left = 1f;
        _wantThird = false;
    }

    private void Next(InputState input)
    {
        Steps++;
        _phase = (Phase)(((int)_phase + 1) % (int)Phase.Count);
        _left = _phase switch
        {
            Phase.Look => 0.6f,
            Phase.Forward or Phase.Run => _random.Range(1.2f, 2.2f),
            Phase.Fire => _random.Range(1.5f, 3f),
            Phase.ThirdPerson => 2.5f,
            Phase.Reload => 2.2f,
            Phase.Swap => 1.6f,
            // Every third round: fetch the axe, walk to a prop and chop it; long, for the walk.
            Phase.Chop => _round % 3 == 0 ? 30f : 0f,
            Phase.Jump => 0.5f,
            _ => _random.Range(0.6f, 1.3f),
        };
        _fireClock = 0f;
        _phaseTime = 0f;
        if (_phase is Phase.Fire or Phase.Crouch or Phase.ThirdPerson && _marks.Count > 0)
        {
            _mark = (_mark + 1 + _random.Range(0, 2)) % _marks.Count;
            _can = _phase == Phase.Fire && _round % 2 == 0 ? CanInSight() : null;
        }

        if (_phase == Phase.ThirdPerson)
        {
            _wantThird = true;
        }

        if (_phase == Phase.Reload && _round % 2 == 1)
        {
            // Every other round, back to first person after the third-person burst.
            _wantThird = false;
        }

        if (_phase == Phase.Look)
        {
            _round++;
        }

        if (_phase == Phase.Chop)
        {
            _chop = null;
            _chopCollider = null;
        }

        if (_phase == Phase.Swap)
        {
            // The item to fetch may lie far off: walk to it along a fresh path.
            _left = 1.6f;
            _pathAge = float.MaxValue;
        }
    }

    private void Hold(Key key)
    {
        if (!(_backing && key == Key.W))
        {
            _hold[Array.IndexOf(_keys, key)] = true;
        }
    }

    /// <summary>Walks back towards the range when the player strays, else wanders.</summary>
    private void Steer(InputState input, polygon_fps_controller player, float dt)
    {
        var toHome = _home - player.Transform.Position;
        toHome.Y = 0f;
        if (toHome.LengthSquared() > 36f)
        {
            Follow(input, player, _home, dt, stopAt: 0f, hold: false);
        }
    }

    private static bool HoldsAxe(polygon_fps_controller player) => player.active_fireaxe is { ActiveSelf: true };

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    /// <summary>The centre of a creature's bone (1 the chest, 2 the head), or its feet when it has none.</summary>
    private static Vector3 Body(killer_bunny creature, int bone)
    {
        if (creature.bones.Length <= bone)
        {
            return creature.Transform.Position;
        }

        var b = creature.bones[bone];
        return b.Transform.TransformPoint(b.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero);
    }

    /// <summary>
    /// Walks towards <paramref name="goal"/> along the navigation mesh, W held unless
    /// <paramref name="hold"/> is false (the phase holds its own keys), until within
    /// <paramref name="stopAt"/>, and there keeps turning to <paramref name="face"/> (the goal, level,
    /// when null); returns the flat distance left.
    /// </summary>
    private float Follow(InputState input, polygon_fps_controller player, Vector3 goal, float dt, float stopAt, bool hold = true, Vector3? face = null)
    {
        var p = player.Transform.Position;
        var left = Flat(goal - p);
        _walked = true;
        if (!_walkedBefore)
        {
            _progressFrom = p;
            _progressClock = 0f;
        }

        if (_unstick > 0f)
        {
            // Back off and sidestep, then plan again from where that left us.
            _unstick -= dt;
            _backing = true;
            Hold(Key.S);
            Hold(_unstickRight ? Key.D : Key.A);
            return left;
        }

        if (left <= stopAt)
        {
            _progressFrom = p;
            _progressClock = 0f;
            // Standing still is no reason to stop turning: a creature beside the player is only
            // reached by facing it. Right on top of the goal its bearing means nothing.
            if (face is { } look)
            {
                LookAt(input, player, look, dt);
            }
            else if (left > 0.3f)
            {
                var bearing = goal - p;
                Turn(input, player, MathF.Atan2(bearing.X, bearing.Z) * Mathx.Rad2Deg, 0f, dt);
            }

            return left;
        }

        _pathAge += dt;
        if (_pathAge > 3f || Flat(goal - _pathGoal) > 1f)
        {
            _pathGoal = goal;
            _pathAge = 0f;
            _corner = 0;
            if (!NavMesh.CalculatePath(p, goal, _path) || _path.Count == 0)
            {
                _path.Clear();
                _path.Add(goal);
            }
        }

        while (_corner < _path.Count - 1 && Flat(_path[_corner] - p) < 0.6f)
        {
            _corner++;
        }

        var to = _path[_corner] - p;
        var error = Turn(input, player, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg, 0f, dt);
        if (hold && error < 70f)
        {
            Hold(Key.W);
        }

        _progressClock += dt;
        if (_progressClock >= 1f)
        {
            if (Flat(p - _progressFrom) < 0.35f)
            {
                _unstick = _random.Range(0.5f, 0.9f);
                _unstickRight = _random.Range(0, 2) == 0;
                _pathAge = float.MaxValue;
            }

            _progressFrom = p;
            _progressClock = 0f;
        }

        return left;
    }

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
        var near = _chopCollider!.Bounds.ClosestPoint(eye);
        var gap = Flat(near - player.Transform.Position);
        if (gap > 0.9f)
        {
            Follow(input, player, near, dt, stopAt: 0.9f);
            return false;
        }

        var error = LookAt(input, player, _chopCollider.Bounds.Center, dt);
        if (gap > 0.6f && error < 20f)
        {
            Hold(Key.W);
        }

        return error < 15f;
    }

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

    /// <summary>Turns the view from the eye towards <paramref name="point"/>; returns the remaining error.</summary>
    private static float LookAt(InputState input, polygon_fps_controller player, Vector3 point, float dt)
    {
        var to = point - (player.cam?.Transform.Position ?? player.Transform.Position);
        return Turn(input, player, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg, -MathF.Atan2(to.Y, MathF.Max(Flat(to), 0.01f)) * Mathx.Rad2Deg, dt);
    }

    /// <summary>Moves the mouse so the view turns towards yaw and pitch (degrees) at a hand's speed; returns the remaining error.</summary>
    private static float Turn(InputState input, polygon_fps_controller player, float yaw, float pitch, float dt)
    {
        var f = input.GetButton("Fire2") ? 0.5f : 1f;
        var yawError = Mathx.DeltaAngle(player.Transform.EulerAngles.Y, yaw);
        var pitchError = Math.Clamp(pitch, player.min_angle, player.max_angle) - player.saved_roation_X;
        var max = 300f * dt;
        var turnYaw = Math.Clamp(yawError, -max, max);
        var turnPitch = Math.Clamp(pitchError, -max, max);
        var perPixelX = 0.1f * InputState.LookFrameSeconds * player.horizontal_speed * f;
        var perPixelY = 0.1f * InputState.LookFrameSeconds * player.vertical_speed * f;
        if (perPixelX > 0f && perPixelY > 0f)
        {
            // "Mouse Y" is up positive and a positive value lowers the pitch; screen y grows downwards.
            input.AddMouseDelta(new Vector2(turnYaw / perPixelX, turnPitch / perPixelY));
        }

        return MathF.Max(MathF.Abs(yawError), MathF.Abs(pitchError));
    }

}
