/*
 * Plays the scripted combat showcase up to chosen moments and checks what can be seen there. Each
 * test gets a fresh host from Load and steps it with RunTo until the CombatShowcase director
 * reaches a frame. It then inspects the ships the director holds, the effects in the world and
 * what falls inside the main camera's view. Time only runs forward, so a test that reads two
 * moments has to ask for the earlier one first.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class CombatShowcaseSceneTests
{
    private static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    private static (HeadlessHost Host, CombatShowcase Director) Load()
    {
        // The host steps by the script's own frame time under a fixed seed, so frame numbers taken
        // from CombatShowcase can be used as step counts.
        var host = new HeadlessHost(seed: 5, frameDelta: CombatShowcase.FrameTime);
        GameScenes.RegisterAll(host.World.Scenes, Data);
        host.LoadScene(CombatShowcaseScene.Name);
        return (host, host.Find<CombatShowcase>());
    }

    /// <summary>
    /// Waits on the director's own counter, not on a number of steps. The cap leaves ten steps of
    /// slack: frame 100 has to come within 110, so a director that stalls fails the test instead of
    /// hanging it.
    /// </summary>
    private static void RunTo(HeadlessHost host, CombatShowcase director, int frame) =>
        host.StepUntil(() => director.Frame >= frame, maxFrames: frame + 10, what: $"frame {frame}");

    /// <summary>
    /// A ball counts only while its object is active and above height 0, the level of the sea,
    /// which leaves out spent balls and those already under water.
    /// </summary>
    private static List<CannonBall> BallsInFlight(HeadlessHost host) =>
        host.FindAll<CannonBall>().Where(b => b.GameObject.ActiveSelf && b.Transform.Position.Y > 0f).ToList();

    /// <summary>
    /// Effects are recognised by name alone, so this relies on an instance carrying exactly the
    /// name of its template. The template must not be null.
    /// </summary>
    private static int EffectsNamed(HeadlessHost host, Template? template) =>
        host.FindAll<OneTimeFx>().Count(fx => fx.GameObject.Name == template!.Name);

    /// <summary>
    /// Viewport coordinates run from 0 to 1 across the screen. Depth is tested as well because a
    /// point behind the camera can project into the same range.
    /// </summary>
    private static bool InView(HeadlessHost host, Vector3 point)
    {
        var v = Camera.Main(host.World)!.WorldToViewportPoint(point);
        return v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
    }

    [Fact]
    public void The_broadside_moment_shows_the_gunboat_with_its_balls_in_flight_and_its_guns_smoking()
    {
        var (host, director) = Load();
        RunTo(host, director, CombatShowcase.FrameOf(CombatMoment.Broadside));

        Assert.Empty(host.Errors);
        Assert.Equal(CombatMoment.Broadside, director.Moment);
        var player = director.Player!;
        Assert.Equal(CombatShowcase.PlayerKind, player.Params.Name);
        var balls = BallsInFlight(host);
        // One ball for each gun on the right side. The count is exact and covers the whole world,
        // so a shot still in the air from another ship would break it too.
        Assert.Equal(player.RightCannonAnchors.Length, balls.Count);
        Assert.All(balls, b => Assert.True(InView(host, b.Transform.Position), $"ball at {b.Transform.Position} out of view"));
        Assert.True(InView(host, player.Transform.Position));
        // Every gun of the side that fired shows its flash and smoke.
        Assert.All(player.RightCannonAnchors, a => Assert.True(a.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 0));
        // The script holds the camera; the level's rig does not take it back.
        Assert.False(CameraManager.Instance.Enabled);
    }

    [Fact]
    public void The_hit_moment_shows_the_burning_brig_struck_and_still_afloat()
    {
        var (host, director) = Load();
        RunTo(host, director, CombatShowcase.FrameOf(CombatMoment.Hit));

        Assert.Empty(host.Errors);
        var brig = director.Brig!;
        Assert.True(brig.GameObject.ActiveSelf);
        Assert.False(brig.Dying);
        // Ties the smoke checked below to the damage: the brig's health must be at or under the
        // limit FxManager holds for heavy smoke.
        Assert.True(brig.GetHealthPercentageState <= FxManager.Instance.ShipBigSmokeThreshold);
        Assert.True(EffectsNamed(host, FxManager.Instance.CannonBallHitShip) >= 1);
        // Single also fails when the brig carries two systems of this name, so the smoke must not
        // be stacked.
        var smoke = brig.GetComponentsInChildren<ParticleSystem>().Single(p => p.Name == "Smoke Big");
        Assert.True(smoke.IsPlaying);
        // The heavy smoke carries flames.
        Assert.Contains(smoke.GetComponentsInChildren<ParticleSystem>(), p => p.Name == "Flames" && p.ParticleCount > 0);
        Assert.True(InView(host, brig.Transform.Position));
    }

    [Fact]
    public void The_splash_moment_shows_the_balls_come_down_in_the_water()
    {
        var (host, director) = Load();
        RunTo(host, director, CombatShowcase.FrameOf(CombatMoment.Splashes));

        Assert.Empty(host.Errors);
        var splashes = host.FindAll<OneTimeFx>().Where(fx => fx.GameObject.Name == FxManager.Instance.CannonBallHitWater!.Name).ToList();
        // This salvo is measured against the left guns, unlike the broadside above, with exactly
        // one splash for each of them.
        Assert.Equal(director.Player!.LeftCannonAnchors.Length, splashes.Count);
        Assert.All(splashes, s =>
        {
            Assert.True(InView(host, s.Transform.Position));
            // The column rises straight up whatever the ball's flight was.
            var column = s.GetComponent<ParticleSystem>()!;
            // The emission axis is local Z, turned first by the shape's rotation and then by the
            // object's, since the right-hand factor of a quaternion product applies first. A Y
            // above 0.999 allows a tilt of about 2.5 degrees.
            var axis = Vector3.Transform(Vector3.UnitZ, column.Transform.Rotation * Rotations.Euler(column.Shape.Rotation));
            Assert.True(axis.Y > 0.999f, $"column axis {axis}");
        });
    }

    [Fact]
    public void The_sinking_ship_explodes_lifts_its_bow_and_is_under_before_it_leaves()
    {
        var (host, director) = Load();
        RunTo(host, director, CombatShowcase.FrameOf(CombatMoment.Sinking));

        Assert.Empty(host.Errors);
        var ship = director.Sinking!;
        Assert.True(ship.Dying);
        Assert.True(ship.GetComponent<Animator>()!.IsPlaying(Ship.DestructionClip));
        Assert.Equal(1, EffectsNamed(host, FxManager.Instance.ShipExplode));
        var look = ShipLooks.For(ship.Params);
        var model = ship.Transform.Find("Normal")!;
        // Bow and stern lie half a length ahead of and behind the model's origin. Comparing their
        // heights with each other tests the pitch alone, however deep the hull has already sunk.
        Assert.True(model.TransformPoint(new Vector3(0f, 0f, look.Length * 0.5f)).Y > model.TransformPoint(new Vector3(0f, 0f, -look.Length * 0.5f)).Y + 1f,
            "the bow should be up");
        Assert.True(InView(host, ship.Transform.Position));

        // Just before the ship goes back to the pool even its mastheads are under.
        host.Step((int)(1.9f / CombatShowcase.FrameTime) - 22);
        Assert.True(ship.GameObject.ActiveSelf);
        // Stands for the masthead by a point above the model's origin: with a freeboard of 1 and a
        // length of 10 it is 8 units up. It goes through the model's transform, so the tilt of the
        // sinking hull counts.
        var masthead = model.TransformPoint(new Vector3(0f, look.Freeboard + look.Length * 0.7f, 0f));
        Assert.True(masthead.Y < 0f, $"masthead at {masthead}");
        // The ship was still active before these ten steps and must be inactive after them, so its
        // departure is pinned to that window. Moving the Sinking frame or changing how long the
        // ship takes to go down shifts the window.
        host.Step(10);
        Assert.False(ship.GameObject.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_lineup_shows_every_ship_kind_in_view_and_a_refit_preview()
    {
        var (host, director) = Load();
        RunTo(host, director, CombatShowcase.FrameOf(CombatMoment.Lineup));

        Assert.Equal(CombatMoment.Lineup, director.Moment);
        var row = host.FindObject("Lineup").Transform;
        // One child for each kind plus the refit preview, which has to come last because it is
        // fetched by the last index below.
        Assert.Equal(Data.Ships.Count + 1, row.ChildCount);
        for (int i = 0; i < row.ChildCount; i++) Assert.True(InView(host, row.GetChild(i).Position), row.GetChild(i).Name);
        var preview = row.GetChild(row.ChildCount - 1).GetComponentsInChildren<MeshRenderer>();
        Assert.All(preview, r => Assert.Same(SharedMaterials.Preview, r.SharedMaterial));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void At_the_end_the_gunboat_sails_on_and_leaves_its_wakes_behind()
    {
        var (host, director) = Load();
        RunTo(host, director, CombatShowcase.SailFrame);
        // The start has to be read at the sailing frame, before running on to the wake, or the
        // distance covered would not be measured.
        var start = director.Player!.Transform.Position;
        RunTo(host, director, CombatShowcase.FrameOf(CombatMoment.Wake));

        Assert.Equal(CombatMoment.Wake, director.Moment);
        var player = director.Player;
        Assert.True(player.Transform.Position.X > start.X + 3f, $"from {start} to {player.Transform.Position}");
        // The holder has one extended wake template, so the first quarter anchor trails the long foam.
        Assert.True(player.TrailsAnchor[0].GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 10);
        Assert.True(InView(host, player.Transform.Position));
        Assert.Empty(host.Errors);
    }
}
