using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The monster's cycle: hidden at first, spawned near the player, respawned after each death.</summary>
public sealed partial class Enemy
{
    private const float _respawnDelay = 5f;
    private const float _spawnRadius = 30f;

    protected override void Start()
    {
        _transform = Transform;
        _navMesh = GetComponent<NavAgent>();
        _anim = GetComponent<Animator>();
        _collider = GetComponent<BoxCollider>();
        if (_navMesh is not null && _character is not null)
        {
            _navMesh.Speed = _character.EnemyRunSpeed;
        }

        // Home is the monster's place in the level, far from the player's spawn points: a
        // respawn that sent it back to where it first appeared, round the player, would put the
        // whole pack on the respawned player.
        _startPos = Transform.Position;
        ShowRandomEmoji();
        StartRoutine(Spawn());
    }

    protected override void OnEnable()
    {
        if (_character is not null)
        {
            // One delegate is kept and reused, so OnDisable removes the same instance that was
            // added here.
            _respawnCallback ??= Respawn;
            _character.OnRespawn.Add(_respawnCallback);
        }
    }

    protected override void OnDisable()
    {
        if (_character is not null && _respawnCallback is not null)
        {
            _character.OnRespawn.Remove(_respawnCallback);
        }
    }

    /// <summary>The player respawned: back to the monster's home in the level. Life, death and pending respawns go on.</summary>
    public void Respawn() => MoveTo(_startPos);

    private IEnumerator<Wait> Spawn()
    {
        _lifeForm?.SetActive(false);
        _deadForm?.SetActive(false);
        IsDead = true;
        SetHittable(false);
        yield return Wait.Seconds(_timeForSpawn);
        RespawnFromDead();
    }

    private IEnumerator<Wait> RespawnInFiveSecond()
    {
        yield return Wait.Seconds(_respawnDelay);
        RespawnFromDead();
    }

    private void RespawnFromDead()
    {
        _lifeForm?.SetActive(true);
        _deadForm?.SetActive(false);
        _isEated = false;
        IsDead = false;
        SetHittable(true);
        var around = Character.Transform?.Position ?? Transform.Position;
        // The random offset is scaled by 18 to 30 units (0.6 to 1 times the radius), so the spot
        // tried can still be close to the player.
        MoveTo(NavMeshUtils.GetRandomInArea(around, _spawnRadius));
        HP = _maxHp;
        ShowRandomEmoji();
    }

    /// <summary>
    /// Moves the transform and the navigation agent together, so the agent does not carry on from
    /// the old place.
    /// </summary>
    private void MoveTo(Vector3 position)
    {
        Transform.Position = position;
        _navMesh?.Warp(position);
    }

    private void ShowRandomEmoji()
    {
        var emojis = _character?.Emojis;
        if (_emoji is null || emojis is null || emojis.Length == 0)
        {
            return;
        }

        // The last picture is never chosen; with a single one, that one.
        _emoji.Sprite = emojis[Rng.Range(0, emojis.Length - 1)];
    }
}
