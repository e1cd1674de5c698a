using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The gun race: the player starts with the first gun of a fixed list and every kill counts
/// towards the next; each step needs five kills more than the one before, and equipping the
/// last gun wins the race.
/// </summary>
public sealed class RacingMode : Component
{
    public List<Gun> _allGuns = [];
    public Weapon? _weapon;
    public GameObject? _weaponBarPanel;
    public Image? _nextGunImage;
    public Text? _nextGunText;
    public Slider? _gunSlider;
    public Text? _nextGunTextMax;
    public GameObject? _winPanel;
    public Character? _character;
    public Image? _nextGunImageForAttention;
    public Text? _nextGunTextForAttention;
    public GameObject? _nextGunAttentionPanel;

    /// <summary>Kills needed for the next gun change; grows by 5 per change.</summary>
    public int _forNextGunDelay;

    private int _currentGun;
    private int _forNextGun;
    private bool _winPanelWas;

    /// <summary>Index of the gun the race has reached.</summary>
    public int CurrentGunIndex => _currentGun;

    public int KillsTowardsNext => _forNextGun;

    public int KillsNeeded => _forNextGunDelay;

    protected override void Start()
    {
        NextGun();
        _weaponBarPanel?.SetActive(true);
        _weapon?.WeaponChooseButton?.GameObject.SetActive(false);
        SpriteUpdate();
        SliderUpdate();
        if (_gunSlider is not null)
        {
            _gunSlider.MaxValue = 1f;
        }

        if (_nextGunTextMax is not null)
        {
            _nextGunTextMax.Value = "0/1";
        }
    }

    /// <summary>One kill in the race.</summary>
    public void Check()
    {
        _forNextGun++;
        if (_forNextGun >= _forNextGunDelay)
        {
            _currentGun++;
            NextGun();
            _forNextGun = 0;
            _forNextGunDelay += 5;
        }

        SliderUpdate();
    }

    /// <summary>Equips the gun the race has reached; at the last one the race is won.</summary>
    public void NextGun()
    {
        if (_currentGun >= _allGuns.Count)
        {
            return;
        }

        var gun = _allGuns[_currentGun];
        _weapon?.SelectWeapon(gun);
        AnalyticsEventManager.OnEvent("RacingMode", "whatGun", string.Format(CultureInfo.InvariantCulture, "{0}, {1}", _currentGun, gun.GameObject.Name));
        if (_currentGun + 1 < _allGuns.Count)
        {
            SpriteUpdate();
            if (_currentGun != 0)
            {
                StartRoutine(NextGunShow());
            }

            return;
        }

        _weaponBarPanel?.SetActive(false);
        if (!_winPanelWas)
        {
            if (_character is not null)
            {
                _character.EnemyIsStopped = true;
            }

            _winPanel?.SetActive(true);
            _winPanelWas = true;
        }
    }

    private void SpriteUpdate()
    {
        if (_currentGun >= _allGuns.Count)
        {
            return;
        }

        var gun = _allGuns[_currentGun];
        if (_nextGunImage is not null)
        {
            _nextGunImage.Sprite = gun.GunSprite;
        }

        if (_nextGunImageForAttention is not null)
        {
            _nextGunImageForAttention.Sprite = gun.GunSprite;
        }

        if (_nextGunText is not null)
        {
            _nextGunText.Value = gun.GameObject.Name;
        }

        if (_nextGunTextForAttention is not null)
        {
            _nextGunTextForAttention.Value = gun.GameObject.Name;
        }
    }

    private void SliderUpdate()
    {
        if (_nextGunTextMax is not null)
        {
            _nextGunTextMax.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _forNextGun, _forNextGunDelay);
        }

        if (_gunSlider is not null)
        {
            _gunSlider.MaxValue = _forNextGunDelay;
            _gunSlider.Value = _forNextGun;
        }
    }

    private IEnumerator<Wait> NextGunShow()
    {
        _nextGunAttentionPanel?.SetActive(true);
        yield return Wait.Seconds(5f);
        _nextGunAttentionPanel?.SetActive(false);
    }
}
