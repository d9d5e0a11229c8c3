/*
 * Checks what a cannonball does when it meets a ship, a building, an island or the sea, where a
 * broadside comes down, and which hits shake the camera. CombatLevel supplies the running level,
 * and its Ball method sets a motionless ball at a chosen point, so contact tests need no aiming
 * and only a few steps. The broadside tests fire from a real ship and let the ball fly its course.
 * Results are read from the target's health, from whether the ball is still active, and from the
 * effects left in the world.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>Level_1 at 30 frames a second with the player's gunboat in play and room for enemies.</summary>
internal sealed class CombatLevel : SeaLevel
{
    public CombatLevel() : base(seed: 3, frameDelta: 1f / 30f)
    {
    }

    /// <summary>A ball resting at <paramref name="position"/> (no speed), on the given side.</summary>
    public CannonBall Ball(Vector3 position, bool friendly, bool player, int damage = 7)
    {
        // Activate takes a transform rather than a point, so a throwaway object carries the
        // position. Its rotation stays at the default, which makes no difference at zero speed.
        var spawn = new GameObject(Host.World, "Spawn");
        spawn.Transform.Position = position;
        var ball = (CannonBall)Pool.GetEntity(PoolKeys.CannonBall)!;
        ball.Activate(spawn.Transform, 0f, damage, friendly, player, Vector3.Zero);
        return ball;
    }

    /// <summary>
    /// Balls that have left play are inactive, so a count of zero tells a test that the whole
    /// volley has hit something or gone under.
    /// </summary>
    public int BallsInFlight => Host.FindAll<CannonBall>().Count(b => b.GameObject.ActiveSelf);
}

public class CannonBallTests
{
    [Theory]
    // The player's ball passes its own ship; an enemy ball passes other enemies.
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    // Across sides it hits and is gone.
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void A_ball_hurts_only_ships_of_the_other_side(bool ballFriendly, bool targetIsPlayer, bool hits)
    {
        var level = new CombatLevel();
        // The 40 units keep the enemy clear of the player's hull, so the ball set over it meets
        // the intended target alone.
        var target = targetIsPlayer ? level.Player : level.Enemy(level.Player.Transform.Position + new Vector3(40f, 0f, 0f));
        level.Host.Step();
        int before = target.Health;

        // Both flags get the same value, so these rows cover the player's own balls and enemy
        // balls, but not a friendly ball fired by something other than the player.
        var ball = level.Ball(target.Transform.Position + new Vector3(0f, 0.5f, 0f), ballFriendly, player: ballFriendly, damage: 7);
        level.Host.Step(3);

        Assert.Equal(hits ? before - 7 : before, target.Health);
        // A ball that hits leaves play; one that passes must still be active after three frames, a
        // tenth of a second.
        Assert.Equal(!hits, ball.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, 10)]
    // Four stonemasons at 0.1 leave 1 − 0.1 × √4 = 0.8 of the 7 points: 5.6, truncated.
    [InlineData(false, true, 5)]
    public void Only_enemy_balls_hit_buildings_and_stonemasons_soften_the_blow(bool ballFriendly, bool hits, int healthLeft)
    {
        var level = new CombatLevel();
        // This replaces the whole tuning, not just one value: everything except StonemasonBonus
        // falls back to the defaults of SpecialParams.
        level.Game.Params = new SpecialParams { StonemasonBonus = 0.1f };
        level.Game.BuildingBonusesCount[(int)BuildingBonus.Stonemason] = 4;
        var go = new GameObject(level.Host.World, "Wall");
        go.Transform.Position = level.Player.Transform.Position + new Vector3(0f, 0f, -40f);
        go.AddComponent<SphereCollider>().Radius = 2f;
        var wall = go.AddComponent<PirateEffigeBuilding>();
        // Set before the first step, so the wall has its 10 points of health by the time the ball
        // arrives.
        wall.Params = new BuildingParams { Name = "Wall", Health = 10 };
        level.Host.Step();

        var ball = level.Ball(go.Transform.Position, ballFriendly, player: false, damage: 7);
        level.Host.Step(2);

        Assert.Equal(!hits, ball.GameObject.ActiveSelf);
        // For the enemy ball, 7 × 0.8 = 5.6 is cut to 5, and 10 − 5 leaves 5. Rounding to 6 would
        // leave 4 and fail.
        Assert.Equal(hits ? healthLeft : 10, wall.Health);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_enemy_ball_strikes_the_real_base_as_a_building_and_a_players_ball_passes_it(bool ballFriendly, bool strikes)
    {
        var level = new CombatLevel();
        var home = level.Game.Buildings.First(b => b.EntityType == BuildingKinds.Base);
        var fx = level.Host.Find<FxManager>();
        level.Host.Step();

        var ball = level.Ball(home.Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 0f), ballFriendly, player: ballFriendly);
        level.Host.Step(2);

        // Effects are recognised by the name of the one they were made from; matching the start of
        // the name tolerates a suffix, and IsAlive leaves out effects already destroyed.
        var dust = level.Host.FindAll<OneTimeFx>().Count(e => e.IsAlive && e.Name.StartsWith(fx.CannonBallHitBuildingExplosion!.Name, StringComparison.Ordinal));
        Assert.Equal(strikes ? 1 : 0, dust);
        Assert.Equal(!strikes, ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void Anything_that_is_neither_ship_nor_building_counts_as_an_island_hit()
    {
        var level = new CombatLevel();
        var island = level.Host.Find<Island>();
        // A ball of the player's own side is used on purpose: it would pass the player's ship and
        // buildings, yet an island stops it.
        var ball = level.Ball(island.Transform.Position + new Vector3(0f, 0.5f, 0f), friendly: true, player: true);
        level.Host.Step(2);

        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Contains(level.Host.FindAll<OneTimeFx>(), fx => fx.GameObject.Name == FxManager.Instance.CannonBallHitIsland!.Name);
    }

    [Fact]
    public void A_ball_in_the_sea_splashes_once_at_the_water_height_and_leaves_only_at_the_revoke_height()
    {
        var level = new CombatLevel();
        // Three units up and 60 away from the ship, so the motionless ball simply falls into open
        // water.
        var sea = level.Player.Transform.Position + new Vector3(0f, 3f, -60f);
        var ball = level.Ball(sea, friendly: true, player: true);
        var p = level.Game.Params;

        string splash = FxManager.Instance.CannonBallHitWater!.Name;
        // The limit of 300 frames is ten seconds at this frame rate. A ball that never leaves play
        // ends the loop and then fails the ActiveSelf check below.
        int splashes = 0, frames = 0, splashEffects = 0;
        bool wasUnder = false;
        while (ball.GameObject.ActiveSelf && frames++ < 300)
        {
            level.Host.Step();
            // Counts changes from dry to under water, not frames spent under it, so a ball that
            // sinks for many frames still counts once.
            if (ball.UnderWater && !wasUnder) splashes++;
            wasUnder = ball.UnderWater;
            // Keeps the highest number seen at one moment, because a splash may be gone again
            // before the loop ends.
            splashEffects = Math.Max(splashEffects, level.Host.FindAll<OneTimeFx>().Count(fx => fx.GameObject.Name == splash));
            // Position is checked only while the ball is in play, since the frame that takes it
            // below the revoke height should also remove it.
            if (ball.GameObject.ActiveSelf)
                Assert.True(ball.Transform.Position.Y >= p.CannonballRevokeHeight, "still in play below the revoke height");
            if (ball.GameObject.ActiveSelf && ball.Transform.Position.Y < p.CannonballHitWaterHeight) Assert.True(ball.UnderWater);
        }

        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Equal(1, splashes);
        Assert.Equal(1, splashEffects);
        // The flag has to be cleared on leaving play, or the pooled ball would start its next
        // flight already marked as under water.
        Assert.False(ball.UnderWater);
    }

    [Theory]
    [InlineData(ShotDirection.Left)]
    [InlineData(ShotDirection.Right)]
    public void A_broadside_of_the_starting_ship_lands_at_its_cannon_range_inside_the_aids_landing_ring(ShotDirection side)
    {
        // Loads the level directly instead of through CombatLevel, so the ship under test is the
        // one the level itself puts in play.
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step();
        // The ship the level starts with, as the player gets it after the first frame.
        var player = host.Find<GameManager>().PlayerController!;
        var ship = player.ShipController!.Ship!;
        Assert.Equal("Gunboat White", ship.EntityType);
        Assert.True(ship.GameObject.ActiveSelf);
        var aid = side == ShotDirection.Left ? player.LeftAid! : player.RightAid!;
        var anchor = (side == ShotDirection.Left ? ship.LeftCannonAnchors : ship.RightCannonAnchors)[0];
        // Read before firing, so any later movement of the ship does not move the point the range
        // is measured from.
        var start = anchor.Position;

        player.Shoot(side);
        var ball = host.FindAll<CannonBall>().First(b => b.GameObject.ActiveSelf);
        // Two heights are watched: the range formula holds for a fall back to launch height, while
        // the aid's ring lies in its own plane.
        float startY = ball.Transform.Position.Y;
        float aidY = aid.Transform.Position.Y;
        var last = ball.Transform.Position;
        Vector3? landing = null, throughAid = null;
        for (int i = 0; i < 400 && landing is null; i++)
        {
            host.Step();
            Assert.True(ball.GameObject.ActiveSelf, "the ball left play before it came down to its start height");
            var now = ball.Transform.Position;
            // A crossing needs the last position at or above the height and the new one below it,
            // so the climb never matches. The first frame is left out because there the last
            // position is the launch point itself.
            if (i > 0 && now.Y < startY && last.Y >= startY) landing = Crossing(last, now, startY);
            if (i > 0 && now.Y < aidY && last.Y >= aidY) throughAid = Crossing(last, now, aidY);
            last = now;
        }
        // If the aid's plane lies lower than the launch height, the ball reaches it after the
        // first loop has ended, so it gets up to ten more frames.
        for (int i = 0; i < 10 && throughAid is null; i++)
        {
            host.Step();
            var now = ball.Transform.Position;
            if (now.Y < aidY && last.Y >= aidY) throughAid = Crossing(last, now, aidY);
            last = now;
        }

        var kind = ship.Params;
        float range = PhysicsMath.DistanceBasedOnVelocityAndAngle(kind.CannonMaxAngleDegree, kind.CannonHorizontalVelocity);
        // Stepped gravity lands about one physics step of horizontal travel short; the chord between frames adds little.
        float tolerance = kind.CannonHorizontalVelocity * host.World.Time.FixedDeltaTime * 1.5f;
        Assert.NotNull(landing);
        Assert.InRange(PhysicsMath.PlanarDistance(start, landing.Value), range - tolerance, range + tolerance);
        // Where the ball comes down through the aid's plane is inside its landing ring.
        Assert.NotNull(throughAid);
        Assert.InRange(PhysicsMath.PlanarDistance(throughAid.Value, aid.LandingPoint), 0f, aid.LandingRadius * AimAidModels.RingInner);

        // Straight-line estimate between two frames. From Y 1.2 to Y 0.8 with height 1.1 the
        // fraction is 0.1 / 0.4 = 0.25, a quarter of the way. Callers pass points on either side
        // of the height, so the divisor is above zero.
        static Vector3 Crossing(Vector3 above, Vector3 below, float height) =>
            Vector3.Lerp(above, below, (above.Y - height) / (above.Y - below.Y));
    }

    [Fact]
    public void An_enemy_in_range_of_the_broadside_is_hit_for_the_cannon_damage()
    {
        var level = new CombatLevel();
        level.Host.Step();
        var kind = level.Player.Params;
        // The enemy is placed at exactly the distance the cannons reach at their maximum angle, so
        // the volley comes down on it without any aiming.
        float range = PhysicsMath.DistanceBasedOnVelocityAndAngle(kind.CannonMaxAngleDegree, kind.CannonHorizontalVelocity);
        var left = -level.Player.Transform.Right;
        float heading = level.Player.Transform.EulerAngles.Y;
        // Lying along the player's course, its length spans the line of fire of every left cannon.
        var enemy = level.Enemy(level.Player.Transform.Position + left * range, heading);
        level.Host.Step();
        int before = enemy.Health;
        int balls = level.Player.LeftCannonAnchors.Length;

        level.PlayerShip.Shoot(ShotDirection.Left);
        level.Host.StepUntil(() => level.BallsInFlight == 0, 400, "the broadside to come down");

        // Expects each ball of the volley to hit: a single miss leaves the health too high by one
        // CannonDamage.
        Assert.Equal(before - balls * kind.CannonDamage, enemy.Health);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.25f)]
    public void Only_the_players_own_hits_on_an_enemy_shake_the_camera(bool byTower, float shake)
    {
        var level = new CombatLevel();
        var enemy = level.Enemy(level.Player.Transform.Position + new Vector3(40f, 0f, 0f));
        var camera = CameraManager.Instance;
        float before = camera.ScreenShakeLevel;

        // The tower case is simply byPlayer set to false. One point of damage is enough, because
        // the shake expected here does not come from sinking the ship.
        enemy.ShipController!.TakeDamage(1, byPlayer: !byTower);

        Assert.Equal(before + shake, camera.ScreenShakeLevel, 4);
    }
}
