using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Places the level's camera: a fixed heading, an eased pitch, a distance along the view, a per-update
/// approach to the target, a decaying shake, and pan and zoom in the building phases.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    /// <summary>Pan per pixel of one-finger movement.</summary>
    public const float InputSensitivity = 0.005f;

    /// <summary>Zoom per pixel of pinch.</summary>
    public const float ZoomSensitivity = 0.015f;

    /// <summary>Shake lost per second of real time.</summary>
    public const float ScreenShakeFade = 1f;

    /// <summary>Shake never builds up beyond this.</summary>
    public const float MaxScreenShakeLevel = 2f;

    private const float PitchSmoothTime = 0.5f;
    private const float Approach = 0.1f;
    private const float SettleDistance = 0.01f;
    // A wheel notch zooms as far as pinching by this many pixels.
    private const float WheelNotchPixels = 100f;
    /// <summary>How fast the pan keys move the builder view: its distance in this many seconds.</summary>
    public const float KeyPanSecondsPerView = 1.6f;
    // The camera settles where the pull toward its target meets the pan pushed every step: one unit of
    // pan moves the view this far.
    private const float PanReach = (1f - Approach) / Approach;
    /// <summary>Distance the follow view moves per wheel notch, world units.</summary>
    public const float FollowZoomPerNotch = 6f;
    // Smoothing time of the follow zoom, real seconds: a notch glides instead of jumping.
    private const float FollowZoomSmoothTime = 0.18f;

    private Vector3 _builderCameraDistanceOffset;
    private float _targetVerticalAngle = 60f;
    private float _verticalAngle = 70f;
    private float _verticalAngleSpeed;
    private float _cameraForwardDistance = 20f;
    private float _screenShakeLevel;
    private bool _unlockInput;
    private Transform? _cameraTarget;
    private CameraMode _cameraMode = CameraMode.Builder;
    private float _followZoomTarget;
    private float _followZoom;
    private float _followZoomSpeed;
    private float _fieldOfView = 50f;

    /// <summary>The camera that is moved (level data).</summary>
    public Camera? Camera { get; set; }

    /// <summary>Fixed heading about the world vertical, degrees; steering is turned by it.</summary>
    public float HorizontalAngle { get; set; } = 30f;

    public float FollowPlayerVerticalAngle { get; set; } = 60f;
    public float BuilderVerticalAngle { get; set; } = 90f;
    public float MagnificationVerticalAngle { get; set; } = 90f;
    public float UpgradeShipVerticalAngle { get; set; } = 20f;
    public float FollowPlayerCameraForwardDistance { get; set; } = 40f;
    public float BuilderCameraForwardDistance { get; set; } = 40f;
    public float MagnificationCameraForwardDistance { get; set; } = 40f;
    public float UpgradeShipCameraForwardDistance { get; set; } = 20f;

    /// <summary>Limit of each pan component, ±.</summary>
    public float BuilderCameraRadiusMaxRange { get; set; } = 20f;

    /// <summary>Limits (min, max) of the zoom offset.</summary>
    public Vector2 BuilderCameraForwardDistanceRange { get; set; } = new(-10f, 15f);

    /// <summary>Limits (min, max) of the wheel zoom offset of the follow view.</summary>
    public Vector2 FollowPlayerCameraForwardDistanceRange { get; set; }

    /// <summary>Vertical field of view given to the camera, degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            _fieldOfView = value;
            if (Camera is not null) Camera.FieldOfView = value;
        }
    }

    /// <summary>The follow view's zoom offset now (eases toward <see cref="FollowZoomTarget"/>).</summary>
    public float FollowZoom => _followZoom;

    /// <summary>The follow view's zoom offset the wheel has asked for, inside the limits.</summary>
    public float FollowZoomTarget => _followZoomTarget;

    /// <summary>Vertical lift in the refit view.</summary>
    public float UpgradeShipCameraUpOffset { get; set; }

    /// <summary>Target of the close-up view.</summary>
    public Transform? MagnificationAnchor { get; set; }

    /// <summary>
    /// A radius round the close-up's anchor that must show whole (a tower sketch's range on the water);
    /// 0 keeps the level's close-up distance. The close-up stands back no further than it needs to.
    /// </summary>
    public float MagnificationReach { get; set; }

    /// <summary>Whether pan and zoom input is taken.</summary>
    public bool UnlockInput
    {
        get => _unlockInput;
        set => _unlockInput = value;
    }

    /// <summary>The mode; writing it locks input and reconfigures the camera.</summary>
    public CameraMode CameraMode
    {
        get => _cameraMode;
        set
        {
            _cameraMode = value;
            _unlockInput = false;
            ConfigureCamera();
        }
    }

    /// <summary>The current pitch, degrees.</summary>
    public float VerticalAngle => _verticalAngle;

    /// <summary>The pitch being eased toward.</summary>
    public float TargetVerticalAngle => _targetVerticalAngle;

    /// <summary>The viewing distance of the current mode.</summary>
    public float CameraForwardDistance => _cameraForwardDistance;

    /// <summary>Pan (x, z) and zoom (y) offsets.</summary>
    public Vector3 BuilderCameraDistanceOffset => _builderCameraDistanceOffset;

    /// <summary>Current shake amplitude.</summary>
    public float ScreenShakeLevel => _screenShakeLevel;

    /// <summary>What the camera looks at.</summary>
    public Transform? CameraTarget => _cameraTarget;

    /// <summary>
    /// The scene's listener (level data). It sits on what the view looks at, turned as the camera is, so the
    /// fight the player watches is heard from close by however far out the camera stands, and panned as seen.
    /// </summary>
    public Transform? Ears;

    /// <summary>Adds shake, capped at <see cref="MaxScreenShakeLevel"/>.</summary>
    public void AddScreenShake(float screenShakeForce) =>
        _screenShakeLevel = MathF.Min(_screenShakeLevel + screenShakeForce, MaxScreenShakeLevel);

    protected override void Awake()
    {
        CameraMode = CameraMode.Builder;
        _upKey = KeyBindings.Of(World, GameAction.SteerUp);
        _downKey = KeyBindings.Of(World, GameAction.SteerDown);
        _leftKey = KeyBindings.Of(World, GameAction.SteerLeft);
        _rightKey = KeyBindings.Of(World, GameAction.SteerRight);
    }

    // The steering keys pan the builder view; the arrows always do too.
    private Key _upKey = Key.W, _downKey = Key.S, _leftKey = Key.A, _rightKey = Key.D;

    private static bool Held(InputState input, Key key, Key arrow) => (key != Key.None && input.GetKey(key)) || input.GetKey(arrow);

    protected override void FixedUpdate() => UpdateCamera();

    protected override void Update()
    {
        // Touches are read once per frame: per physics step a frame with two steps would pan twice and
        // one with none would drop the movement.
        if (_unlockInput) ReadInput();
        // Once per frame on unscaled time, so shake dies at the same real rate however many physics
        // steps a frame has, and also while paused.
        if (_screenShakeLevel > 0f) _screenShakeLevel -= Time.UnscaledDeltaTime * ScreenShakeFade;
        if (_cameraMode == CameraMode.FollowPlayer) ReadFollowZoom();
        EaseFollowZoom();
        // Paused: no physics steps, yet the camera keeps moving.
        if (Time.TimeScale <= 0f) UpdateCamera();
    }

    /// <summary>
    /// Puts the camera at once where the current mode settles it (pitch, distance, position), so the
    /// first frame of a level already shows the view instead of the camera's way there.
    /// </summary>
    public void PlaceAtTarget()
    {
        _verticalAngle = _targetVerticalAngle;
        _verticalAngleSpeed = 0f;
        _followZoom = _followZoomTarget;
        _followZoomSpeed = 0f;
        if (Camera is null) return;
        Camera.FieldOfView = _fieldOfView;
        var view = Camera.Transform;
        view.Rotation = ViewRotation();
        if (_cameraTarget is not null) view.Position = SettledPosition(_cameraTarget.Position, view.Forward);
        PlaceEars();
    }

    /// <summary>Where the camera settles for a target at <paramref name="target"/> looking along <paramref name="forward"/>.</summary>
    public Vector3 SettledPosition(Vector3 target, Vector3 forward)
    {
        var lift = _cameraMode == CameraMode.UpgradeShip ? new Vector3(0f, UpgradeShipCameraUpOffset, 0f) : Vector3.Zero;
        return target - forward * ViewDistance() + lift;
    }

    // The follow view takes the wheel: one notch moves it a fixed distance, inside the level's limits.
    private void ReadFollowZoom()
    {
        float scroll = Input.ScrollDelta;
        if (scroll == 0f || !float.IsFinite(scroll)) return;
        var limits = FollowPlayerCameraForwardDistanceRange;
        // Turning the wheel away from the player zooms in.
        _followZoomTarget = Math.Clamp(_followZoomTarget - scroll * FollowZoomPerNotch, MathF.Min(limits.X, limits.Y), MathF.Max(limits.X, limits.Y));
    }

    // Real time, so the zoom glides at the same rate however many physics steps a frame has, and when paused.
    private void EaseFollowZoom()
    {
        if (_followZoom == _followZoomTarget) return;
        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0f)) return;
        _followZoom = MathExt.SmoothDamp(_followZoom, _followZoomTarget, ref _followZoomSpeed, FollowZoomSmoothTime, dt);
        if (MathF.Abs(_followZoom - _followZoomTarget) < 0.001f)
        {
            _followZoom = _followZoomTarget;
            _followZoomSpeed = 0f;
        }
    }

    private float ViewDistance()
    {
        float distance = _cameraForwardDistance + _builderCameraDistanceOffset.Y;
        if (_cameraMode == CameraMode.FollowPlayer) distance += _followZoom;
        return distance;
    }

    // Pitch about the camera's own right axis, then heading about the world vertical.
    private Quaternion ViewRotation() =>
        Rotations.AngleAxis(HorizontalAngle, Vector3.UnitY) * Rotations.AngleAxis(_verticalAngle, Vector3.UnitX);

    private void ConfigureCamera()
    {
        _builderCameraDistanceOffset = Vector3.Zero;
        switch (_cameraMode)
        {
            case CameraMode.FollowPlayer:
                _cameraTarget = PlayerShipTransform();
                _cameraForwardDistance = FollowPlayerCameraForwardDistance;
                _targetVerticalAngle = FollowPlayerVerticalAngle;
                break;
            case CameraMode.Builder:
                _cameraTarget = FlowManager.Instance.GetBuilderAnchorTransform();
                _cameraForwardDistance = BuilderCameraForwardDistance;
                _targetVerticalAngle = BuilderVerticalAngle;
                break;
            case CameraMode.UpgradeShip:
                _cameraTarget = PlayerShipTransform();
                _cameraForwardDistance = UpgradeShipCameraForwardDistance;
                _targetVerticalAngle = UpgradeShipVerticalAngle;
                break;
            case CameraMode.Magnification:
                _cameraTarget = MagnificationAnchor;
                _cameraForwardDistance = MathF.Max(MagnificationCameraForwardDistance, ReachDistance(MagnificationReach));
                _targetVerticalAngle = MagnificationVerticalAngle;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(CameraMode), _cameraMode, null);
        }
    }

    /// <summary>
    /// The pan pushed each step, in the world: the offset's x runs along the screen's right and its z along
    /// the screen's up, turned by the camera's heading, so a drag moves the view the way the player sees it
    /// on any level.
    /// </summary>
    public Vector3 BuilderPan
    {
        get
        {
            float h = HorizontalAngle * (MathF.PI / 180f);
            float sin = MathF.Sin(h), cos = MathF.Cos(h);
            float x = _builderCameraDistanceOffset.X, z = _builderCameraDistanceOffset.Z;
            return new Vector3(x * cos + z * sin, 0f, -x * sin + z * cos);
        }
    }

    // How far back the view must stand for a circle of this radius to fit the screen's height, with a margin
    // for the HUD's top row and the menu's back button.
    private float ReachDistance(float reach)
    {
        if (!(reach > 0f)) return 0f;
        float half = MathF.Tan(Math.Clamp(_fieldOfView, 10f, 120f) * 0.5f * (MathF.PI / 180f));
        return reach * 1.35f / half;
    }

    private static Transform? PlayerShipTransform() => GameManager.Instance.PlayerController?.ShipController?.Transform;

    private void UpdateCamera()
    {
        MoveView();
        PlaceEars();
    }

    private void PlaceEars()
    {
        if (Ears is null || Camera is null) return;
        var view = Camera.Transform;
        Ears.SetPositionAndRotation(_cameraTarget?.Position ?? view.Position, view.Rotation);
    }

    private void MoveView()
    {
        var pan = _unlockInput ? BuilderPan : Vector3.Zero;
        if (Camera is null) return;
        var view = Camera.Transform;

        // The shortest turn: a target of 350 from 10 goes −20, not +340.
        float delta = Rotations.Wrap360(_targetVerticalAngle - _verticalAngle);
        if (delta > 180f) delta -= 360f;
        _verticalAngle = MathExt.SmoothDamp(_verticalAngle, _verticalAngle + delta, ref _verticalAngleSpeed, PitchSmoothTime, Time.DeltaTime);
        view.Rotation = ViewRotation();

        var shake = _screenShakeLevel > 0f ? Random.InsideUnitSphere * _screenShakeLevel : Vector3.Zero;
        if (_cameraTarget is null) return;

        var basePosition = _cameraTarget.Position - view.Forward * ViewDistance();
        var lift = _cameraMode == CameraMode.UpgradeShip ? new Vector3(0f, UpgradeShipCameraUpOffset, 0f) : Vector3.Zero;
        var desired = basePosition + lift;
        var position = view.Position + pan;
        var next = Vector3.Distance(position, desired) > SettleDistance
            ? position + (basePosition - position) * Approach + lift
            : desired;
        view.Position = next + shake;
    }

    private void ReadInput()
    {
        var input = Input;
        var move = Vector2.Zero;
        float zoom = 0f;
        if (input.TouchCount == 1)
        {
            move = input.GetTouch(0).DeltaPosition * -InputSensitivity;
        }
        else if (input.TouchCount == 2)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float now = Vector2.Distance(a.Position, b.Position);
            zoom = (before - now) * ZoomSensitivity;
        }
        // The desktop's own pan: the steering keys, the arrows and the pad's left stick glide the view, a held
        // right or middle button drags it.
        float right = (Held(input, _rightKey, Key.Right) ? 1f : 0f) - (Held(input, _leftKey, Key.Left) ? 1f : 0f);
        float up = (Held(input, _upKey, Key.Up) ? 1f : 0f) - (Held(input, _downKey, Key.Down) ? 1f : 0f);
        var glide = new Vector2(right, up);
        if (glide == Vector2.Zero && input.GamepadConnected) glide = input.GamepadLeftStick;
        if (glide != Vector2.Zero)
        {
            float speed = ViewDistance() / KeyPanSecondsPerView / PanReach;
            move += glide * (speed * Time.UnscaledDeltaTime);
        }
        if (input.GetMouseButton(1) || input.GetMouseButton(2))
            move += input.MouseDelta * -InputSensitivity;
        // The wheel is the desktop's pinch: turning it away from the player zooms in.
        zoom -= input.ScrollDelta * WheelNotchPixels * ZoomSensitivity;

        float range = BuilderCameraRadiusMaxRange;
        var limits = BuilderCameraForwardDistanceRange;
        _builderCameraDistanceOffset = new Vector3(
            Math.Clamp(_builderCameraDistanceOffset.X + move.X, -range, range),
            Math.Clamp(_builderCameraDistanceOffset.Y + zoom, limits.X, limits.Y),
            Math.Clamp(_builderCameraDistanceOffset.Z + move.Y, -range, range));
    }
}
