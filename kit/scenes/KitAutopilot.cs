using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Plays the kit through the keys and the mouse: it walks the yard in every stance, jumps,
/// turns to marks on every kind of surface and fires at them (aiming now and then), reloads,
/// switches the view back and forth, and swaps rifle and pistol by using the weapon items it
/// sees. Its choices come from its own seeded random source, so a run with the same seed and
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

        // A creature close by is fought whatever else was going on.
        var threat = _phase is not (Phase.Swap or Phase.Reload) && _prey is { already_died: false } p
            && Vector3.DistanceSquared(p.Transform.Position, player.Transform.Position) < 144f;
        _hunting = threat || _phase == Phase.Fire;
        switch (threat ? Phase.Fire : _phase)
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
                break;
            case Phase.Reload:
                Hold(Key.R);
                break;
            case Phase.Swap:
                LookAtItem(input, player, dt);
                break;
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
            var to = c.Transform.Position - eye;
            var d = to.LengthSquared();
            if (d < bestDistance && d < 40f * 40f && FeralArena.Platform.Physics.Raycast(eye, to, out var hit) && ReferenceEquals(hit.GameObject, c))
            {
                best = c.Transform;
                bestDistance = d;
            }
        }

        return best;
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
            Phase.Jump => 0.5f,
            _ => _random.Range(0.6f, 1.3f),
        };
        _fireClock = 0f;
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
    }

    private void Hold(Key key) => _hold[Array.IndexOf(_keys, key)] = true;

    /// <summary>Turns towards the range when the player strays, else wanders.</summary>
    private void Steer(InputState input, polygon_fps_controller player, float dt)
    {
        var p = player.Transform.Position;
        var toHome = _home - p;
        toHome.Y = 0f;
        if (toHome.LengthSquared() > 36f)
        {
            Turn(input, player, MathF.Atan2(toHome.X, toHome.Z) * Mathx.Rad2Deg, 0f, dt);
        }
    }

    /// <summary>Aims at the current mark and fires: bursts with the rifle, single shots with the pistol.</summary>
    private (bool Fire, bool Aim) Shoot(InputState input, polygon_fps_controller player, float dt)
    {
        if (_marks.Count == 0 || player.cam is null)
        {
            return (false, false);
        }

        var eye = player.cam.Transform.Position;
        // Prey first when hunting (the other phases keep to the marks): the chest, or the head every other round.
        var point = _can is { } can && !can.GameObject.IsDestroyed ? can.Position : _marks[_mark].Position;
        if (_hunting && _prey is { already_died: false, bones.Length: > 2 } prey)
        {
            var bone = prey.bones[_round % 2 == 0 || prey.bones[2].GetComponent<BoxCollider>() is null ? 1 : 2];
            point = bone.Transform.TransformPoint(bone.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero);
        }

        var to = point - eye;
        var flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        var yaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        var pitch = -MathF.Atan2(to.Y, MathF.Max(flat, 0.01f)) * Mathx.Rad2Deg;
        var error = Turn(input, player, yaw, pitch, dt);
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
        if (player.cam is null || _scanned is null)
        {
            return;
        }

        _items.Clear();
        _scanned.FindAllWithTag("eq", _items);
        GameObject? best = null;
        var bestDistance = float.MaxValue;
        var eye = player.cam.Transform.Position;
        // Mostly the other weapon; every third round an attachment.
        var wanted = _round % 3 == 2 ? null : player.assault57_bool ? "old_pistol" : "Assault57";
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
            return;
        }

        var to = best.Transform.Position - eye;
        var flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        var error = Turn(input, player, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg, -MathF.Atan2(to.Y, MathF.Max(flat, 0.01f)) * Mathx.Rad2Deg, dt);
        if (error < 1.5f && bestDistance < 100f)
        {
            input.TapKey(Key.E);
            _left = MathF.Min(_left, 0.1f);
        }
        else if (bestDistance >= 4f)
        {
            Hold(Key.W);
        }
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
        var perPixelX = 0.1f * dt * player.horizontal_speed * f;
        var perPixelY = 0.1f * dt * player.vertical_speed * f;
        if (perPixelX > 0f && perPixelY > 0f)
        {
            // "Mouse Y" is up positive and a positive value lowers the pitch; screen y grows downwards.
            input.AddMouseDelta(new Vector2(turnYaw / perPixelX, turnPitch / perPixelY));
        }

        return MathF.Max(MathF.Abs(yawError), MathF.Abs(pitchError));
    }
}
