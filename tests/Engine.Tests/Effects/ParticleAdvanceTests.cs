/*
 * Compares a system in which some particles expire with a twin that was given only the long-lived
 * ones. Both run in the same world with the same gravity and drag, so each survivor should match
 * its twin exactly.
 */
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>When particles die mid-list, the ones moved into their places still advance exactly once a frame.</summary>
public class ParticleAdvanceTests
{
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The rows put the deaths in alternate places, at the tail, at the head and at both ends of
    /// the list.
    /// </summary>
    [Theory]
    // which of six particles (in emission order) live long; the rest expire after a few frames
    [InlineData(new[] { false, true, false, true, false, true })]
    [InlineData(new[] { true, true, true, false, false, false })]
    [InlineData(new[] { false, false, false, true, true, true })]
    [InlineData(new[] { false, true, true, true, true, false })]
    public void Survivors_fly_exactly_as_a_twin_system_where_nothing_dies(bool[] longLived)
    {
        var world = new World();
        var withDeaths = Emitter(world, "deaths");
        var twin = Emitter(world, "twin");
        for (int i = 0; i < longLived.Length; i++)
        {
            // Speed grows with the index, so sorting by Z later restores emission order even if
            // removals have shuffled the list.
            Emit(withDeaths, speed: 1f + i, lifetime: longLived[i] ? 10f : 5 * Dt);
            if (longLived[i]) Emit(twin, speed: 1f + i, lifetime: 10f);
        }

        for (int f = 0; f < 20; f++) world.Frame(Dt);

        var survivors = withDeaths.Particles.ToArray().OrderBy(p => p.Position.Z).ToList();
        var expected = twin.Particles.ToArray().OrderBy(p => p.Position.Z).ToList();
        Assert.Equal(expected.Count, survivors.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            // Compared without tolerance: a survivor skipped or advanced twice in one frame would
            // be a whole Dt off the expected age of 20 / 64.
            Assert.Equal(expected[i].Age, survivors[i].Age);
            Assert.Equal(expected[i].Position, survivors[i].Position);
            Assert.Equal(expected[i].Velocity, survivors[i].Velocity);
        }
    }

    private static ParticleSystem Emitter(World world, string name)
    {
        var ps = new GameObject(world, name).AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.Shape = EmitterShape.Point;
        ps.GravityModifier = 0.5f;
        ps.Drag = 1.5f;
        return ps;
    }

    private static void Emit(ParticleSystem ps, float speed, float lifetime)
    {
        // Lifetime and speed are set just before emitting because each particle takes its own
        // values from the system at that moment.
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.Emit(1);
    }
}
