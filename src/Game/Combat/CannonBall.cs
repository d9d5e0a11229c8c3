using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A pooled cannonball: flies as a free body, splashes once below the water height, leaves play
/// below the revoke height, and on its first qualifying contact deals its damage and goes back.
/// </summary>
public sealed class CannonBall : Entity
{
    /// <summary>Radius of the ball's collider and sprite.</summary>
    public const float Radius = 0.25f;

    /// <summary>Collision layer of cannonballs.</summary>
    public const int CannonBallLayer = 13;

    private Rigidbody? _rigidbodyComponent;
    private Attractor? _attractor;
    private bool _friendly;
    private bool _player;
    private ParticleSystem? _cannonBallTrailParticleSystem;
    private TrailRenderer? _cannonBallTrailRenderer;
    private int _damage;
    private bool _underWater;

    /// <inheritdoc />
    public override string EntityType => PoolKeys.CannonBall;

    /// <summary>The damage a hit deals.</summary>
    public int Damage => _damage;

    /// <summary>True on the player's side (the player's ship or a tower).</summary>
    public bool Friendly => _friendly;

    /// <summary>True when fired by the player's own broadside.</summary>
    public bool Player => _player;

    /// <summary>True once the splash has been played.</summary>
    public bool UnderWater => _underWater;

    protected override void Awake()
    {
        _rigidbodyComponent = GetComponent<Rigidbody>();
        _attractor = GetComponent<Attractor>();
        _cannonBallTrailRenderer = GetComponent<TrailRenderer>();
    }

    /// <summary>Puts the ball in flight from <paramref name="spawnTransform"/>.</summary>
    public void Activate(Transform spawnTransform, float cannonVelocity, int damage, bool isFriendly, bool isPlayer, Vector3 startVelocity)
    {
        ArgumentNullException.ThrowIfNull(spawnTransform);
        _friendly = isFriendly;
        _damage = damage;
        _player = isPlayer;
        if (_attractor is not null) EnemyManager.Instance.NotifyAttractorAdded(_attractor);
        Transform.SetPositionAndRotation(spawnTransform.Position, spawnTransform.Rotation);
        GameObject.SetActive(true);
        if (_rigidbodyComponent is not null) _rigidbodyComponent.Velocity = startVelocity + spawnTransform.Forward * cannonVelocity;
        if (_cannonBallTrailParticleSystem is null && FxManager.Instance.CannonBallTrail is { } trail)
            _cannonBallTrailParticleSystem = FxManager.SetupParticleSystemChild(trail, GameObject);
        _cannonBallTrailParticleSystem?.Play();
        // A pooled ball would otherwise draw a streak from where it last sank.
        _cannonBallTrailRenderer?.Clear();
    }

    /// <summary>Takes the ball out of play.</summary>
    public void Remove() => Revoke();

    protected override void Revoke()
    {
        base.Revoke();
        if (_rigidbodyComponent is not null) _rigidbodyComponent.Velocity = Vector3.Zero;
        if (_attractor is not null) EnemyManager.Instance.NotifyAttractorRemoved(_attractor);
        _cannonBallTrailParticleSystem?.Clear();
        _underWater = false;
        _player = false;
        _cannonBallTrailRenderer?.Clear();
    }

    protected override void FixedUpdate()
    {
        var p = GameManager.Instance.Params;
        float y = Transform.Position.Y;
        if (!_underWater && y < p.CannonballHitWaterHeight)
        {
            CollisionEffects(CannonBallCollisionType.Water);
            _underWater = true;
        }
        if (y < p.CannonballRevokeHeight) Revoke();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        Hit(collision.Collider);
    }

    protected override void OnTriggerEnter(Collider other) => Hit(other);

    private void Hit(Collider other)
    {
        // A ball already back in the pool may still receive the rest of this step's contacts.
        if (!GameObject.ActiveSelf) return;
        CannonBallCollisionType type;
        var ship = other.GetComponent<ShipController>();
        var building = ship is null ? other.GetComponent<Building>() : null;
        if (ship is not null)
        {
            if (ship.Friendly == _friendly) return;
            ship.TakeDamage(_damage, _player);
            type = CannonBallCollisionType.Ship;
        }
        else if (building is not null)
        {
            if (_friendly) return;
            // The building applies the Stonemason armour itself.
            building.TakeDamage(_damage, true);
            type = CannonBallCollisionType.Building;
        }
        else
        {
            type = CannonBallCollisionType.Island;
        }
        CollisionEffects(type);
        Revoke();
    }

    private void CollisionEffects(CannonBallCollisionType cannonBallCollisionType)
    {
        var fx = FxManager.Instance;
        switch (cannonBallCollisionType)
        {
            case CannonBallCollisionType.Water:
                PlayFx(fx.CannonBallHitWater);
                PlayCannonHitWaterSfx();
                break;
            case CannonBallCollisionType.Building:
                PlayFx(fx.CannonBallHitBuildingSparkles);
                PlayFx(fx.CannonBallHitBuildingExplosion);
                PlayCannonHitBuildingSfx();
                break;
            case CannonBallCollisionType.Ship:
                PlayFx(fx.CannonBallHitShip);
                PlayCannonHitShipSfx();
                break;
            case CannonBallCollisionType.Island:
                PlayFx(fx.CannonBallHitIsland);
                PlayCannonHitIslandSfx();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(cannonBallCollisionType), cannonBallCollisionType, "no such cannonball hit");
        }
    }

    private void PlayFx(Template? template)
    {
        if (template is not null) FxManager.SetupOneTimeFx(template, GameObject);
    }

    private void PlayCannonHitWaterSfx() => PlaySfx(AudioManager.Instance.GetCannonHitWaterSfx());

    private void PlayCannonHitBuildingSfx() => PlaySfx(AudioManager.Instance.GetCannonHitBuildingSfx());

    private void PlayCannonHitShipSfx() => PlaySfx(AudioManager.Instance.GetCannonHitShipSfx());

    private void PlayCannonHitIslandSfx() => PlaySfx(AudioManager.Instance.GetCannonHitIslandSfx());

    private void PlaySfx(AudioClip? clip) => AudioManager.Instance.PlayOneTimeSfx(Transform.Position, clip);

    /// <summary>The pooled ball: a small trigger sphere on a gravity body, a ball sprite and a streak.</summary>
    public static Template CreateTemplate() => new(PoolKeys.CannonBall, static w =>
    {
        var go = new GameObject(w, PoolKeys.CannonBall);
        w.Physics.SetLayerName(CannonBallLayer, "CannonBall");
        // The balls of one broadside leave neighbouring anchors together and must not stop each other.
        w.Physics.IgnoreLayerCollision(CannonBallLayer, CannonBallLayer);
        go.Layer = CannonBallLayer;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = true;
        // A trigger lets a ball fly on through ships of its own side, which ignore it completely.
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = Radius;
        collider.IsTrigger = true;
        var sprite = go.AddComponent<Billboard>();
        sprite.Size = Radius * 2f;
        sprite.Color = new Color(0.12f, 0.12f, 0.13f, 1f);
        var streak = go.AddComponent<TrailRenderer>();
        streak.Time = 0.25f;
        streak.StartWidth = Radius * 1.2f;
        streak.EndWidth = 0f;
        streak.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.6f);
        streak.EndColor = new Color(0.85f, 0.85f, 0.85f, 0f);
        var attractor = go.AddComponent<Attractor>();
        attractor.AttractorType = AttractorType.Obstacle;
        go.AddComponent<CannonBall>();
        return go;
    });
}
