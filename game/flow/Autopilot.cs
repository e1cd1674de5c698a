using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Plays the game through the player's own inputs: in the menu it presses the survival button;
/// in the arena it drags the look area towards the nearest living monster (or a corpse when
/// hurt and nothing hunts), walks with the joystick axes, jumps now and then and climbs a
/// ladder it happens to stand at. When the hundredth kill's review panel opens it waits for the
/// continue button to unlock and presses it, as a player would. Its choices come from its own
/// seeded random source, so a run with the same seed and frame time is the same run.
/// </summary>
public sealed class Autopilot : IInputSource
{
    private const int LookPointer = 7;
    private const int TapPointer = 8;
    private readonly IInputSource? _inner;
    private ActionMap? _defaults;
    private readonly RandomSource _random;
    private readonly List<Enemy> _enemies = [];
    private Scene? _scannedScene;
    private Character? _character;
    private CameraController? _look;
    private DesktopControls? _controls;
    private UserInterface? _hud;
    private Vector2 _lookPosition;
    private bool _lookDown;
    private Vector3 _lastPosition;
    private float _stuckTime;
    private float _strafe;
    private float _strafeTime;
    private float _nextJump = 3f;
    private float _menuWait = 0.5f;
    private bool _menuTapped;

    public Autopilot(int seed, IInputSource? inner = null)
    {
        _inner = inner;
        _random = new RandomSource(seed ^ 0x5eed);
    }

    /// <summary>The monster the autopilot went for last, for tests.</summary>
    public Enemy? Target { get; private set; }

    public void Poll(InputState input, ScreenInfo screen)
    {
        _inner?.Poll(input, screen);
        var engine = Engine.CurrentOrNull;
        if (engine?.Scenes.Active is not { } scene)
        {
            return;
        }

        // It presses the keys it knows and looks by the default speeds, whatever the player stored.
        if (input.Actions is { Game: DesktopBindings.Game } map && !ReferenceEquals(map, _defaults))
        {
            input.Actions = _defaults ??= DesktopBindings.CreateMap();
        }

        if (!ReferenceEquals(scene, _scannedScene))
        {
            Scan(scene);
        }

        var dt = engine.Time.FrameDeltaTime;
        if (scene.Name == GameScenes.Main)
        {
            PressSurvival(scene, input, dt);
        }
        else if (_character is { IsAlive: true } character && _look is { IsAlive: true } look)
        {
            AutopilotRewards.Step(scene, character, input, dt);
            Play(character, look, input, screen, dt);
        }
    }

    private void Scan(Scene scene)
    {
        _scannedScene = scene;
        _enemies.Clear();
        scene.FindComponents(_enemies, includeInactive: true);
        var characters = new List<Character>();
        scene.FindComponents(characters);
        _character = characters.Count > 0 ? characters[0] : null;
        var looks = new List<CameraController>();
        scene.FindComponents(looks);
        _look = looks.Count > 0 ? looks[0] : null;
        var controls = new List<DesktopControls>();
        scene.FindComponents(controls);
        _controls = controls.Count > 0 ? controls[0] : null;
        var huds = new List<UserInterface>();
        scene.FindComponents(huds);
        _hud = huds.Count > 0 ? huds[0] : null;
        _lookDown = false;
        _menuTapped = false;
        _menuWait = 0.5f;
    }

    private void PressSurvival(Scene scene, InputState input, float dt)
    {
        _menuWait -= dt;
        if (_menuTapped || _menuWait > 0f || scene.Find("Survival button")?.GetComponent<RectTransform>() is not { } button)
        {
            return;
        }

        Tap(input, button);
        _menuTapped = true;
    }

    private static void Tap(InputState input, RectTransform button)
    {
        var at = button.GetScreenRect().Center;
        input.AddPointerEvent(new PointerEvent(TapPointer, PointerPhase.Down, at));
        input.AddPointerEvent(new PointerEvent(TapPointer, PointerPhase.Up, at));
    }

    /// <summary>Presses the review panel's continue button once it unlocks; true while the panel is up.</summary>
    private bool CloseReview(InputState input)
    {
        if (_hud is not { ReviewPanel: { ActiveInHierarchy: true } } hud)
        {
            return false;
        }

        // The lock's own countdown, not only the button: in the frame the panel opens the
        // button has not been locked yet.
        if (hud.ReviewPanelContinueTimer <= 0f && hud.ReviewPanelContinueButton is { Interactable: true } button
            && button.GetComponent<RectTransform>() is { } rect)
        {
            Tap(input, rect);
        }

        return true;
    }

    private void Play(Character character, CameraController look, InputState input, ScreenInfo screen, float dt)
    {
        var me = character.GameObject.Transform;
        if (character.IsDead || CloseReview(input))
        {
            ReleaseLook(input);
            return;
        }

        var target = ChooseTarget(me.Position, character.Hp);
        if (target is null)
        {
            ReleaseLook(input);
            return;
        }

        // Aim at the middle of the monster, a little above its feet.
        var aimAt = target.Transform.Position + new Vector3(0f, target.IsDead ? 0.2f : 1.0f, 0f);
        var to = aimAt - me.Position;
        var flat = new Vector2(to.X, to.Z);
        var distance = flat.Length();
        var wantYaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        var wantPitch = Math.Clamp(-MathF.Atan2(to.Y, MathF.Max(distance, 0.01f)) * Mathx.Rad2Deg, -60f, 60f);
        var yawError = Mathx.DeltaAngle(look.MoveX, wantYaw);
        var pitchError = wantPitch - look.MoveY;
        var maxTurn = 240f * dt;
        var turnYaw = Math.Clamp(yawError, -maxTurn, maxTurn);
        var turnPitch = Math.Clamp(pitchError, -maxTurn, maxTurn);
        Drag(input, screen, new Vector2(turnYaw * look.Sensitivity, turnPitch * look.Sensitivity));

        Walk(input, me.Position, distance, MathF.Abs(yawError), target.IsDead, dt);
        Hop(input, dt);
        if (_controls is not null && _random.Value < 0.02f)
        {
            // A ladder button shows only at a ladder's foot; E presses it.
            input.TapKey(Key.E);
        }
    }

    private Enemy? ChooseTarget(Vector3 from, int hp)
    {
        Enemy? living = null;
        Enemy? corpse = null;
        var bestLiving = float.MaxValue;
        var bestCorpse = float.MaxValue;
        foreach (var e in _enemies)
        {
            if (!e.IsAlive || !e.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(from, e.Transform.Position);
            if (!e.IsDead && e._lifeForm is { ActiveInHierarchy: true } && d < bestLiving)
            {
                bestLiving = d;
                living = e;
            }
            else if (e.IsDead && e._deadForm is { ActiveInHierarchy: true } && d < bestCorpse)
            {
                bestCorpse = d;
                corpse = e;
            }
        }

        // A corpse is worth a detour only when hurt and nothing hunts close by.
        var safe = living is null || bestLiving > 15f * 15f;
        Target = hp < 60 && corpse is not null && safe && (living is null || bestCorpse < bestLiving) ? corpse : living ?? corpse;
        return Target;
    }

    private void Walk(InputState input, Vector3 position, float distance, float yawError, bool toCorpse, float dt)
    {
        var forward = 0f;
        if (yawError < 35f)
        {
            // Walk onto corpses; keep the living just beyond the reach of their guns, backing
            // off as they come (they run slower than the player) while the gun does its work.
            forward = toCorpse ? 1f : distance > 14f ? 1f : distance < 9.5f ? -1f : 0f;
        }

        _strafeTime -= dt;
        if (_strafeTime <= 0f)
        {
            _strafeTime = _random.Range(0.8f, 2.5f);
            _strafe = _random.Range(-0.7f, 0.7f);
        }

        // Backing off into the island's edge would pin it against the wall with the pack on it:
        // there it gives way sideways instead.
        if (forward < 0f && MathF.Max(MathF.Abs(position.X), MathF.Abs(position.Z)) > ArenaLevel.HalfSize - 8f)
        {
            forward = 0f;
            _strafe = _strafe < 0f ? -1f : 1f;
        }

        var moved = Vector3.Distance(position, _lastPosition);
        _lastPosition = position;
        _stuckTime = forward != 0f && moved < 0.5f * dt ? _stuckTime + dt : 0f;
        if (_stuckTime > 1f)
        {
            // Blocked by a wall or a crate: side-step and hop.
            _strafe = _random.Value < 0.5f ? -1f : 1f;
            _strafeTime = 1.2f;
            _stuckTime = 0f;
            input.TapKey(Key.Space);
        }

        input.AddAxis("Vertical", forward);
        input.AddAxis("Horizontal", _strafe);
    }

    private void Hop(InputState input, float dt)
    {
        _nextJump -= dt;
        if (_nextJump <= 0f)
        {
            _nextJump = _random.Range(4f, 10f);
            input.TapKey(Key.Space);
        }
    }

    private void Drag(InputState input, ScreenInfo screen, Vector2 pixels)
    {
        // Drag on the look area in the right half of the screen; y grows downwards on screen,
        // and a drag up (negative y) looks up.
        var home = new Vector2(screen.Width * 0.72f, screen.Height * 0.45f);
        if (!_lookDown || Vector2.Distance(_lookPosition, home) > screen.Height * 0.3f)
        {
            ReleaseLook(input);
            _lookPosition = home;
            input.AddPointerEvent(new PointerEvent(LookPointer, PointerPhase.Down, _lookPosition));
            _lookDown = true;
        }

        if (pixels.LengthSquared() < 1e-6f)
        {
            return;
        }

        _lookPosition += new Vector2(pixels.X, pixels.Y);
        input.AddPointerEvent(new PointerEvent(LookPointer, PointerPhase.Move, _lookPosition));
    }

    private void ReleaseLook(InputState input)
    {
        if (_lookDown)
        {
            input.AddPointerEvent(new PointerEvent(LookPointer, PointerPhase.Up, _lookPosition));
            _lookDown = false;
        }
    }
}
