using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Turns the player's input into commands for the player's ship: puts the starting ship into play,
/// swaps ships at a refit, steers by the joystick turned with the camera's heading, forwards broadsides
/// and mines, and keeps the two aim aids on the ship, tinted by their broadside's charge.
/// </summary>
public sealed class PlayerController : Behaviour
{
    /// <summary>The hull every level run starts with.</summary>
    public const string DefaultStartingShip = "Gunboat White";

    // The aid's track runs out along its own +x; the left one is turned round to reach out to port.
    private const float RightAidHeading = 0f;
    private const float LeftAidHeading = 180f;

    private Attractor? _attractor;

    // Key bindings are kept as data only: steering and firing come from the on-screen controls.
    private Key _upKeyCode;
    private Key _upKeyCodeAlt;
    private Key _downKeyCode;
    private Key _downKeyCodeAlt;
    private Key _leftKeyCode;
    private Key _leftKeyCodeAlt;
    private Key _rightKeyCode;
    private Key _rightKeyCodeAlt;
    private Key _shootLeftKeyCode;
    private Key _shootLeftKeyCodeAlt;
    private Key _shootRightKeyCode;
    private Key _shootRightKeyCodeAlt;
    private Key _mineKeyCode;
    private Key _mineKeyCodeAlt;

    /// <summary>The current player ship's controller.</summary>
    public ShipController? ShipController { get; set; }

    /// <summary>The player's steering influence on the enemy AI; it is pointed at the current ship.</summary>
    public Attractor? Attractor
    {
        get => _attractor ??= GetComponent<Attractor>();
        set => _attractor = value;
    }

    /// <summary>The movement joystick; taken from the game manager before the first frame.</summary>
    public Joystick? Joystick { get; set; }

    /// <summary>The aim aid of the left broadside.</summary>
    public ShootHelper? LeftAid { get; set; }

    /// <summary>The aim aid of the right broadside.</summary>
    public ShootHelper? RightAid { get; set; }

    private bool _updateInput = true;

    /// <summary>
    /// When false the joystick is ignored and the ship gets no navigation direction; the aim aids show only
    /// while it is true (they are for sailing, not for the building views).
    /// </summary>
    public bool UpdateInput
    {
        get => _updateInput;
        set
        {
            if (_updateInput == value) return;
            _updateInput = value;
            UpdateHelpersVisibility();
        }
    }

    /// <summary>The pool key of the ship taken before the first frame.</summary>
    public string StartingShip { get; set; } = DefaultStartingShip;

    /// <summary>Key bound to steer up (data only).</summary>
    public Key UpKeyCode { get => _upKeyCode; set => _upKeyCode = value; }
    /// <summary>Second key bound to steer up (data only).</summary>
    public Key UpKeyCodeAlt { get => _upKeyCodeAlt; set => _upKeyCodeAlt = value; }
    /// <summary>Key bound to steer down (data only).</summary>
    public Key DownKeyCode { get => _downKeyCode; set => _downKeyCode = value; }
    /// <summary>Second key bound to steer down (data only).</summary>
    public Key DownKeyCodeAlt { get => _downKeyCodeAlt; set => _downKeyCodeAlt = value; }
    /// <summary>Key bound to steer left (data only).</summary>
    public Key LeftKeyCode { get => _leftKeyCode; set => _leftKeyCode = value; }
    /// <summary>Second key bound to steer left (data only).</summary>
    public Key LeftKeyCodeAlt { get => _leftKeyCodeAlt; set => _leftKeyCodeAlt = value; }
    /// <summary>Key bound to steer right (data only).</summary>
    public Key RightKeyCode { get => _rightKeyCode; set => _rightKeyCode = value; }
    /// <summary>Second key bound to steer right (data only).</summary>
    public Key RightKeyCodeAlt { get => _rightKeyCodeAlt; set => _rightKeyCodeAlt = value; }
    /// <summary>Key bound to fire the left broadside (data only).</summary>
    public Key ShootLeftKeyCode { get => _shootLeftKeyCode; set => _shootLeftKeyCode = value; }
    /// <summary>Second key bound to fire the left broadside (data only).</summary>
    public Key ShootLeftKeyCodeAlt { get => _shootLeftKeyCodeAlt; set => _shootLeftKeyCodeAlt = value; }
    /// <summary>Key bound to fire the right broadside (data only).</summary>
    public Key ShootRightKeyCode { get => _shootRightKeyCode; set => _shootRightKeyCode = value; }
    /// <summary>Second key bound to fire the right broadside (data only).</summary>
    public Key ShootRightKeyCodeAlt { get => _shootRightKeyCodeAlt; set => _shootRightKeyCodeAlt = value; }
    /// <summary>Key bound to lay a mine (data only).</summary>
    public Key MineKeyCode { get => _mineKeyCode; set => _mineKeyCode = value; }
    /// <summary>Second key bound to lay a mine (data only).</summary>
    public Key MineKeyCodeAlt { get => _mineKeyCodeAlt; set => _mineKeyCodeAlt = value; }

    protected override void Awake() => _attractor ??= GetComponent<Attractor>();

    protected override void Start()
    {
        var game = GameManager.Instance;
        Joystick = game.Joystick;
        // The pool logs a request it cannot meet; the level then runs without a player ship.
        if (SpawnManager.Instance.Pool?.GetEntity(StartingShip) is Ship ship) SetShip(ship, Transform);
        var cameraManager = CameraManager.Instance;
        cameraManager.UnlockInput = false;
        // Writing the mode reconfigures the camera on the ship just put into play.
        cameraManager.CameraMode = CameraMode.FollowPlayer;
        // Before the first frame is drawn: the camera starts in its follow place, not on its way there.
        cameraManager.PlaceAtTarget();
        FlowManager.Instance.InterwavePanelHandler?.HideView();
        TutorialManager.Instance.ShowMessage(TutorialMessageContext.GameStart1);
    }

    /// <summary>Makes <paramref name="ship"/> the player's ship at the origin's pose; the old one goes back to the pool.</summary>
    public void SetShip(Ship ship, Transform originTransform)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(originTransform);
        // At a refit the origin is the old ship: read its pose before it is revoked.
        var position = originTransform.Position;
        var rotation = originTransform.Rotation;
        var old = ShipController?.Ship;
        if (old is not null && old != ship) old.Remove();
        ShipController = ship.ShipController;
        if (ShipController is not null) ShipController.Friendly = true;
        // Enemies steer by the player's attractor: it follows the ship, not the controller's start.
        if (Attractor is { } attractor) attractor.AttractorTransform = ship.Transform;
        ship.Activate(position, rotation, isEnemy: false);
        SetUpAids(ship);
    }

    private void SetUpAids(Ship ship)
    {
        UpdateHelpersVisibility();
        var size = ship.Params.ShootHelperSize;
        AttachAid(LeftAid, ship, ship.LeftCannonAnchors, LeftAidHeading, size);
        AttachAid(RightAid, ship, ship.RightCannonAnchors, RightAidHeading, size);
    }

    // The aid starts at the side's gun ports so its far end sits where the balls come down.
    private static void AttachAid(ShootHelper? aid, Ship ship, Transform[] anchors, float heading, Vector3 size)
    {
        if (aid is null) return;
        var t = aid.Transform;
        t.SetParent(ship.Transform, worldPositionStays: false);
        float side = 0f;
        if (anchors.Length > 0)
        {
            foreach (var anchor in anchors) side += ship.Transform.InverseTransformPoint(anchor.Position).X;
            side /= anchors.Length;
        }
        t.LocalPosition = new Vector3(side, AimAidModels.WaterClearance, 0f);
        t.LocalRotation = Rotations.Euler(0f, heading, 0f);
        aid.UpdateShape(size);
    }

    protected override void FixedUpdate()
    {
        var ship = ShipController?.Ship;
        if (ship is null) return;
        var steering = UpdateInput && Joystick is { } stick ? new Vector3(stick.Horizontal, 0f, stick.Vertical) : Vector3.Zero;
        // Up on the stick always means away from the camera.
        steering = MathExt.RotateHeading(steering, CameraManager.Instance.HorizontalAngle);
        ship.SetNavigationDirection(steering);
        LeftAid?.UpdateReadiness(ship.LeftCannonChargeValue);
        RightAid?.UpdateReadiness(ship.RightCannonChargeValue);
        LeadAids(ship);
    }

    // The balls keep the share of the ship's way the level gives them, so under sail they come down ahead of
    // abeam: each aid turns toward that point, so its ring shows where a broadside fired now lands.
    private void LeadAids(Ship ship)
    {
        var kind = ship.Params;
        float reach = kind.ShootHelperSize.X;
        if (!(reach > 0f && kind.CannonHorizontalVelocity > 0f)) return;
        float flight = reach / kind.CannonHorizontalVelocity;
        float ahead = ship.Transform.InverseTransformDirection(ship.Velocity).Z * GameManager.Instance.Params.InheritVelocityFromShip * flight;
        if (!float.IsFinite(ahead)) ahead = 0f;
        float lead = MathF.Atan2(ahead, reach) * Rotations.Rad2Deg;
        if (RightAid is { } right) right.Transform.LocalRotation = Rotations.Euler(0f, RightAidHeading - lead, 0f);
        if (LeftAid is { } left) left.Transform.LocalRotation = Rotations.Euler(0f, LeftAidHeading + lead, 0f);
    }

    /// <summary>Fires the broadside of a side when it is charged; any call spoils the Landlubber achievement.</summary>
    public void Shoot(ShotDirection direction)
    {
        if (direction is not (ShotDirection.Left or ShotDirection.Right))
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "no such shot direction");
        ShipController?.Shoot(direction);
        AchievementsManager.Instance.Block(AchievementType.Landlubber);
    }

    /// <summary>Lays a mine when the ship can.</summary>
    public void SetMine() => ShipController?.SetMine();

    /// <summary>Shows or hides both aim aids from the stored preference, while the player sails.</summary>
    public void UpdateHelpersVisibility()
    {
        bool visible = _updateInput && HelpersVisible(World.Platform.Preferences);
        LeftAid?.SetVisibility(visible);
        RightAid?.SetVisibility(visible);
    }

    /// <summary>The aids show when the preference is absent or holds 1; any other stored value hides them.</summary>
    public static bool HelpersVisible(IPreferences preferences) =>
        !preferences.HasKey(PrefKeys.ShootHelpers) || preferences.GetInt(PrefKeys.ShootHelpers, 0) == 1;
}
