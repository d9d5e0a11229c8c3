using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The edge arrow shared by the screen markers: where it goes and which way it turns.</summary>
public static class EdgeArrow
{
    /// <summary>The arrow stays inside this share of the screen.</summary>
    public const float MinViewport = 0.1f, MaxViewport = 0.9f;

    /// <summary>True when a viewport point is off the screen (or behind the camera).</summary>
    public static bool IsShown(Vector3 viewport) =>
        viewport.Z < 0f || viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f;

    /// <summary>The arrow's viewport point: negated behind the camera, then held 10 % inside the edges.</summary>
    public static Vector3 Position(Vector3 viewport)
    {
        float x = viewport.X, y = viewport.Y;
        if (viewport.Z < 0f)
        {
            x = -x;
            y = -y;
        }
        if (!float.IsFinite(x)) x = 0.5f;
        if (!float.IsFinite(y)) y = 0.5f;
        return new Vector3(Math.Clamp(x, MinViewport, MaxViewport), Math.Clamp(y, MinViewport, MaxViewport), viewport.Z);
    }

    /// <summary>The turn in degrees that points the arrow's local x from its place toward the screen centre.</summary>
    public static float Angle(Vector3 arrowViewport) =>
        MathF.Atan2(0.5f - arrowViewport.Y, 0.5f - arrowViewport.X) * Rotations.Rad2Deg;

    /// <summary>
    /// Shows, places and turns the arrow for a followed world position; returns the viewport point. The
    /// badge (an upright icon that says what the arrow points at) goes with it, just inside its tail.
    /// </summary>
    public static Vector3 Update(Camera camera, Image? arrow, Vector3 worldPosition, Image? badge = null)
    {
        var v = camera.WorldToViewportPoint(worldPosition);
        if (arrow is null) return v;
        bool shown = IsShown(v);
        var go = arrow.GameObject;
        if (go.ActiveSelf != shown) go.SetActive(shown);
        if (badge is not null && badge.GameObject.ActiveSelf != shown) badge.GameObject.SetActive(shown);
        if (!shown) return v;
        var at = Position(v);
        var screen = camera.ViewportToScreenPoint(at);
        var rect = arrow.RectTransform;
        var point = new Vector2(screen.X, screen.Y);
        rect.ScreenPosition = point;
        float angle = Angle(at);
        arrow.Transform.LocalRotation = Rotations.Euler(0f, 0f, angle);
        if (badge is not null)
        {
            float distance = rect.Size.X * rect.CanvasScale * 0.85f;
            float radians = angle * Rotations.Deg2Rad;
            badge.RectTransform.ScreenPosition = point + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * distance;
        }
        return v;
    }

    /// <summary>The game camera, if the level has one.</summary>
    public static Camera? GameCamera() => CameraManager.Instance.Camera is { IsAlive: true } c ? c : null;

    /// <summary>Puts a marker at the screen projection of a world position.</summary>
    public static void PlaceMarker(Camera camera, RectTransform marker, Vector3 worldPosition)
    {
        var screen = camera.WorldToScreenPoint(worldPosition);
        if (float.IsFinite(screen.X) && float.IsFinite(screen.Y)) marker.ScreenPosition = new Vector2(screen.X, screen.Y);
    }
}

/// <summary>The screen marker of an enemy ship: a health bar over it and an arrow at the edge when it is off screen.</summary>
public sealed class EnemyShipUI : Behaviour
{
    /// <summary>The followed enemy's controller.</summary>
    public ShipController? ShipController { get; set; }

    /// <summary>The bar's frame (shown while the ship is afloat).</summary>
    public Image? HullHealthBarOutsideImage { get; set; }

    /// <summary>The bar sliding inside the frame.</summary>
    public Image? HullHealthBarImage { get; set; }

    /// <summary>The edge arrow.</summary>
    public Image? EnemyArrowImage { get; set; }

    /// <summary>The icon beside the arrow.</summary>
    public Image? EnemyArrowBadge { get; set; }

    protected override void OnEnable()
    {
        EnemyArrowImage?.GameObject.SetActive(false);
        EnemyArrowBadge?.GameObject.SetActive(false);
        HullHealthBarOutsideImage?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var controller = ShipController;
        var camera = EdgeArrow.GameCamera();
        if (controller is null || !controller.IsAlive || camera is null) return;
        var position = controller.Transform.Position;
        EdgeArrow.PlaceMarker(camera, GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>(), position);
        var ship = controller.Ship;
        var v = EdgeArrow.Update(camera, EnemyArrowImage, position, EnemyArrowBadge);
        // Behind the camera the projection mirrors onto the screen: the bar would float over nothing.
        bool barShown = ship is not null && controller.GameObject.ActiveInHierarchy && !ship.Dying && v.Z > 0f;
        if (HullHealthBarOutsideImage is { } outside && outside.GameObject.ActiveSelf != barShown) outside.GameObject.SetActive(barShown);
        if (barShown && HullHealthBarImage is { } bar)
        {
            float width = bar.RectTransform.Size.X;
            float x = (HealthBarMath.Fraction(ship!.Health, ship.HealthMaxFinal) - 1.5f) * width;
            var p = bar.RectTransform.LocalPosition;
            if (p.X != x) bar.RectTransform.LocalPosition = new Vector2(x, p.Y);
        }
    }
}

/// <summary>The screen marker of a treasure chest: an arrow at the edge when it is off screen.</summary>
public sealed class TreasureUI : Behaviour
{
    /// <summary>The followed chest.</summary>
    public TreasureChest? TreasureChest { get; set; }

    /// <summary>The edge arrow.</summary>
    public Image? TreasureArrowImage { get; set; }

    /// <summary>The icon beside the arrow.</summary>
    public Image? TreasureArrowBadge { get; set; }

    protected override void OnEnable()
    {
        TreasureArrowImage?.GameObject.SetActive(false);
        TreasureArrowBadge?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var chest = TreasureChest;
        var camera = EdgeArrow.GameCamera();
        if (chest is null || !chest.IsAlive || camera is null) return;
        var position = chest.Transform.Position;
        EdgeArrow.PlaceMarker(camera, GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>(), position);
        EdgeArrow.Update(camera, TreasureArrowImage, position, TreasureArrowBadge);
    }
}

/// <summary>The arrow toward the home island while it is off screen.</summary>
public sealed class IslandUI : Behaviour
{
    /// <summary>The home island.</summary>
    public Island? Island { get; set; }

    /// <summary>The edge arrow.</summary>
    public Image? IslandArrowImage { get; set; }

    /// <summary>The icon beside the arrow.</summary>
    public Image? IslandArrowBadge { get; set; }

    protected override void Start()
    {
        IslandArrowImage?.GameObject.SetActive(false);
        IslandArrowBadge?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var camera = EdgeArrow.GameCamera();
        if (Island is not { IsAlive: true } island || camera is null) return;
        EdgeArrow.Update(camera, IslandArrowImage, island.Transform.Position, IslandArrowBadge);
    }
}
