using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The rocket: pushed along its nose until it strikes something, then bursts.</summary>
public sealed class ProjectileController : Component
{
    private const float _removeAfterHit = 5f;

    /// <summary>Force along the rocket's forward axis at every physics step.</summary>
    public float _speed = 40f;

    public GameObject? _rocketExplosion;
    public MeshRenderer? _projectileMesh;
    public AudioSource? _inFlightAudioSource;

    /// <summary>Its own clip is played once on contact.</summary>
    public AudioSource? _boomAudio;

    public Collider? _collider;
    public RigidBody? _rb;

    private bool _targetHit;

    /// <summary>True once the rocket has struck something.</summary>
    public bool TargetHit => _targetHit;

    protected override void FixedUpdate()
    {
        if (!_targetHit)
        {
            _rb?.AddForce(Transform.Forward * _speed);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Enabled || _targetHit)
        {
            return;
        }

        if (_rocketExplosion is not null)
        {
            Instantiate(_rocketExplosion, Transform.Position, Transform.Rotation);
        }

        if (_projectileMesh is not null)
        {
            _projectileMesh.Enabled = false;
        }

        _targetHit = true;
        _inFlightAudioSource?.Stop();
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        // Hold the spent rocket where it burst, so the boom is heard there.
        if (_rb is not null)
        {
            _rb.Velocity = default;
            _rb.IsKinematic = true;
        }

        if (_boomAudio is { Clip: { } boom })
        {
            _boomAudio.PlayOneShot(boom);
        }

        if (collision.GameObject.TryGetComponent<Enemy>(out var enemy))
        {
            enemy.CheckForRPG();
            enemy.GetDamage();
        }

        Destroy(GameObject, _removeAfterHit);
    }
}
