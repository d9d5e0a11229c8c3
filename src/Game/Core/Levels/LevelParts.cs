using System.Numerics;
using System.Text.Json.Serialization;

namespace Brinewatch.Game;

/// <summary>The player's starting ship, where it starts, and how enemies see it. Read-only once loaded.</summary>
public sealed class PlayerStartData : IValidatedData
{
    /// <summary>The ship kind the player starts with.</summary>
    public string StartingShip { get; init; } = "Gunboat White";

    /// <summary>Where the player's controller, and so the starting ship, stands.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Starting heading in degrees (+z turned toward +x).</summary>
    public float Heading { get; init; }

    /// <summary>The steering influence of the player's ship on enemy ships.</summary>
    public AttractorRanges Attractor { get; init; } = new();

    /// <summary>Whether the player's ship is in the enemy registry's attractors from the start (enemies brake for it).</summary>
    public bool ListedAsAttractor { get; init; } = true;

    /// <summary>Whether the player's ship is in the enemy registry's targets from the start (enemies may attack it).</summary>
    public bool ListedAsTarget { get; init; } = true;

    void IValidatedData.Validate(DataChecks check)
    {
        check.Name(nameof(StartingShip), StartingShip);
        // Across, the start is checked against the level's play area; here its height and the heading.
        if (!(MathF.Abs(Position.Y) <= WorldBounds.MaxHeight))
            check.Fail(nameof(Position), Position, $"height {DataChecks.Format(Position.Y)} is off the water: it must be from {DataChecks.Format(-WorldBounds.MaxHeight)} to {DataChecks.Format(WorldBounds.MaxHeight)}");
        check.Angle(nameof(Heading), Heading);
    }
}

/// <summary>The spawn ring of the level's spawn manager. Read-only once loaded.</summary>
public sealed class SpawnParams : IValidatedData
{
    /// <summary>Distance of spawn points from the world origin.</summary>
    public float SpawnRadius { get; init; } = 200f;

    /// <summary>Lower bound of the spawn bearing, degrees from +z toward +x.</summary>
    public float SpawnMinAngle { get; init; } = 45f;

    /// <summary>Upper bound of the spawn bearing.</summary>
    public float SpawnMaxAngle { get; init; } = 315f;

    /// <summary>Radius round a spawn point that must be free of ships and rocks; 0 accepts every point.</summary>
    public float SpawnClearance { get; init; } = 10f;

    /// <summary>Widest clearance round a spawn point: the levels keep 10 clear; wider refuses most of the ring.</summary>
    public const float MaxSpawnClearance = 100f;

    void IValidatedData.Validate(DataChecks check)
    {
        // Ships come up on the ring: beyond the sea's edge they would sail in from nowhere.
        check.Above(nameof(SpawnRadius), SpawnRadius, 0f, WorldBounds.SeaExtent);
        check.Bounded(nameof(SpawnClearance), SpawnClearance, 0f, MaxSpawnClearance);
        // Bearings may run past a full turn (270 to 450 wraps through north), but not without end.
        check.Bounded(nameof(SpawnMinAngle), SpawnMinAngle, -360f, 720f);
        check.Bounded(nameof(SpawnMaxAngle), SpawnMaxAngle, -360f, 720f);
        if (SpawnMaxAngle < SpawnMinAngle)
            check.Fail(nameof(SpawnMaxAngle), SpawnMaxAngle, $"must not be below SpawnMinAngle ({DataChecks.Format(SpawnMinAngle)})");
        else if (SpawnMaxAngle - SpawnMinAngle > 360f)
            check.Fail(nameof(SpawnMaxAngle), SpawnMaxAngle, $"must be at most 360 degrees above SpawnMinAngle ({DataChecks.Format(SpawnMinAngle)})");
    }
}

/// <summary>The level's camera angles and distances, and the builder view's anchor. Read-only once loaded.</summary>
public sealed class CameraParams : IValidatedData
{
    /// <summary>Fixed heading of the camera about the vertical axis, degrees.</summary>
    public float HorizontalAngle { get; init; } = 30f;

    /// <summary>Pitch while following the player's ship (90 looks straight down).</summary>
    public float FollowPlayerVerticalAngle { get; init; } = 60f;

    /// <summary>Pitch in the builder view.</summary>
    public float BuilderVerticalAngle { get; init; } = 90f;

    /// <summary>Pitch in the close view of a building or site.</summary>
    public float MagnificationVerticalAngle { get; init; } = 90f;

    /// <summary>Pitch in the refit view.</summary>
    public float UpgradeShipVerticalAngle { get; init; } = 20f;

    /// <summary>Viewing distance while following the player's ship.</summary>
    public float FollowPlayerCameraForwardDistance { get; init; } = 40f;

    /// <summary>Limits (min, max) of the wheel zoom offset added to the follow distance.</summary>
    public Vector2 FollowPlayerCameraForwardDistanceRange { get; init; } = new(0f, 0f);

    /// <summary>Vertical field of view of the level's camera, degrees.</summary>
    public float FieldOfView { get; init; } = 50f;

    /// <summary>Viewing distance in the builder view.</summary>
    public float BuilderCameraForwardDistance { get; init; } = 40f;

    /// <summary>Viewing distance in the close view.</summary>
    public float MagnificationCameraForwardDistance { get; init; } = 40f;

    /// <summary>Viewing distance in the refit view.</summary>
    public float UpgradeShipCameraForwardDistance { get; init; } = 20f;

    /// <summary>Limit of each pan component in the builder view, ±.</summary>
    public float BuilderCameraRadiusMaxRange { get; init; } = 20f;

    /// <summary>Limits (min, max) of the builder view's zoom offset.</summary>
    public Vector2 BuilderCameraForwardDistanceRange { get; init; } = new(-10f, 15f);

    /// <summary>Vertical lift in the refit view.</summary>
    public float UpgradeShipCameraUpOffset { get; init; }

    /// <summary>World position the builder view looks at (the builder controller's camera anchor).</summary>
    public Vector3 BuilderCameraAnchor { get; init; }

    void IValidatedData.Validate(DataChecks check)
    {
        Pitch(check, nameof(FollowPlayerVerticalAngle), FollowPlayerVerticalAngle);
        Pitch(check, nameof(BuilderVerticalAngle), BuilderVerticalAngle);
        Pitch(check, nameof(MagnificationVerticalAngle), MagnificationVerticalAngle);
        Pitch(check, nameof(UpgradeShipVerticalAngle), UpgradeShipVerticalAngle);
        check.Angle(nameof(HorizontalAngle), HorizontalAngle);
        Distance(check, nameof(FollowPlayerCameraForwardDistance), FollowPlayerCameraForwardDistance);
        Distance(check, nameof(BuilderCameraForwardDistance), BuilderCameraForwardDistance);
        Distance(check, nameof(MagnificationCameraForwardDistance), MagnificationCameraForwardDistance);
        Distance(check, nameof(UpgradeShipCameraForwardDistance), UpgradeShipCameraForwardDistance);
        check.Bounded(nameof(BuilderCameraRadiusMaxRange), BuilderCameraRadiusMaxRange, 0f, MaxCameraDistance);
        check.Bounded(nameof(UpgradeShipCameraUpOffset), UpgradeShipCameraUpOffset, -MaxCameraLift, MaxCameraLift);
        check.OnTheSea(nameof(BuilderCameraAnchor), nameof(BuilderCameraAnchor), BuilderCameraAnchor);
        check.Between(nameof(FieldOfView), FieldOfView, MinFieldOfView, MaxFieldOfView);
        ZoomRange(check, nameof(FollowPlayerCameraForwardDistanceRange), FollowPlayerCameraForwardDistanceRange,
            nameof(FollowPlayerCameraForwardDistance), FollowPlayerCameraForwardDistance);
        // The view starts unzoomed: a range that leaves out 0 would jump at the first wheel notch.
        var follow = FollowPlayerCameraForwardDistanceRange;
        if (follow.X <= follow.Y && (follow.X > 0f || follow.Y < 0f))
            check.Fail(nameof(FollowPlayerCameraForwardDistanceRange), follow, "must hold 0 (min at most 0, max at least 0): the follow view starts unzoomed");
        ZoomRange(check, nameof(BuilderCameraForwardDistanceRange), BuilderCameraForwardDistanceRange,
            nameof(BuilderCameraForwardDistance), BuilderCameraForwardDistance);
    }

    /// <summary>Farthest a camera may stand from what it looks at, zoomed out too: the levels use up to 180.</summary>
    public const float MaxCameraDistance = 1000f;

    /// <summary>Highest lift of the refit view: the levels use -0.3; a ship is a few units tall.</summary>
    public const float MaxCameraLift = 50f;

    private static void Distance(DataChecks check, string field, float value) => check.Above(field, value, 0f, MaxCameraDistance);

    /// <summary>Narrowest field of view a level may set: below it the view is a telescope.</summary>
    public const float MinFieldOfView = 20f;

    /// <summary>Widest field of view a level may set: beyond it the edges stretch like a fisheye.</summary>
    public const float MaxFieldOfView = 90f;

    private static void ZoomRange(DataChecks check, string field, Vector2 zoom, string distanceField, float distance)
    {
        if (!float.IsFinite(zoom.X) || !float.IsFinite(zoom.Y))
            check.Fail(field, zoom, "both limits must be finite numbers");
        else if (MathF.Abs(zoom.X) > MaxCameraDistance || MathF.Abs(zoom.Y) > MaxCameraDistance)
            check.Fail(field, zoom, $"both limits must be from {DataChecks.Format(-MaxCameraDistance)} to {DataChecks.Format(MaxCameraDistance)}");
        else if (zoom.X > zoom.Y)
            check.Fail(field, zoom, "min (first) must not exceed max (second)");
        // Zoomed fully in, the camera would sit on or behind what it looks at.
        else if (distance + zoom.X <= 0f)
            check.Fail(field, zoom,
                $"zooming in by {DataChecks.Format(-zoom.X)} would take the camera through its target at {distanceField} {DataChecks.Format(distance)}");
        else if (distance + zoom.Y > MaxCameraDistance)
            check.Fail(field, zoom,
                $"zooming out by {DataChecks.Format(zoom.Y)} from {distanceField} {DataChecks.Format(distance)} would take the camera past {DataChecks.Format(MaxCameraDistance)}");
    }

    // Nothing to see at or above the horizon; past 90 the view turns over.
    private static void Pitch(DataChecks check, string field, float value)
    {
        if (!(value > 0f && value <= 90f)) check.Fail(field, value, "must be above 0 and at most 90 degrees");
    }
}

/// <summary>One row of the level's entity pool. Read-only once loaded.</summary>
public sealed class PoolItemData : IValidatedData
{
    /// <summary>The entity type copied: a ship or building kind, or one of <see cref="PoolKeys"/>.</summary>
    [JsonRequired]
    public string EntityToPool { get; init; } = string.Empty;

    /// <summary>Copies made when the pool starts.</summary>
    public int AmountToPool { get; init; }

    /// <summary>Whether a new copy may be made when none is free.</summary>
    public bool ShouldExpand { get; init; }

    /// <summary>Most copies one row makes at the start: each is a whole entity; the levels make up to 80.</summary>
    public const int MaxAmountToPool = 500;

    void IValidatedData.Validate(DataChecks check)
    {
        check.Name(nameof(EntityToPool), EntityToPool);
        check.Bounded(nameof(AmountToPool), AmountToPool, 0, MaxAmountToPool);
        if (AmountToPool == 0 && !ShouldExpand)
            check.Fail(nameof(AmountToPool), AmountToPool, "a row that makes no copies and may not expand never yields an entity");
    }
}

/// <summary>One tutorial message of the level. Read-only once loaded.</summary>
public sealed class TutorialMessageData : IValidatedData
{
    /// <summary>The situation the message belongs to, one of <see cref="TutorialContexts.Names"/>.</summary>
    [JsonRequired]
    public string Context { get; init; } = string.Empty;

    /// <summary>Entry key of the message text in the string table.</summary>
    [JsonRequired]
    public string Content { get; init; } = string.Empty;

    /// <summary>A message with this set is never shown.</summary>
    public bool Seen { get; init; }

    void IValidatedData.Validate(DataChecks check)
    {
        if (!NameLists.Contains(TutorialContexts.Names, Context))
            check.Fail(nameof(Context), Context, $"must be one of {string.Join(", ", TutorialContexts.Names)}");
        check.Name(nameof(Content), Content);
    }
}
