/*
 * Drives FxManager through a World stepped by hand at 30 frames a second and checks where effect
 * copies are put, when they play and when they come back for reuse. Continuous effects hang under
 * an owner and stay quiet until Play is called; one-shot effects have no parent, start at once and
 * are switched off when their last particles are gone. Three tests call CreateDefault first to get
 * a manager, and the others go straight to the static setup methods on a bare world.
 * ShortRootLongChild separates the life of a root from that of its child.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class FxManagerTests
{
    private const float Step = 1f / 30f;

    /// <summary>
    /// Adds up steps until the sum reaches the given time, so a part step is rounded up and float
    /// rounding can add one more frame. Callers leave a margin instead of counting on an exact
    /// frame.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        for (float t = 0f; t < seconds; t += Step) world.Frame(Step);
    }

    /// <summary>
    /// The holder is moved and turned, and the owner has a third angle besides its yaw. An effect
    /// that copied local values, or the heading alone, would land in a different pose from the
    /// owner's.
    /// </summary>
    private static GameObject Owner(World world, Vector3 position, float yaw)
    {
        var parent = new GameObject(world, "Holder");
        parent.Transform.Position = new Vector3(-2f, 0f, 5f);
        parent.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        var owner = new GameObject(world, "Owner", parent.Transform);
        owner.Transform.Position = position;
        owner.Transform.Rotation = Rotations.Euler(0f, yaw, 10f);
        return owner;
    }

    /// <summary>
    /// A quaternion and its negative are the same turn, hence the absolute value. A dot product of
    /// 0.9999 allows about 1.6 degrees between the two.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{actual} is not {expected}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    // A root whose own particles die fast while a child's live on.
    private static readonly Template ShortRootLongChild = new("ShortRootLongChild", static w =>
    {
        var root = new GameObject(w, "Root");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        // With no steady rate the burst at time 0 is the root's whole output: 3 particles, then
        // none after about 0.1 s.
        ps.RateOverTime = 0f;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.1f;
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        var child = new GameObject(w, "Child", root.Transform).AddComponent<ParticleSystem>();
        child.Looping = false;
        child.RateOverTime = 0f;
        child.Duration = 0.1f;
        // Ten times the root's lifetime, so from about 0.1 s to 1 s the child alone keeps the
        // effect going.
        child.StartLifetime = 1f;
        child.Bursts.Add(new ParticleBurst(0f, 3));
        root.AddComponent<OneTimeFx>();
        return root;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_continuous_effect_sits_at_the_owners_origin_facing_its_way_and_waits_to_be_played(bool byObject)
    {
        var world = new World();
        var owner = Owner(world, new Vector3(3f, 1f, 2f), 90f);

        // Both overloads, by object and by transform, must give the same parent and pose.
        var ps = byObject
            ? FxManager.SetupParticleSystemChild(EffectTemplates.ShipMediumSmoke, owner)
            : FxManager.SetupParticleSystemChild(EffectTemplates.ShipMediumSmoke, owner.Transform);

        Assert.Same(owner.Transform, ps.Transform.Parent);
        Assert.Equal(Vector3.Zero, ps.Transform.LocalPosition);
        AssertNear(owner.Transform.Position, ps.Transform.Position);
        AssertSameRotation(owner.Transform.Rotation, ps.Transform.Rotation);

        // Half a second of running frames would show any emission that started without Play.
        Run(world, 0.5f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_effect_is_placed_at_the_object_without_a_parent_and_plays_at_once()
    {
        var world = new World();
        var owner = Owner(world, new Vector3(-6f, 0.5f, 9f), 45f);

        var fx = FxManager.SetupOneTimeFx(EffectTemplates.Splash, owner);

        Assert.Null(fx.Transform.Parent);
        AssertNear(owner.Transform.Position, fx.Transform.Position);
        AssertSameRotation(owner.Transform.Rotation, fx.Transform.Rotation);
        // Checked before any frame has run, so the start has to come from the setup call itself.
        Assert.True(fx.GetComponent<ParticleSystem>()!.IsPlaying);

        // The splash outlives the ball that made it.
        world.Destroy(owner);
        world.Frame(Step);
        Assert.True(fx.IsAlive);
        Assert.True(fx.ParticleSystem!.ParticleCount > 0);
    }

    [Fact]
    public void A_one_shot_effect_waits_for_its_childrens_particles_then_goes_back_switched_off()
    {
        var world = new World();
        var at = new GameObject(world, "At");
        var fx = FxManager.SetupOneTimeFx(ShortRootLongChild, at);

        Run(world, 0.5f);
        Assert.Equal(0, fx.ParticleSystem!.ParticleCount);
        Assert.True(fx.GameObject.ActiveSelf);

        // About 1.3 s in all, which is past the child's 1 s lifetime with some margin.
        Run(world, 0.8f);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Equal(1, FxManager.Instance.IdleOneShots(ShortRootLongChild));
    }

    [Fact]
    public void A_one_shot_effect_does_not_end_while_the_game_is_paused()
    {
        var world = new World();
        var fx = FxManager.SetupOneTimeFx(ShortRootLongChild, new GameObject(world, "At"));
        // The 3 s below are about three times the effect's life, yet at scale 0 they must not use
        // up any of it.
        world.Time.TimeScale = 0f;
        Run(world, 3f);
        Assert.True(fx.GameObject.ActiveSelf);
        world.Time.TimeScale = 1f;
        Run(world, 1.5f);
        Assert.False(fx.GameObject.ActiveSelf);
    }

    // A copy used again plays the same life as a fresh one: the same particles frame by frame, ended on the
    // same frame, at its new place; only a busy template makes a second copy.
    [Fact]
    public void A_played_out_copy_is_used_again_and_plays_the_same_life_as_a_fresh_one()
    {
        var world = new World();
        FxManager.CreateDefault(world);
        var first = new GameObject(world, "First");
        var second = new GameObject(world, "Second");
        second.Transform.SetPositionAndRotation(new Vector3(12f, 0f, -4f), Rotations.Euler(0f, 70f, 0f));
        var fresh = FxManager.SetupOneTimeFx(ShortRootLongChild, first);
        // Asked for while the first copy is still playing, so a second one has to be made.
        var busy = FxManager.SetupOneTimeFx(ShortRootLongChild, first);
        Assert.NotSame(fresh, busy);
        // Playing fresh to its end steps the whole world, and busy, started at the same moment,
        // plays out with it. Either copy may therefore serve the next request.
        var freshLife = Life(fresh);

        var reused = FxManager.SetupOneTimeFx(ShortRootLongChild, second);

        Assert.True(reused == fresh || reused == busy);
        AssertNear(second.Transform.Position, reused.Transform.Position);
        AssertSameRotation(second.Transform.Rotation, reused.Transform.Rotation);
        // List equality compares the number of frames as well as the particles, so time or
        // particles left over from the first life would show.
        Assert.Equal(freshLife, Life(reused));

        // Steps the world until the copy is switched off and notes the root's count, and its sum
        // with the first child's, after each frame. It needs an active copy with a child, and
        // loops without end if the copy does not finish.
        List<(int Root, int All)> Life(OneTimeFx fx)
        {
            var life = new List<(int, int)>();
            var child = fx.Transform.GetChild(0).GetComponent<ParticleSystem>()!;
            while (fx.GameObject.ActiveSelf)
            {
                world.Frame(Step);
                life.Add((fx.ParticleSystem!.ParticleCount, fx.ParticleSystem.ParticleCount + child.ParticleCount));
            }
            return life;
        }
    }

    [Fact]
    public void Every_default_one_shot_plays_out_and_goes_back_for_the_next_use()
    {
        var world = new World();
        var manager = FxManager.CreateDefault(world);
        Template?[] oneShots =
        [
            manager.ShipExplode, manager.CannonBallHitWater, manager.CannonBallHitBuildingExplosion,
            manager.CannonBallHitBuildingSparkles, manager.CannonBallHitShip, manager.CannonBallHitIsland, manager.MineExplode,
            manager.BuildingCollapse,
        ];
        var at = new GameObject(world, "At");
        // ToList makes the copies here, once; a lazy query would ask for new ones each time it was
        // enumerated.
        var copies = oneShots.Select(t => FxManager.SetupOneTimeFx(t!, at)).ToList();
        world.Frame(Step);
        Assert.All(copies, fx => Assert.True(fx.ParticleSystem!.ParticleCount > 0, fx.Name));

        Run(world, 10f);
        Assert.All(copies, fx => Assert.False(fx.GameObject.ActiveSelf, fx.Name));
        Assert.All(oneShots, t => Assert.Equal(1, manager.IdleOneShots(t!)));
        var again = oneShots.Select(t => FxManager.SetupOneTimeFx(t!, at)).ToList();
        Assert.Equal(copies, again);
        world.Frame(Step);
        Assert.All(again, fx => Assert.True(fx.ParticleSystem!.ParticleCount > 0, fx.Name));
    }

    [Fact]
    public void Every_default_continuous_effect_emits_once_its_owner_plays_it()
    {
        var world = new World();
        var manager = FxManager.CreateDefault(world);
        Template?[] continuous =
        [
            .. manager.ShipWaterTrails, .. manager.ShipWaterExtendedTrails, manager.CannonAfterFire, manager.CannonBallTrail,
            manager.BuildingSmallSmoke, manager.BuildingMediumSmoke, manager.BuildingBigSmoke,
            manager.ShipSmallSmoke, manager.ShipMediumSmoke, manager.ShipBigSmoke, manager.MineFire, manager.BuildingPuff,
        ];
        // An empty trail list would vanish from the spread above without an error and leave the
        // wakes untested.
        Assert.NotEmpty(manager.ShipWaterTrails);
        Assert.NotEmpty(manager.ShipWaterExtendedTrails);
        var owner = new GameObject(world, "Owner");
        var systems = continuous.Select(t => FxManager.SetupParticleSystemChild(t!, owner)).ToList();
        Assert.All(systems, ps => Assert.Null(ps.GetComponent<OneTimeFx>()));

        foreach (var ps in systems) ps.Play();
        // Latched over the 15 frames, since a short effect may have no particles left by the last
        // one.
        var emitted = new bool[systems.Count];
        // Wakes and trails make particles as their owner moves; a muzzle flash is over in a few frames.
        for (int i = 0; i < 15; i++)
        {
            owner.Transform.Position += new Vector3(0f, 0f, 0.5f);
            world.Frame(Step);
            for (int k = 0; k < systems.Count; k++) emitted[k] |= systems[k].ParticleCount > 0;
        }
        for (int k = 0; k < systems.Count; k++) Assert.True(emitted[k], systems[k].Name);
    }
}
