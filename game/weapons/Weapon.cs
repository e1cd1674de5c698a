using System.Globalization;
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The player's weapon: fires by itself while its aiming ray rests on a monster, one bullet per
/// gun delay; reloads a dry magazine in 2 seconds; zooms; launches rockets for the "RPG"; and
/// shows the promotion button of a tagged collider the ray meets.
/// </summary>
public sealed partial class Weapon : Component
{
    private const float _reloadTime = 2f;
    private const float _defaultFieldOfView = 80f;
    private const string _rocketGunName = "RPG";

    /// <summary>The field of view (degrees) the arena is designed at; the player's own replaces it, and the aim zoom scales with it.</summary>
    public const float DefaultFieldOfView = _defaultFieldOfView;

    /// <summary>The damage of one hit of the equipped gun; 1 until a gun is equipped; survives scene loads.</summary>
    public static int Damage
    {
        get => ArenaSession.Current.Damage;
        set => ArenaSession.Current.Damage = value;
    }

    /// <summary>The sibling games the promotions show, in the order of their tags and HUD buttons.</summary>
    public static readonly string[] PromoNames = ["Veldane", "Wendrup", "Pimlow", "Drossel", "Tesmer", "Halbrin"];

    /// <summary>Promotion tags ("CrossPromo" and the game's name), in the order they are tested; the index is the HUD button shown.</summary>
    public static readonly string[] PromoTags = Array.ConvertAll(PromoNames, static name => "CrossPromo" + name);

    // "{0}" of the timer rounded to tenths: 0, 0.1 ... 2, made once so the countdown allocates nothing.
    // The reload countdown's texts, in the language's decimal mark; made once per scene.
    [NoCopy]
    private string[] _tenths = [];

    public AudioController? _audioController;
    [Required]
    public UserInterface? _userInterface;

    /// <summary>Opens the gun window; hidden in the gun race.</summary>
    public Button? WeaponChooseButton;

    public GameObject? _gunsPanel;

    /// <summary>The aiming ray starts here and runs along its forward axis.</summary>
    public GameObject? _raycastTarget;

    [Required]
    public Button? _reloadButton;

    /// <summary>The fire control; its image's fill shows the reload's progress.</summary>
    [Required]
    public Button? _shootButton;

    public Text? _shootButtonReloadTimerText;
    [Required]
    public Text? _bulletValueText;
    public GameObject? _aimButtonObject;
    public GameObject? _aimButtonOffObject;
    public List<GameObject> _aimUI = [];

    /// <summary>Field of view (degrees) while aiming.</summary>
    public Slider? _aimSlider;

    /// <summary>Effect where a shot hits a monster.</summary>
    public GameObject? _bloodParticle;

    /// <summary>Effect where a shot hits anything else.</summary>
    public GameObject? _notBloodParticle;

    [Required]
    public Character? _character;

    /// <summary>The player's arms, hidden while aiming like the gun.</summary>
    public GameObject? _armsModel;

    public Image? _reloadBar;
    public GameObject? _mainWindowInShopPanel;
    public List<GameObject> _gunWindowsInShopPanel = [];

    /// <summary>The gun equipped at start in survival.</summary>
    public Gun? _spawnGun;

    /// <summary>The gun objects that can aim.</summary>
    public List<GameObject> _gunsWithAim = [];

    /// <summary>The aim mark: red while a monster is targeted.</summary>
    public Text? _aimText;

    private RaycastHit _hit;
    private int _bulletValue = 10;
    private bool _aiming;

    // The view the last zoom-off set, NaN before the first one.
    private float _viewFieldOfView = float.NaN;
    private Camera? _camera;

    /// <summary>Where rockets start.</summary>
    public GameObject? muzzlePosition;

    /// <summary>The rocket template.</summary>
    public GameObject? projectilePrefab;

    private float _reloadTimer;
    private int _isShooting;
    private float _shootingDelay;
    private int _gunSelectCounter;
    private Image? _shootButtonImage;

    /// <summary>True from a fired shot until firing stops or the magazine runs dry.</summary>
    public bool IsShootingAndDontReload { get; private set; }

    /// <summary>The equipped gun.</summary>
    public Gun? CurrentGun { get; private set; }

    /// <summary>Bullets left in the magazine.</summary>
    public int BulletValue => _bulletValue;

    /// <summary>Seconds of reload left; above 0 while a reload runs.</summary>
    public float ReloadTimer => _reloadTimer;

    /// <summary>The player's field of view out of the zoom (degrees).</summary>
    public static float ViewFieldOfView => PlayerOptions.Current.FieldOfView(ArenaOptions.Game, _defaultFieldOfView);

    /// <summary>True while the zoom is on.</summary>
    public bool IsAiming => _aiming;

    protected override void Start()
    {
        _tenths = MakeTenths();
        _camera = Camera.Main;
        _shootButtonImage = _shootButton?.GetComponent<Image>();
        if (_character is { CurrentMode: Modes.DeathMode } && _spawnGun is not null)
        {
            SelectWeapon(_spawnGun);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_aiming && _camera is not null && _aimSlider is not null)
        {
            // The zoom slider is in degrees at the designed view; a wider or narrower view zooms as much.
            _camera.FieldOfView = PlayerOptions.Zoomed(_defaultFieldOfView, _aimSlider.Value, ViewFieldOfView);
        }
        else if (!_aiming && _camera is not null && !float.IsNaN(_viewFieldOfView) && _viewFieldOfView != ViewFieldOfView)
        {
            // Changed on the options screen during play.
            _viewFieldOfView = ViewFieldOfView;
            _camera.FieldOfView = _viewFieldOfView;
        }

        if (_reloadTimer > 0f)
        {
            _reloadTimer -= dt;
            if (_shootButtonImage is not null)
            {
                _shootButtonImage.FillAmount += dt * 0.5f;
            }

            if (_reloadBar is not null)
            {
                _reloadBar.FillAmount += dt * 0.5f;
            }

            if (_shootButtonReloadTimerText is not null)
            {
                _shootButtonReloadTimerText.Value = TimerText(_reloadTimer);
            }
        }

        Target();
        Shoot();
        if (_shootingDelay > 0f)
        {
            _shootingDelay -= dt;
        }
    }

    /// <summary>A monster is on the ray: firing may go on, unless a reload is running.</summary>
    public void ShootDown()
    {
        if (_reloadTimer <= 0f)
        {
            _isShooting = 1;
            SetAimColor(Color.Red);
        }
        else
        {
            SetAimColor(Color.White);
        }
    }

    /// <summary>Nothing to fire at: firing stops and the promotion buttons hide.</summary>
    public void ShootUp()
    {
        _isShooting = 0;
        SetAimColor(Color.White);
        if (_userInterface is not null)
        {
            foreach (var button in _userInterface.AnotherGameButton)
            {
                button?.SetActive(false);
            }
        }
    }

    /// <summary>Fires one bullet if a monster is targeted, the delay is over and bullets are left.</summary>
    public void Shoot()
    {
        if (_isShooting != 1)
        {
            IsShootingAndDontReload = false;
            return;
        }

        if (_shootingDelay > 0f || CurrentGun is not { } gun)
        {
            return;
        }

        if (_bulletValue >= 1)
        {
            if (gun.Name == _rocketGunName)
            {
                FireWeapon();
            }
            else
            {
                HitOnRay();
            }

            IsShootingAndDontReload = true;
            PlayOnMain(gun.ShootEffect);
            if (gun.Muzzle is { } muzzle)
            {
                var at = gun.Transform;
                var local = muzzle.Transform;
                Instantiate(muzzle, at.TransformPoint(local.LocalPosition), at.Rotation * local.LocalRotation, at);
            }

            _bulletValue--;
            WriteBullets();
            if (_bulletValue <= 0)
            {
                IsShootingAndDontReload = false;
                if (_reloadTimer <= 0f)
                {
                    StartRoutine(WeaponReloadWait());
                }
            }
        }

        // Also after a dry pull: the next try waits a full delay.
        _shootingDelay = gun.Delay;
    }

    /// <summary>Launches a rocket from <see cref="muzzlePosition"/>; it is gone 10 seconds later at the latest.</summary>
    public void FireWeapon()
    {
        if (projectilePrefab is null || muzzlePosition is null)
        {
            return;
        }

        var from = muzzlePosition.Transform;
        var rocket = Instantiate(projectilePrefab, from.Position, from.Rotation);
        Destroy(rocket, 10f);
    }

    /// <summary>The reload control: reloads a magazine that is not full.</summary>
    public void WeaponReload()
    {
        if (CurrentGun is { } gun && _bulletValue <= gun.BulletValue - 1)
        {
            StartRoutine(WeaponReloadWait());
        }
    }

    private void Target()
    {
        if (!CastAimRay())
        {
            ShootUp();
            return;
        }

        var hitObject = _hit.Collider!.GameObject;
        if (hitObject.GetComponent<Enemy>() is not null)
        {
            ShootDown();
            return;
        }

        var tag = hitObject.Tag;
        for (var i = 0; i < PromoTags.Length; i++)
        {
            if (tag == PromoTags[i])
            {
                ShowOtherGame(i);
                return;
            }
        }

        ShootUp();
    }

    private void ShowOtherGame(int whatGame)
    {
        if (_userInterface is { } ui && whatGame < ui.AnotherGameButton.Count)
        {
            ui.AnotherGameButton[whatGame]?.SetActive(true);
        }
    }

    private void HitOnRay()
    {
        if (!CastAimRay())
        {
            return;
        }

        var rotation = Quaternion.Identity;
        if (_hit.Collider!.GameObject.TryGetComponent<Enemy>(out var enemy))
        {
            enemy.GetDamage();
            _userInterface?.Markers?.Hit();
            if (_bloodParticle is not null)
            {
                Instantiate(_bloodParticle, _hit.Point, rotation);
            }
        }
        else if (_notBloodParticle is not null)
        {
            Instantiate(_notBloodParticle, _hit.Point, rotation);
        }
    }

    private bool CastAimRay()
    {
        if (_raycastTarget is null)
        {
            _hit = default;
            return false;
        }

        var from = _raycastTarget.Transform;
        // The ray starts inside the player's own capsule, which must not catch it.
        return Physics.Raycast(from.Position, from.Forward, out _hit, float.PositiveInfinity, Physics.AllLayers,
            QueryTriggerInteraction.Ignore, _character?.CharController) && _hit.Collider is not null;
    }

    private IEnumerator<Wait> WeaponReloadWait()
    {
        if (CurrentGun is not { } gun || _bulletValue > gun.BulletValue - 1)
        {
            yield break;
        }

        _reloadTimer = _reloadTime;
        _aimText?.GameObject.SetActive(false);
        if (_shootButtonImage is not null)
        {
            _shootButtonImage.FillAmount = 0f;
        }

        if (_reloadBar is not null)
        {
            _reloadBar.GameObject.SetActive(true);
            _reloadBar.FillAmount = 0f;
        }

        SetInteractable(_shootButton, false);
        SetInteractable(_reloadButton, false);
        PlayOnMain(gun.ReloadEffect);
        yield return Wait.Seconds(_reloadTime);

        // The gun equipped now: a gun changed during the reload gets its own full magazine.
        _bulletValue = CurrentGun?.BulletValue ?? gun.BulletValue;
        WriteBullets();
        SetInteractable(_shootButton, true);
        _aimText?.GameObject.SetActive(true);
        SetInteractable(_reloadButton, true);
        _reloadBar?.GameObject.SetActive(false);
    }

    private void WriteBullets()
    {
        if (_bulletValueText is not null && CurrentGun is { } gun)
        {
            // A shot a few frames apart: the texts of one magazine size are made once, not per shot.
            var texts = ArenaSession.Current.Made("bullet texts", static () => new System.Collections.Concurrent.ConcurrentDictionary<int, string[]>()).GetOrAdd(gun.BulletValue, static max =>
            {
                var made = new string[Math.Max(0, max) + 1];
                for (var i = 0; i < made.Length; i++)
                {
                    made[i] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i, max);
                }

                return made;
            });
            _bulletValueText.Value = (uint)_bulletValue < (uint)texts.Length ? texts[_bulletValue] : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _bulletValue, gun.BulletValue);
        }
    }

    private void SetAimColor(Color color)
    {
        if (_aimText is not null)
        {
            _aimText.Color = color;
        }
    }

    private void PlayOnMain(AudioClip? clip)
    {
        if (clip is not null)
        {
            _audioController?.MainSource?.PlayOneShot(clip);
        }
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }

    private string TimerText(float timer)
    {
        var rounded = Math.Round((double)timer, 1, MidpointRounding.ToEven);
        var index = (int)Math.Round(rounded * 10.0);
        return _tenths[Math.Clamp(index, 0, _tenths.Length - 1)];
    }


    private static string[] MakeTenths()
    {
        var numbers = Translations.Numbers(Language.CurrentCode());
        var texts = new string[21];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = (i / 10.0).ToString(numbers);
        }

        return texts;
    }
}
