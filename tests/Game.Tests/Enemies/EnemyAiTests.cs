/*
 * Checks how one enemy ship's controller picks targets, aims, fires and steers. AiRange builds the
 * level, empties the target list and launches the enemy; a test then adds its targets in a chosen
 * order, steps the host and reads the results from Brain and Enemy. Target order matters, and a
 * base has to be listed before a target is picked at all, which is why most cases begin with
 * FarBase. The pure formulas for tolerance, closing share and circling side are also called
 * directly with numbers.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>
/// One sailing enemy on Level_1 in open water south of the islands, bow to the north, with the level's
/// own targets taken away so each case lists exactly the targets it means.
/// </summary>
internal sealed class AiRange
{
    public static readonly Vector3 At = new(0f, 0f, -120f);

    /// <summary>
    /// Built by the field initialiser, which runs before the constructor body, so the manager that
    /// the constructor reads through EnemyManager.Instance belongs to this level.
    /// </summary>
    public readonly CombatLevel Level = new();
    public readonly Ship Enemy;
    public readonly EnemyShipController Brain;

    public AiRange(string kind = "Raider Sloop")
    {
        // Emptied before the enemy is launched and before any step, so no pass can pick one of the
        // level's own targets. The manager's Attractors list is left alone, and rocks and islands
        // still push.
        Enemies.Targets.Clear();
        Enemy = Level.Enemy(At, 0f, kind, sailing: true);
        Brain = Enemy.EnemyShipController!;
    }

    public EnemyManager Enemies => EnemyManager.Instance;

    public HeadlessHost Host => Level.Host;

    /// <summary>A point at a bearing from the bow (negative to port) and a distance from the enemy.</summary>
    public static Vector3 Bearing(float degrees, float distance) => At + MathExt.RotateHeading(Vector3.UnitZ, degrees) * distance;

    /// <summary>A new target attractor of the type at the position, appended to the target list.</summary>
    public Attractor Target(AttractorType type, Vector3 position)
    {
        var go = new GameObject(Host.World, type + " Target");
        go.Transform.Position = position;
        var a = go.AddComponent<Attractor>();
        a.AttractorType = type;
        Enemies.Targets.Add(a);
        return a;
    }

    /// <summary>A base far out of sight: the fallback that lets the next visible candidate be picked.</summary>
    public Attractor FarBase() => Target(AttractorType.Base, At + new Vector3(0f, 0f, 400f));

    /// <summary>
    /// A side that has not fired stands at 1, so a value under one half is read as a shot just
    /// gone. A charge reset by hand looks the same, and a test that does so has to count balls
    /// instead.
    /// </summary>
    public bool FiredLeft => Enemy.LeftCannonChargeValue < 0.5f;

    public bool FiredRight => Enemy.RightCannonChargeValue < 0.5f;
}

public class EnemyAiTests
{
    /// <summary>
    /// A word outside the three listed becomes an Obstacle without an error, so a misspelt layout
    /// would change the case silently.
    /// </summary>
    private static AttractorType TypeOf(string name) => name switch
    {
        "base" => AttractorType.Base,
        "player" => AttractorType.Player,
        "tower" => AttractorType.DefenseBuilding,
        _ => AttractorType.Obstacle,
    };

    [Theory]
    // name:distance@bearing, in list order. The base comes first and is out of sight: a visible
    // candidate after it takes over, and the nearer one wins.
    [InlineData("base:400@0,player:30@-50,tower:20@50", "tower")]
    [InlineData("base:400@0,player:20@-50,tower:30@50", "player")]
    // Mirrored bearings give exactly equal distances: the current target stays, whichever kind.
    [InlineData("base:400@0,player:25@-50,tower:25@50", "player")]
    [InlineData("base:400@0,tower:25@50,player:25@-50", "tower")]
    // An out-of-sight base later in the list takes the target back on every pass.
    [InlineData("player:20@-50,base:400@0", "base")]
    // A base in sight is a candidate like any other: the nearer wins.
    [InlineData("player:30@-50,base:20@50", "base")]
    [InlineData("base:30@50,player:20@-50", "player")]
    // Out of sight, a non-base candidate is never taken.
    [InlineData("base:400@0,tower:90@50", "base")]
    // No base at all: nothing is ever chosen.
    [InlineData("player:20@-50,tower:10@50", "none")]
    public void The_target_pass_follows_the_list_order_sight_and_distance(string layout, string expected)
    {
        var range = new AiRange();
        var placed = new Dictionary<string, Attractor>();
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var entry in layout.Split(','))
        {
            // For "tower:20@50" the name is "tower" and the rest splits into "20" and "50", so
            // at[0] is the distance and at[1] the bearing. A name used twice would leave both
            // targets in the list but keep the last one in placed.
            var name = entry[..entry.IndexOf(':')];
            var at = entry[(entry.IndexOf(':') + 1)..].Split('@');
            placed[name] = range.Target(TypeOf(name), AiRange.Bearing(float.Parse(at[1], culture), float.Parse(at[0], culture)));
        }

        // Several passes, so the expected choice has to hold from frame to frame and not just come
        // up once.
        range.Host.Step(3);

        if (expected == "none")
        {
            Assert.Null(range.Brain.Target);
            Assert.False(range.Brain.IsTarget);
        }
        else
        {
            Assert.Same(placed[expected], range.Brain.Target);
            Assert.True(range.Brain.IsTarget);
        }
    }

    [Fact]
    public void A_lost_target_falls_back_to_the_base_and_from_there_to_a_later_visible_candidate()
    {
        var range = new AiRange();
        var tower = range.Target(AttractorType.DefenseBuilding, AiRange.Bearing(30f, 20f));
        range.FarBase();
        var player = range.Target(AttractorType.Player, AiRange.Bearing(-60f, 40f));
        // The tower is first in the list: it is only reached again once a target is held.
        range.Host.Step(2);
        // The list is tower, base, player. The first pass skips the tower, since no base has been
        // met yet, then takes the base and then the player. In the second the far base takes the
        // target back after the tower, and the player follows it again.
        Assert.Same(player, range.Brain.Target);
        // At the end of the list the tower comes after the base, and at 20 units it beats the
        // player at 40.
        range.Enemies.Targets.Remove(tower);
        range.Enemies.Targets.Add(tower);
        range.Host.Step();
        Assert.Same(tower, range.Brain.Target);

        // The tower stays in the list but its object is off, which is enough to lose it. The pass
        // has to drop to the base and go on to the player behind it.
        tower.GameObject.SetActive(false);
        range.Host.Step();

        Assert.Same(player, range.Brain.Target);
    }

    [Fact]
    public void A_lost_target_with_no_base_to_fall_back_on_leaves_the_ship_without_target()
    {
        var range = new AiRange();
        range.FarBase();
        var tower = range.Target(AttractorType.DefenseBuilding, AiRange.Bearing(-90f, 30f));
        range.Host.Step();
        Assert.Same(tower, range.Brain.Target);
        // Index 0 is the far base, added first. The tower is still held after this, but nothing is
        // left to fall back on.
        range.Enemies.Targets.RemoveAt(0);

        tower.GameObject.SetActive(false);
        range.Host.Step();

        Assert.Null(range.Brain.Target);
        Assert.False(range.Brain.IsTarget);
        // The old course has to be cleared with the target, or the ship would go on steering for
        // something it no longer has.
        Assert.Equal(Vector3.Zero, range.Brain.TargetVector);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_target_at_exactly_cannon_range_is_fired_at_and_one_beyond_is_not(float beyond, bool fires)
    {
        var range = new AiRange();
        range.FarBase();
        // Dead abeam to port, at a distance the sea-plane length reproduces exactly.
        float r = range.Enemy.CannonRange;
        range.Target(AttractorType.DefenseBuilding, new Vector3(AiRange.At.X - r - beyond, 0f, AiRange.At.Z));

        range.Host.Step();

        // Compared without a tolerance, because a rounding error in the distance would decide the
        // case at the edge of the range.
        Assert.Equal(r + beyond, range.Brain.DistanceToEnemy);
        // LeftShoot is true in both cases: it tells that the side bears on the target, while range
        // is a further condition for the shot.
        Assert.True(range.Brain.LeftShoot);
        Assert.Equal(fires, range.FiredLeft);
        Assert.False(range.FiredRight);
    }

    [Theory]
    [InlineData(AttractorType.Player, 5.71f)]
    [InlineData(AttractorType.DefenseBuilding, 2.45f)]
    [InlineData(AttractorType.Base, 2.45f)]
    public void The_aim_tolerance_at_35_units_is_3_5_units_across_for_the_player_and_1_5_for_the_rest(AttractorType type, float degrees)
    {
        // The tolerance is the angle that a fixed width fills at the given distance: atan(3.5 /
        // 35) = 5.71 degrees and atan(1.5 / 35) = 2.45 degrees. It narrows as the target gets
        // farther away.
        Assert.Equal(degrees, EnemyShipController.AimTolerance(35f, type), 2);
    }

    [Theory]
    // Aim errors either side of atan(3.5/30) = 6.65° and atan(1.5/30) = 2.86°, at 30 units.
    [InlineData(AttractorType.Player, 6.2f, true)]
    [InlineData(AttractorType.Player, 7.1f, false)]
    [InlineData(AttractorType.DefenseBuilding, 2.4f, true)]
    [InlineData(AttractorType.DefenseBuilding, 3.3f, false)]
    [InlineData(AttractorType.DefenseBuilding, -2.4f, true)]
    [InlineData(AttractorType.DefenseBuilding, -3.3f, false)]
    public void A_broadside_fires_only_while_the_aim_error_is_inside_the_tolerance(AttractorType type, float error, bool fires)
    {
        var range = new AiRange();
        range.FarBase();
        // An error of 2.4 puts the target at -92.4 degrees, a little abaft the port beam, and one
        // of -2.4 puts it at -87.6, a little ahead.
        range.Target(type, AiRange.Bearing(-90f - error, 30f));

        range.Host.Step();

        Assert.Equal(error, range.Brain.AngleBetweenPosition, 2);
        Assert.Equal(fires, range.FiredLeft);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Only_the_side_that_faces_the_target_fires(bool rightCharged, bool firesRight)
    {
        var range = new AiRange();
        range.FarBase();
        range.Target(AttractorType.DefenseBuilding, AiRange.Bearing(90f, 30f));
        // Empties the side that bears on the target, so neither side may fire: this one has no
        // charge and the full one faces away.
        if (!rightCharged) range.Enemy.ResetRightCannonChargeValue();
        int before = range.Level.BallsInFlight;

        range.Host.Step();

        Assert.False(range.Brain.LeftShoot);
        Assert.Equal(1f, range.Enemy.LeftCannonChargeValue);
        // A broadside adds one ball for each anchor on the firing side.
        Assert.Equal(firesRight ? before + range.Enemy.RightCannonAnchors.Length : before, range.Level.BallsInFlight);
    }

    [Theory]
    // Inside 95 % of range pure side motion, beyond 115 % straight at the target, halfway at 105 %.
    [InlineData(0.9f, 0f)]
    [InlineData(0.95f, 0f)]
    [InlineData(1.05f, 0.5f)]
    [InlineData(1.2f, 1f)]
    public void Near_cannon_range_the_target_component_turns_from_closing_in_to_sailing_across(float share, float closing)
    {
        var range = new AiRange();
        range.FarBase();
        var target = range.Target(AttractorType.DefenseBuilding, AiRange.Bearing(-60f, share * range.Enemy.CannonRange));

        range.Host.Step();

        var toTarget = MathExt.Normalise((target.Transform.Position - range.Enemy.Transform.Position) with { Y = 0f });
        var side = EnemyShipController.SideDirection(range.Enemy.Transform.Forward, range.Brain.LeftDirection);
        // A straight blend that is not normalised again. At 1.05 of the range the share is (1.05 -
        // 0.95) / 0.20 = 0.5, which gives the point midway between the two unit vectors, shorter
        // than 1.
        var expected = side + (toTarget - side) * closing;
        Assert.Equal(closing, EnemyShipController.ClosingShare(share * range.Enemy.CannonRange, range.Enemy.CannonRange), 4);
        Assert.Equal(expected.X, range.Brain.TargetVector.X, 4);
        Assert.Equal(expected.Z, range.Brain.TargetVector.Z, 4);
        Assert.Equal(0f, range.Brain.TargetVector.Y);
    }

    [Theory]
    [InlineData(false, 45f)]
    [InlineData(true, -45f)]
    public void The_circling_side_is_45_degrees_off_the_bow(bool left, float heading)
    {
        // A bow at 30 degrees shows that the side is taken relative to the ship: to port it is 30
        // - 45 = -15. The factor of 3 below shows that the length of the forward vector does not
        // matter.
        var forward = MathExt.RotateHeading(Vector3.UnitZ, 30f);
        var side = EnemyShipController.SideDirection(forward * 3f, left);
        var expected = MathExt.RotateHeading(Vector3.UnitZ, 30f + heading);
        Assert.Equal(expected.X, side.X, 5);
        Assert.Equal(expected.Z, side.Z, 5);
    }

    [Theory]
    // From saturated right (−1.1), 0.2 s of aim error to port is not enough; 7 frames at 30 a second are.
    [InlineData(-1.1f, 1f, 6, false, 0.9f, false)]
    [InlineData(-1.1f, 1f, 7, false, 1.1f, true)]
    [InlineData(1.1f, -1f, 6, true, -0.9f, true)]
    [InlineData(1.1f, -1f, 7, true, -1.1f, false)]
    // In the dead band the side keeps its value; zero error counts as starboard.
    [InlineData(0.5f, -1f, 1, true, 0.1666f, true)]
    [InlineData(0.5f, 0f, 1, false, 0.1666f, false)]
    public void The_circling_side_flips_only_after_a_lasting_aim_error(float start, float error, int frames, bool leftBefore, float accumulation, bool leftAfter)
    {
        float a = start;
        bool left = leftBefore;
        for (int i = 0; i < frames; i++)
        {
            // The new sum is made first and the side is read from it. A frame adds or takes 10/30,
            // so 6 frames lead from -1.1 to 0.9, where the side stays, and the seventh would reach
            // 1.23 but is capped at 1.1, where it flips. The old side is passed back in because
            // the dead band has to return it.
            a = EnemyShipController.Accumulate(a, error, 1f / 30f);
            left = EnemyShipController.CirclingSide(a, left);
        }
        Assert.Equal(accumulation, a, 3);
        Assert.Equal(leftAfter, left);
    }

    [Fact]
    public void After_game_over_no_ship_fires_and_every_navigation_direction_is_zero()
    {
        var range = new AiRange();
        range.FarBase();
        // Abeam and inside cannon range, a shot the ship would take if the game were still on.
        range.Target(AttractorType.Player, AiRange.Bearing(-90f, 30f));
        // A course that is not zero to begin with, so the zero at the end shows that it was
        // cleared.
        range.Enemy.SetNavigationDirection(Vector3.UnitZ);
        FlowManager.Instance.GameOver();

        range.Host.Step(3);

        Assert.False(range.FiredLeft);
        Assert.Equal(Vector3.Zero, range.Enemy.NavigationDirection);
    }

    [Fact]
    public void A_dying_ship_keeps_its_target_course_and_charges()
    {
        var range = new AiRange();
        var start = range.FarBase();
        range.Host.Step();
        // The hull value changes by the amount given, so minus the whole health brings it to zero.
        range.Enemy.ChangeHullValue(-range.Enemy.Health);
        range.Host.Step();
        Assert.True(range.Enemy.Dying);
        var course = new Vector3(0.6f, 0f, 0.8f);
        // Set by hand once the ship is dying, so that any later write by the controller would
        // show. The player placed next is in sight and would replace the far base if targets were
        // still being picked.
        range.Enemy.SetNavigationDirection(course);
        range.Target(AttractorType.Player, AiRange.Bearing(-90f, 30f));

        range.Host.Step(5);

        Assert.Same(start, range.Brain.Target);
        Assert.Equal(course, range.Enemy.NavigationDirection);
        Assert.False(range.FiredLeft);
    }

    [Fact]
    public void A_hull_taken_back_for_the_players_side_is_no_longer_sailed_by_its_old_controller()
    {
        var range = new AiRange();
        range.FarBase();
        range.Target(AttractorType.DefenseBuilding, AiRange.Bearing(-90f, 30f));
        // Taken over without sinking first, and before any step has run, so the controller had no
        // chance to fire before losing the hull.
        range.Enemy.Activate(AiRange.At, Quaternion.Identity, isEnemy: false);
        var course = new Vector3(0f, 0f, 1f);
        range.Enemy.SetNavigationDirection(course);

        range.Host.Step(3);

        Assert.False(range.FiredLeft);
        Assert.Equal(course, range.Enemy.NavigationDirection);
    }

    [Fact]
    public void Nothing_fires_while_time_stands_still_and_the_broadside_goes_once_it_runs()
    {
        var range = new AiRange();
        range.FarBase();
        range.Target(AttractorType.DefenseBuilding, AiRange.Bearing(-90f, 30f));
        // The host goes on stepping at scale 0, so the controller's own update has to hold its
        // fire. The target is in place from the start, and one running frame is then enough for
        // the broadside.
        range.Host.World.Time.TimeScale = 0f;

        range.Host.Step(3);
        Assert.False(range.FiredLeft);

        range.Host.World.Time.TimeScale = 1f;
        range.Host.Step();
        Assert.True(range.FiredLeft);
    }

    [Fact]
    public void A_ship_without_any_target_still_keeps_off_an_obstacle_and_fires_nothing()
    {
        var range = new AiRange();
        // Comes from the level's own attractors. Islands are left out so that the push comes from
        // a plain obstacle.
        var rock = range.Enemies.Attractors.First(a => a.AttractorType == AttractorType.Obstacle && a.GetComponent<Island>() is null);
        var rockAt = rock.Transform.Position;
        // Two units inside the repulsion range and due east of the rock, so the push has to be the
        // unit vector along X.
        range.Enemy.Transform.Position = rockAt + new Vector3(rock.RepulsionRange - 2f, 0f, 0f);

        range.Host.Step();

        Assert.False(range.Brain.IsTarget);
        Assert.Equal(Vector3.Zero, range.Brain.TargetVector);
        Assert.Equal(1f, range.Brain.RepulsionVector.X, 4);
        Assert.True(range.Enemy.NavigationDirection.X > 0f);
        Assert.Equal(1f, range.Enemy.LeftCannonChargeValue);
        Assert.Equal(1f, range.Enemy.RightCannonChargeValue);
    }

    [Fact]
    public void The_navigation_direction_is_the_smoothed_normalised_sum_of_target_braking_and_repulsion()
    {
        var range = new AiRange();
        range.FarBase();
        range.Target(AttractorType.DefenseBuilding, AiRange.Bearing(-60f, 90f));
        // Another enemy close on the starboard bow pushes this one off.
        range.Level.Enemy(AiRange.Bearing(40f, 7f), 0f);

        range.Host.Step();

        var brain = range.Brain;
        // The parts are summed as they are, and normalising comes later, so a strong push can
        // outweigh the pull of the target.
        Assert.Equal(brain.TargetVector + brain.BrakingVector + brain.RepulsionVector, brain.BlockingVector);
        // The push points from the neighbour toward this ship: to port and astern.
        var push = MathExt.RotateHeading(Vector3.UnitZ, 220f);
        Assert.Equal(push.X, brain.RepulsionVector.X, 4);
        Assert.Equal(push.Z, brain.RepulsionVector.Z, 4);
        // From a standing start the smoothing begins at rest.
        var rate = Vector3.Zero;
        // The sum is normalised first and smoothed afterwards, so the first frame gives a short
        // vector and not a unit one. The same function with the same inputs gives the same floats,
        // which lets the next check ask for exact equality.
        var expected = MathExt.SmoothDamp(Vector3.Zero, MathExt.Normalise(brain.BlockingVector), ref rate,
            EnemyShipController.NavigationSmoothTime, range.Host.FrameDelta);
        Assert.Equal(expected, range.Enemy.NavigationDirection);
        Assert.Equal(brain.NavigationVector, range.Enemy.NavigationDirection);
    }

    [Fact]
    public void A_sunk_enemy_gives_its_controller_back_clean_and_the_next_ship_gets_its_own_velocity_reported()
    {
        var range = new AiRange();
        range.FarBase();
        range.Target(AttractorType.DefenseBuilding, AiRange.Bearing(-60f, 40f));
        // Enough frames under way for the aim error to build up a sum, so that the zero after
        // sinking proves a reset.
        range.Host.Step(20);
        var brain = range.Brain;
        var attractor = brain.Attractor!;
        Assert.NotEqual(0f, brain.DirectionAccumulation);
        // The answer is dropped because the first call after a ship is attached gives zero; the
        // next one gives the velocity.
        attractor.GetVelocity();
        Assert.Equal(range.Enemy.Velocity, attractor.GetVelocity());

        range.Enemy.ChangeHullValue(-range.Enemy.Health);
        // Time for the sinking to run its course, after which the controller is handed back.
        range.Host.StepSeconds(2.5f);

        Assert.False(brain.GameObject.ActiveSelf);
        Assert.False(brain.Pooled);
        Assert.Null(brain.ShipController);
        Assert.Null(brain.Target);
        Assert.Equal(0f, brain.DirectionAccumulation);
        Assert.DoesNotContain(brain, range.Enemies.EnemyShipControllers);
        Assert.DoesNotContain(attractor, range.Enemies.Attractors);

        // A different kind of hull, yet it has to get the same controller from the pool, with the
        // attractor now following the new ship.
        var next = range.Level.Enemy(AiRange.Bearing(180f, 40f), 90f, "Pirate Brig", sailing: true);
        Assert.Same(brain, next.EnemyShipController);
        Assert.Same(next.Transform, attractor.AttractorTransform);
        next.Velocity = new Vector3(2f, 0f, 1f);
        // Zero on the first call again shows that the attractor has let go of the sunk ship and
        // does not report that one's velocity.
        Assert.Equal(Vector3.Zero, attractor.GetVelocity());
        Assert.Equal(new Vector3(2f, 0f, 1f), attractor.GetVelocity());
    }
}
