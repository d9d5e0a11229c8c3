using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class LandContactTests
{
    private const float DriveSeconds = 20f;
    // The hull rests this little into the land it presses on, so the contact holds; nothing more.
    private const float AllowedPenetration = 0.05f;

    private sealed record Land(string Name, OutlineCollider Shore, Vector3 Centre, float Reach);

    private static List<Land> LandOf(HeadlessHost host)
    {
        var land = new List<Land>();
        foreach (var shore in host.FindAll<OutlineCollider>())
        {
            if (shore.GameObject.Layer != Ship.ObstacleLayer) continue;
            float reach = 0f;
            foreach (float r in shore.Radii) reach = MathF.Max(reach, r);
            land.Add(new Land(shore.GameObject.Name, shore, shore.Transform.Position with { Y = 0f }, reach));
        }
        return land;
    }

    // Open water out from the piece at the bearing, turned on until no other land is near.
    private static Vector3 StartFor(HeadlessHost host, Land piece, float bearing)
    {
        for (int turn = 0; turn < 36; turn++)
        {
            float a = (bearing + turn * 10f) * Rotations.Deg2Rad;
            var start = piece.Centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (piece.Reach + 14f);
            if (!host.World.Physics.CheckSphere(start, 9f, 1 << Ship.ObstacleLayer)) return start;
        }
        throw new InvalidOperationException($"no open water round {piece.Name}");
    }

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Rotations.Rad2Deg;

    // Sails for the drive time and checks after every frame that the hull is out of every piece of land.
    private static void Drive(HeadlessHost host, List<Land> land, Land target, Ship ship, Action steer, string what)
    {
        var hull = ship.GetComponent<BoxCollider>()!;
        float closest = float.MaxValue;
        bool met = false;
        double end = host.World.Time.GameTime + DriveSeconds;
        while (host.World.Time.GameTime < end)
        {
            steer();
            host.Step();
            met |= ship.IsInCollision;
            var centre = ship.Transform.Position;
            closest = MathF.Min(closest, target.Shore.HorizontalDistance(centre));
            foreach (var piece in land)
            {
                float outside = piece.Shore.HorizontalDistance(centre);
                Assert.True(outside > 0f, $"{what}: the hull centre got {-outside:F2} into {piece.Name} at {centre}");
                if (PhysicsWorld.ComputePenetration(hull, piece.Shore, out _, out float depth))
                    Assert.True(depth <= AllowedPenetration, $"{what}: the hull went {depth:F2} into {piece.Name} at {centre}");
            }
        }
        // It really was driven onto the land, not past it.
        Assert.True(met, $"{what}: never met {target.Name}; came within {closest:F1}");
        Assert.False(ship.Dying, $"{what}: sank");
    }

    [Theory]
    [InlineData(1, 0f, 1f / 30f)]
    [InlineData(1, 135f, 0.1f)]
    [InlineData(1, 250f, 1f / 3f)]
    [InlineData(2, 45f, 1f / 30f)]
    [InlineData(2, 180f, 0.1f)]
    [InlineData(2, 300f, 1f / 3f)]
    [InlineData(3, 90f, 1f / 30f)]
    [InlineData(3, 200f, 0.1f)]
    [InlineData(3, 330f, 1f / 3f)]
    public void Ships_driven_full_ahead_into_every_island_and_rock_never_enter_the_land(int levelId, float bearing, float frameDelta)
    {
        var host = new HeadlessHost(seed: 17, frameDelta);
        RealLevel.LoadCalm(host, levelId);
        host.Step();
        var land = LandOf(host);
        var level = RealLevel.Data.Level(levelId);
        Assert.Equal(level.Islands.Count + level.Obstacles.Count, land.Count);
        var camera = host.Find<CameraManager>();
        var player = host.Find<GameManager>().PlayerController!.ShipController!.Ship!;
        var pool = host.Find<SpawnManager>().Pool!;

        // The player's ship on the stick: up is away from the camera, so the camera looks at the land.
        host.HoldKey(Key.W);
        foreach (var piece in land)
        {
            var start = StartFor(host, piece, bearing);
            player.Activate(start, Rotations.Euler(0f, Bearing(start, piece.Centre) + 60f, 0f), isEnemy: false);
            Drive(host, land, piece, player, () => camera.HorizontalAngle = Bearing(player.Transform.Position, piece.Centre),
                $"player into {piece.Name} from {bearing}°");
        }
        host.HoldKey(Key.W, held: false);
        player.Activate(new Vector3(0f, 0f, -150f), Quaternion.Identity, isEnemy: false);

        // An enemy hull steered by its navigation direction alone (its brain is off).
        foreach (var piece in land)
        {
            var enemy = (Ship)pool.GetEntity("Corsair Frigate")!;
            var start = StartFor(host, piece, bearing + 180f);
            enemy.Activate(start, Rotations.Euler(0f, Bearing(start, piece.Centre) - 60f, 0f), isEnemy: true);
            enemy.EnemyShipController!.ShipController = null;
            Drive(host, land, piece, enemy, () => enemy.SetNavigationDirection(Vector3.Normalize(piece.Centre - enemy.Transform.Position with { Y = 0f })),
                $"enemy into {piece.Name} from {bearing + 180f}°");
            enemy.Remove();
        }
        Assert.Empty(host.Errors);
    }

    /// <summary>Notes the ship's place after every physics step, where a frame's several steps cannot hide it.</summary>
    private sealed class StepTrace : Behaviour
    {
        public readonly List<Vector3> Places = new();
        protected override void FixedUpdate() => Places.Add(Transform.Position);
    }

    [Theory]
    [InlineData(6.5f)]
    [InlineData(80f)]
    [InlineData(600f)]
    public void A_hull_rammed_square_onto_a_rock_at_any_speed_stops_on_the_near_side_and_never_passes_through(float speed)
    {
        // Three steps or more a frame, and a hull that cannot turn away: only the land can stop it.
        var host = new HeadlessHost(seed: 19, frameDelta: 1f / 3f);
        RealLevel.LoadCalm(host, 3);
        host.Step();
        host.Find<GameManager>().PlayerController!.ShipController!.Ship!.Activate(new Vector3(-130f, 0f, 60f), Quaternion.Identity, isEnemy: false);
        // A round rock in open water, turned so that a flat of its outline faces the oncoming bow.
        var rockObject = new GameObject(host.World, "Round Rock") { Layer = Ship.ObstacleLayer };
        rockObject.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -125f), Rotations.Euler(0f, 180f / 64f, 0f));
        var rock = rockObject.AddComponent<OutlineCollider>();
        rock.Radii = Enumerable.Repeat(5f, 64).ToArray();
        var ship = (Ship)host.Find<SpawnManager>().Pool!.GetEntity("Corsair Frigate")!;
        var kind = ship.Params;
        ship.Params = new ShipParams
        {
            Name = kind.Name, Health = kind.Health, Cost = kind.Cost, EnemyValue = kind.EnemyValue, DragRatio = 1f,
            MaxSpeed = speed, MaxAcceleration = speed * 10f, RotationSpeed = 0f, CrashDamage = kind.CrashDamage,
        };
        ship.Activate(new Vector3(0f, 0f, -165f), Quaternion.Identity, isEnemy: true);
        ship.EnemyShipController!.ShipController = null;
        var trace = ship.GameObject.AddComponent<StepTrace>();

        for (int frame = 0; frame < 15; frame++)
        {
            ship.SetNavigationDirection(Vector3.UnitZ);
            host.Step();
        }

        Assert.True(trace.Places.Count >= 60);
        foreach (var place in trace.Places)
            Assert.True(place.Z < -130f, $"the hull centre got to {place}, past the rock's near shore");
        // Held against that shore, bow on, not stopped short of it.
        float off = rock.HorizontalDistance(ship.Transform.Position);
        float halfLength = ship.GetComponent<BoxCollider>()!.Size.Z * 0.5f;
        Assert.InRange(off, halfLength - 0.1f, halfLength + 0.1f);
        Assert.Empty(host.Errors);
    }
}
