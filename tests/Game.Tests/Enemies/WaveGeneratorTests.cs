/*
 * Tests how a wave's strength is turned into ships and how those ships reach the sea. WaveSea
 * builds a small scene in code, where a test sets the strength, the share one ship may cost, the
 * kinds on sale and the spawn ring. GenerateWaves buys the whole wave at once into ShipQueue;
 * after that each frame tries to bring one ship from the queue to a free point on the ring and
 * register it with the EnemyManager. Tests that count frames first run one, then generate the
 * wave, so the next step is the first that can spawn.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Enemies;

/// <summary>
/// A bare sea with the wave machinery: a flat wave curve of one strength, enemy ship kinds named by
/// their value ("V3" costs 3; "A3" and "B3" cost 3 too), the pool, the spawn ring and the registry.
/// </summary>
internal sealed class WaveSea
{
    public const string SceneName = "WaveSea";

    public readonly HeadlessHost Host;
    /// <summary>
    /// This and the fields below are filled by Build, which runs while the constructor loads the
    /// scene, so they are set once the constructor returns.
    /// </summary>
    public GameManager Game = null!;
    public EnemyManager Enemies = null!;
    public WaveGenerator Generator = null!;
    public SpawnManager Spawn = null!;
    public ObjectPooler Pool = null!;

    /// <summary>
    /// Since the curve is flat, the wave number passed to GenerateWaves makes no difference to the
    /// strength. The optional callback changes the spawn settings while the scene is being built.
    /// </summary>
    public WaveSea(int strength, float ratio, string[] kinds, Action<SpawnManager>? spawn = null)
    {
        Host = new HeadlessHost(seed: 11, frameDelta: 1f / 30f);
        Host.RegisterScene(SceneName, _ => Build(strength, ratio, kinds, spawn));
        Host.LoadScene(SceneName);
    }

    /// <summary>
    /// Reads everything after the first letter as the price, so "V10" costs 10. A name without
    /// digits there throws.
    /// </summary>
    public static int ValueOf(string kind) => int.Parse(kind.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);

    private void Build(int strength, float ratio, string[] kinds, Action<SpawnManager>? configureSpawn)
    {
        // The same templates go to the pool and to the generator, so each kind the generator can
        // choose is one the pool can supply.
        var templates = kinds.Select(ShipKind).ToArray();
        Pool = new GameObject("Pool").AddComponent<ObjectPooler>();
        Pool.DynamicParentObject = new GameObject("Dynamic");
        // No ship is made in advance; the pool grows on demand, so a wave can be as long as its
        // strength allows.
        Pool.ItemsToPool = templates.Select(t => new ObjectPoolItem { EntityToPool = t, AmountToPool = 0, ShouldExpand = true })
            .Append(new ObjectPoolItem { EntityToPool = EnemyShipController.CreateTemplate(), AmountToPool = 2, ShouldExpand = true })
            .ToList();
        Spawn = new GameObject("Spawn").AddComponent<SpawnManager>();
        Spawn.Pool = Pool;
        configureSpawn?.Invoke(Spawn);
        Game = new GameObject("Game").AddComponent<GameManager>();
        // Two points of equal strength make the curve flat between waves 0 and 1000.
        Game.Params = new SpecialParams { WaveCurveData = [new(0, strength), new(1000, strength)], MaxEnemyPointsRatio = ratio };
        Enemies = new GameObject("Enemies").AddComponent<EnemyManager>();
        Generator = new GameObject("Waves").AddComponent<WaveGenerator>();
        Generator.EnemyShips = templates.Select(t => t.Peek<Ship>(Host.World)!).ToList();
        Enemies.WaveGenerator = Generator;
    }

    /// <summary>
    /// Makes a template for one kind, with its price taken from its name. The body is kinematic and
    /// free of gravity, so physics neither drops nor pushes a ship and it stays where it was put.
    /// </summary>
    private static Template ShipKind(string name) => new(name, w =>
    {
        var go = new GameObject(w, name) { Layer = Ship.ShipLayer };
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 2f;
        go.AddComponent<Ship>().Params = new ShipParams { Name = name, EnemyValue = ValueOf(name), Health = 10 };
        go.AddComponent<ShipController>();
        return go;
    });

    /// <summary>
    /// Lists the queue in buying order, dearest first. Ships come up from its far end, so Afloat
    /// reads the other way round.
    /// </summary>
    public string[] Queue => Generator.ShipQueue.Select(s => s.Params.Name).ToArray();

    /// <summary>The enemy ships afloat, in the order they came up.</summary>
    public string[] Afloat => Enemies.EnemyShipControllers.Select(c => c.ShipController!.Ship!.Params.Name).ToArray();
}

public class WaveGeneratorTests
{
    /// <summary>
    /// Buying goes on while at least 2 points are left. Each time the budget is the share of what
    /// is left, but at least 1, and the dearest kind within it is taken, or else the cheapest. With
    /// a share of 0 and 5 points, V1 is bought at 5, 4, 3 and 2, and the last point is dropped.
    /// With A3, B3 and V1 at 9 points the budgets are 4.5, 3, 1.5 and 1.
    /// </summary>
    public static TheoryData<string[], float, int, string[]> Compositions => new()
    {
        // The worked example: budgets 10, 6, 4.5, 3, 1.5, 1; a remainder of 1 buys nothing.
        { ["V1", "V3", "V8"], 0.5f, 20, ["V8", "V3", "V3", "V3", "V1", "V1"] },
        // Level order does not matter: the kinds are kept by value.
        { ["V8", "V1", "V3"], 0.5f, 20, ["V8", "V3", "V3", "V3", "V1", "V1"] },
        // Level_1 at wave 10: strength 34 spent on 2, 5 and 10 at a share of 0.6.
        { ["V2", "V5", "V10"], 0.6f, 34, ["V10", "V10", "V5", "V5", "V2", "V2"] },
        // Too little for the cheapest kind: the cheapest is bought anyway, once, and the wave overspends.
        { ["V5", "V9"], 0.5f, 2, ["V5"] },
        // A share of 0 still allows one point.
        { ["V1", "V3"], 0f, 5, ["V1", "V1", "V1", "V1"] },
        // Of two kinds with the same value the later one in level order is taken.
        { ["A3", "B3", "V1"], 0.5f, 9, ["B3", "B3", "V1", "V1"] },
        // Below 2 no ship at all.
        { ["V1", "V3"], 0.5f, 1, [] },
        { ["V1", "V3"], 0.5f, 0, [] },
        { ["V1", "V3"], 0.5f, -7, [] },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void A_wave_spends_its_strength_from_the_dearest_affordable_kind_down(string[] kinds, float ratio, int strength, string[] picks)
    {
        var sea = new WaveSea(strength, ratio, kinds);
        // No frame has run yet, so the checks see the queue as it was bought, before any spawn
        // takes from it.
        sea.Generator.GenerateWaves(0);

        Assert.Equal(picks, sea.Queue);
        Assert.Equal(picks.Length, sea.Generator.ShipsGenerated);
        // A wave that bought nothing counts as ended at once, without a frame.
        Assert.Equal(picks.Length == 0, sea.Generator.WaveEnded());
        // Each pick is its own pooled ship, taken from the pool at once and not yet in play.
        Assert.Equal(picks.Length, sea.Generator.ShipQueue.Distinct().Count());
        Assert.All(sea.Generator.ShipQueue, s => Assert.True(s.Pooled && !s.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(20, "V8")]
    [InlineData(16, "V8")]
    [InlineData(15, "V3")]
    [InlineData(6, "V3")]
    [InlineData(5, "V1")]
    [InlineData(2, "V1")]
    [InlineData(1, "V1")]
    [InlineData(0, "V1")]
    [InlineData(-4, "V1")]
    public void The_chosen_kind_costs_at_most_the_share_of_what_is_left(int left, string kind)
    {
        // The sea's own strength plays no part, as the points left are passed in directly. At a
        // share of 0.5, 16 gives a budget of exactly 8 and V8, while 15 gives 7.5 and V3. For 1, 0
        // and -4 the cheapest kind still comes back, so stopping below 2 is up to the wave loop,
        // not this method.
        var sea = new WaveSea(0, 0.5f, ["V1", "V3", "V8"]);
        Assert.Equal(kind, sea.Generator.ChooseEnemyShip(left).Params.Name);
    }

    [Fact]
    public void The_worked_example_spawns_one_ship_a_frame_cheapest_first_and_registers_each_as_an_enemy()
    {
        var sea = new WaveSea(20, 0.5f, ["V1", "V3", "V8"]);
        sea.Host.Step();
        sea.Generator.GenerateWaves(0);

        for (int frame = 1; frame <= 6; frame++)
        {
            sea.Host.Step();
            // One ship moves from queue to registry per frame, so the two counts add up to 6
            // throughout.
            Assert.Equal(frame, sea.Enemies.EnemyShipControllers.Count);
            Assert.Equal(6 - frame, sea.Generator.ShipQueue.Count);
        }
        Assert.Equal(["V1", "V1", "V3", "V3", "V3", "V8"], sea.Afloat);
        Assert.True(sea.Generator.WaveEnded());
        Assert.Equal(6, sea.Generator.ShipsGenerated);
        foreach (var c in sea.Enemies.EnemyShipControllers)
        {
            var ship = c.ShipController!.Ship!;
            Assert.True(ship.GameObject.ActiveSelf);
            Assert.False(c.ShipController.Friendly);
            Assert.Same(c, ship.EnemyShipController);
            Assert.Contains(c.Attractor!, sea.Enemies.Attractors);
            Assert.Equal(Quaternion.Identity, ship.Transform.Rotation);
            // The ring is centred on the origin, so the distance from there is the spawn radius.
            Assert.Equal(sea.Spawn.SpawnRadius, ship.Transform.Position.Length(), 2);
        }
    }

    [Fact]
    public void Ships_spawn_while_time_is_stopped()
    {
        // Buys three ships: budgets 4.5, 3 and 1.5, the last too small for V3 but filled with it
        // as the cheapest kind. Two frames bring up two, and the third ends the wave.
        var sea = new WaveSea(9, 0.5f, ["V3"]);
        sea.Host.Step();
        sea.Host.World.Time.TimeScale = 0f;
        sea.Generator.GenerateWaves(0);
        sea.Host.Step(2);
        Assert.Equal(2, sea.Enemies.EnemyShipControllers.Count);
        sea.Host.Step();
        Assert.True(sea.Generator.WaveEnded());
    }

    /// <summary>
    /// Degrees from +Z, growing towards +X, in the range 0 to 360. A point on the -X side gives a
    /// negative angle first: (-1, 0, 0) comes out as -90 and becomes 270.
    /// </summary>
    private static float Bearing(Vector3 p)
    {
        float degrees = MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    [Theory]
    [InlineData(45f, 315f)]
    [InlineData(90f, 270f)]
    [InlineData(0f, 360f)]
    public void Spawn_points_lie_on_the_ring_between_the_bounds(float min, float max)
    {
        var sea = new WaveSea(0, 0.5f, ["V1"], s =>
        {
            s.SpawnMinAngle = min;
            s.SpawnMaxAngle = max;
        });
        // The points are random, so many are drawn to make one outside the bounds likely to show.
        for (int i = 0; i < 500; i++)
        {
            var p = sea.Spawn.GetSpawnPosition();
            Assert.Equal(0f, p.Y);
            Assert.Equal(sea.Spawn.SpawnRadius, p.Length(), 2);
            float b = Bearing(p);
            // 360 and 0 are the same bearing.
            if (max >= 360f && b < 0.01f) continue;
            Assert.InRange(b, min - 0.01f, max + 0.01f);
        }
        // Both bounds themselves are points of the ring.
        Assert.Equal(min % 360f, Bearing(sea.Spawn.GetSpawnPosition(min)), 2);
        Assert.Equal(max % 360f, Bearing(sea.Spawn.GetSpawnPosition(max)) % 360f, 2);
    }

    [Fact]
    public void With_the_default_bounds_no_ship_comes_within_45_degrees_of_north()
    {
        // Spawn points are never refused here, so every frame spawns.
        var sea = new WaveSea(200, 0.5f, ["V1"], s => s.SpawnClearance = 0f);
        sea.Host.Step();
        // With budgets that V1 always fits, 200 points buy one ship at each value from 200 down to
        // 2: 199 ships, and as many sampled bearings.
        sea.Generator.GenerateWaves(0);
        // Each ship is looked at in the frame it comes up, before it can sail off.
        for (int i = 1; i <= sea.Generator.ShipsGenerated; i++)
        {
            sea.Host.Step();
            Assert.Equal(i, sea.Enemies.EnemyShipControllers.Count);
            float b = Bearing(sea.Enemies.EnemyShipControllers[^1].ShipController!.Transform.Position);
            Assert.InRange(b, 45f - 0.01f, 315f + 0.01f);
        }
        Assert.True(sea.Generator.WaveEnded());
    }

    [Theory]
    // A ship already floating on the only spawn point holds the next one back, but not for ever.
    [InlineData(10f, WaveGenerator.MaxSpawnRefusals)]
    // Without a clearance every point is free.
    [InlineData(0f, 1)]
    public void A_taken_spawn_point_delays_a_spawn_for_a_while_only(float clearance, int frames)
    {
        // Equal bounds leave a single point on the ring, so a refused spawn has nowhere else to
        // go.
        var sea = new WaveSea(1, 0.5f, ["V1"], s =>
        {
            s.SpawnMinAngle = 90f;
            s.SpawnMaxAngle = 90f;
            s.SpawnClearance = clearance;
        });
        sea.Host.Step();
        var blocker = (Ship)sea.Pool.GetEntity("V1")!;
        // Activated as an enemy, the blocker is registered like a spawned ship, which is why two
        // are expected at the end.
        blocker.Activate(sea.Spawn.GetSpawnPosition(90f), Quaternion.Identity, isEnemy: true);
        // Queues one ship of a given kind directly; the strength of 1 would buy none through
        // GenerateWaves.
        sea.Generator.GenerateWave(sea.Generator.EnemyShips[0]);

        // Up to here the ship must still be waiting; the frame after it brings it up. With the
        // clearance, that is the try numbered MaxSpawnRefusals, which succeeds although the point
        // is still taken. With none, no frame runs here and the first try succeeds.
        sea.Host.Step(frames - 1);
        Assert.Single(sea.Generator.ShipQueue);
        sea.Host.Step();
        Assert.Empty(sea.Generator.ShipQueue);
        Assert.Equal(2, sea.Enemies.EnemyShipControllers.Count);
    }

    [Fact]
    public void A_spawn_point_is_free_only_when_no_ship_or_rock_is_within_the_clearance()
    {
        var sea = new WaveSea(0, 0.5f, ["V1"]);
        sea.Host.Step();
        var at = sea.Spawn.GetSpawnPosition(180f);
        Assert.True(sea.Spawn.PositionAvailableToSpawn(at));

        var rock = new GameObject(sea.Host.World, "Rock") { Layer = Ship.ObstacleLayer };
        // The clearance is measured to the rock's edge, not its centre: 11 away with radius 2
        // leaves 9, which is too close, while 14 leaves 12, which is free.
        rock.Transform.Position = at + new Vector3(11f, 0f, 0f);
        rock.AddComponent<SphereCollider>().Radius = 2f;
        Assert.False(sea.Spawn.PositionAvailableToSpawn(at));
        rock.Transform.Position = at + new Vector3(14f, 0f, 0f);
        Assert.True(sea.Spawn.PositionAvailableToSpawn(at));

        // Nothing else on the sea (a pickup's trigger, a cannonball's layer) keeps ships away.
        var other = new GameObject(sea.Host.World, "Other");
        other.Transform.Position = at;
        // This sphere covers the spawn point itself and still does not block it, because its
        // object was never put on the ship or obstacle layer.
        other.AddComponent<SphereCollider>().Radius = 3f;
        Assert.True(sea.Spawn.PositionAvailableToSpawn(at));
    }

    [Fact]
    public void A_wave_too_weak_for_any_ship_is_won_in_the_next_running_frame()
    {
        var sea = new WaveSea(1, 0.5f, ["V2"]);
        // The sea adds no music manager of its own, so the shared instance is fetched here and its
        // victory count read at the end.
        var music = MusicManager.Instance;
        sea.Host.Step();
        Assert.True(sea.Enemies.IsInterWave);

        sea.Enemies.EndInterWave();
        Assert.False(sea.Enemies.IsInterWave);
        Assert.Equal(0, sea.Generator.ShipsGenerated);
        // The empty wave is already over, yet while time is stopped the interwave must not open.
        sea.Host.World.Time.TimeScale = 0f;
        sea.Host.Step(3);
        Assert.False(sea.Enemies.IsInterWave);

        sea.Host.World.Time.TimeScale = 1f;
        sea.Host.Step();
        Assert.True(sea.Enemies.IsInterWave);
        Assert.Equal(1, sea.Enemies.GetLastWave());
        // The empty wave counts as a victory like any other. The interwave opened by the very
        // first frame added none, so the count is exactly 1.
        Assert.Equal(1, music.WinWaveSoundsPlayed);
    }

    [Fact]
    public void A_kind_the_pool_cannot_hand_out_leaves_the_wave_short_without_stalling_it()
    {
        var sea = new WaveSea(6, 0.5f, ["V2"]);
        sea.Host.Step();
        // Taken out after the generator got its kinds, so V2 can still be chosen but no longer
        // supplied.
        sea.Pool.ItemsToPool.RemoveAll(r => r.EntityToPool?.Name == "V2");
        sea.Generator.GenerateWaves(0);
        // The 6 points would have bought three ships. A failed purchase adds nothing to the count
        // or the queue, and the buying still comes to an end.
        Assert.Equal(0, sea.Generator.ShipsGenerated);
        Assert.True(sea.Generator.WaveEnded());
        Assert.Contains(sea.Host.Errors, e => e.Message.Contains("V2"));
    }
}
