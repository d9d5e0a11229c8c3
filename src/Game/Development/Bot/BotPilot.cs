using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The bot's hands in one level: every frame it looks at the sea as the player would and decides the stick, the
/// broadside buttons and the mine button (the bot player writes them into the next frame's input); between
/// waves it runs the build plan through the real interface. It lives in the level scene and goes with it.
/// </summary>
public sealed partial class BotPilot : Behaviour
{
    // Shots are fired at full elevation, so they come down at the cannon range: the bot keeps its target there.
    private const float RangeKeepShare = 0.95f;
    private const float RangeTolerance = 0.08f;
    private const float AlongTolerance = 5f;
    private const float LootReach = 60f;
    private const float InterwaveLootReach = 400f;
    private const float StationRadius = 8f;
    private const float RetreatShare = 0.3f;
    private const float BaseGuardRadius = 70f;
    private const float BaseGuardBias = 80f;
    private const float RetreatLootReach = 120f;
    private const float PlayAreaKeepShare = 0.78f;
    private const float MineAstern = 14f;
    private const float MineBeam = 5f;
    private const float MineCooldown = 1.5f;
    private const int ProbeBufferSize = 8;

    private readonly RaycastHit[] _probeHits = new RaycastHit[ProbeBufferSize];
    private FlowManager? _flow;
    private GameManager? _game;
    private EnemyManager? _enemies;
    private UIManager? _ui;
    private ObjectPooler? _pool;
    private CameraManager? _camera;
    private bool _wasInterwave;
    private bool _wasInCollision;
    private float _leftChargeBefore;
    private float _rightChargeBefore;
    private float _mineWait;
    private Vector3 _station;
    private Vector3 _base;

    /// <summary>The bot player this pilot belongs to.</summary>
    public BotPlayer? Owner { get; set; }

    /// <summary>The stick for the next frame, x right and y up on the screen's stick.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Whether the left broadside button is held next frame.</summary>
    public bool HoldLeft { get; private set; }

    /// <summary>Whether the right broadside button is held next frame.</summary>
    public bool HoldRight { get; private set; }

    /// <summary>Set when a mine is wanted; the bot player presses the button once and clears it.</summary>
    public bool WantsMine { get; set; }

    /// <summary>The world direction the bot last chose to sail (zero when holding still).</summary>
    public Vector3 Heading { get; private set; }

    protected override void Start()
    {
        _flow = FlowManager.Instance;
        _game = GameManager.Instance;
        _enemies = EnemyManager.Instance;
        _ui = UIManager.Instance;
        _pool = ObjectPooler.Instance;
        _camera = CameraManager.Instance;
        // The ship starts at the controller's place, beside the base: that is where it waits.
        _station = _game.PlayerController?.Transform.Position ?? Vector3.Zero;
        _station.Y = 0f;
        _base = Flat(BasePosition(_flow.BuilderController));
    }

    protected override void Update()
    {
        if (_flow is null || _game is null || _enemies is null) return;
        var stats = Owner?.Stats;
        var ship = _game.PlayerController?.ShipController?.Ship;
        bool interwave = _enemies.IsInterWave;
        if (interwave && !_wasInterwave) OnInterwaveOpened();
        _wasInterwave = interwave;

        if (_flow.GameMode == GameMode.TutorialMode)
        {
            LetGo();
            ReadTutorial();
            return;
        }
        if (ship is null || ship.Dying || _flow.IsGameOver || Time.TimeScale == 0f)
        {
            LetGo();
            return;
        }
        TrackShip(ship, stats);

        if (interwave)
        {
            HoldLeft = HoldRight = false;
            WantsMine = false;
            InterwaveAtSea(ship);
            return;
        }
        if (_planner.Elapsed > 0f) ResetPlan();
        if (_flow.GameMode != GameMode.PlayMode)
        {
            // A menu left open when the wave came: back to the sea.
            LetGo();
            _flow.BuyPanelHandler?.ReturnButton?.Click();
            return;
        }
        Fight(ship);
    }

    private const float ReadingTime = 1.5f;
    private float _reading;

    // A tutorial message holds the game: read it for a moment, then tap it away as the player would.
    private void ReadTutorial()
    {
        _reading += Time.UnscaledDeltaTime;
        if (_reading < ReadingTime) return;
        if (World.FindObjectOfType<TutorialNotification>() is not { DismissButton: { } dismiss } || !dismiss.IsInteractable()) return;
        dismiss.Click();
        _reading = 0f;
        if (Owner is { } owner) owner.Stats.TutorialMessagesRead++;
    }

    private void LetGo()
    {
        Stick = Vector2.Zero;
        Heading = Vector3.Zero;
        HoldLeft = HoldRight = false;
        WantsMine = false;
    }

    private void OnInterwaveOpened()
    {
        ResetPlan();
        Owner?.RaiseInterwaveOpened(_enemies!.GetLastWave(), _game!.Gold);
    }

    // Counts the landings and the broadsides that really went off.
    private void TrackShip(Ship ship, BotStats? stats)
    {
        if (stats is null) return;
        bool inCollision = ship.IsInCollision;
        if (inCollision && !_wasInCollision) stats.LandContacts++;
        _wasInCollision = inCollision;
        float left = ship.LeftCannonChargeValue, right = ship.RightCannonChargeValue;
        if (_leftChargeBefore >= 1f && left < 1f) stats.Broadsides++;
        if (_rightChargeBefore >= 1f && right < 1f) stats.Broadsides++;
        _leftChargeBefore = left;
        _rightChargeBefore = right;
        if (!_enemies!.IsInterWave) stats.FramesAtSea++;
    }

    private void Fight(Ship ship)
    {
        var position = Flat(ship.Transform.Position);
        var target = NearestEnemy(position, out float targetDistance);
        float range = ship.CannonRange;
        float hull = ship.HealthMaxFinal > 0 ? ship.Health / (float)ship.HealthMaxFinal : 1f;
        if (hull < RetreatShare && target is not null)
        {
            // Badly holed: a repair box if one floats near, else back under the towers by the base.
            if (!SailForLoot(ship, RetreatLootReach, repairOnly: true)) SetHeading(ship, Toward(position, _station, StationRadius));
        }
        else if (target is not null && !(targetDistance > range * 1.6f && SailForLoot(ship, LootReach)))
        {
            var at = Flat(target.Transform.Position);
            // Land between the two stops every ball: go round it toward the target until the water is open.
            Vector3 desired;
            if (LandBetween(position, at)) desired = Toward(position, at, 0f);
            else
            {
                // Circle where the target will be when the balls come down, from where the balls' fall lies
                // abeam (they carry the ship's own speed forward): circling the target itself keeps it behind the
                // fall, and two ships circling each other abeam never lined up a shot, so a wave with one such
                // ship left never ended.
                float flight = Flight(ship, range);
                var aimAt = at + Flat(target.Velocity) * flight;
                var forward = Flat(ship.Transform.Forward);
                float ahead = Vector3.Dot(ship.Velocity, ship.Transform.Forward) * _game!.Params.InheritVelocityFromShip * flight;
                var fall = position + forward * ahead;
                desired = Orbit(ship, fall, aimAt, Vector3.Distance(fall, aimAt), range * RangeKeepShare, _circleOtherWay > 0f ? _otherSense : 0);
            }
            SetHeading(ship, desired);
            BreakStalemate(ship, at, targetDistance <= range * 1.3f);
        }
        else if (target is null && !SailForLoot(ship, InterwaveLootReach))
        {
            SetHeading(ship, Toward(position, _station, StationRadius));
        }
        Aim(ship, range);
        LayMines(ship);
    }

    // The nearest enemy, but one at the base comes first: the run ends when the base falls.
    private Ship? NearestEnemy(Vector3 from, out float distance)
    {
        Ship? best = null;
        distance = float.PositiveInfinity;
        float bestScore = float.PositiveInfinity;
        var list = _enemies!.EnemyShipControllers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ShipController?.Ship is not { Dying: false } enemy || !enemy.GameObject.ActiveInHierarchy) continue;
            var at = Flat(enemy.Transform.Position);
            float d = Vector3.Distance(from, at);
            float score = Vector3.Distance(_base, at) < BaseGuardRadius ? d - BaseGuardBias : d;
            if (score >= bestScore) continue;
            bestScore = score;
            distance = d;
            best = enemy;
        }
        return best;
    }

    // Circles the target at the range, turning the same way the bow already points (sense 0) or the given way
    // (1 or -1), so one side faces it.
    private static Vector3 Orbit(Ship ship, Vector3 position, Vector3 target, float distance, float keep, int sense)
    {
        if (distance < 1e-3f) return Flat(ship.Transform.Forward);
        var toward = (target - position) / distance;
        var tangent = new Vector3(toward.Z, 0f, -toward.X) * (sense == 0 ? Sense(ship, toward) : sense);
        float radial = Math.Clamp((distance - keep) / (keep * 0.4f), -1.5f, 1.5f);
        var direction = tangent + toward * radial;
        return MathExt.Normalise(direction);
    }

    // 1 when the bow runs along (toward.z, −toward.x), else −1.
    private static int Sense(Ship ship, Vector3 toward) =>
        Vector3.Dot(new Vector3(toward.Z, 0f, -toward.X), Flat(ship.Transform.Forward)) < 0f ? -1 : 1;

    private const float StalemateSeconds = 25f;
    private const float OtherWaySeconds = 10f;
    private float _sinceBroadside;
    private float _circleOtherWay;
    private int _otherSense;
    private int _broadsidesBefore;

    // In range for long without a broadside going off: circle the other way for a while to break the pattern.
    private void BreakStalemate(Ship ship, Vector3 target, bool inRange)
    {
        float dt = Time.DeltaTime;
        if (_circleOtherWay > 0f) _circleOtherWay -= dt;
        int fired = Owner?.Stats.Broadsides ?? 0;
        if (fired != _broadsidesBefore || !inRange)
        {
            _broadsidesBefore = fired;
            _sinceBroadside = 0f;
            return;
        }
        _sinceBroadside += dt;
        if (_sinceBroadside < StalemateSeconds) return;
        _sinceBroadside = 0f;
        _circleOtherWay = OtherWaySeconds;
        var toward = target - Flat(ship.Transform.Position);
        _otherSense = toward.LengthSquared() > 1e-6f ? -Sense(ship, Vector3.Normalize(toward)) : 1;
    }

    private static float Flight(Ship ship, float range)
    {
        var kind = ship.Params;
        return kind.CannonHorizontalVelocity > 0f ? range / kind.CannonHorizontalVelocity : 0f;
    }

    private bool LandBetween(Vector3 from, Vector3 to)
    {
        var way = to - from;
        float d = way.Length();
        return d > 1f && Probe(from, way / d, d) < d;
    }

    private static Vector3 Toward(Vector3 position, Vector3 point, float arrived)
    {
        var to = point - position;
        float d = to.Length();
        return d <= arrived ? Vector3.Zero : to / d;
    }

    // Floating loot within reach: the nearest is sailed to. False when there is none.
    // Chests first when asked: gold is what the plan needs, and a chest left afloat stays there for good.
    private bool SailForLoot(Ship ship, float reach, bool repairOnly = false, bool chestsFirst = false)
    {
        var position = Flat(ship.Transform.Position);
        var entities = _pool!.PooledEntities;
        Collectible? best = null;
        float bestDistance = reach;
        bool bestIsChest = false;
        for (int i = 0; i < entities.Count; i++)
        {
            if (entities[i] is not Collectible loot || loot is Mine || !loot.IsAlive || !loot.GameObject.ActiveInHierarchy) continue;
            if (!loot.Friendly || !loot.Activatable || (repairOnly && loot is not RepairBox)) continue;
            bool chest = chestsFirst && loot is TreasureChest;
            if (bestIsChest && !chest) continue;
            float d = Vector3.Distance(position, Flat(loot.Transform.Position));
            if (d >= bestDistance && !(chest && !bestIsChest)) continue;
            bestDistance = d;
            best = loot;
            bestIsChest = chest;
        }
        if (best is null) return false;
        SetHeading(ship, Toward(position, Flat(best.Transform.Position), 0.5f));
        return true;
    }

    // The way wanted, kept inside the play area and clear of land, turned into the stick the camera expects.
    private void SetHeading(Ship ship, Vector3 desired)
    {
        var position = Flat(ship.Transform.Position);
        if (desired != Vector3.Zero)
        {
            desired = KeepInside(position, desired);
            // Shores closer than the hull's swing push the way off them before the way ahead is looked at.
            var push = ShoreRepulsion(ship, position);
            if (push != Vector3.Zero) desired = MathExt.Normalise(desired + push * 4f);
            if (desired == Vector3.Zero) desired = MathExt.Normalise(push);
            desired = ClearOfLand(ship, position, desired);
        }
        Heading = desired;
        // The player controller turns the stick by the camera's heading; the bot turns it back.
        var stick = MathExt.RotateHeading(desired, -(_camera?.HorizontalAngle ?? 0f));
        Stick = new Vector2(stick.X, stick.Z);
    }

    private Vector3 KeepInside(Vector3 position, Vector3 desired)
    {
        float limit = MathF.Sqrt(_game!.Params.PlayAreaRadius) * PlayAreaKeepShare;
        float r = position.Length();
        if (r <= limit || r < 1e-3f) return desired;
        float pull = Math.Clamp((r - limit) / (limit * 0.1f), 0f, 3f);
        return MathExt.Normalise(desired - position / r * pull);
    }

    private static readonly float[] ProbeTurns = [0f, 20f, -20f, 40f, -40f, 60f, -60f, 85f, -85f, 110f, -110f, 140f, -140f, 180f];

    // Looks ahead along the wanted way, then ever wider turns from it, and takes the first way with open water.
    private Vector3 ClearOfLand(Ship ship, Vector3 position, Vector3 desired)
    {
        float speed = ship.Velocity.Length();
        float lookAhead = 12f + speed * 3f;
        float beam = ShipHalfBeam(ship) * 1.5f + 0.5f;
        var best = desired;
        float bestClear = -1f;
        for (int i = 0; i < ProbeTurns.Length; i++)
        {
            var way = MathExt.RotateHeading(desired, ProbeTurns[i]);
            float clear = Clearance(position, way, beam, lookAhead);
            if (clear >= lookAhead)
            {
                // Close to the shore the bow itself must swing clear first; the wanted way alone may still scrape.
                return way;
            }
            if (clear > bestClear)
            {
                bestClear = clear;
                best = way;
            }
        }
        return best;
    }

    private const int RepulsionProbes = 16;
    private const float ShoreMargin = 9f;

    private Vector3 ShoreRepulsion(Ship ship, Vector3 position)
    {
        float reach = ShipHalfLength(ship) + ShoreMargin;
        var push = Vector3.Zero;
        for (int k = 0; k < RepulsionProbes; k++)
        {
            float a = k * MathF.Tau / RepulsionProbes;
            var way = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float d = Probe(position, way, reach);
            if (d < reach) push -= way * (1f - d / reach);
        }
        return push;
    }

    private static float ShipHalfLength(Ship ship)
    {
        var collider = ship.GetComponentInChildren<Collider>();
        if (collider is null) return 3f;
        var e = collider.Bounds.Extents;
        return MathF.Max(2f, MathF.Max(e.X, e.Z));
    }

    private float Clearance(Vector3 position, Vector3 way, float beam, float length)
    {
        var side = new Vector3(way.Z, 0f, -way.X) * beam;
        float clear = Probe(position, way, length);
        clear = MathF.Min(clear, Probe(position + side, way, length));
        clear = MathF.Min(clear, Probe(position - side, way, length));
        return clear;
    }

    private float Probe(Vector3 origin, Vector3 way, float length)
    {
        origin.Y = 0.5f;
        int n = World.Physics.RaycastAll(new Ray(origin, way), _probeHits, length, 1 << Ship.ObstacleLayer);
        float nearest = length;
        for (int i = 0; i < n; i++)
        {
            var hit = _probeHits[i];
            var collider = hit.Collider;
            if (collider is null || ShipContacts.IsCannonBall(collider) || collider.AttachedRigidbody is { IsKinematic: false }) continue;
            if (hit.Distance < nearest) nearest = hit.Distance;
        }
        return nearest;
    }

    private static float ShipHalfBeam(Ship ship)
    {
        var collider = ship.GetComponentInChildren<Collider>();
        if (collider is null) return 1.5f;
        var e = collider.Bounds.Extents;
        return MathF.Max(1f, MathF.Min(e.X, e.Z));
    }

    // Holds a side's button while an enemy sits where that side's balls will come down.
    private void Aim(Ship ship, float range)
    {
        bool left = false, right = false;
        var t = ship.Transform;
        float flight = Flight(ship, range);
        float ahead = Vector3.Dot(ship.Velocity, t.Forward) * _game!.Params.InheritVelocityFromShip * flight;
        float window = range * RangeTolerance + 2f;
        float along = AlongTolerance;
        var list = _enemies!.EnemyShipControllers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ShipController?.Ship is not { Dying: false } enemy || !enemy.GameObject.ActiveInHierarchy) continue;
            var at = enemy.Transform.Position + enemy.Velocity * flight;
            var local = t.InverseTransformPoint(at);
            float abeam = MathF.Abs(local.X);
            if (MathF.Abs(abeam - range) > window || MathF.Abs(local.Z - ahead) > along) continue;
            if (local.X > 0f) right = true;
            else left = true;
        }
        HoldLeft = left;
        HoldRight = right;
    }

    // A mine dropped under the bow of whoever chases close astern.
    private void LayMines(Ship ship)
    {
        _mineWait -= Time.DeltaTime;
        if (_mineWait > 0f || _game!.Mines <= 0 || ship.MineChargeValue < 1f) return;
        var t = ship.Transform;
        var list = _enemies!.EnemyShipControllers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ShipController?.Ship is not { Dying: false } enemy || !enemy.GameObject.ActiveInHierarchy) continue;
            var local = t.InverseTransformPoint(enemy.Transform.Position);
            if (local.Z > -1f || local.Z < -MineAstern || MathF.Abs(local.X) > MineBeam) continue;
            WantsMine = true;
            _mineWait = MineCooldown;
            if (Owner is { } owner) owner.Stats.MinesAsked++;
            return;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
