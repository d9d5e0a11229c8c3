/*
 * Checks how attractors steer ships away from each other and how an attractor finds the velocity
 * of the ship it belongs to. The steering tests compute one result by two routes, or against a
 * hand-worked factor, and compare: a single accumulating call against separate braking and
 * repulsion answers, and the shared field against a plain loop. The velocity tests read the same
 * attractor twice in a row, because the first read after a ship is set or changed answers zero and
 * the next one gives the real value.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class SteeringTests
{
    /// <summary>
    /// Attractor and ship share a fresh world. The attractor is left where it was created, so a
    /// test that moves just the ship is setting its offset from the attractor.
    /// </summary>
    private static (Attractor Attractor, Ship Ship) Pair(float near, float far, float repulsion)
    {
        var world = new World();
        var a = new GameObject(world, "a").AddComponent<Attractor>();
        a.NearBrakingRange = near;
        a.FarBrakingRange = far;
        a.RepulsionRange = repulsion;
        var ship = new GameObject(world, "ship").AddComponent<Ship>();
        return (a, ship);
    }

    [Theory]
    // Heading in inside every range, obliquely through the fading zone, sideways, away, at the far edge,
    // inside repulsion only, on the attractor itself, and with no fading zone at all.
    [InlineData(-6f, 0f, 3f, 1f, 0.5f, 8f, 12f, 9f)]
    [InlineData(-15f, 4f, 3f, 2f, 0f, 8f, 12f, 9f)]
    [InlineData(-6f, 0f, 0f, 3f, 0f, 8f, 12f, 9f)]
    [InlineData(-6f, 0f, -3f, 0f, 0f, 8f, 12f, 9f)]
    [InlineData(-20f, 0f, 3f, 0f, 0f, 8f, 12f, 9f)]
    [InlineData(0f, -7f, 0f, 0f, 2f, 0f, 0f, 9f)]
    [InlineData(0f, 0f, 3f, 0f, 0f, 8f, 12f, 9f)]
    [InlineData(-5f, 0f, 3f, 0f, 0f, 6f, 0f, 0f)]
    [InlineData(-7f, 0f, 3f, 0f, 0f, 6f, 0f, 0f)]
    public void Both_vectors_from_one_position_read_equal_the_two_separate_answers(
        float x, float z, float vx, float vz, float navX, float near, float far, float repulsion)
    {
        // The braking reach is the near range plus the far one: the row at x = -20 sits on the
        // edge of 8 + 12, and the oblique row, about 15.5 away, lies in the fading part between 8
        // and 20.
        var (a, ship) = Pair(near, far, repulsion);
        // The heights here and in the velocity and navigation are non-zero on purpose; without
        // them the two Y checks at the end would prove nothing.
        ship.Transform.Position = new Vector3(x, 2f, z);
        ship.Velocity = new Vector3(vx, -1f, vz);
        var navigation = new Vector3(navX, 0.5f, 0f);
        // Both sums start non-zero to show that AddSteering adds to what earlier attractors left
        // there instead of overwriting it.
        var braking = new Vector3(0.1f, 0f, 0.2f);
        var repelled = new Vector3(-0.3f, 0f, 0f);

        // This call takes course and velocity already added together, while BrakingVector gets the
        // ship and adds them itself, so the two must agree on that sum.
        a.AddSteering(ship.Transform.Position, navigation + ship.Velocity, ref braking, ref repelled);

        var b = a.BrakingVector(ship, navigation);
        var r = a.RepulsionVector(ship);
        Assert.Equal(0.1f + b.X, braking.X, 5);
        Assert.Equal(0.2f + b.Z, braking.Z, 5);
        Assert.Equal(-0.3f + r.X, repelled.X, 5);
        Assert.Equal(r.Z, repelled.Z, 5);
        Assert.Equal(0f, braking.Y);
        Assert.Equal(0f, repelled.Y);
    }

    [Theory]
    // Straight at it at a quarter of the combined speed, then the cosine of 45° at the same closeness.
    [InlineData(0f, 4f, 1f)]
    [InlineData(4f, 4f, 0.70710677f)]
    public void Braking_scales_with_the_cosine_between_course_and_attractor(float vx, float vz, float cosine)
    {
        var (a, ship) = Pair(10f, 10f, 0f);
        a.Transform.Position = new Vector3(0f, 0f, 5f);
        ship.Velocity = new Vector3(vx, 0f, vz);

        var b = a.BrakingVector(ship, Vector3.Zero);

        // Both rows come to a braking of -1: 4 × 1 × 0.25, and 5.657 × 0.7071 × 0.25. The sideways
        // speed in the second row changes neither Z nor X, as braking acts along the line to the
        // attractor.
        float speed = new Vector2(vx, vz).Length();
        Assert.Equal(0f, b.X, 5);
        Assert.Equal(-speed * cosine * 0.25f, b.Z, 4);
    }

    [Fact]
    public void An_enemy_attractor_answers_zero_once_then_its_ships_velocity_through_the_controller()
    {
        var world = new World();
        var brainObject = new GameObject(world, "brain");
        var attractor = brainObject.AddComponent<Attractor>();
        attractor.AttractorType = AttractorType.EnemyShip;
        var brain = brainObject.AddComponent<EnemyShipController>();
        var shipObject = new GameObject(world, "ship");
        var ship = shipObject.AddComponent<Ship>();
        brain.ShipController = shipObject.AddComponent<ShipController>();
        ship.Velocity = new Vector3(1f, 0.5f, -2f);

        Assert.Same(attractor, brain.Attractor);
        Assert.Equal(Vector3.Zero, attractor.GetVelocity());
        Assert.Equal(new Vector3(1f, 0.5f, -2f), attractor.GetVelocity());

        // Forgetting the ship makes the next read look it up again through the controller, so the
        // zero-then-velocity sequence starts over with the other ship.
        attractor.ForgetShip();
        var other = new GameObject(world, "other").AddComponent<Ship>();
        brain.ShipController = other.GetComponent<ShipController>() ?? other.GameObject.AddComponent<ShipController>();
        other.Velocity = new Vector3(0f, 0f, 3f);
        Assert.Equal(Vector3.Zero, attractor.GetVelocity());
        Assert.Equal(new Vector3(0f, 0f, 3f), attractor.GetVelocity());
    }

    [Fact]
    public void The_shared_field_sums_every_other_attractor_in_list_order_and_sees_moves_between_reads()
    {
        var world = new World();
        var list = new List<Attractor>();
        Attractor Add(float x, float z, float near, float far, float repulsion)
        {
            var a = new GameObject(world, "a").AddComponent<Attractor>();
            a.Transform.Position = new Vector3(x, 1f, z);
            (a.NearBrakingRange, a.FarBrakingRange, a.RepulsionRange) = (near, far, repulsion);
            list.Add(a);
            return a;
        }
        // Own's ranges of 50 cover the ship less than 1 away, so failing to skip it would visibly
        // change the sum.
        var own = Add(0f, 0f, 50f, 50f, 50f);
        Add(3f, 4f, 4f, 6f, 8f);
        var moved = Add(-5f, 1f, 2f, 10f, 6f);
        Add(40f, 40f, 5f, 5f, 5f);
        var ship = new Vector3(0.5f, 0f, -0.5f);
        var intent = new Vector3(1f, 0f, 2f);

        (Vector3 Braking, Vector3 Repulsion) Expected()
        {
            Vector3 b = Vector3.Zero, r = Vector3.Zero;
            // The totals are compared exactly, and float addition depends on order, so the field
            // has to add in list order as this loop does.
            foreach (var a in list)
                if (a != own) a.AddSteering(ship, intent, ref b, ref r);
            return (b, r);
        }
        (Vector3 Braking, Vector3 Repulsion) Field()
        {
            Vector3 b = Vector3.Zero, r = Vector3.Zero;
            AttractorField.For(list, world).Steer(own, ship, intent, ref b, ref r);
            return (b, r);
        }

        Assert.Equal(Expected(), Field());
        // These two checks keep the comparison from passing merely because both sides are zero.
        Assert.NotEqual(Vector3.Zero, Field().Braking);
        Assert.NotEqual(Vector3.Zero, Field().Repulsion);
        // No frame runs between the move and the next read, so positions remembered from the
        // earlier read would fail here.
        moved.Transform.Position = new Vector3(-2f, 0f, 2f);
        Assert.Equal(Expected(), Field());
        list.RemoveAt(1);
        Assert.Equal(Expected(), Field());
    }

    [Fact]
    public void After_a_refit_the_player_attractor_reports_the_new_hulls_velocity()
    {
        var level = new CombatLevel();
        var controller = level.Game.PlayerController!;
        var attractor = controller.GetComponent<Attractor>()!;
        level.Player.Velocity = new Vector3(0f, 0f, 4f);
        // Uses up the first read, which may still answer zero.
        attractor.GetVelocity();
        Assert.Equal(new Vector3(0f, 0f, 4f), attractor.GetVelocity());

        var refit = (Ship)level.Pool.GetEntity("Corvette Blue")!;
        controller.SetShip(refit, level.Player.Transform);
        refit.Velocity = new Vector3(1f, 0f, 2f);

        // SetShip alone must drop the old hull: the test does not call ForgetShip, yet the zero
        // read comes back.
        Assert.Equal(Vector3.Zero, attractor.GetVelocity());
        Assert.Equal(new Vector3(1f, 0f, 2f), attractor.GetVelocity());
    }
}
