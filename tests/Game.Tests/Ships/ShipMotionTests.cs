/*
 * Runs a ship in a headless level and checks how steering commands, drag, collisions and the play
 * area's edge change its motion, hull and pose. A case builds a level, sets the ship's rotation,
 * velocity or parameters, gives a course through SetNavigationDirection, steps the host and reads
 * the ship back. Motion advances in physics steps, which need not match frames one to one, so
 * cases that compare exact speeds count steps with StepCountingPhysics. The animation cases at the
 * end use the same setup but read the mast and hull bones instead of the ship's own transform.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class ShipMotionTests
{
    /// <summary>
    /// Degrees from +Z toward +X, so a bow along +X reads 90 and one along +Z reads 0. Wrapping
    /// keeps the result within half a turn either way, which lets callers take its absolute value
    /// as the size of a turn from the identity rotation.
    /// </summary>
    private static float Heading(Ship ship) => Rotations.Wrap180(MathF.Atan2(ship.Transform.Forward.X, ship.Transform.Forward.Z) * Rotations.Rad2Deg);

    /// <summary>
    /// The third command is 0.09 long and the second about 0.07, and neither turns the ship, while
    /// a length of 1 does. The second lies 45 degrees off the bow, so its missing turn comes from
    /// its length and not from being on course already.
    /// </summary>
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

        // A frame may run no physics step at all, and then the command has had no effect yet.
        // Stepping until one has run keeps the two checks below from passing or failing on an idle
        // frame.
        int steps = 0;
        while (steps == 0) steps = level.StepCountingPhysics();

        Assert.Equal(thrusts, ship.Velocity.LengthSquared() > 0f);
        Assert.Equal(turns, MathF.Abs(Heading(ship)) > 1e-3f);
    }

    /// <summary>
    /// With an acceleration of 4 each step adds 0.4, so 16 steps give 6.4 and the 17th would give
    /// 6.8, which the cap cuts to 6.5.
    /// </summary>
    [Fact]
    public void Without_drag_a_steady_forward_command_climbs_a_tenth_of_the_acceleration_per_step_up_to_the_cap()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        // A drag ratio of 1 multiplies the speed by one, so nothing is lost between steps and the
        // climb stays exactly linear.
        ship.Params = ShipLevel.Kind("Gunboat White", dragRatio: 1f, maxSpeed: 6.5f, maxAcceleration: 4f);
        ship.Transform.Rotation = Quaternion.Identity;
        ship.SetNavigationDirection(Vector3.UnitZ);

        int total = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            // The expected speed follows from the physics steps run so far, not from the frame
            // number, so a frame with no step or with several still compares correctly.
            total += level.StepCountingPhysics();
            Assert.Equal(MathF.Min(total * 0.4f, 6.5f), ship.Velocity.Length(), 3);
        }
        // Fewer than 17 steps would never reach the cap, and the loop above would then have
        // checked only the climb.
        Assert.True(total >= 17);
    }

    [Fact]
    public void Released_controls_let_the_ship_coast_losing_its_drag_share_every_step()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.Transform.Rotation = Quaternion.Identity;
        // The speed is set directly so that the coast starts from a known value without an
        // acceleration phase first. After ten physics steps, for example, 4 * 0.98^10 leaves about
        // 3.27.
        ship.Velocity = new Vector3(0f, 0f, 4f);
        ship.SetNavigationDirection(Vector3.Zero);

        int total = 0;
        for (int frame = 0; frame < 10; frame++) total += level.StepCountingPhysics();

        // The 0.98 is written out here, so this case depends on the drag ratio of the gunboat's
        // own parameters and must change along with it.
        Assert.Equal(4f * MathF.Pow(0.98f, total), ship.Velocity.Length(), 3);
        Assert.Equal(0f, Heading(ship), 3);
    }

    /// <summary>
    /// The rows with a max of 4 fit 1 - (speed + min) / max, held at zero from below: 1 - 1/4 is
    /// 0.75, 1 - 2/4 is 0.5, and a speed of 5 would go negative. A max of 0 must give 0 rather than
    /// a division by zero.
    /// </summary>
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

        // 600 frames of 0.02 seconds are 12 seconds, time enough to finish the quarter turn, reach
        // the cap and cover the distance checked below.
        level.Host.Step(600);

        Assert.Equal(90f, Heading(ship), 1);
        Assert.True(ship.Transform.Position.X > 40f);
        // Compared without tolerance: turning and thrusting must not lift the ship off the water
        // plane at all.
        Assert.Equal(0f, ship.Transform.Position.Y);
        // Capped, then one step of drag.
        Assert.Equal(ship.Params.MaxSpeed * ship.Params.DragRatio, ship.Velocity.Length(), 3);
        // Speed alone would not show a sideways drift, so the direction of travel is checked
        // against the course as well.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(ship.Velocity), Vector3.UnitX), 3);
    }

    [Fact]
    public void The_sailmaker_bonus_raises_the_players_speed_cap()
    {
        var level = new ShipLevel();
        // The bonus is set before the first step, so the whole run of 200 frames, 4 seconds, is
        // sailed under the raised cap.
        level.Game.BuildingBonusesCount[(int)BuildingBonus.Sailmaker] = 4;
        var ship = level.Player;
        // Out to open sea, away from the islands' shores.
        ship.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        ship.SetNavigationDirection(-Vector3.UnitZ);

        level.Host.Step(200);

        float s = level.Game.GetSailmakerBonus;
        // With a bonus factor of 1 the next check would hold even if the bonus were ignored.
        Assert.True(s > 1f);
        Assert.Equal(s * ship.Params.MaxSpeed * ship.Params.DragRatio, ship.Velocity.Length(), 3);
    }

    /// <summary>
    /// Each hull loses the other ship's crash damage and stops at zero: 90 - 20 leaves 70, while 15
    /// - 20 leaves 0 and sinks the enemy. The player's smoke goes by its share of 500, so 115 is
    /// under a quarter and 375 is exactly three quarters. A hull at zero is expected to show no
    /// smoke.
    /// </summary>
    [Theory]
    // The enemy kind with its crash damage, both hulls before and after, the smoke each then shows (of the
    // gunboat's 500 and the enemy's own), and who sinks. The gunboat's crash damage is 20.
    [InlineData("Pirate Brig", 25, 90, 500, 70, 475, null, null, false, false)]
    [InlineData("Pirate Brig", 25, 15, 500, 0, 475, null, null, true, false)]
    [InlineData("Raider Sloop", 15, 30, 130, 10, 115, "Smoke Big", "Smoke Big", false, false)]
    [InlineData("Raider Sloop", 15, 40, 390, 20, 375, "Smoke Medium", "Smoke Small", false, false)]
    [InlineData("Corsair Frigate", 35, 180, 30, 160, 0, null, null, false, true)]
    public void Ramming_an_enemy_changes_both_hulls_the_one_way_every_hull_changes(string kind, int enemyCrash,
        int enemyBefore, int playerBefore, int enemyAfter, int playerAfter, string? enemySmoke, string? playerSmoke,
        bool enemySinks, bool playerSinks)
    {
        var level = new ShipLevel();
        var player = level.Player;
        var start = player.Transform.Position;
        // In front of the player's bow, heading back at it.
        float playerHeading = Heading(player);
        var ahead = MathExt.RotateHeading(Vector3.UnitZ, playerHeading);
        var enemy = level.Enemy(kind, start + ahead * 25f, playerHeading + 180f);
        Assert.Equal((20, enemyCrash), (player.Params.CrashDamage, enemy.Params.CrashDamage));
        // ChangeHullValue takes a difference, so the wanted hull minus the present one lands
        // exactly on the row's starting value.
        enemy.ChangeHullValue(enemyBefore - enemy.Health);
        player.ChangeHullValue(playerBefore - player.Health);
        var achievements = level.Host.Find<AchievementsManager>();
        // Must come after the hulls are set up, because damage to the player's ship blocks this
        // achievement. Unblocking it here makes the later check answer for the crash alone.
        achievements.Unblock(AchievementType.LuckyMan);
        bool LuckyManBlocked() => achievements.Achievements.First(a => a.AchievementType == AchievementType.LuckyMan).Blocked;
        var bar = level.Host.Find<UIManager>().ShipHealthPanel!.ShipHealthBarImage!;
        enemy.SetNavigationDirection(-ahead);

        float flashBefore = bar.TargetBalance;
        int frames = 0;
        // Runs until the player's hull changes, for at most 600 frames. The bar's value is taken
        // before each step, so on leaving the loop it is the one from just before the crash.
        while (player.Health == playerBefore && frames++ < 600)
        {
            flashBefore = bar.TargetBalance;
            level.Host.Step();
        }

        Assert.Equal((enemyAfter, playerAfter), (enemy.Health, player.Health));
        Assert.Equal((enemySmoke, playerSmoke), (enemy.ActiveSmoke?.GameObject.Name, player.ActiveSmoke?.GameObject.Name));
        // The player's hull bar flashes for the damage; an enemy's hull never signals it.
        Assert.Equal((-1, 0), (player.LastHealthPanelSignal, enemy.LastHealthPanelSignal));
        Assert.True(bar.TargetBalance - flashBefore < -0.9f, $"the hull bar's flash went from {flashBefore} to {bar.TargetBalance}");
        Assert.True(LuckyManBlocked());
        // The sinking flags and the game over are read one frame after the hulls changed. That
        // frame also gives the touching ships a chance to hurt each other again, which the last
        // check rules out.
        level.Host.Step();
        Assert.Equal((enemySinks, playerSinks), (enemy.Dying, player.Dying));
        Assert.Equal(playerSinks, level.Host.Find<FlowManager>().IsGameOver);
        // One crash, counted once.
        Assert.Equal((enemyAfter, playerAfter), (enemy.Health, player.Health));
    }

    /// <summary>
    /// The same sphere is a contact only when it is on the obstacle layer and carries no entity:
    /// the cannonball is on that layer yet is ignored, and the plain object on layer 0 is ignored
    /// too.
    /// </summary>
    [Theory]
    [InlineData("CannonBall", Ship.ObstacleLayer, false)]
    [InlineData(null, Ship.ObstacleLayer, true)]
    [InlineData(null, 0, false)]
    public void Only_solid_obstacles_start_the_contact_slide(string? entityKey, int layer, bool contact)
    {
        var level = new ShipLevel();
        var ship = level.Player;
        var thing = new GameObject(level.Host.World, "Thing") { Layer = layer };
        // A radius of 2 at a distance of 2 reaches the ship's own position, so the two overlap
        // from the start without any sailing.
        thing.Transform.Position = ship.Transform.Position + new Vector3(2f, 0f, 0f);
        thing.AddComponent<SphereCollider>().Radius = 2f;
        if (entityKey is not null)
        {
            thing.AddComponent<ReservedEntity>().Key = entityKey;
            var body = thing.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the body stays where it was placed and cannot fall
            // out of reach before the contact is checked.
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

        // 101 frames of 0.02 seconds are 2.02 seconds, just past the limit. The rock is not
        // removed, so the contact has to end by itself.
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
        // Both radii are stored squared: 10000 stands for 100 units and 40000 for 200. Each edge
        // belongs to the outer zone, so 100 already warns, and 200 sinks the ship and no longer
        // warns.
        level.Game.Params = new SpecialParams { PlayAreaRadius = 10000f, GameOverRadius = 40000f };
        var ship = level.Player;
        ship.Transform.SetPositionAndRotation(new Vector3(distance, 0f, 0f), Quaternion.Identity);
        var panel = level.Host.Find<UIManager>().BeyondBorderTimerPanel!;

        // The first frame empties the hull beyond the outer edge; the sinking, the game over and
        // the panel are checked after the second.
        level.Host.Step();
        Assert.Equal(sinks ? 0 : ship.HealthMaxFinal, ship.Health);
        level.Host.Step();

        Assert.Equal(warning, panel.ActiveSelf);
        Assert.Equal(sinks, ship.Dying);
        Assert.Equal(sinks, level.Host.Find<FlowManager>().IsGameOver);
    }

    [Theory]
    // Each level stores its radii squared; the ship sits on the x axis at the root of the stored value, or
    // at the float just inside it.
    [InlineData(1, false, true, false, false)]
    [InlineData(1, false, false, true, false)]
    [InlineData(1, true, true, true, false)]
    [InlineData(1, true, false, false, true)]
    [InlineData(2, false, true, false, false)]
    [InlineData(2, false, false, true, false)]
    [InlineData(2, true, true, true, false)]
    [InlineData(2, true, false, false, true)]
    [InlineData(3, false, true, false, false)]
    [InlineData(3, false, false, true, false)]
    [InlineData(3, true, true, true, false)]
    [InlineData(3, true, false, false, true)]
    public void The_play_area_edges_of_every_level_hold_at_exactly_their_stored_squared_radii(
        int levelId, bool gameOverEdge, bool justInside, bool warning, bool sinks)
    {
        var host = new HeadlessHost(seed: 7, frameDelta: 0.02f);
        RealLevel.LoadCalm(host, levelId);
        host.Step(2);
        var special = host.Find<GameManager>().Params;
        var ship = host.Find<GameManager>().PlayerController!.ShipController!.Ship!;
        float squared = gameOverEdge ? special.GameOverRadius : special.PlayAreaRadius;
        float radius = MathF.Sqrt(squared);
        // The rows place the ship on the edge itself, which works only if the root squares back to
        // the stored value without rounding. A new radius without an exact root fails here instead
        // of giving a misleading result below.
        Assert.Equal(squared, radius * radius);
        // Out past the western shores, where no land pushes the hull off its place.
        var place = new Vector3(-(justInside ? MathF.BitDecrement(radius) : radius), 0f, 0f);
        ship.Transform.SetPositionAndRotation(place, Quaternion.Identity);
        var panel = host.Find<UIManager>().BeyondBorderTimerPanel!;

        host.Step();

        // Any push from land or leftover motion would move the ship across an edge that is a
        // single float wide, so its place must be unchanged before the outcome means anything.
        Assert.Equal(place, ship.Transform.Position);
        Assert.Equal(sinks ? 0 : ship.HealthMaxFinal, ship.Health);
        host.Step();
        Assert.Equal(warning, panel.ActiveSelf);
        Assert.Equal(sinks, ship.Dying);
        Assert.Equal(sinks, host.Find<FlowManager>().IsGameOver);
        Assert.Empty(host.Errors);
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
        // The ship starts at full speed along its bow with a course 60 degrees to starboard, so
        // the turn leaves the velocity behind on the port side.
        ship.Velocity = new Vector3(0f, 0f, ship.Params.MaxSpeed);
        ship.SetNavigationDirection(MathExt.RotateHeading(Vector3.UnitZ, 60f));

        level.Host.Step(3);

        var masts = ShipModels.Numbered(ship.Transform.Find("Normal")!.GameObject, ShipModels.MastBonePrefix);
        Assert.NotEmpty(masts);
        float lean = Rotations.Angle(ship.Transform.Rotation, masts[0].Rotation);
        // The lower bound proves that the mast moved at all, and the small surplus over 12 degrees
        // allows for float error.
        Assert.InRange(lean, 0.1f, 12f + 0.01f);
        // The mast's bow swings toward the course (starboard).
        Assert.True(Vector3.Dot(masts[0].Forward, ship.Transform.Right) > 0f);
        // The hull rolls about its bow by the velocity's side of it: here the bow has swung past the velocity.
        var hull = ship.Transform.Find("Normal/" + ShipModels.HullBoneName)!;
        // Positive when the hull's up axis tips to starboard, and zero when the hull is upright.
        float roll = Vector3.Dot(hull.Up, ship.Transform.Right);
        float velocitySide = Ship.StarboardAngle(ship.Transform.Forward, ship.Velocity);
        Assert.True(velocitySide < 0f);
        Assert.True(MathF.Abs(roll) > 1e-4f);
        // Only the signs are compared. The expected one comes from turning the up axis by the same
        // angle with the engine's own rotation, so the test does not assume which way a positive
        // roll leans.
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

        // The hull bone is read rather than the ship's transform, since the pitch is part of the
        // animated model.
        var hull = ship.Transform.Find("Normal/" + ShipModels.HullBoneName)!;
        Assert.True(hull.Forward.Y > 1e-4f);
    }
}
