using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The brain of one enemy ship, taken from the pool when a ship is prepared as an enemy. Every frame it
/// picks a target, predicts where a broadside would fall and where the target will be, fires the side
/// that faces it when the two line up, and steers: straight in from afar, circling 45° off the target
/// line near cannon range, pushed off by the braking and repulsion of everything around it.
/// </summary>
public sealed class EnemyShipController : Entity, IEnemyShipSource
{
    /// <summary>Across-the-line miss allowed against the player's ship, world units.</summary>
    public const float PlayerAimWidth = 3.5f;

    /// <summary>Across-the-line miss allowed against anything else, world units.</summary>
    public const float AimWidth = 1.5f;

    /// <summary>How fast the aim error moves the circling-side accumulator, per second.</summary>
    public const float SideSwitchRate = 10f;

    /// <summary>The accumulator's bound; the side flips at ±1, so a saturated one needs 0.21 s to flip.</summary>
    public const float SideAccumulatorLimit = 1.1f;

    /// <summary>Smoothing time of the navigation direction, seconds.</summary>
    public const float NavigationSmoothTime = 0.35f;

    /// <summary>Share of cannon range inside which the ship only circles.</summary>
    public const float CirclingShare = 0.95f;

    /// <summary>Slope of the blend from circling to closing in: it is complete at 115 % of cannon range.</summary>
    public const float ClosingSlope = 5f;

    // Enemy hulls keep a little sea room between them; the level data has no ranges for them.
    private const float ShipNearBrakingRange = 6f;
    private const float ShipFarBrakingRange = 8f;
    private const float ShipRepulsionRange = 9f;

    private const float Rad2Deg = 57.29578f;
    private const float Sin45 = 0.70710677f;

    /// <inheritdoc />
    public override string EntityType => PoolKeys.EnemyShipController;

    /// <summary>The weapons of the ship this controller sails; its ship is the driven ship.</summary>
    public ShipController? ShipController { get; set; }

    /// <summary>This ship's own attractor; it follows the ship's transform.</summary>
    public Attractor? Attractor { get; set; }

    private float _angleBetweenPosition;
    private Vector3 _blockingVector;
    private Vector3 _brakingVector;
    private Vector3 _currentVelocity;
    private float _directionAccumulation;
    private float _distanceToEnemy;
    private EnemyManager? _enemyManager;
    private Vector2 _estimatedEnemyPosition;
    private Vector2 _estimatedHitPosition;
    private bool _isTarget;
    private bool _leftDirection;
    private bool _leftShoot;
    private Vector3 _navigationVector;
    private Vector3 _repulsionVector;
    private Attractor? _target;
    private Vector3 _targetVector;

    private FlowManager? _flowManager;
    private GameManager? _gameManager;

    /// <summary>The chosen target, or null.</summary>
    public Attractor? Target => _target;

    /// <summary>A target is chosen.</summary>
    public bool IsTarget => _isTarget;

    /// <summary>Aim error in degrees: signed angle from the predicted impact to the predicted target position.</summary>
    public float AngleBetweenPosition => _angleBetweenPosition;

    /// <summary>Distance to the target in the sea plane.</summary>
    public float DistanceToEnemy => _distanceToEnemy;

    /// <summary>The circling-side accumulator, within ±1.1.</summary>
    public float DirectionAccumulation => _directionAccumulation;

    /// <summary>Circling side: true when the ship sails 45° to the left of its heading.</summary>
    public bool LeftDirection => _leftDirection;

    /// <summary>The target is on the ship's left.</summary>
    public bool LeftShoot => _leftShoot;

    /// <summary>Predicted impact point of a broadside fired now, (x, z).</summary>
    public Vector2 EstimatedHitPosition => _estimatedHitPosition;

    /// <summary>Predicted position of the target when the broadside lands, (x, z).</summary>
    public Vector2 EstimatedEnemyPosition => _estimatedEnemyPosition;

    /// <summary>The target-seeking part of this frame's steering.</summary>
    public Vector3 TargetVector => _targetVector;

    /// <summary>Summed braking of the other attractors this frame.</summary>
    public Vector3 BrakingVector => _brakingVector;

    /// <summary>Summed repulsion of the other attractors this frame.</summary>
    public Vector3 RepulsionVector => _repulsionVector;

    /// <summary>Target plus braking plus repulsion, before normalising.</summary>
    public Vector3 BlockingVector => _blockingVector;

    /// <summary>The smoothed navigation direction given to the ship this frame.</summary>
    public Vector3 NavigationVector => _navigationVector;

    protected override void Awake() => Attractor ??= GetComponent<Attractor>();

    protected override void Start() => _enemyManager = EnemyManager.Instance;

    protected override void Update() => Think(Time.DeltaTime);

    // The ship switches this object off when it leaves play: that is the way back into the pool.
    protected override void OnDisable() => Revoke();

    protected override void Reset()
    {
        ShipController = null;
        _target = null;
        _isTarget = false;
        _estimatedEnemyPosition = Vector2.Zero;
        _estimatedHitPosition = Vector2.Zero;
        _blockingVector = Vector3.Zero;
        _brakingVector = Vector3.Zero;
        _currentVelocity = Vector3.Zero;
        _navigationVector = Vector3.Zero;
        _repulsionVector = Vector3.Zero;
        _targetVector = Vector3.Zero;
        _angleBetweenPosition = 0f;
        _directionAccumulation = 0f;
        _distanceToEnemy = 0f;
        _leftDirection = false;
        _leftShoot = false;
        // The next ship served must report its own velocity, not the first one's.
        Attractor?.ForgetShip();
    }

    /// <summary>One decision step over <paramref name="deltaTime"/> seconds; the engine runs it every frame.</summary>
    public void Think(float deltaTime)
    {
        var controller = ShipController;
        if (controller is null || !controller.IsAlive) return;
        var ship = controller.Ship;
        if (ship is null || !ship.IsAlive || ship.Dying || !ship.GameObject.ActiveInHierarchy) return;
        // A hull brought back into play for the player's side has dropped this controller: leave it be.
        if (ship.EnemyShipController != this || controller.Friendly) return;

        var manager = _enemyManager is { IsAlive: true } m ? m : _enemyManager = EnemyManager.Instance;
        var flow = _flowManager is { IsAlive: true } f ? f : _flowManager = FlowManager.Instance;
        bool gameOver = flow.IsGameOver;
        var shipTransform = ship.Transform;
        var shipPosition = shipTransform.Position;
        var previousNavigation = ship.NavigationDirection;

        ChooseTarget(manager.Targets, controller, shipPosition);
        var target = _target;
        var targetPosition = Vector3.Zero;
        if (target is not null)
        {
            targetPosition = PositionOf(target);
            var forward = shipTransform.Forward;
            Aim(ship, target, shipPosition, forward, shipTransform.Right, targetPosition);
            // Nothing fires while time stands still: the pause and the tutorial hold the game at 0.
            if (!gameOver && Time.TimeScale > 0f) TryShoot(controller, ship, target, targetPosition);
        }

        Steer(manager.Attractors, ship, shipPosition, shipTransform.Forward, targetPosition, previousNavigation, deltaTime);
        if (gameOver) ship.SetNavigationDirection(Vector3.Zero);
    }

    private void ChooseTarget(List<Attractor> targets, ShipController controller, Vector3 shipPosition)
    {
        var own = Attractor;
        var from = own is not null ? PositionOf(own) : shipPosition;
        for (int i = 0; i < targets.Count; i++)
        {
            var candidate = targets[i];
            if (candidate is null || candidate == own || !IsActive(candidate)) continue;
            var current = _target;
            if (current is null || !IsActive(current))
            {
                if (candidate.AttractorType == AttractorType.Base) _target = candidate;
            }
            else if (!controller.TargetInSight(PositionOf(candidate)))
            {
                if (candidate.AttractorType == AttractorType.Base) _target = candidate;
            }
            else if (current.AttractorType == AttractorType.Base
                     || Vector3.DistanceSquared(PositionOf(candidate), from) < Vector3.DistanceSquared(PositionOf(current), from))
            {
                _target = candidate;
            }
        }
        // A lost target with no base to fall back on is no target: nothing to aim at or sail for.
        if (_target is { } chosen && !IsActive(chosen)) _target = null;
        _isTarget = _target is not null;
    }

    private void Aim(Ship ship, Attractor target, Vector3 shipPosition, Vector3 forward, Vector3 right, Vector3 targetPosition)
    {
        var ship2 = Flat(shipPosition);
        var toTarget = Flat(targetPosition) - ship2;
        _distanceToEnemy = toTarget.Length();
        var inherit = Flat(ship.Velocity) * InheritShare;
        var cannon = Flat(right) * ship.Params.CannonHorizontalVelocity;
        var targetVelocity = Flat(target.GetVelocity());
        _leftShoot = SignedAngle(Flat(forward), toTarget) > 0f;
        if (_leftShoot) cannon = -cannon;

        float cannonSpeed = cannon.Length();
        if (cannonSpeed <= 1e-5f)
        {
            // Guns that throw nothing sideways never line up.
            _estimatedHitPosition = ship2;
            _estimatedEnemyPosition = Flat(targetPosition);
            _angleBetweenPosition = 180f;
            return;
        }
        float flightTime = _distanceToEnemy / cannonSpeed;
        _estimatedHitPosition = ship2 + (inherit + cannon) * flightTime;
        _estimatedEnemyPosition = Flat(targetPosition) + targetVelocity * flightTime;
        _angleBetweenPosition = SignedAngle(_estimatedHitPosition - ship2, _estimatedEnemyPosition - ship2);
    }

    private void TryShoot(ShipController controller, Ship ship, Attractor target, Vector3 targetPosition)
    {
        if (!(_distanceToEnemy <= ship.CannonRange)) return;
        if (!(MathF.Abs(_angleBetweenPosition) < AimTolerance(_distanceToEnemy, target.AttractorType))) return;
        if (_leftShoot ? ship.LeftCannonChargeValue < 1f : ship.RightCannonChargeValue < 1f) return;
        // The guns' elevation already aims one unit above the point they are given: raising the point
        // again would send the balls a unit too high, over the low hulls.
        controller.Shoot(_leftShoot ? ShotDirection.Left : ShotDirection.Right, targetPosition);
    }

    private float InheritShare => (_gameManager is { IsAlive: true } g ? g : _gameManager = GameManager.Instance).Params.InheritVelocityFromShip;

    private void Steer(List<Attractor> attractors, Ship ship, Vector3 shipPosition, Vector3 forward, Vector3 targetPosition,
        Vector3 previousNavigation, float deltaTime)
    {
        _targetVector = Vector3.Zero;
        _brakingVector = Vector3.Zero;
        _repulsionVector = Vector3.Zero;

        if (_isTarget)
        {
            _directionAccumulation = Accumulate(_directionAccumulation, _angleBetweenPosition, deltaTime);
            _leftDirection = CirclingSide(_directionAccumulation, _leftDirection);
            var toTarget = MathExt.Normalise(new Vector3(targetPosition.X - shipPosition.X, 0f, targetPosition.Z - shipPosition.Z));
            var side = SideDirection(forward, _leftDirection);
            float t = ClosingShare(_distanceToEnemy, ship.CannonRange);
            _targetVector = side + (toTarget - side) * t;
        }

        // Braking and repulsion of every other attractor, in list order, from the frame's shared copy.
        AttractorField.For(attractors, World).Steer(Attractor, shipPosition, previousNavigation + ship.Velocity,
            ref _brakingVector, ref _repulsionVector);

        _blockingVector = _targetVector + _brakingVector + _repulsionVector;
        _navigationVector = MathExt.Normalise(_blockingVector);
        _navigationVector = MathExt.SmoothDamp(previousNavigation, _navigationVector, ref _currentVelocity, NavigationSmoothTime, deltaTime);
        ship.SetNavigationDirection(_navigationVector);
    }

    /// <summary>The circling-side accumulator after <paramref name="deltaTime"/> of aim error <paramref name="aimError"/>.</summary>
    public static float Accumulate(float accumulation, float aimError, float deltaTime) =>
        Math.Clamp(accumulation + deltaTime * (aimError > 0f ? SideSwitchRate : -SideSwitchRate), -SideAccumulatorLimit, SideAccumulatorLimit);

    /// <summary>The circling side for an accumulator: left at +1 or more, right at −1 or less, else unchanged.</summary>
    public static bool CirclingSide(float accumulation, bool leftDirection) =>
        accumulation >= 1f || (accumulation > -1f && leftDirection);

    /// <summary>How much of the target component points at the target rather than across: 0 inside 95 % of range, 1 from 115 %.</summary>
    public static float ClosingShare(float distance, float cannonRange)
    {
        // A ship without range has nothing to circle at: it sails straight in.
        if (!(cannonRange > 0f)) return 1f;
        return MathExt.Clamp01(ClosingSlope * (distance / cannonRange - CirclingShare));
    }

    /// <summary>The largest aim error, in degrees, at which a broadside is fired at <paramref name="distance"/>.</summary>
    public static float AimTolerance(float distance, AttractorType targetType) =>
        MathF.Atan((targetType == AttractorType.Player ? PlayerAimWidth : AimWidth) / distance) * Rad2Deg;

    /// <summary>The unit direction 45° to the left (or right) of a bow pointing along <paramref name="forward"/>, in the sea plane.</summary>
    public static Vector3 SideDirection(Vector3 forward, bool left)
    {
        var bow = MathExt.Normalise(new Vector3(forward.X, 0f, forward.Z));
        // A heading turn of ∓45°: +z turns toward +x for a positive angle.
        float s = left ? -Sin45 : Sin45;
        return MathExt.Normalise(new Vector3(bow.X * Sin45 + bow.Z * s, 0f, -bow.X * s + bow.Z * Sin45));
    }

    private static bool IsActive(Attractor a) => a.IsAlive && a.GameObject.ActiveInHierarchy;

    private static Vector3 PositionOf(Attractor a) => a.SteeringPosition;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Signed angle in degrees from a to b in the sea plane; positive when b lies to the left of a.
    private static float SignedAngle(Vector2 a, Vector2 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * Rad2Deg;
        return a.X * b.Y - a.Y * b.X >= 0f ? angle : -angle;
    }

    /// <summary>The pooled controller with its attractor.</summary>
    public static Template CreateTemplate() => new(PoolKeys.EnemyShipController, static w =>
    {
        var go = new GameObject(w, PoolKeys.EnemyShipController);
        var attractor = go.AddComponent<Attractor>();
        attractor.AttractorType = AttractorType.EnemyShip;
        attractor.NearBrakingRange = ShipNearBrakingRange;
        attractor.FarBrakingRange = ShipFarBrakingRange;
        attractor.RepulsionRange = ShipRepulsionRange;
        go.AddComponent<EnemyShipController>();
        return go;
    });
}
