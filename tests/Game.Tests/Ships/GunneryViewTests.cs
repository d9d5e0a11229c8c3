using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>
/// The follow view is the gunnery view: where a broadside lands must be on screen for every hull the
/// player can sail, in every level, on the usual screen shapes, however the wheel has zoomed it.
/// </summary>
public class GunneryViewTests
{
    public static TheoryData<int, int, int> LevelsAndScreens
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            foreach (var level in RealLevel.Data.Levels)
                foreach (var (w, h) in new[] { (1280, 720), (1280, 800), (1024, 768) })
                    data.Add(level.LevelId, w, h);
            return data;
        }
    }

    private static HeadlessHost Level(int levelId, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f, screenWidth: width, screenHeight: height);
        RealLevel.LoadCalm(host, levelId);
        host.Step();
        return host;
    }

    // Every hull the level lets the player sail: the starting one and the refit menu's.
    private static List<string> Hulls(int levelId)
    {
        var level = RealLevel.Data.Levels.Single(l => l.LevelId == levelId);
        return level.ShipSketches.Prepend(level.Player.StartingShip).Distinct().ToList();
    }

    // Scripted wheel notches until the follow zoom rests at the wanted end of its range.
    private static void ZoomTo(HeadlessHost host, bool fullyOut)
    {
        host.Scroll(fullyOut ? -100f : 100f);
        host.Step();
        var camera = CameraManager.Instance;
        host.StepUntil(() => camera.FollowZoom == camera.FollowZoomTarget, 300, "the zoom to settle");
        // The approach is a tenth of the way per physics step: a few seconds bring the camera home.
        host.StepSeconds(4f);
    }

    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void Every_hulls_landing_ring_stays_on_screen_at_both_ends_of_the_zoom(int levelId, int width, int height)
    {
        var host = Level(levelId, width, height);
        var player = host.Find<GameManager>().PlayerController!;
        var camera = CameraManager.Instance;
        var lens = camera.Camera!;
        var limits = camera.FollowPlayerCameraForwardDistanceRange;
        Assert.True(limits.X < 0f && limits.Y > 0f, $"level {levelId} gives the follow view no zoom: {limits}");
        var pool = host.Find<ObjectPooler>();
        var failures = new List<string>();

        foreach (var hull in Hulls(levelId))
        {
            var ship = player.ShipController!.Ship!;
            if (ship.EntityType != hull) player.SetShip((Ship)pool.GetEntity(hull)!, ship.Transform);
            ship = player.ShipController!.Ship!;
            foreach (bool fullyOut in new[] { false, true })
            {
                ZoomTo(host, fullyOut);
                Assert.Equal(fullyOut ? limits.Y : limits.X, camera.FollowZoom);
                for (int heading = 0; heading < 360; heading += 15)
                {
                    ship.Transform.Rotation = Rotations.Euler(0f, heading, 0f);
                    foreach (var aid in new[] { player.LeftAid!, player.RightAid! })
                    {
                        // The ring's centre and its rim all round.
                        for (int k = -1; k < 8; k++)
                        {
                            var p = aid.LandingPoint;
                            if (k >= 0) p += new Vector3(MathF.Cos(k * MathF.PI / 4f), 0f, MathF.Sin(k * MathF.PI / 4f)) * aid.LandingRadius;
                            var s = lens.WorldToScreenPoint(p);
                            if (!(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height))
                                failures.Add($"{hull} zoom {camera.FollowZoom} heading {heading}: ({s.X:F0}, {s.Y:F0})");
                        }
                    }
                }
            }
        }
        Assert.Empty(failures);
    }

    public static TheoryData<string, float> HullsAndShares
    {
        get
        {
            var data = new TheoryData<string, float>();
            foreach (var hull in Hulls(1))
                // Point-blank, halfway, and on the landing ring.
                foreach (float share in new[] { 0.12f, 0.5f, 1f })
                    data.Add(hull, share);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(HullsAndShares))]
    public void A_broadside_strikes_the_smallest_enemy_anywhere_along_the_aid(string hull, float share)
    {
        var host = Level(1);
        var player = host.Find<GameManager>().PlayerController!;
        var pool = host.Find<ObjectPooler>();
        var current = player.ShipController!.Ship!;
        if (current.EntityType != hull) player.SetShip((Ship)pool.GetEntity(hull)!, current.Transform);
        var ship = player.ShipController!.Ship!;
        host.Step();
        var aid = player.LeftAid!;
        // From the aid's start (the gun ports' side) out along it, lying parallel to the player's hull.
        var start = aid.Transform.Position;
        var along = aid.LandingPoint - start;
        var spot = start + along * share;
        var enemy = (Ship)pool.GetEntity("Raider Sloop")!;
        enemy.Activate(spot with { Y = 0f }, ship.Transform.Rotation, isEnemy: true);
        enemy.EnemyShipController!.ShipController = null;
        // Kept afloat, so a big broadside's later balls still have the hull to strike.
        enemy.GodMode = true;
        host.StepUntil(() => ship.IsReadyToShootLeft, 300, "the left broadside to charge");
        int before = enemy.Health;
        // A long gun line outreaches the sloop's length: only the lanes that cross its hull can strike.
        float halfLength = enemy.GetComponent<BoxCollider>()!.Size.Z * 0.5f - CannonBall.Radius;
        int lanes = ship.LeftCannonAnchors.Count(a => MathF.Abs(Vector3.Dot(a.Position - enemy.Transform.Position, ship.Transform.Forward)) < halfLength);
        Assert.True(lanes >= 1, "no gun bears on the sloop");

        player.Shoot(ShotDirection.Left);
        var balls = host.FindAll<CannonBall>().Where(b => b.GameObject.ActiveSelf).ToList();
        var last = balls.Select(b => b.Transform.Position).ToArray();
        for (int frame = 0; frame < 300 && balls.Any(b => b.GameObject.ActiveSelf); frame++)
        {
            host.Step();
            for (int i = 0; i < balls.Count; i++)
                if (balls[i].GameObject.ActiveSelf) last[i] = balls[i].Transform.Position;
        }

        // Every ball in a lane across the hull struck it (it left play above the water, inside the hull's
        // bounds): none flew over, none fell short.
        Assert.Equal(ship.LeftCannonAnchors.Length, balls.Count);
        int struck = last.Count(p => p.Y > 0f && PhysicsMath.PlanarDistance(p, enemy.Transform.Position) < enemy.GetComponent<BoxCollider>()!.Size.Z);
        Assert.Equal(lanes, struck);
        Assert.Equal(Math.Max(0, before - lanes * ship.Params.CannonDamage), enemy.Health);
    }

    [Theory]
    [InlineData(ShotDirection.Left)]
    [InlineData(ShotDirection.Right)]
    public void Under_full_sail_the_broadside_comes_down_inside_the_ring_shown_when_it_was_fired(ShotDirection side)
    {
        var host = Level(1);
        var player = host.Find<GameManager>().PlayerController!;
        var ship = player.ShipController!.Ship!;
        // Full ahead along the heading the ship already has, until it makes its way.
        host.SetStick(Vector2.UnitY);
        host.StepSeconds(6f);
        Assert.True(ship.Velocity.Length() > ship.Params.MaxSpeed * 0.8f, $"the ship makes only {ship.Velocity.Length()}");
        var aid = side == ShotDirection.Left ? player.LeftAid! : player.RightAid!;
        host.StepUntil(() => side == ShotDirection.Left ? ship.IsReadyToShootLeft : ship.IsReadyToShootRight, 300, "the broadside to charge");
        var ring = aid.LandingPoint;
        float aidY = aid.Transform.Position.Y;
        // Abeam, where the track lies at rest: under way the balls come down well ahead of it.
        var abeam = aid.Transform.Parent!.TransformPoint(aid.Transform.LocalPosition + (side == ShotDirection.Left ? -1f : 1f) * Vector3.UnitX * aid.Transform.LocalScale.X);

        player.Shoot(side);
        var ball = host.FindAll<CannonBall>().First(b => b.GameObject.ActiveSelf);
        var last = ball.Transform.Position;
        Vector3? through = null;
        for (int frame = 0; frame < 120 && through is null && ball.GameObject.ActiveSelf; frame++)
        {
            host.Step();
            var now = ball.Transform.Position;
            if (now.Y < aidY && last.Y >= aidY && frame > 0) through = Vector3.Lerp(last, now, (last.Y - aidY) / (last.Y - now.Y));
            last = now;
        }

        Assert.NotNull(through);
        Assert.InRange(PhysicsMath.PlanarDistance(through.Value, ring), 0f, aid.LandingRadius * AimAidModels.RingInner);
        Assert.True(PhysicsMath.PlanarDistance(through.Value, abeam) > aid.LandingRadius, "the ball came down abeam: sailing made no difference");
    }

    public static TheoryData<int, bool> LevelsWithAndWithoutTutorial
    {
        get
        {
            var data = new TheoryData<int, bool>();
            foreach (var level in RealLevel.Data.Levels)
                foreach (bool tutorial in new[] { false, true })
                    data.Add(level.LevelId, tutorial);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LevelsWithAndWithoutTutorial))]
    public void The_first_frame_already_shows_the_follow_view_and_no_later_frame_strays_from_it(int levelId, bool tutorialDue)
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        // A new player meets the tutorial, which holds time at 0; a returning one sails at once.
        if (!tutorialDue)
            foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene(LevelManager.LevelScenePrefix + levelId);
        var level = RealLevel.Data.Levels.Single(l => l.LevelId == levelId);

        for (int frame = 0; frame < 45; frame++)
        {
            host.Step();
            var camera = CameraManager.Instance;
            var view = camera.Camera!.Transform;
            var ship = host.Find<GameManager>().PlayerController!.ShipController!.Ship!;
            var settled = camera.SettledPosition(ship.Transform.Position, view.Forward);
            Assert.Equal(CameraMode.FollowPlayer, camera.CameraMode);
            Assert.True(Vector3.Distance(view.Position, settled) < 0.5f,
                $"frame {frame + 1}: the camera is at {view.Position}, {Vector3.Distance(view.Position, settled):F2} from its follow place {settled}");
            Assert.Equal(level.Camera.FollowPlayerVerticalAngle, camera.VerticalAngle, 2);
            Assert.Equal(level.Camera.FieldOfView, camera.Camera.FieldOfView);
        }
    }

    [Theory]
    // wheel notches, one turn per frame (positive turns away from the player: zoom in)
    [InlineData(new[] { -1f })]
    [InlineData(new[] { -1f, -1f, 1f })]
    [InlineData(new[] { 1f })]
    [InlineData(new[] { -50f })]
    [InlineData(new[] { 50f })]
    [InlineData(new[] { -50f, 3f })]
    [InlineData(new[] { 50f, -2f })]
    [InlineData(new[] { float.NaN, -1f })]
    public void The_wheel_zooms_the_follow_view_smoothly_and_never_past_the_levels_limits(float[] notches)
    {
        var host = Level(1);
        var camera = CameraManager.Instance;
        var limits = RealLevel.Data.Levels.Single(l => l.LevelId == 1).Camera.FollowPlayerCameraForwardDistanceRange;
        // Each notch moves the view a fixed step out or in and stops at the level's limit; a broken reading is ignored.
        float expected = 0f;
        foreach (float notch in notches)
            if (float.IsFinite(notch)) expected = Math.Clamp(expected - notch * CameraManager.FollowZoomPerNotch, limits.X, limits.Y);
        int moving = 0;

        foreach (float notch in notches)
        {
            host.Scroll(notch);
            host.Step();
        }
        for (int frame = 0; frame < 60; frame++)
        {
            float before = camera.FollowZoom;
            host.Step();
            if (camera.FollowZoom != before) moving++;
            Assert.InRange(camera.FollowZoom, limits.X, limits.Y);
            Assert.InRange(camera.FollowZoomTarget, limits.X, limits.Y);
        }

        Assert.Equal(expected, camera.FollowZoomTarget, 4);
        Assert.Equal(expected, camera.FollowZoom, 3);
        // A glide over several frames, not a jump.
        Assert.True(moving >= 3, $"the zoom moved in {moving} frames");
        var view = camera.Camera!.Transform;
        var ship = host.Find<GameManager>().PlayerController!.ShipController!.Ship!.Transform;
        host.StepSeconds(4f);
        float distance = Vector3.Dot(ship.Position - view.Position, view.Forward);
        Assert.Equal(RealLevel.Data.Levels.Single(l => l.LevelId == 1).Camera.FollowPlayerCameraForwardDistance + expected, distance, 1);
    }

    [Fact]
    public void The_wheel_leaves_the_follow_zoom_alone_outside_the_follow_view()
    {
        var host = Level(1);
        var camera = CameraManager.Instance;
        camera.CameraMode = CameraMode.Builder;

        host.Scroll(-3f);
        host.Step(10);

        Assert.Equal(0f, camera.FollowZoomTarget);
    }
}
