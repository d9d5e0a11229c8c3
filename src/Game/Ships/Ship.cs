using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A pooled ship, the player's or an enemy's: the one component the rest of the game talks to. Each concern
/// lives in a plain part it owns (hull, charges, effects, view, motion, rig, contacts, play area, sinking),
/// so the scene and the pool still see one component per ship.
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

    /// <summary>Pool key of the enemy controller.</summary>
    public const string EnemyShipControllerType = "EnemyShipController";

    private readonly ShipHull _hull;
    private readonly ShipCharges _charges = new();
    private readonly ShipEffects _effects;
    private readonly ShipView _view;
    private readonly ShipMotion _motion;
    private readonly ShipRig _rig = new();
    private readonly ShipContacts _contacts;
    private readonly ShipPlayArea _playArea;
    private readonly ShipSinking _sinking;

    private EnemyShipController? _enemyShipController;
    private ShipController? _shipController;
    private UIManager? _uiManager;
    private EnemyManager? _enemyManager;
    private GameManager? _gameManager;

    public Ship()
    {
        _hull = new ShipHull(this);
        _effects = new ShipEffects(this);
        _view = new ShipView(this);
        _motion = new ShipMotion(this);
        _contacts = new ShipContacts(this);
        _playArea = new ShipPlayArea(this);
        _sinking = new ShipSinking(this);
    }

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

    /// <summary>When set the ship does not sink at 0 hull points (debug overlay).</summary>
    public bool GodMode;

    /// <summary>Health share at or below which the small smoke shows (the effect holder's, when the ship is made).</summary>
    public float ShipSmallSmokeThreshold = 0.75f;

    /// <summary>Health share at or below which the medium smoke shows.</summary>
    public float ShipMediumSmokeThreshold = 0.5f;

    /// <summary>Health share at or below which the big smoke shows.</summary>
    public float ShipBigSmokeThreshold = 0.25f;

    /// <summary>Range of the ship's cannons at full elevation, set when the ship is created.</summary>
    public float CannonRange { get; private set; }

    /// <summary>Current velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => _motion.Velocity;
        set => _motion.Velocity = value;
    }

    /// <inheritdoc />
    public override string EntityType => Params.Name;

    /// <summary>Greatest hull points: the kind's, or for the player's ship five times that with the Shipwright bonus.</summary>
    public int HealthMaxFinal => _hull.Max;

    /// <summary>Current hull points.</summary>
    public int Health => _hull.Health;

    /// <summary>Hull share left, 0..1.</summary>
    public float GetHealthPercentageState => _hull.Share;

    /// <summary>Gold per hull point repaired.</summary>
    public int UnitRepairCost => _hull.UnitRepairCost;

    /// <summary>Gold for a full repair.</summary>
    public int RepairCostMax => _hull.RepairCostMax;

    /// <summary>The left broadside is charged.</summary>
    public bool IsReadyToShootLeft => _charges.Left >= 1f;

    /// <summary>The right broadside is charged.</summary>
    public bool IsReadyToShootRight => _charges.Right >= 1f;

    /// <summary>Mine-laying charge, 0..1.</summary>
    public float MineChargeValue => _charges.Mine;

    /// <summary>Left broadside charge, 0..1.</summary>
    public float LeftCannonChargeValue => _charges.Left;

    /// <summary>Right broadside charge, 0..1.</summary>
    public float RightCannonChargeValue => _charges.Right;

    /// <summary>Where the ship wants to go; its length scales the thrust.</summary>
    public Vector3 NavigationDirection => _motion.NavigationDirection;

    /// <summary>The controller on the same object.</summary>
    public ShipController? ShipController => _shipController ??= GetComponent<ShipController>();

    /// <summary>Sinking has started.</summary>
    public bool Dying => _sinking.Dying;

    /// <summary>Touching an obstacle.</summary>
    public bool IsInCollision => _contacts.IsInCollision;

    /// <summary>Normal of the last obstacle contact.</summary>
    public Vector3 CollisionNormal => _contacts.CollisionNormal;

    /// <summary>Current view mode.</summary>
    public ShipViewMode ShipViewMode => _view.Mode;

    /// <summary>The enemy controller taken when the ship was prepared as an enemy; null for the player's ship.</summary>
    public EnemyShipController? EnemyShipController => _enemyShipController;

    /// <summary>The last signal the ship-health panel got: −1 damage, +1 repair, 0 none.</summary>
    public int LastHealthPanelSignal => _hull.LastHealthPanelSignal;

    /// <summary>The smoke playing now, or null.</summary>
    public ParticleSystem? ActiveSmoke => _effects.ActiveSmoke;

    // The controller as found at creation; before that the ship counts as an enemy.
    internal ShipController? Controller => _shipController;

    internal ShipEffects Effects => _effects;

    internal GameManager Game => _gameManager ?? GameManager.Instance;

    internal UIManager Ui => _uiManager ?? UIManager.Instance;

    internal EnemyManager Enemies => _enemyManager ?? EnemyManager.Instance;

    internal bool IsPlayerShip => _gameManager?.PlayerController?.ShipController is { } player && player == _shipController;

    /// <summary>The ship's models, bones, anchors and parts (level data).</summary>
    public void Wire(in ShipWiring wiring)
    {
        _rig.Wire(wiring.RootBone, wiring.MastBones, wiring.MaxMastRotationAngles);
        _sinking.Wire(wiring.Animation, wiring.Collider);
        _motion.Wire(wiring.Rigidbody, wiring.Collider);
        _effects.Wire(wiring.MainAudioSource, wiring.FloatingAudioSource, wiring.BurningAudioSource);
        _view.Wire(wiring.NormalVariant, wiring.PossibleToUpgradeVariant);
    }

    protected override void Awake()
    {
        _shipController ??= GetComponent<ShipController>();
        _effects.SetUpAudio();
        _uiManager = UIManager.Instance;
        _enemyManager = EnemyManager.Instance;
        _gameManager = GameManager.Instance;

        _effects.Make();
        UpdateEffects();
        CannonRange = MathF.Tan(Params.CannonMaxAngleDegree * Rotations.Deg2Rad) * Params.CannonHorizontalVelocity * 2f / PhysicsMath.G
            * Params.CannonHorizontalVelocity;
        _uiManager.BeyondBorderTimerPanel?.SetActive(false);
        _hull.Fill();
    }

    /// <summary>Brings a pooled ship into play at the pose, as the player's or as an enemy.</summary>
    public void Activate(Vector3 position, Quaternion rotation, bool isEnemy)
    {
        GameObject.SetActive(true);
        Reset();
        _sinking.Afloat();
        if (ShipController is { } controller) controller.Friendly = !isEnemy;
        // A hull that once sailed as an enemy must not count as one under the player's flag.
        if (!isEnemy) _enemyShipController = null;
        _hull.Fill();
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
        Enemies.NotifyEnemyShipAdded(enemyController);
        if (_shipController is not null) Ui.CreateEnemyUi(_shipController);
    }

    /// <summary>Takes the ship out of play, back into the pool.</summary>
    public void Remove() => Revoke();

    /// <summary>The gold a repair offered <paramref name="gold"/> costs.</summary>
    public int RepairPrice(int gold) => _hull.RepairPrice(gold);

    /// <summary>The hull points <paramref name="gold"/> buys.</summary>
    public int RepairValue(int gold) => _hull.RepairValue(gold);

    /// <summary>
    /// The one way a hull changes, whatever the cause (shots, mines, rams, repairs, the border): within
    /// [0, max], with smoke; the player's ship signals its health panel and damage blocks LuckyMan.
    /// </summary>
    public void ChangeHullValue(int changeValue) => _hull.Change(changeValue);

    /// <summary>Shows the smoke that fits the hull share left, with the burning loop.</summary>
    public void UpdateEffects() => _effects.ShowSmoke(_hull.Share);

    /// <summary>Switches model and effects.</summary>
    public void SetViewMode(ShipViewMode shipViewMode) => _view.Set(shipViewMode);

    /// <summary>Stores where the ship wants to go.</summary>
    public void SetNavigationDirection(Vector3 target) => _motion.NavigationDirection = target;

    /// <summary>Cannon sound and that side's muzzle effects.</summary>
    public void ShootEffects(ShotDirection direction) => _effects.Shoot(direction);

    /// <summary>The mine-laying sound.</summary>
    public void MineEffects() => _effects.PlayOnce(AudioManager.Instance.GetSetMineSfx());

    /// <summary>Empties the left broadside.</summary>
    public void ResetLeftCannonChargeValue() => _charges.Left = 0f;

    /// <summary>Empties the right broadside.</summary>
    public void ResetRightCannonChargeValue() => _charges.Right = 0f;

    /// <summary>Empties the mine charge.</summary>
    public void ResetMineChargeValue() => _charges.Mine = 0f;

    /// <summary>The low-speed turning boost share, 0..1; 0 when the speed scale is 0.</summary>
    public static float Agility(float speed, float minAgileVelocity, float maxAgileVelocity) =>
        ShipMotion.Agility(speed, minAgileVelocity, maxAgileVelocity);

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about up; positive to starboard (and dead ahead).</summary>
    public static float StarboardAngle(Vector3 from, Vector3 to) => ShipRig.StarboardAngle(from, to);

    protected override void Reset()
    {
        ResetCollision();
        Velocity = Vector3.Zero;
        _effects.Reset();
        _hull.Fill();
        _sinking.Reset();
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        if (_sinking.Check()) Invoke(nameof(FinishSinking), _sinking.ShipDyingTime);
        _playArea.Check();
        _charges.Grow(Params, Time.DeltaTime);
    }

    // Called by name once the dying time is over.
    private void FinishSinking()
    {
        Revoke();
        _sinking.Sunk();
    }

    protected override void OnDisable()
    {
        if (_enemyShipController is null || _shipController is null || _uiManager is null || _enemyManager is null) return;
        if (_enemyShipController.IsAlive && _enemyShipController.Pooled)
        {
            _enemyShipController.GameObject.SetActive(false);
            _enemyShipController.Pooled = false;
        }
        var markers = _uiManager.EnemyShipUis;
        int i = markers.FindIndex(m => m.ShipController == _shipController);
        if (i < 0) return;
        var marker = markers[i];
        markers.RemoveAt(i);
        World.Destroy(marker.GameObject);
    }

    protected override void FixedUpdate()
    {
        if (_view.Mode != ShipViewMode.Normal) return;
        _motion.Step(Time.FixedDeltaTime, _contacts, _rig);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_contacts.Enter(collision)) Invoke(nameof(ResetCollision), ShipContacts.ResetDelay);
    }

    protected override void OnCollisionExit(Collision collision) => ResetCollision();

    // Also called by name when an obstacle contact has held long enough.
    private void ResetCollision() => _contacts.Clear();
}
