/*
 * Checks the cannon arithmetic of PhysicsMath, the ranges that ships and towers derive from it,
 * and a shot fired by CannonTest. Speeds given to these methods are horizontal, so flight time is
 * ground distance divided by speed, and aiming means finding the vertical speed that fits that
 * time. Expected values are worked out by hand from g = 9.81, and aimed shots are meant to pass
 * one unit above the target.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class BallisticsTests
{
    [Theory]
    [InlineData(35f, 30f, 128f)]
    [InlineData(45f, 10f, 20f)] // 20.387 truncated
    [InlineData(0f, 30f, 0f)]
    public void Ship_cannon_range_is_the_whole_part_of_the_flat_ground_range(float angle, float velocity, float expected)
    {
        // With a horizontal speed v the flat range is 2 * v * v * tan(angle) / g. For 35 degrees
        // and 30 this is 1800 * 0.7002 / 9.81 = 128.48, cut to 128.
        var ship = new ShipParams { CannonMaxAngleDegree = angle, CannonHorizontalVelocity = velocity };
        Assert.Equal(expected, ship.CannonRange());
    }

    [Theory]
    [InlineData(45f, 10f, 20)]
    [InlineData(35f, 0f, 0)]
    [InlineData(35f, 30f, 128)]
    public void Tower_cannon_range_is_truncated_to_an_integer(float angle, float velocity, int expected)
    {
        var tower = new TowerParams { CannonMaxAngleDegree = angle, CannonHorizontalVelocity = velocity };
        Assert.Equal(expected, tower.CannonRange());
    }

    [Fact]
    public void Ground_range_is_not_rounded()
    {
        Assert.Equal(20.387f, PhysicsMath.DistanceBasedOnVelocityAndAngle(45f, 10f), 0.001f);
    }

    [Fact]
    public void Elevation_reaches_one_unit_above_a_level_target()
    {
        // D = 100, h = 50: T = 2, vertical speed = 1/2 + 2 * 9.81 / 2 = 10.31.
        var shooter = new Vector3(3f, 2f, -4f);
        // The offsets 60 and 80 make a ground distance of exactly 100 and a heading of (0.6, 0.8),
        // which the full rotation is checked against below.
        var target = shooter + new Vector3(60f, 0f, 80f);
        float elevation = PhysicsMath.ElevationToShoot(shooter, target, 50f);
        // The angle follows from the two speeds: atan(10.31 / 50) is 11.65 degrees.
        Assert.Equal(11.65f, elevation, 0.01f);

        var limited = PhysicsMath.LimitedRotationToShoot(shooter, target, 50f);
        var barrel = Vector3.Transform(Vector3.UnitZ, limited);
        // Pure elevation: the barrel stays in the y-z plane and points up.
        Assert.Equal(0f, barrel.X, 1e-5f);
        Assert.Equal(MathF.Sin(elevation * Rotations.Deg2Rad), barrel.Y, 1e-4f);

        var full = PhysicsMath.FullRotationToShoot(shooter, target, 50f);
        var aimed = Vector3.Transform(Vector3.UnitZ, full);
        // Dropping the height and normalising again removes the elevation, leaving the heading
        // alone to compare.
        var flat = Vector3.Normalize(new Vector3(aimed.X, 0f, aimed.Z));
        Assert.Equal(0.6f, flat.X, 1e-4f);
        Assert.Equal(0.8f, flat.Z, 1e-4f);
        Assert.Equal(MathF.Sin(elevation * Rotations.Deg2Rad), aimed.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    [InlineData(-3f)]
    public void A_target_with_no_ground_distance_needs_a_vertical_shot(float height)
    {
        var shooter = new Vector3(7f, 1f, 7f);
        // Without ground distance the flight time is zero and no finite slope fits, so the answer
        // is 90 degrees even for a target below the shooter.
        Assert.Equal(90f, PhysicsMath.ElevationToShoot(shooter, shooter + new Vector3(0f, height, 0f), 30f));
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(-60f, 60f)] // lifted 60 degrees: Euler x reads 300
    [InlineData(60f, 60f)]
    public void Muzzle_speed_keeps_the_horizontal_share(float pitch, float expected)
    {
        var world = new World();
        var parent = new GameObject(world, "turret");
        // The turret's yaw must not change the result; only the barrel's pitch counts. At 60
        // degrees up or down, 30 / cos(60) gives 60.
        parent.Transform.Rotation = Rotations.Euler(0f, 70f, 0f);
        var barrel = new GameObject(world, "barrel", parent.Transform);
        barrel.Transform.LocalRotation = Rotations.Euler(pitch, 0f, 0f);
        Assert.Equal(expected, PhysicsMath.VelocityFromHorizontalVelocity(barrel.Transform, 30f), 0.001f);
    }

    [Fact]
    public void Planar_distance_ignores_height()
    {
        Assert.Equal(5f, PhysicsMath.PlanarDistance(new Vector3(0f, 100f, 0f), new Vector3(3f, -7f, 4f)));
    }
}

public class CannonTestTests
{
    [Fact]
    public void The_development_cannon_launches_on_an_arc_through_the_aim_point()
    {
        var world = new World();
        var cannon = new GameObject(world, "cannon").AddComponent<CannonTest>();
        cannon.Transform.Position = new Vector3(1f, 4f, 2f);
        var target = new GameObject(world, "target");
        target.Transform.Position = new Vector3(31f, 0f, 42f);
        var ball = new GameObject(world, "ball");
        var body = ball.AddComponent<Rigidbody>();
        cannon.Ball = ball;
        cannon.Target = target;

        cannon.Shoot();

        var v = body.Velocity;
        Assert.Equal(cannon.Transform.Position, ball.Transform.Position);
        Assert.Equal(20f, new Vector2(v.X, v.Z).Length(), 1e-3f);
        // The target is 30 away in x and 40 in z, so the ground distance is 50 and the x share of
        // the speed is 30 / 50.
        Assert.Equal(0.6f, v.X / 20f, 1e-4f);
        // Free flight for the planar distance at 20 units/s ends one unit above the target.
        float t = 50f / 20f;
        // Replays the flight from height 4: t is 2.5, so the vertical speed has to be (1 - 4) /
        // 2.5 + 9.81 * 2.5 / 2 = 11.06 for the ball to arrive at height 1.
        float height = cannon.Transform.Position.Y + v.Y * t - 0.5f * PhysicsMath.G * t * t;
        Assert.Equal(1f, height, 1e-2f);
    }
}
