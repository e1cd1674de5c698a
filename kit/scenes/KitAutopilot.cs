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
/// <remarks>
/// The phases and what each does are a table (<c>KitAutopilot.Phases.cs</c>); the fights, the
/// walking, the aiming, the item fetching and the chopping have a file each beside it.
/// </remarks>
public sealed partial class KitAutopilot : IInputSource
{
    private readonly Key[] _keys = [Key.W, Key.S, Key.A, Key.D, Key.LeftShift, Key.C, Key.Space, Key.R];
    private readonly IInputSource? _inner;
    private ActionMap? _defaults;
    private readonly RandomSource _random;
    private readonly List<polygon_fps_controller> _found = [];
    private readonly List<Transform> _marks = [];
    private readonly bool[] _hold = new bool[8];
    private Scene? _scanned;
    private polygon_fps_controller? _player;
    private Vector3 _home;
    private bool _wantThird;
    private bool _tappedQ;

    public KitAutopilot(int seed, IInputSource? inner = null)
    {
        _inner = inner;
        _random = new RandomSource(seed ^ 0x4b17);
        CheckPhaseTable();
    }

    /// <summary>Phases run so far, for tests.</summary>
    public int Steps { get; private set; }

    public void Poll(InputState input, ScreenInfo screen)
    {
        _inner?.Poll(input, screen);
        if (Attach(input, out var dt) is not { } player)
        {
            return;
        }

        BeginFrame(player, dt);
        _left -= dt;
        if (_left <= 0f)
        {
            Next();
        }

        _lookAround -= dt;
        if (_lookAround <= 0f)
        {
            _lookAround = 0.5f;
            Survey(_scanned!, input, player);
        }

        var (fire, aim) = Act(input, player, dt);
        Release(input, player, fire, aim);
    }

    /// <summary>The player to drive this frame: only in the kit's scene, on the default bindings, alive.</summary>
    private polygon_fps_controller? Attach(InputState input, out float dt)
    {
        var engine = Engine.CurrentOrNull;
        dt = engine?.Time.FrameDeltaTime ?? 0f;
        if (engine?.Scenes.Active is not { } scene || scene.Name != KitScenes.Demo)
        {
            return null;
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

        return _player is { IsAlive: true } player ? player : null;
    }

    /// <summary>Nothing held yet; the clocks of the lure, the walk and the phase run on.</summary>
    private void BeginFrame(polygon_fps_controller player, float dt)
    {
        Array.Clear(_hold);
        _lureRest -= dt;
        _hadPistol |= player.old_pistol_bool;
        _walkedBefore = _walked;
        _walked = false;
        _backing = false;
        _phaseTime += dt;
    }

    /// <summary>
    /// This frame's play: a creature close by is fought whatever else was going on (with the axe
    /// at arm's length, or led past a can), else the phase's row runs; returns the mouse buttons.
    /// </summary>
    private (bool Fire, bool Aim) Act(InputState input, polygon_fps_controller player, float dt)
    {
        // A swap, a reload or a chop gives way only to a creature at arm's length, which would pin the player.
        var preyDistance = _prey is { already_died: false } p ? Flat(p.Transform.Position - player.Transform.Position) : float.MaxValue;
        var busy = _phase is Phase.Swap or Phase.Reload or Phase.Chop;
        var threat = preyDistance < (busy ? 2.5f : 12f);
        // A creature by a can in sight is a chance that does not wait for the fire phase.
        var burn = _burnCan is { } b && !b.GameObject.IsDestroyed && !HoldsAxe(player) && !busy;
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
            return (Follow(input, player, near.Transform.Position, dt, stopAt: 1.2f, face: Body(near, 1)) < 2.4f, false);
        }

        if (threat && preyDistance > 4f && _lureRest <= 0f && Lure(input, player, dt))
        {
            // On the way past a can: the creature follows, and passes it.
            return (false, false);
        }

        return RunRow(input, player, Row(threat || burn ? Phase.Fire : _phase), threat, dt);
    }

    /// <summary>Hands the frame's keys, the view toggle and the mouse buttons to the input.</summary>
    private void Release(InputState input, polygon_fps_controller player, bool fire, bool aim)
    {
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

    private void Hold(Key key)
    {
        if (!(_backing && key == Key.W))
        {
            _hold[Array.IndexOf(_keys, key)] = true;
        }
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
}
