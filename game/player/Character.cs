using System.Globalization;
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The player: walks its character body along the camera's axes from the joystick, jumps,
/// falls, plays footsteps, drives the arms, flies the jetpack, and is the hub the rest of the
/// game reads (health, death, respawn, kills, the monster freeze).
/// </summary>
public sealed partial class Character : Component
{
    private const int _maxHp = 100;

    /// <summary>Monsters add and remove themselves; invoked at the start of <see cref="Respawn"/>.</summary>
    public List<Action> OnRespawn = [];

    public Modes CurrentMode;

    public int EnemyDistanceForFindedCharacter = 20;
    public float EnemyRunSpeed = 6f;
    public int EnemyDistanceForRespawn = 60;

    public DeathMode? DeathMode;
    public RacingMode? RacingMode;

    /// <summary>Pictures shown above the monsters.</summary>
    public Sprite[] Emojis = [];

    /// <summary>Every monster in the scene, for the rocket splash.</summary>
    public Enemy[] EnemiesAtScene = [];

    private bool _characterIsBusy;
    private float _playerSpeed = 5f;
    private int _deadCounter;
    private float _jumpHeight = 2f;
    private float _stepTime = 0.5f;
    private Transform? _cameraTransform;
    private bool _isStepping;
    private double _stepStart;
    private bool _stepDone;
    private double _jumpStart;
    private bool _jumpDone;
    private Vector3 _playerVelocity;
    private bool _groundedPlayer;
    private bool _isJumping;
    private Vector3 _startPos;
    private bool _isEulerAnglesZZeroForWalk;
    private bool _isEulerAnglesZZeroForIdle;
    private bool _isEulerAnglesZZeroForShoot;
    private int _hp;
    private float _respawnTimer = 5f;
    private bool _respawnWas;
    private bool _isFalling;
    private float _fallStartTime;
    private int _jetpackUp;
    private float _jetPackTimer;
    private int _shownRespawn;
    private int _shownJetpackSeconds = -1;

    public Transform? _hands;
    [Required]
    public Weapon? _weapon;
    public Animator? _anim;
    [Required]
    public JoystickController? _joystickController;
    [Required]
    public UserInterface? _userInterface;
    public AudioController? _audioController;
    [Required]
    public CameraController? _cameraController;
    [Required]
    public Ads? _ads;
    public Review? _review;
    public AudioSource? _jetPackSource;
    public float _jetpackForce = 8f;
    public GameObject? _jetpackButtonActivate;
    public GameObject? _jetpackButton;

    /// <summary>The player's transform, published when the player starts.</summary>
    public static new Transform? Transform
    {
        get => ArenaSession.Current.PlayerTransform;
        private set => ArenaSession.Current.PlayerTransform = value;
    }

    public int DeadEnemyCounter { get; private set; }

    public CharacterBody? CharController { get; set; }

    /// <summary>While true every monster stands still.</summary>
    public bool EnemyIsStopped { get; set; }

    /// <summary>
    /// An advertisement asked for in this scene, or the consent question, covers it. A phone's ad
    /// pauses the game; the desktop's are drawn by the game, so the monsters wait on their own.
    /// </summary>
    public bool BehindAd => _ads is { ShowingAd: true } || ConsentDialog.Showing;

    /// <summary>True while the walk animation plays.</summary>
    public bool CharacterIsMoving { get; private set; }

    /// <summary>Vertical acceleration (units/s²); 0 while the flight spell is on.</summary>
    public float GravityValue { get; private set; } = -20f;

    public bool IsDead { get; set; }

    /// <summary>Health now (may be negative).</summary>
    public int Hp => _hp;

    public int DeadCounter => _deadCounter;

    public float RespawnTimer => _respawnTimer;

    public float JetPackTimer => _jetPackTimer;

    public Vector3 PlayerVelocity => _playerVelocity;

    public Vector3 StartPos => _startPos;

    public bool IsBusy => _characterIsBusy;

    protected override void Start()
    {
        CharController = GetComponent<CharacterBody>();
        Transform = base.Transform;
        _cameraTransform = Camera.Main?.Transform;
        HpTextValueChange(100);
        CurrentMode = (Modes)Prefs.GetInt(SettingsKeys.Mode);
        switch (CurrentMode)
        {
            case Modes.RacingMode:
                DeathMode?.GameObject.SetActive(true);
                RacingMode?.GameObject.SetActive(true);
                break;
            case Modes.DeathMode:
                DeathMode?.GameObject.SetActive(true);
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Transform, base.Transform))
        {
            Transform = null;
        }
    }

    // One frame of the player, in this order; each step reads what the ones before it left.
    protected override void Update()
    {
        var body = CharController!;
        var dt = Time.DeltaTime;
        ReleaseBusyFlags();
        TestGround(body);
        Walk(body, dt);
        PaceFootsteps(body);
        AnimateArms(body.Velocity.Length());
        PushJetpack(dt);
        PushJump();
        ApplyGravity(body, dt);
        TrackFall(dt);
        CountDownRespawn(dt);
        SpendJetpackTime(dt);
    }

    /// <summary>A footstep's and a jump's busy time are over.</summary>
    private void ReleaseBusyFlags()
    {
        Release(ref _isStepping, ref _stepDone, _stepStart, _stepTime);
        Release(ref _isJumping, ref _jumpDone, _jumpStart, 0.1f);
    }

    /// <summary>Standing on ground stops the fall speed.</summary>
    private void TestGround(CharacterBody body)
    {
        _groundedPlayer = body.IsGrounded;
        if (_groundedPlayer && _playerVelocity.Y < 0f)
        {
            _playerVelocity.Y = 0f;
        }
    }

    /// <summary>Walks along the camera's axes, pitch included, unless a teleport holds the player.</summary>
    private void Walk(CharacterBody body, float dt)
    {
        if (_characterIsBusy)
        {
            return;
        }

        var cam = _cameraTransform ?? base.Transform;
        body.Move(Horizontal() * cam.Right * dt * _playerSpeed);
        body.Move(Vertical() * cam.Forward * dt * _playerSpeed);
    }

    /// <summary>Footsteps at a pace that follows the speed.</summary>
    private void PaceFootsteps(CharacterBody body)
    {
        if (!_isStepping && !_isJumping && GravityValue != 0f && StepInterval(body.Velocity.Length()) is { } interval)
        {
            _stepTime = interval;
            Step();
        }
    }

    /// <summary>The jetpack's push while its button is held, below the ceiling; added every frame and not scaled by dt again.</summary>
    private void PushJetpack(float dt)
    {
        if (_jetpackUp == 1 && base.Transform.Position.Y < 40f)
        {
            _playerVelocity.Y += MathF.Sqrt(_jetpackForce * -0.1f * GravityValue * dt);
            SetEnabled(_jetPackSource, true);
        }
        else
        {
            SetEnabled(_jetPackSource, false);
        }
    }

    /// <summary>The jump's impulse, while the jump routine runs and the feet are on the ground.</summary>
    private void PushJump()
    {
        if (_isJumping && _groundedPlayer)
        {
            _playerVelocity.Y += MathF.Sqrt(_jumpHeight * -3f * GravityValue);
        }
    }

    /// <summary>Gravity, and the vertical move it makes unless a teleport holds the player.</summary>
    private void ApplyGravity(CharacterBody body, float dt)
    {
        _playerVelocity.Y += GravityValue * dt;
        if (!_characterIsBusy)
        {
            body.Move(_playerVelocity * dt);
        }
    }

    /// <summary>While dead, the respawn countdown on the death panel, then the respawn.</summary>
    private void CountDownRespawn(float dt)
    {
        // A video plays over the game, which waits for it as it would behind a phone's ad.
        if (!IsDead || _ads is { RewardWas: false })
        {
            return;
        }

        if (_respawnTimer > 0f)
        {
            _respawnTimer -= dt;
            // Whole seconds still to wait, 5 to 1: "Back in 0" would promise what is already due.
            var left = Math.Max(1, (int)MathF.Ceiling(_respawnTimer));
            if (_userInterface?.RespawnText is { } text && left != _shownRespawn)
            {
                _shownRespawn = left;
                text.Value = left.ToString(CultureInfo.InvariantCulture);
            }
        }
        else if (!_respawnWas)
        {
            Respawn();
        }
    }

    /// <summary>The jetpack's remaining time; at its end the jetpack goes.</summary>
    private void SpendJetpackTime(float dt)
    {
        if (!(_jetPackTimer > 0f))
        {
            JetpackActivation(false);
        }
        else
        {
            _jetPackTimer -= dt;
            var left = Math.Max(0, (int)MathF.Ceiling(_jetPackTimer));
            if (left != _shownJetpackSeconds && _userInterface?.JetpackSecondsText is { } text)
            {
                _shownJetpackSeconds = left;
                text.Value = UserInterface.Seconds(left);
            }
        }
    }

    /// <summary>Starts the jump routine; bound to the jump button.</summary>
    public void Jump()
    {
        _isJumping = true;
        _jumpDone = false;
        _jumpStart = Now;
        if (_groundedPlayer && _audioController is { JumpClips.Length: > 0 } audio)
        {
            PlayCue(audio.JumpClips[Rng.Range(0, audio.JumpClips.Length)]);
        }
    }

    /// <summary>The teleport routine for <paramref name="target"/>; the caller starts it on the character.</summary>
    public IEnumerator<Wait> MoveTo(Vector3 target)
    {
        _characterIsBusy = true;
        yield return Wait.Seconds(0.01f);
        base.Transform.Position = target;
        yield return Wait.Seconds(0.01f);
        _characterIsBusy = false;
    }

    /// <summary>Puts the arms back to their rest angles once, when <paramref name="flag"/> is set.</summary>
    public void SetZeroAngle(ref bool flag)
    {
        if (!flag)
        {
            return;
        }

        if (_hands is not null)
        {
            _hands.LocalEulerAngles = new Vector3(0f, 100f, 0f);
        }

        flag = false;
    }

    /// <summary>Moves the player to <paramref name="position"/> at once and makes it the spawn point.</summary>
    public void SetSpawnPoint(Vector3 position)
    {
        base.Transform.Position = position;
        _startPos = position;
    }

    /// <summary>Seconds between footsteps at speed <paramref name="s"/>; none at exactly 2 or 4, or at 0.1 and below.</summary>
    internal static float? StepInterval(float s) =>
        s > 4f ? 0.5f : s > 2f && s < 4f ? 0.8f : s > 0.1f && s < 2f ? 1.5f : null;

    /// <summary>Step routines started so far, for tests of the footstep pace.</summary>
    internal int StepsStarted { get; private set; }

    private float Horizontal() => _joystickController?.Horizontal() ?? Input.GetAxis("Horizontal");

    private float Vertical() => _joystickController?.Vertical() ?? Input.GetAxis("Vertical");

    /// <summary>The arms' animation: the held gun's while it fires, else walking or idle by speed.</summary>
    private void AnimateArms(float speed)
    {
        if (_weapon is { IsShootingAndDontReload: true })
        {
            if (_weapon.CurrentGun is { } gun)
            {
                _anim?.Play(gun.GameObject.Name);
            }

            SetZeroAngle(ref _isEulerAnglesZZeroForShoot);
            CharacterIsMoving = false;
            return;
        }

        if (speed > 0.1f)
        {
            _anim?.Play("Walk");
            SetZeroAngle(ref _isEulerAnglesZZeroForWalk);
            _isEulerAnglesZZeroForIdle = true;
            CharacterIsMoving = true;
        }
        else
        {
            _anim?.Play("Idle");
            SetZeroAngle(ref _isEulerAnglesZZeroForIdle);
            _isEulerAnglesZZeroForWalk = true;
            CharacterIsMoving = false;
        }

        _isEulerAnglesZZeroForShoot = true;
    }

    /// <summary>Times a fall (lifting the player back up from below the world) and charges a long one on landing.</summary>
    private void TrackFall(float dt)
    {
        var me = base.Transform;
        if (!_groundedPlayer)
        {
            if (me.Position.Y < -10f)
            {
                var p = me.Position;
                me.Position = new Vector3(p.X, 50f, p.Z);
                // The island's walls should have held: each put-back is worth a line in the log.
                Log.Info(string.Format(CultureInfo.InvariantCulture, "put back above the world at ({0:0.0}, {1:0.0}, {2:0.0}), fallen from ({0:0.0}, {3:0.0}, {2:0.0})", p.X, 50f, p.Z, p.Y));
            }

            _isFalling = true;
            _fallStartTime += dt;
            return;
        }

        if (_isFalling)
        {
            if (_fallStartTime > 1.3f)
            {
                HpTextValueChange(-10);
                PlayCue(_audioController?.FallDamage);
            }

            if (_hp <= 0)
            {
                Dead();
            }

            _isFalling = false;
            _fallStartTime = 0f;
        }
    }

    /// <summary>A footstep: the sound now, the next one no sooner than <see cref="_stepTime"/> later.</summary>
    private void Step()
    {
        _isStepping = true;
        _stepDone = false;
        _stepStart = Now;
        StepsStarted++;
        if (base.Transform.Position.Y < 15f && _audioController is { StepClips.Length: > 0 } audio)
        {
            PlayCue(audio.StepClips[Rng.Range(0, audio.StepClips.Length)]);
        }
    }

    private static double Now => Engine.Current.Time.ElapsedPrecise;

    /// <summary>
    /// Clears a busy flag (a footstep, a jump) <paramref name="seconds"/> after it was set: a
    /// timer rather than a routine, so walking and jumping allocate nothing. The flag clears
    /// in the frame after the time is up, as a routine resuming after the update would.
    /// </summary>
    private static void Release(ref bool busy, ref bool due, double since, float seconds)
    {
        if (due)
        {
            busy = false;
            due = false;
        }
        else if (busy && Now - since >= seconds - 1e-6)
        {
            due = true;
        }
    }

    private void PlayCue(AudioClip? clip)
    {
        if (clip is not null)
        {
            _audioController?.MainSource?.PlayOneShot(clip);
        }
    }

    private static void SetEnabled(AudioSource? source, bool on)
    {
        if (source is not null && source.Enabled != on)
        {
            source.Enabled = on;
        }
    }
}
