using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>How a ship is shown: in play, as the refit preview, or not at all.</summary>
public enum ShipViewMode
{
    /// <summary>In play: the normal model, damage effects and motion.</summary>
    Normal = 0,
    /// <summary>Refit preview: the preview model, no effects, no motion.</summary>
    PossibleToUpgrade = 1,
    /// <summary>Neither model, no effects, no motion.</summary>
    Invisible = 2,
    /// <summary>Number of modes; not a mode.</summary>
    Count = 3,
}

/// <summary>
/// A pooled ship, the player's or an enemy's: hull points, the three weapon charges, view modes, damage
/// smoke and sinking, and its own motion (it moves its transform; the body only reports contacts).
/// </summary>
public class Ship : Entity
{
    /// <summary>Hull multiplier of the player's ship.</summary>
    public const int PlayerHealthMultiplier = 5;

    /// <summary>Collision layer of solid obstacles.</summary>
    public const int ObstacleLayer = 10;

    /// <summary>Collision layer of ships.</summary>
    public const int ShipLayer = 12;

    /// <summary>Clip played while afloat.</summary>
    public const string IdleClip = "AN_VH_Idle";

    /// <summary>Clip played while sinking.</summary>
    public const string DestructionClip = "AN_VH_Destruction01";

    private const float CollisionResetDelay = 2f;
    private const float BodyDrag = 100f;
    // The hull is left this far into the land it rests against, so the contact holds from step to step.
    private const float LandSkin = 0.02f;
    // Longest move between two land checks, well under the narrowest hull and rock.
    private const float LandCheckStride = 0.5f;
    private const int LandPasses = 4;

    private bool _isInCollision;
    private Vector3 _collisionNormal;
    private Transform? _rootBone;
    private List<Transform> _mastBones = new();
    private float _mastRotationSpeed = 10f;
    private float _sideRotationSpeed = 3f;
    private List<float> _maxMastRotationAngles = new();
    private float _maxSideRotationAngle = 30f;
    private float _accelerationAngleMultiplier = 30f;
    private float _minRotationSpeed = 5f;
    private Animator? _shipAnimation;
    private float _shipDyingTime = 2f;

    /// <summary>The kind's tuning (level data).</summary>
    public ShipParams Params { get; set; } = new();

    /// <summary>Anchors of the extended wakes.</summary>
    public Transform[] TrailsAnchor { get; set; } = [];

    /// <summary>Where loot drops when the ship sinks as an enemy; the first always drops gold.</summary>
    public Transform[] CollectibleAnchors { get; set; } = [];

    /// <summary>One per cannon of the left broadside.</summary>
    public Transform[] LeftCannonAnchors { get; set; } = [];

    /// <summary>One per cannon of the right broadside.</summary>
    public Transform[] RightCannonAnchors { get; set; } = [];

    /// <summary>Where laid mines appear.</summary>
    public Transform? MineAnchor { get; set; }

    private EnemyShipController? _enemyShipController;
    private ShipController? _shipController;
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private AudioSource? _mainAudioSource;
    private AudioSource? _floatingAudioSource;
    private AudioSource? _burningAudioSource;
    private GameObject? _normalVariant;
    private GameObject? _possibleToUpgradeVariant;

    /// <summary>When set the ship does not sink at 0 hull points (debug overlay).</summary>
    public bool GodMode;

    private int _health;
    private float _leftCannonChargeValue = 1f;
    private float _rightCannonChargeValue = 1f;
    private float _mineChargeValue = 1f;
    private Vector3 _navigationDirection;
    private bool _dying;
    private float _acceleration;
    private Vector3 _previousVelocity;
    private UIManager? _UIManager;
    private EnemyManager? _enemyManager;
    private GameManager? _gameManager;
    private ParticleSystem? _smokeSmallParticleSystem;
    private ParticleSystem? _smokeMediumParticleSystem;
    private ParticleSystem? _smokeBigParticleSystem;
    private ParticleSystem[] _waterTrailParticleSystems = [];
    private ParticleSystem[] _waterTrailExtendedParticleSystems = [];
    private ParticleSystem[] _fireLeftParticleSystems = [];
    private ParticleSystem[] _fireRightParticleSystems = [];
    private TrailRenderer? _shipTrailRenderer;
    private ShipViewMode _shipViewMode = ShipViewMode.Normal;
    private bool _effectsMade;
    private readonly Collider[] _landNearby = new Collider[8];

    /// <summary>Health share at or below which the small smoke shows (the effect holder's, when the ship is made).</summary>
    public float ShipSmallSmokeThreshold = 0.75f;

    /// <summary>Health share at or below which the medium smoke shows.</summary>
    public float ShipMediumSmokeThreshold = 0.5f;

    /// <summary>Health share at or below which the big smoke shows.</summary>
    public float ShipBigSmokeThreshold = 0.25f;

    /// <summary>Range of the ship's cannons at full elevation, set when the ship is created.</summary>
    public float CannonRange { get; private set; }

    /// <summary>Current velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <inheritdoc />
    public override string EntityType => Params.Name;

    /// <summary>Greatest hull points: the kind's, or for the player's ship five times that with the Shipwright bonus.</summary>
    public int HealthMaxFinal
    {
        get
        {
            if (_shipController is not { Friendly: true }) return Params.Health;
            float bonus = (_gameManager ?? GameManager.Instance).GetShipwrightBonus;
            return (int)(Params.Health * PlayerHealthMultiplier * bonus);
        }
    }

    /// <summary>Current hull points.</summary>
    public int Health => _health;

    /// <summary>Hull share left, 0..1.</summary>
    public float GetHealthPercentageState => _health / (float)HealthMaxFinal;

    /// <summary>Gold per hull point repaired.</summary>
    public int UnitRepairCost => Math.Max(1, Params.Cost / HealthMaxFinal);

    /// <summary>Gold for a full repair.</summary>
    public int RepairCostMax => UnitRepairCost * (HealthMaxFinal - _health);

    /// <summary>The left broadside is charged.</summary>
    public bool IsReadyToShootLeft => _leftCannonChargeValue >= 1f;

    /// <summary>The right broadside is charged.</summary>
    public bool IsReadyToShootRight => _rightCannonChargeValue >= 1f;

    /// <summary>Mine-laying charge, 0..1.</summary>
    public float MineChargeValue => _mineChargeValue;

    /// <summary>Left broadside charge, 0..1.</summary>
    public float LeftCannonChargeValue => _leftCannonChargeValue;

    /// <summary>Right broadside charge, 0..1.</summary>
    public float RightCannonChargeValue => _rightCannonChargeValue;

    /// <summary>Where the ship wants to go; its length scales the thrust.</summary>
    public Vector3 NavigationDirection => _navigationDirection;

    /// <summary>The controller on the same object.</summary>
    public ShipController? ShipController => _shipController ??= GetComponent<ShipController>();

    /// <summary>Sinking has started.</summary>
    public bool Dying => _dying;

    /// <summary>Touching an obstacle.</summary>
    public bool IsInCollision => _isInCollision;

    /// <summary>Normal of the last obstacle contact.</summary>
    public Vector3 CollisionNormal => _collisionNormal;

    /// <summary>Current view mode.</summary>
    public ShipViewMode ShipViewMode => _shipViewMode;

    /// <summary>The enemy controller taken when the ship was prepared as an enemy; null for the player's ship.</summary>
    public EnemyShipController? EnemyShipController => _enemyShipController;

    /// <summary>The ship's models, bones, anchors and parts (level data).</summary>
    public void Wire(in ShipWiring wiring)
    {
        _rootBone = wiring.RootBone;
        _mastBones = new List<Transform>(wiring.MastBones);
        _maxMastRotationAngles = new List<float>(wiring.MaxMastRotationAngles);
        _shipAnimation = wiring.Animation;
        _rigidbody = wiring.Rigidbody;
        _collider = wiring.Collider;
        _mainAudioSource = wiring.MainAudioSource;
        _floatingAudioSource = wiring.FloatingAudioSource;
        _burningAudioSource = wiring.BurningAudioSource;
        _normalVariant = wiring.NormalVariant;
        _possibleToUpgradeVariant = wiring.PossibleToUpgradeVariant;
    }

    protected override void Awake()
    {
        _shipController ??= GetComponent<ShipController>();
        var audio = AudioManager.Instance;
        foreach (var source in new[] { _mainAudioSource, _floatingAudioSource, _burningAudioSource })
            if (source is not null) audio.SetupAudioSource(source, SoundGroup.Sounds);
        if (_floatingAudioSource is not null)
        {
            _floatingAudioSource.Clip = audio.GetFloatingShipSfx();
            _floatingAudioSource.Loop = true;
            _floatingAudioSource.Play();
        }
        if (_burningAudioSource is not null)
        {
            _burningAudioSource.Clip = audio.GetBurningShipSfx();
            _burningAudioSource.Loop = true;
        }

        _UIManager = UIManager.Instance;
        _enemyManager = EnemyManager.Instance;
        _gameManager = GameManager.Instance;

        MakeEffects();
        CannonRange = MathF.Tan(Params.CannonMaxAngleDegree * Rotations.Deg2Rad) * Params.CannonHorizontalVelocity * 2f / PhysicsMath.G
            * Params.CannonHorizontalVelocity;
        _UIManager.BeyondBorderTimerPanel?.SetActive(false);
        _health = HealthMaxFinal;
    }

    private void MakeEffects()
    {
        if (_effectsMade) return;
        _effectsMade = true;
        var fx = FxManager.Instance;
        ShipSmallSmokeThreshold = fx.ShipSmallSmokeThreshold;
        ShipMediumSmokeThreshold = fx.ShipMediumSmokeThreshold;
        ShipBigSmokeThreshold = fx.ShipBigSmokeThreshold;
        _shipTrailRenderer = GetComponentInChildren<TrailRenderer>();
        _fireLeftParticleSystems = Copies(fx.CannonAfterFire, LeftCannonAnchors);
        _fireRightParticleSystems = Copies(fx.CannonAfterFire, RightCannonAnchors);
        var wakes = fx.ShipWaterTrails;
        _waterTrailParticleSystems = new ParticleSystem[wakes.Length];
        for (int i = 0; i < wakes.Length; i++) _waterTrailParticleSystems[i] = FxManager.SetupParticleSystemChild(wakes[i], Transform);
        // One extended wake per trail anchor, as far as the holder has templates for them.
        var extended = fx.ShipWaterExtendedTrails;
        _waterTrailExtendedParticleSystems = new ParticleSystem[Math.Min(extended.Length, TrailsAnchor.Length)];
        for (int i = 0; i < _waterTrailExtendedParticleSystems.Length; i++)
            _waterTrailExtendedParticleSystems[i] = FxManager.SetupParticleSystemChild(extended[i], TrailsAnchor[i]);
        _smokeSmallParticleSystem = Smoke(fx.ShipSmallSmoke, "Smoke Small");
        _smokeMediumParticleSystem = Smoke(fx.ShipMediumSmoke, "Smoke Medium");
        _smokeBigParticleSystem = Smoke(fx.ShipBigSmoke, "Smoke Big");
        foreach (var wake in _waterTrailParticleSystems) wake.Play();
        foreach (var wake in _waterTrailExtendedParticleSystems) wake.Play();
        _smokeSmallParticleSystem?.Clear();
        _smokeMediumParticleSystem?.Clear();
        _smokeBigParticleSystem?.Clear();
        UpdateEffects();
    }

    private ParticleSystem? Smoke(Template? template, string name)
    {
        if (template is null) return null;
        var smoke = FxManager.SetupParticleSystemChild(template, Transform);
        smoke.GameObject.Name = name;
        return smoke;
    }

    private static ParticleSystem[] Copies(Template? template, Transform[] anchors)
    {
        if (template is null) return [];
        var effects = new ParticleSystem[anchors.Length];
        for (int i = 0; i < anchors.Length; i++) effects[i] = FxManager.SetupParticleSystemChild(template, anchors[i]);
        return effects;
    }


    /// <summary>Brings a pooled ship into play at the pose, as the player's or as an enemy.</summary>
    public void Activate(Vector3 position, Quaternion rotation, bool isEnemy)
    {
        GameObject.SetActive(true);
        Reset();
        _shipAnimation?.Play(IdleClip);
        if (ShipController is { } controller) controller.Friendly = !isEnemy;
        // A hull that once sailed as an enemy must not count as one under the player's flag.
        if (!isEnemy) _enemyShipController = null;
        _health = HealthMaxFinal;
        Transform.SetPositionAndRotation(position, rotation);
        SetViewMode(ShipViewMode.Normal);
        if (isEnemy) PrepareAsEnemy();
    }

    private void PrepareAsEnemy()
    {
        if (SpawnManager.Instance.Pool?.GetEntity(EnemyShipControllerType) is not EnemyShipController enemyController)
        {
            Log.Error($"'{Name}' sails without an enemy controller: the pool has none left to give");
            return;
        }
        _enemyShipController = enemyController;
        enemyController.ShipController = _shipController;
        // Steering must see the ship where it sails, not where its controller was parked.
        if ((enemyController.Attractor ?? enemyController.GetComponent<Attractor>()) is { } attractor) attractor.AttractorTransform = Transform;
        enemyController.GameObject.SetActive(true);
        (_enemyManager ?? EnemyManager.Instance).NotifyEnemyShipAdded(enemyController);
        if (_shipController is not null) (_UIManager ?? UIManager.Instance).CreateEnemyUi(_shipController);
    }

    /// <summary>Pool key of the enemy controller.</summary>
    public const string EnemyShipControllerType = "EnemyShipController";

    /// <summary>Takes the ship out of play, back into the pool.</summary>
    public void Remove() => Revoke();

    /// <summary>Takes the ship out of play, back into the pool.</summary>
    public void ReturnToPool() => Revoke();

    /// <summary>The gold a repair offered <paramref name="gold"/> costs.</summary>
    public int RepairPrice(int gold) => Math.Min(gold, UnitRepairCost * (HealthMaxFinal - _health));

    /// <summary>The hull points <paramref name="gold"/> buys.</summary>
    public int RepairValue(int gold) => RepairPrice(gold) / UnitRepairCost;

    /// <summary>Changes the hull within [0, max] and updates smoke; the player's ship signals its health panel.</summary>
    public void ChangeHullValue(int changeValue)
    {
        _health = Math.Clamp(_health + changeValue, 0, HealthMaxFinal);
        UpdateEffects();
        if (_enemyShipController is not null) return;
        LastHealthPanelSignal = Math.Sign(changeValue);
        (_UIManager ?? UIManager.Instance).ShipHealthPanel?.AddBalance(LastHealthPanelSignal);
        if (changeValue < 0) AchievementsManager.Instance.Block(AchievementType.LuckyMan);
    }

    /// <summary>The last signal the ship-health panel got: −1 damage, +1 repair, 0 none.</summary>
    public int LastHealthPanelSignal { get; private set; }

    /// <summary>Shows the smoke that fits the hull share left, with the burning loop.</summary>
    public void UpdateEffects()
    {
        StopSmoke();
        float r = _health / (float)HealthMaxFinal;
        if (r <= 0f) return;
        var smoke = r <= ShipBigSmokeThreshold ? _smokeBigParticleSystem
            : r <= ShipMediumSmokeThreshold ? _smokeMediumParticleSystem
            : r <= ShipSmallSmokeThreshold ? _smokeSmallParticleSystem
            : null;
        if (smoke is null) return;
        smoke.Play();
        _burningAudioSource?.Play();
    }

    /// <summary>The smoke playing now, or null.</summary>
    public ParticleSystem? ActiveSmoke =>
        _smokeBigParticleSystem is { IsPlaying: true } ? _smokeBigParticleSystem
        : _smokeMediumParticleSystem is { IsPlaying: true } ? _smokeMediumParticleSystem
        : _smokeSmallParticleSystem is { IsPlaying: true } ? _smokeSmallParticleSystem
        : null;

    private void StopSmoke()
    {
        _smokeSmallParticleSystem?.Stop();
        _smokeMediumParticleSystem?.Stop();
        _smokeBigParticleSystem?.Stop();
        _burningAudioSource?.Stop();
    }

    /// <summary>Switches model and effects.</summary>
    public void SetViewMode(ShipViewMode shipViewMode)
    {
        _shipViewMode = shipViewMode;
        _normalVariant?.SetActive(false);
        _possibleToUpgradeVariant?.SetActive(false);
        switch (_shipViewMode)
        {
            case ShipViewMode.Normal:
                UpdateEffects();
                _normalVariant?.SetActive(true);
                break;
            case ShipViewMode.PossibleToUpgrade:
                StopSmoke();
                _possibleToUpgradeVariant?.SetActive(true);
                break;
            case ShipViewMode.Invisible:
                StopSmoke();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_shipViewMode), _shipViewMode, "no such ship view mode");
        }
    }

    /// <summary>Stores where the ship wants to go.</summary>
    public void SetNavigationDirection(Vector3 target) => _navigationDirection = target;

    /// <summary>Cannon sound and that side's muzzle effects.</summary>
    public void ShootEffects(ShotDirection direction)
    {
        var effects = direction switch
        {
            ShotDirection.Left => _fireLeftParticleSystems,
            ShotDirection.Right => _fireRightParticleSystems,
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "no such shot direction"),
        };
        PlayOnce(AudioManager.Instance.GetCannonSfx());
        foreach (var effect in effects) effect.Play();
    }

    /// <summary>The mine-laying sound.</summary>
    public void MineEffects() => PlayOnce(AudioManager.Instance.GetSetMineSfx());

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) _mainAudioSource?.PlayOneShot(clip);
    }

    /// <summary>Empties the left broadside.</summary>
    public void ResetLeftCannonChargeValue() => _leftCannonChargeValue = 0f;

    /// <summary>Empties the right broadside.</summary>
    public void ResetRightCannonChargeValue() => _rightCannonChargeValue = 0f;

    /// <summary>Empties the mine charge.</summary>
    public void ResetMineChargeValue() => _mineChargeValue = 0f;

    protected override void Reset()
    {
        ResetCollision();
        Velocity = Vector3.Zero;
        StopSmoke();
        _smokeSmallParticleSystem?.Clear();
        _smokeMediumParticleSystem?.Clear();
        _smokeBigParticleSystem?.Clear();
        _shipTrailRenderer?.Clear();
        _health = HealthMaxFinal;
        _dying = false;
        if (_collider is not null) _collider.Enabled = true;
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        CheckSinking();
        CheckPlayArea();
        UpdateCharges(Time.DeltaTime);
    }

    private void UpdateCharges(float deltaTime)
    {
        _leftCannonChargeValue = MathExt.Clamp01(_leftCannonChargeValue + deltaTime * Params.CannonChargeSpeed);
        _rightCannonChargeValue = MathExt.Clamp01(_rightCannonChargeValue + deltaTime * Params.CannonChargeSpeed);
        _mineChargeValue = MathExt.Clamp01(_mineChargeValue + deltaTime * Params.MineChargeSpeed);
    }

    private bool IsPlayerShip => _gameManager?.PlayerController?.ShipController is { } player && player == _shipController;

    private void CheckSinking()
    {
        if (_health > 0 || GodMode || _dying) return;
        _dying = true;
        _shipAnimation?.Play(DestructionClip);
        if (_collider is not null) _collider.Enabled = false;
        if (IsPlayerShip) FlowManager.Instance.GameOver();
        AudioManager.Instance.PlayOneTimeSfx(Transform.Position, AudioManager.Instance.GetShipExplodeSfx());
        if (FxManager.Instance.ShipExplode is { } blast) FxManager.SetupOneTimeFx(blast, GameObject);
        CameraManager.Instance.AddScreenShake(0.5f);
        Invoke(nameof(FinishSinking), _shipDyingTime);
    }

    private void FinishSinking()
    {
        Revoke();
        if (_enemyShipController is null) return;
        (_enemyManager ?? EnemyManager.Instance).NotifyEnemyShipRemoved(_enemyShipController);
        var game = _gameManager ?? GameManager.Instance;
        for (int i = 0; i < CollectibleAnchors.Length; i++)
        {
            var anchor = CollectibleAnchors[i];
            game.SpawnLoot(anchor.Position, anchor.Rotation, forceGold: i == 0);
        }
    }

    protected override void OnDisable()
    {
        if (_enemyShipController is null || _shipController is null || _UIManager is null || _enemyManager is null) return;
        if (_enemyShipController.IsAlive && _enemyShipController.Pooled)
        {
            _enemyShipController.GameObject.SetActive(false);
            _enemyShipController.Pooled = false;
        }
        var markers = _UIManager.EnemyShipUis;
        int i = markers.FindIndex(m => m.ShipController == _shipController);
        if (i < 0) return;
        var marker = markers[i];
        markers.RemoveAt(i);
        World.Destroy(marker.GameObject);
    }

    private void CheckPlayArea()
    {
        if (!IsPlayerShip || FlowManager.Instance.IsGameOver) return;
        var game = _gameManager!;
        float d2 = Transform.Position.LengthSquared();
        var warning = _UIManager?.BeyondBorderTimerPanel;
        if (d2 >= game.Params.GameOverRadius)
        {
            warning?.SetActive(false);
            ChangeHullValue(-_health);
            AchievementsManager.Instance.Increment(AchievementType.DavyJonesLocker, -1);
            return;
        }
        bool show = d2 >= game.Params.PlayAreaRadius;
        if (warning is not null && warning.ActiveSelf != show) warning.SetActive(show);
    }

    protected override void FixedUpdate()
    {
        if (_shipViewMode != ShipViewMode.Normal) return;
        Step(Time.FixedDeltaTime);
    }

    private void Step(float dt)
    {
        if (_health < 1) return;
        if (_rigidbody is not null)
        {
            _rigidbody.Drag = BodyDrag;
            _rigidbody.AngularDrag = BodyDrag;
        }

        var t = Transform;
        var flatForward = t.Forward;
        float heading = MathF.Atan2(flatForward.X, flatForward.Z) * Rotations.Rad2Deg;
        var position = t.Position;
        position.Y = 0f;
        t.SetPositionAndRotation(position, Rotations.Euler(0f, heading, 0f));

        if (_isInCollision) _acceleration = 0f;
        bool enemy = _enemyShipController is not null;
        var game = _gameManager ?? GameManager.Instance;
        float s = enemy ? 1f : game.GetSailmakerBonus;
        var forward = t.Forward;
        var right = t.Right;

        float b = _isInCollision ? MathF.Abs(Vector3.Dot(_collisionNormal, right)) : Vector3.Dot(forward, _navigationDirection);
        if (b > 0f)
        {
            float a = _acceleration + (s * Params.MaxAcceleration - _acceleration) * 0.1f;
            Velocity += forward * b * a;
        }
        else
        {
            _acceleration = 0f;
        }

        float m = s * Params.MaxSpeed;
        if (Velocity.LengthSquared() > m * m) Velocity = MathExt.Normalise(Velocity) * m;

        var special = game.Params;
        float g = Agility(Velocity.Length(), special.MinAgileVelocity, special.MaxAgileVelocity);

        if (_navigationDirection.LengthSquared() > 0.01f || _isInCollision)
        {
            var target = _isInCollision ? _collisionNormal : _navigationDirection;
            // A blend toward dead astern only shortens the bow and never turns it: come about to starboard.
            float targetLength = target.Length();
            if (targetLength > 0f && Vector3.Dot(forward, target) < -0.9999f * targetLength) target = right * targetLength;
            float theta = MathExt.Angle(forward, target);
            float f = MathExt.Clamp01((s * Params.RotationSpeed + Params.RotationSpeed * g * special.AgileRotationSpeedRatio) / MathF.Max(theta, 1f) * 45f);
            var look = forward + (target - forward) * f;
            // Flat look keeps the up axis up; a blend through zero (dead astern at f = ½) keeps the old bow.
            look.Y = 0f;
            if (look.LengthSquared() > 1e-12f) t.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
        }

        Sail(dt);
        AnimateMastsAndHull(dt);
        _previousVelocity = Velocity;
        Velocity *= Params.DragRatio;
    }

    // The move of the step, in strides short enough that no hull passes through land between two checks.
    private void Sail(float dt)
    {
        float distance = Velocity.Length() * dt;
        int strides = distance > LandCheckStride ? Math.Min(64, (int)MathF.Ceiling(distance / LandCheckStride)) : 1;
        float part = dt / strides;
        for (int i = 0; i < strides; i++)
        {
            Transform.Position += Velocity * part;
            KeepOutOfLand();
        }
    }

    // Land is solid: the body only reports contacts and never pushes a ship that moves itself, so the hull
    // is put back on the shore along the contact normal and loses the speed it had into the land.
    private void KeepOutOfLand()
    {
        if (_collider is not { Enabled: true } hull || !hull.GameObject.ActiveInHierarchy) return;
        var physics = World.Physics;
        for (int pass = 0; pass < LandPasses; pass++)
        {
            var bounds = hull.Bounds;
            int count = physics.OverlapSphere(bounds.Center, bounds.Extents.Length(), _landNearby, 1 << ObstacleLayer);
            bool moved = false;
            for (int i = 0; i < count; i++)
            {
                var land = _landNearby[i];
                _landNearby[i] = null!;
                if (IsCannonBall(land) || land.AttachedRigidbody is { IsKinematic: false }) continue;
                if (!PhysicsWorld.ComputePenetration(hull, land, out var normal, out float depth)) continue;
                // Ships stay on the sea plane, so only the level part of the way out counts; a steep normal
                // is leaned on no harder than twice, and further passes finish the job.
                normal.Y = 0f;
                float level = normal.Length();
                if (level < 1e-3f || depth <= LandSkin) continue;
                normal /= level;
                Transform.Position += normal * ((depth - LandSkin) / MathF.Max(level, 0.5f));
                float inward = Vector3.Dot(Velocity, normal);
                if (inward < 0f) Velocity -= normal * inward;
                moved = true;
            }
            if (!moved) return;
        }
    }

    /// <summary>The low-speed turning boost share, 0..1; 0 when the speed scale is 0.</summary>
    public static float Agility(float speed, float minAgileVelocity, float maxAgileVelocity)
    {
        if (maxAgileVelocity <= 0f) return 0f;
        return MathExt.Clamp01(1f - (speed + minAgileVelocity) / maxAgileVelocity);
    }

    private void AnimateMastsAndHull(float dt)
    {
        var shipRotation = Transform.Rotation;
        var forward = Transform.Forward;
        bool steering = _navigationDirection.LengthSquared() > 1e-6f;
        var look = steering ? Rotations.LookRotation(_navigationDirection, Vector3.UnitY) : shipRotation;
        float mastBlend = MathExt.Clamp01(dt * _mastRotationSpeed);
        for (int i = 0; i < _mastBones.Count; i++)
        {
            float maxAngle = i < _maxMastRotationAngles.Count ? _maxMastRotationAngles[i] : 0f;
            var target = steering ? Rotations.RotateTowards(shipRotation, look, maxAngle) : shipRotation;
            _mastBones[i].Rotation = Rotations.Nlerp(_mastBones[i].Rotation, target, mastBlend);
        }

        if (_rootBone is null) return;
        float v = Vector3.Dot(forward, Velocity);
        float roll = 0f;
        if (v > _minRotationSpeed)
        {
            roll = Math.Clamp(StarboardAngle(forward, Velocity), -_maxSideRotationAngle, _maxSideRotationAngle);
        }
        float pitch = -_accelerationAngleMultiplier * (v - Vector3.Dot(forward, _previousVelocity));
        var heel = shipRotation * Rotations.Euler(pitch, 0f, roll);
        _rootBone.Rotation = Rotations.Nlerp(_rootBone.Rotation, heel, MathExt.Clamp01(dt * _sideRotationSpeed));
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about up; positive to starboard (and dead ahead).</summary>
    public static float StarboardAngle(Vector3 from, Vector3 to)
    {
        float cross = from.X * to.Z - from.Z * to.X;
        return MathExt.Angle(from, to) * (cross <= 0f ? 1f : -1f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        var otherShip = other.AttachedRigidbody?.GetComponent<Ship>() ?? other.GetComponent<Ship>();
        if (otherShip is not null)
        {
            // Ramming is settled by the player's side only, so each crash counts once.
            if (_enemyShipController is null && otherShip._enemyShipController is not null && !otherShip._dying)
            {
                otherShip._health -= Params.CrashDamage;
                _health -= otherShip.Params.CrashDamage;
                PlayOnce(AudioManager.Instance.GetShipCollisionSfx());
            }
            return;
        }
        if (other.GameObject.Layer != ObstacleLayer || IsCannonBall(other)) return;
        _isInCollision = true;
        _collisionNormal = collision.GetContact(0).Normal;
        Invoke(nameof(ResetCollision), CollisionResetDelay);
    }

    private static bool IsCannonBall(Collider other) =>
        other.AttachedRigidbody?.GetComponent<Entity>() is { EntityType: "CannonBall" } || other.GetComponent<Entity>() is { EntityType: "CannonBall" };

    protected override void OnCollisionExit(Collision collision) => ResetCollision();

    private void ResetCollision()
    {
        _isInCollision = false;
        _collisionNormal = Vector3.Zero;
    }
}

/// <summary>What level data gives a ship: its bones, animator, body, collider, audio sources and models.</summary>
public readonly record struct ShipWiring(
    Transform? RootBone,
    IReadOnlyList<Transform> MastBones,
    IReadOnlyList<float> MaxMastRotationAngles,
    Animator? Animation,
    Rigidbody? Rigidbody,
    Collider? Collider,
    AudioSource? MainAudioSource,
    AudioSource? FloatingAudioSource,
    AudioSource? BurningAudioSource,
    GameObject? NormalVariant,
    GameObject? PossibleToUpgradeVariant);
