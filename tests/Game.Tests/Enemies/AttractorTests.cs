/*
 * Checks the vectors an Attractor hands to ship steering, braking and repulsion, and the velocity
 * it reports. Pair builds an attractor at the origin and a ship at a chosen place and speed, and
 * the methods are called directly without stepping the world. GetVelocity depends on earlier
 * calls, so its tests call it twice.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class AttractorTests
{
    /// <summary>
    /// FarBrakingRange is the width of the fading zone beyond the near range, not a distance from
    /// the attractor. With 10 and 20 the zone runs from 10 to 30, so a ship at 20 gets (30 - 20) /
    /// 20 = 0.5 closeness.
    /// </summary>
    private static (Attractor Attractor, Ship Ship) Pair(Vector3 shipAt, Vector3 shipVelocity, AttractorType type = AttractorType.Obstacle)
    {
        var world = new World();
        var a = new GameObject(world, "a").AddComponent<Attractor>();
        a.AttractorType = type;
        a.NearBrakingRange = 10f;
        a.FarBrakingRange = 20f;
        a.RepulsionRange = 5f;
        var ship = new GameObject(world, "ship").AddComponent<Ship>();
        ship.Transform.Position = shipAt;
        ship.Velocity = shipVelocity;
        return (a, ship);
    }

    [Theory]
    // Moving straight at it inside the near range: a quarter of the speed, pointing back at the ship.
    [InlineData(-8f, 4f, 0f, 1f)]
    // Exactly at the near range: still full closeness.
    [InlineData(-10f, 4f, 0f, 1f)]
    // Halfway through the fading zone.
    [InlineData(-20f, 4f, 0f, 0.5f)]
    // At the far edge and beyond: nothing.
    [InlineData(-30f, 4f, 0f, 0f)]
    [InlineData(-50f, 4f, 0f, 0f)]
    // Sideways or away: nothing.
    [InlineData(-8f, 0f, 4f, 0f)]
    [InlineData(-8f, -4f, 0f, 0f)]
    // Standing still with no intention: nothing.
    [InlineData(-8f, 0f, 0f, 0f)]
    public void Braking_grows_with_closeness_and_facing(float shipX, float vx, float vz, float closeness)
    {
        // The vertical speed of 5 must not count: speed is taken from X and Z alone. At 20 units
        // and speed 4 the expected X is -4 * 0.25 * 0.5 = -0.5.
        var (a, ship) = Pair(new Vector3(shipX, 0f, 0f), new Vector3(vx, 5f, vz));
        var v = a.BrakingVector(ship, Vector3.Zero);
        float speed = new Vector2(vx, vz).Length();
        Assert.Equal(0f, v.Y);
        Assert.Equal(-speed * 0.25f * closeness, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
    }

    [Theory]
    [InlineData(4.99f, 1f)]
    [InlineData(5f, 0f)]
    [InlineData(0f, 0f)]
    public void Repulsion_is_a_unit_push_strictly_inside_its_range(float distance, float expected)
    {
        // The ship is 3 units up, so at 4.99 across it is about 5.8 away in space. The push still
        // has to come, which shows that the range is measured on the sea plane.
        var (a, ship) = Pair(new Vector3(0f, 3f, -distance), Vector3.Zero);
        var v = a.RepulsionVector(ship);
        Assert.Equal(expected, v.Length(), 4);
        if (expected > 0f) Assert.True(v.Z < 0f);
    }

    [Fact]
    public void A_ship_on_the_attractor_and_a_range_without_fading_zone_give_no_nan()
    {
        // Zero distance and zero ranges invite a division by zero, and a NaN vector would not
        // equal zero below.
        var (a, ship) = Pair(Vector3.Zero, new Vector3(3f, 0f, 0f));
        a.FarBrakingRange = 0f;
        a.NearBrakingRange = 0f;
        Assert.Equal(Vector3.Zero, a.BrakingVector(ship, Vector3.Zero));
        Assert.Equal(Vector3.Zero, a.RepulsionVector(ship));
    }

    [Theory]
    [InlineData(AttractorType.Obstacle)]
    [InlineData(AttractorType.Base)]
    [InlineData(AttractorType.DefenseBuilding)]
    public void Only_ships_report_a_velocity(AttractorType type)
    {
        var (a, _) = Pair(Vector3.Zero, Vector3.One, type);
        Assert.Equal(Vector3.Zero, a.GetVelocity());
        // Asked again because a player attractor gives its velocity from the second call on.
        Assert.Equal(Vector3.Zero, a.GetVelocity());
    }

    [Fact]
    public void A_player_attractor_answers_zero_once_then_the_ships_velocity()
    {
        var world = new World();
        var playerObject = new GameObject(world, "player");
        var player = playerObject.AddComponent<PlayerController>();
        var a = playerObject.AddComponent<Attractor>();
        a.AttractorType = AttractorType.Player;
        var shipObject = new GameObject(world, "ship");
        var ship = shipObject.AddComponent<Ship>();
        player.ShipController = shipObject.AddComponent<ShipController>();
        // Set before the first call, so the zero that call returns cannot come from a ship at
        // rest.
        ship.Velocity = new Vector3(1f, 2f, 3f);
        Assert.Equal(Vector3.Zero, a.GetVelocity());
        Assert.Equal(new Vector3(1f, 2f, 3f), a.GetVelocity());
    }
}
