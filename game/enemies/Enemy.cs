using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// A monster: hunts the player on the navigation mesh, shoots in bursts when close, gives up
/// when left far behind, dies to the player's shots and leaves a corpse the player eats.
/// It is placed in the scene once and cycles between dead and alive.
/// </summary>
public sealed partial class Enemy : Component
{
    private const int _maxHp = 100;
    private const float _eatDistance = 1.5f;
    private const float _rocketSplashRadius = 3f;

    public Character? _character;

    /// <summary>Plays the shot (the source's own clip) and the death clip.</summary>
    public AudioSource? _clipsSource;

    public ParticleSystem? _shootVFX;

    /// <summary>The player's weapon, for the rocket rule.</summary>
    public Weapon? _weapon;

    private NavAgent? _navMesh;
    private Transform? _transform;
    private Vector3 _startPos;
    private Animator? _anim;
    private BoxCollider? _collider;

    public AudioClip? _deadClip;

    /// <summary>The corpse, shown after a kill until eaten or respawned.</summary>
    public GameObject? _deadForm;

    /// <summary>The living model.</summary>
    public GameObject? _lifeForm;

    private float _shootingDelay;
    private int _shootingValue;

    /// <summary>Seconds between two shots of a burst.</summary>
    public float _shootingDelayConst = 0.1f;

    /// <summary>Pause after a burst (seconds).</summary>
    public float _shootingReloadConst = 2f;

    /// <summary>Shots are fired while the burst count is at most this, so a burst is one more.</summary>
    public int _shootingMaxWeapons = 7;

    private bool _isEated;

    /// <summary>Seconds before the first spawn.</summary>
    public int _timeForSpawn = 3;

    /// <summary>The picture above the monster.</summary>
    public Billboard? _emoji;

    [NoCopy]
    private Action? _respawnCallback;

    /// <summary>Hit points; 100 from each spawn on.</summary>
    public int HP { get; private set; }

    /// <summary>Dead, or not spawned yet.</summary>
    public bool IsDead { get; private set; }

    /// <summary>The monster's home, its place in the level; it returns there when the player respawns.</summary>
    public Vector3 StartPos => _startPos;

    /// <summary>Shots fired in the current burst.</summary>
    public int ShootingValue => _shootingValue;

    protected override void Update()
    {
        if (_shootingDelay > 0f)
        {
            _shootingDelay -= Time.DeltaTime;
        }

        if (_navMesh is null || !_navMesh.IsAlive)
        {
            return;
        }

        if (IsDead)
        {
            Action_Stop();
            CharacterReadyToEat();
            return;
        }

        var character = _character!;
        if (character.EnemyIsStopped || character.IsDead || character.BehindAd || Character.Transform is not { } player)
        {
            Action_Stop();
            return;
        }

        var target = player.Position;
        var d = Vector3.Distance(_transform!.Position, target);
        if (d < character.EnemyDistanceForFindedCharacter)
        {
            Action_Shooting();
        }
        else
        {
            Action_RunTo(target);
            if (d > character.EnemyDistanceForRespawn)
            {
                DeadForDistance();
            }
        }
    }

    /// <summary>A hit of the player's gun: takes the equipped gun's damage; dies at 0 or below.</summary>
    public void GetDamage()
    {
        if (IsDead)
        {
            return;
        }

        HP -= Weapon.Damage;
        if (HP <= 0)
        {
            Dead();
        }
    }

    /// <summary>A rocket struck this monster: every other living monster within 3 units takes a hit.</summary>
    public void CheckForRPG()
    {
        if (IsDead || _weapon?.CurrentGun?.Name != "RPG")
        {
            return;
        }

        var here = Transform.Position;
        foreach (var other in _character!.EnemiesAtScene)
        {
            if (other is not null && !ReferenceEquals(other, this)
                && Vector3.Distance(other.Transform.Position, here) < _rocketSplashRadius)
            {
                other.GetDamage();
            }
        }
    }

    private void Dead()
    {
        if (_deadClip is not null)
        {
            _clipsSource?.PlayOneShot(_deadClip);
        }

        _lifeForm?.SetActive(false);
        _deadForm?.SetActive(true);
        IsDead = true;
        SetHittable(false);
        _character!.DeadEnemyPlus();
        StartRoutine(RespawnInFiveSecond());
    }

    private void DeadForDistance()
    {
        HP = 0;
        _lifeForm?.SetActive(false);
        IsDead = true;
        SetHittable(false);
        StartRoutine(RespawnInFiveSecond());
    }

    private void Action_Stop()
    {
        _navMesh!.IsStopped = true;
        _anim?.Play(nameof(Anims.shoot_idle));
    }

    private void Action_RunTo(Vector3 target)
    {
        _navMesh!.SetDestination(target);
        _navMesh.IsStopped = false;
        _anim?.Play(nameof(Anims.run));
    }

    private void Action_Shooting()
    {
        Action_Stop();
        FacePlayer();
        if (_shootingDelay > 0f)
        {
            return;
        }

        if (_shootingValue > _shootingMaxWeapons)
        {
            _shootingDelay = _shootingReloadConst;
            _shootingValue = 0;
            return;
        }

        if (_clipsSource is { Clip: { } shot })
        {
            _clipsSource.PlayOneShot(shot);
        }

        _shootVFX?.Play();
        _character!.GetDamage();
        _character._userInterface?.Markers?.ShotFrom(_transform!.Position);
        _shootingDelay = _shootingDelayConst;
        _shootingValue++;
    }

    private void FacePlayer()
    {
        var flat = Character.Transform!.Position - _transform!.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-8f)
        {
            _transform.Rotation = Mathx.LookRotation(flat);
        }
    }

    private void CharacterReadyToEat()
    {
        // Only a corpse that shows can be eaten: a monster that gave up or has not spawned yet
        // leaves nothing on the ground.
        if (_isEated || _deadForm is not { ActiveSelf: true } || Character.Transform is not { } player)
        {
            return;
        }

        if (Vector3.Distance(_transform!.Position, player.Position) < _eatDistance)
        {
            _character!.EatChicken();
            _deadForm.SetActive(false);
            _isEated = true;
        }
    }

    private void SetHittable(bool on)
    {
        if (_collider is not null)
        {
            _collider.Enabled = on;
        }
    }
}
