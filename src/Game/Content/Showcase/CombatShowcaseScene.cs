using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A development scene that stages naval combat on the first level's real look: the real level is built,
/// then <see cref="CombatShowcase"/> puts ships from the pool in place and plays a fixed script. Each
/// staged moment is reached at a known frame, and the camera cuts to it, so a capture run with
/// <c>--frames</c> set to one of the moment frames shows that moment.
/// </summary>
public static class CombatShowcaseScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "CombatShowcase";

    /// <summary>Registers the scene on the first level of the data.</summary>
    public static void Register(SceneManager scenes, GameData data) =>
        scenes.Register(Name, _ => Build(data));

    private static void Build(GameData data)
    {
        LevelScene.Build(data, data.Levels[0]);
        var director = new GameObject(World.Current, "Combat Showcase").AddComponent<CombatShowcase>();
        director.Data = data;
    }
}

/// <summary>A staged moment of the combat showcase.</summary>
public enum CombatMoment
{
    /// <summary>The player's gunboat has just fired a broadside: flashes, smoke, balls in flight.</summary>
    Broadside,
    /// <summary>A burning enemy brig is struck: sparks and splinters over its smoke and fire.</summary>
    Hit,
    /// <summary>Balls of a broadside land in the water.</summary>
    Splashes,
    /// <summary>An enemy ship goes down: the explosion and the sinking clip.</summary>
    Sinking,
    /// <summary>Every ship kind side by side, with a refit preview.</summary>
    Lineup,
    /// <summary>The gunboat under way, its wakes behind it.</summary>
    Wake,
}

/// <summary>
/// Runs the combat showcase's script frame by frame. Game time is held to one thirtieth of a second per
/// frame at most, so on a slow machine (or headless) the same frame always shows the same thing.
/// </summary>
public sealed class CombatShowcase : Behaviour
{
    /// <summary>Game seconds a frame advances at most while the showcase runs.</summary>
    public const float FrameTime = 1f / 30f;

    /// <summary>Frame at which ships are put in place (the level has started by then).</summary>
    public const int SetupFrame = 2;

    /// <summary>Frame of the broadside at the brig.</summary>
    public const int FireAtBrigFrame = 60;

    /// <summary>Frame of the broadside into open water.</summary>
    public const int FireAtSeaFrame = 104;

    /// <summary>Frame at which the frigate's hull gives out.</summary>
    public const int SinkFrame = 150;

    /// <summary>Frame at which the gunboat gets under way.</summary>
    public const int SailFrame = SinkFrame + 82;

    /// <summary>The kind that fires.</summary>
    public const string PlayerKind = "Gunboat White";

    /// <summary>The kind that burns and is hit.</summary>
    public const string BurningKind = "Pirate Brig";

    /// <summary>The kind that sinks.</summary>
    public const string SinkingKind = "Corsair Frigate";

    /// <summary>Where the player's gunboat lies, north of the keep; it faces east, so its right side looks south to the keep.</summary>
    public static readonly Vector3 PlayerPosition = new(0f, 0f, 72f);

    /// <summary>Heading of the gunboat.</summary>
    public const float PlayerHeading = 90f;

    // The cameras look the way the game's camera does (south by west, the sun behind them).
    private const float ViewHeading = 200f;

    /// <summary>Where the burning brig lies, off the gunboat's right side.</summary>
    public static readonly Vector3 BrigPosition = new(0f, 0f, 45f);

    /// <summary>Where the frigate sinks, off the gunboat's left side.</summary>
    public static readonly Vector3 SinkingPosition = new(-44f, 0f, 84f);

    /// <summary>Where the broadside into open water comes down.</summary>
    public static readonly Vector3 SeaTarget = new(3f, 0f, 97f);

    /// <summary>Where the row of every ship kind lies, far from the fight.</summary>
    public static readonly Vector3 LineupOrigin = new(0f, 0f, 230f);

    /// <summary>The frame that shows a moment at its best.</summary>
    public static int FrameOf(CombatMoment moment) => moment switch
    {
        CombatMoment.Broadside => FireAtBrigFrame + 4,
        CombatMoment.Hit => FireAtBrigFrame + 40,
        CombatMoment.Splashes => FireAtSeaFrame + 44,
        CombatMoment.Sinking => SinkFrame + 22,
        CombatMoment.Lineup => SinkFrame + 80,
        CombatMoment.Wake => SailFrame + 90,
        _ => throw new ArgumentOutOfRangeException(nameof(moment), moment, null),
    };

    /// <summary>The game's data: the kinds of the lineup.</summary>
    public GameData? Data { get; set; }

    /// <summary>Frames run since the scene started.</summary>
    public int Frame { get; private set; }

    /// <summary>The moment the camera is on.</summary>
    public CombatMoment Moment { get; private set; }

    /// <summary>The player's gunboat, once set up.</summary>
    public Ship? Player { get; private set; }

    /// <summary>The burning brig, once set up.</summary>
    public Ship? Brig { get; private set; }

    /// <summary>The frigate that sinks, once set up.</summary>
    public Ship? Sinking { get; private set; }

    private Camera? _camera;
    private Ship[] _staged = [];
    private float? _maximumDeltaBefore;

    protected override void Update()
    {
        _maximumDeltaBefore ??= Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = FrameTime;
        // The tutorial would stop time; the script runs regardless.
        Time.TimeScale = 1f;
        Frame++;
        if (Frame == SetupFrame) Setup();
        if (Frame < SetupFrame) return;
        Hold();
        if (Frame == FireAtBrigFrame) Player?.ShipController?.Shoot(ShotDirection.Right, BrigPosition + new Vector3(0f, 0.8f, 0f));
        // An aimed ball passes one unit above its aim point; aimed a unit under the sea point, it comes down on it.
        if (Frame == FireAtSeaFrame) Player?.ShipController?.Shoot(ShotDirection.Left, SeaTarget - Vector3.UnitY);
        if (Frame == SinkFrame && Sinking is { } sinking) sinking.ChangeHullValue(-sinking.Health);
        Moment = Frame <= FrameOf(CombatMoment.Broadside) ? CombatMoment.Broadside
            : Frame <= FrameOf(CombatMoment.Hit) ? CombatMoment.Hit
            : Frame <= FrameOf(CombatMoment.Splashes) ? CombatMoment.Splashes
            : Frame <= FrameOf(CombatMoment.Sinking) ? CombatMoment.Sinking
            : Frame <= FrameOf(CombatMoment.Lineup) ? CombatMoment.Lineup
            : CombatMoment.Wake;
        PlaceCamera(Moment);
    }

    // The cap is the world's, not the scene's: whatever is loaded after the fight runs at the real frame rate again.
    protected override void OnDestroy()
    {
        if (_maximumDeltaBefore is { } before) Time.MaximumDeltaTime = before;
    }

    private void Setup()
    {
        // The fight is seen without the interface and with the camera held by the script.
        World.Find("Canvas")?.SetActive(false);
        if (CameraManager.Instance is { } rig) rig.Enabled = false;
        _camera = Camera.Main(World);

        var pool = SpawnManager.Instance.Pool;
        var controller = GameManager.Instance.PlayerController;
        if (pool is null || controller is null) return;
        if (pool.GetEntity(PlayerKind) is Ship player)
        {
            var origin = new GameObject(World, "Showcase Origin");
            origin.Transform.SetPositionAndRotation(PlayerPosition, Rotations.Euler(0f, PlayerHeading, 0f));
            controller.SetShip(player, origin.Transform);
            controller.LeftAid?.SetVisibility(false);
            controller.RightAid?.SetVisibility(false);
            controller.UpdateInput = false;
            Player = player;
        }
        Brig = Enemy(pool, BurningKind, BrigPosition, 270f);
        // Down to under a quarter of its hull: the heaviest smoke and the fire; it is kept there, so the
        // hits show on a burning ship that stays afloat.
        if (Brig is not null)
        {
            Brig.GodMode = true;
            Brig.ChangeHullValue(BurningHealth(Brig) - Brig.Health);
        }
        Sinking = Enemy(pool, SinkingKind, SinkingPosition, 120f);
        _staged = new[] { Player, Brig, Sinking }.OfType<Ship>().ToArray();
        BuildLineup();
    }

    private static Ship? Enemy(ObjectPooler pool, string kind, Vector3 position, float heading)
    {
        if (pool.GetEntity(kind) is not Ship ship) return null;
        ship.Activate(position, Rotations.Euler(0f, heading, 0f), isEnemy: true);
        // Staged ships keep still: their sailing would spoil the framing.
        if (ship.EnemyShipController is { } ai) ai.Enabled = false;
        return ship;
    }

    private static int BurningHealth(Ship ship) => Math.Max(1, ship.HealthMaxFinal / 5);

    private void Hold()
    {
        if (Brig is { } brig && brig.Health < BurningHealth(brig)) brig.ChangeHullValue(BurningHealth(brig) - brig.Health);
        foreach (var ship in _staged)
            if (ship.GameObject.ActiveSelf) ship.SetNavigationDirection(Vector3.Zero);
        // At the end the gunboat sails on east, full ahead; the script steers instead of the player's controller.
        if (Frame == SailFrame && GameManager.Instance.PlayerController is { } controller) controller.Enabled = false;
        if (Frame >= SailFrame) Player?.SetNavigationDirection(Vector3.UnitX);
    }

    // Every kind of the data in a row, bow to the right as the camera sees it, and a refit preview at the end.
    private void BuildLineup()
    {
        if (Data is null) return;
        var row = new GameObject(World, "Lineup");
        // The row runs across the view; each ship shows its bow quarter to the camera.
        row.Transform.SetPositionAndRotation(LineupOrigin, Rotations.Euler(0f, ViewHeading - 180f, 0f));
        foreach (var kind in Data.Ships)
        {
            var ship = ShipModels.Build(World, ShipLooks.For(kind), row.Transform);
            ship.Transform.LocalRotation = Rotations.Euler(0f, 50f, 0f);
            ship.Transform.LocalPosition = new Vector3(LineupColumn(kind, Data), 0f, LineupRow(kind, Data));
        }
        var previewKind = Data.Ships[Math.Min(1, Data.Ships.Count - 1)];
        var preview = ShipModels.BuildPreview(World, ShipLooks.For(previewKind), row.Transform);
        preview.Transform.LocalRotation = Rotations.Euler(0f, 50f, 0f);
        preview.Transform.LocalPosition = new Vector3(-LineupWidth * 0.5f - 14f, 0f, 0f);
    }

    private const float LineupWidth = 72f;

    // Two rows: the player's hulls in front, the enemies behind, each spread over the row's width.
    private static float LineupColumn(ShipParams kind, GameData data)
    {
        var side = data.Ships.Where(s => (s.EnemyValue > 0) == (kind.EnemyValue > 0)).ToList();
        int i = side.IndexOf(kind);
        return side.Count <= 1 ? 0f : -LineupWidth * 0.5f + LineupWidth * i / (side.Count - 1);
    }

    private static float LineupRow(ShipParams kind, GameData data) => kind.EnemyValue > 0 ? 0f : 18f;

    // From behind and above a target, at a pitch and distance, along the view heading.
    private static (Vector3 Eye, Vector3 Target) View(Vector3 target, float pitch, float distance)
    {
        float yaw = ViewHeading * Rotations.Deg2Rad, down = pitch * Rotations.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(down), -MathF.Sin(down), MathF.Cos(yaw) * MathF.Cos(down));
        return (target - forward * distance, target);
    }

    private void PlaceCamera(CombatMoment moment)
    {
        if (_camera is null) return;
        var (eye, target) = moment switch
        {
            CombatMoment.Broadside => View(Vector3.Lerp(PlayerPosition, BrigPosition, 0.35f), 40f, 30f),
            CombatMoment.Hit => View(BrigPosition + new Vector3(0f, 1.5f, 0f), 22f, 17f),
            CombatMoment.Splashes => View(SeaTarget + new Vector3(-1f, 2f, 3f), 20f, 22f),
            CombatMoment.Sinking => View(SinkingPosition + new Vector3(0f, 1f, 0f), 24f, 20f),
            CombatMoment.Wake when Player is { } player => View(player.Transform.Position + new Vector3(-3f, 1f, 0f), 45f, 24f),
            _ => View(LineupOrigin + Vector3.Transform(new Vector3(-1f, 0f, 9f), Rotations.Euler(0f, ViewHeading - 180f, 0f)), 22f, 72f),
        };
        _camera.Transform.Position = eye;
        _camera.Transform.LookAt(target);
    }
}
