using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class ShipMotionTests
{
    private static float Heading(Ship ship) => Rotations.Wrap180(MathF.Atan2(ship.Transform.Forward.X, ship.Transform.Forward.Z) * Rotations.Rad2Deg);

    [Theory]
    // Straight astern: no thrust, but the bow comes round.
    [InlineData(0f, 0f, -1f, false, true)]
    // Short and forward: thrust, no turn.
    [InlineData(0.05f, 0f, 0.05f, true, false)]
    // Short and astern: neither.
    [InlineData(0f, 0f, -0.09f, false, false)]
    // Long and abeam: no thrust along the bow, a turn.
    [InlineData(1f, 0f, 0f, false, true)]
    public void Thrust_follows_the_share_along_the_bow_and_turning_needs_a_long_enough_command(
        float x, float y, float z, bool thrusts, bool turns)
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.Transform.Rotation = Quaternion.Identity;
        ship.SetNavigationDirection(new Vector3(x, y, z));

        int steps = 0;
        while (steps == 0) steps = level.StepCountingPhysics();

        Assert.Equal(thrusts, ship.Velocity.LengthSquared() > 0f);
        Assert.Equal(turns, MathF.Abs(Heading(ship)) > 1e-3f);
    }

    [Fact]
    public void Without_drag_a_steady_forward_command_climbs_a_tenth_of_the_acceleration_per_step_up_to_the_cap()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.Params = ShipLevel.Kind("Gunboat White", dragRatio: 1f, maxSpeed: 6.5f, maxAcceleration: 4f);
        ship.Transform.Rotation = Quaternion.Identity;
        ship.SetNavigationDirection(Vector3.UnitZ);

        int total = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            total += level.StepCountingPhysics();
            Assert.Equal(MathF.Min(total * 0.4f, 6.5f), ship.Velocity.Length(), 3);
        }
        Assert.True(total >= 17);
    }

    [Fact]
    public void Released_controls_let_the_ship_coast_losing_its_drag_share_every_step()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.Transform.Rotation = Quaternion.Identity;
        ship.Velocity = new Vector3(0f, 0f, 4f);
        ship.SetNavigationDirection(Vector3.Zero);

        int total = 0;
        for (int frame = 0; frame < 10; frame++) total += level.StepCountingPhysics();

        Assert.Equal(4f * MathF.Pow(0.98f, total), ship.Velocity.Length(), 3);
        Assert.Equal(0f, Heading(ship), 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(3f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 4f, 0.75f)]
    [InlineData(1f, 1f, 4f, 0.5f)]
    [InlineData(5f, 1f, 4f, 0f)]
    public void Agility_fades_with_speed_and_is_off_without_a_speed_scale(float speed, float min, float max, float expected)
    {
        Assert.Equal(expected, Ship.Agility(speed, min, max), 5);
    }

    [Fact]
    public void A_ship_steered_abeam_turns_onto_the_course_and_holds_its_speed_cap()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.Transform.Rotation = Quaternion.Identity;
        ship.SetNavigationDirection(Vector3.UnitX);

        level.Host.Step(600);

        Assert.Equal(90f, Heading(ship), 1);
        Assert.True(ship.Transform.Position.X > 40f);
        Assert.Equal(0f, ship.Transform.Position.Y);
        // Capped, then one step of drag.
        Assert.Equal(ship.Params.MaxSpeed * ship.Params.DragRatio, ship.Velocity.Length(), 3);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(ship.Velocity), Vector3.UnitX), 3);
    }

    [Fact]
    public void The_sailmaker_bonus_raises_the_players_speed_cap()
    {
        var level = new ShipLevel();
        level.Game.BuildingBonusesCount[(int)BuildingBonus.Sailmaker] = 4;
        var ship = level.Player;
        // Out to open sea, away from the islands' shores.
        ship.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        ship.SetNavigationDirection(-Vector3.UnitZ);

        level.Host.Step(200);

        float s = level.Game.GetSailmakerBonus;
        Assert.True(s > 1f);
        Assert.Equal(s * ship.Params.MaxSpeed * ship.Params.DragRatio, ship.Velocity.Length(), 3);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(15, true)]
    public void Ramming_an_enemy_deals_both_crash_damages_once(int? enemyHull, bool sinks)
    {
        var level = new ShipLevel();
        var player = level.Player;
        var start = player.Transform.Position;
        // In front of the player's bow, heading back at it.
        float playerHeading = Heading(player);
        var ahead = MathExt.RotateHeading(Vector3.UnitZ, playerHeading);
        var enemy = level.Enemy("Pirate Brig", start + ahead * 25f, playerHeading + 180f);
        if (enemyHull is { } hull) enemy.ChangeHullValue(hull - enemy.Health);
        int enemyBefore = enemy.Health, playerBefore = player.Health;
        enemy.SetNavigationDirection(-ahead);

        int frames = 0;
        while (player.Health == playerBefore && frames++ < 600) level.Host.Step();

        Assert.Equal(enemyBefore - player.Params.CrashDamage, enemy.Health);
        Assert.Equal(playerBefore - enemy.Params.CrashDamage, player.Health);
        level.Host.Step();
        Assert.Equal(sinks, enemy.Dying);
        if (!sinks) Assert.Equal(enemyBefore - player.Params.CrashDamage, enemy.Health);
        Assert.Equal(playerBefore - enemy.Params.CrashDamage, player.Health);
    }

    [Theory]
    [InlineData("CannonBall", Ship.ObstacleLayer, false)]
    [InlineData(null, Ship.ObstacleLayer, true)]
    [InlineData(null, 0, false)]
    public void Only_solid_obstacles_start_the_contact_slide(string? entityKey, int layer, bool contact)
    {
        var level = new ShipLevel();
        var ship = level.Player;
        var thing = new GameObject(level.Host.World, "Thing") { Layer = layer };
        thing.Transform.Position = ship.Transform.Position + new Vector3(2f, 0f, 0f);
        thing.AddComponent<SphereCollider>().Radius = 2f;
        if (entityKey is not null)
        {
            thing.AddComponent<ReservedEntity>().Key = entityKey;
            var body = thing.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        level.Host.Step(2);

        Assert.Equal(contact, ship.IsInCollision);
        if (contact) Assert.True(ship.CollisionNormal.LengthSquared() > 0f);
    }

    [Fact]
    public void An_obstacle_contact_clears_itself_after_two_seconds()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        var rock = new GameObject(level.Host.World, "Rock") { Layer = Ship.ObstacleLayer };
        rock.Transform.Position = ship.Transform.Position + new Vector3(2f, 0f, 0f);
        rock.AddComponent<SphereCollider>().Radius = 2f;
        level.Host.Step(2);
        Assert.True(ship.IsInCollision);

        level.Host.Step(101);

        Assert.False(ship.IsInCollision);
        Assert.Equal(Vector3.Zero, ship.CollisionNormal);
    }

    [Theory]
    [InlineData(99f, false, false)]
    [InlineData(100f, true, false)]
    [InlineData(199f, true, false)]
    [InlineData(200f, false, true)]
    public void Beyond_the_play_area_the_warning_shows_and_beyond_the_game_over_radius_the_ship_sinks(
        float distance, bool warning, bool sinks)
    {
        var level = new ShipLevel();
        level.Game.Params = new SpecialParams { PlayAreaRadius = 10000f, GameOverRadius = 40000f };
        var ship = level.Player;
        ship.Transform.SetPositionAndRotation(new Vector3(distance, 0f, 0f), Quaternion.Identity);
        var panel = level.Host.Find<UIManager>().BeyondBorderTimerPanel!;

        level.Host.Step();
        Assert.Equal(sinks ? 0 : ship.HealthMaxFinal, ship.Health);
        level.Host.Step();

        Assert.Equal(warning, panel.ActiveSelf);
        Assert.Equal(sinks, ship.Dying);
        Assert.Equal(sinks, level.Host.Find<FlowManager>().IsGameOver);
    }
}

public class ShipAnimationTests
{
    [Fact]
    public void Masts_lean_toward_the_course_by_at_most_their_angle_and_the_hull_heels_to_the_turn()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.Transform.Rotation = Quaternion.Identity;
        ship.Velocity = new Vector3(0f, 0f, ship.Params.MaxSpeed);
        ship.SetNavigationDirection(MathExt.RotateHeading(Vector3.UnitZ, 60f));

        level.Host.Step(3);

        var masts = ShipModels.Numbered(ship.Transform.Find("Normal")!.GameObject, ShipModels.MastBonePrefix);
        Assert.NotEmpty(masts);
        float lean = Rotations.Angle(ship.Transform.Rotation, masts[0].Rotation);
        Assert.InRange(lean, 0.1f, 12f + 0.01f);
        // The mast's bow swings toward the course (starboard).
        Assert.True(Vector3.Dot(masts[0].Forward, ship.Transform.Right) > 0f);
        // The hull rolls about its bow by the velocity's side of it: here the bow has swung past the velocity.
        var hull = ship.Transform.Find("Normal/" + ShipModels.HullBoneName)!;
        float roll = Vector3.Dot(hull.Up, ship.Transform.Right);
        float velocitySide = Ship.StarboardAngle(ship.Transform.Forward, ship.Velocity);
        Assert.True(velocitySide < 0f);
        Assert.True(MathF.Abs(roll) > 1e-4f);
        Assert.Equal(MathF.Sign(Rotations.Rotate(Rotations.Euler(0f, 0f, velocitySide), Vector3.UnitY).X), MathF.Sign(roll));
    }

    [Fact]
    public void Speeding_up_lifts_the_bow()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.Transform.Rotation = Quaternion.Identity;
        ship.SetNavigationDirection(Vector3.UnitZ);

        level.Host.Step(3);

        var hull = ship.Transform.Find("Normal/" + ShipModels.HullBoneName)!;
        Assert.True(hull.Forward.Y > 1e-4f);
    }
}
