using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>When particles die mid-list, the ones moved into their places still advance exactly once a frame.</summary>
public class ParticleAdvanceTests
{
    private const float Dt = 1f / 64f;

    [Theory]
    // which of six particles (in emission order) live long; the rest expire after a few frames
    [InlineData(new[] { false, true, false, true, false, true })]
    [InlineData(new[] { true, true, true, false, false, false })]
    [InlineData(new[] { false, false, false, true, true, true })]
    [InlineData(new[] { false, true, true, true, true, false })]
    public void Survivors_match_a_step_by_step_flight_whatever_dies_around_them(bool[] longLived)
    {
        var world = new World();
        var ps = new GameObject(world, "fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.Shape = EmitterShape.Point;
        ps.GravityModifier = 0.5f;
        ps.Drag = 1.5f;
        var speeds = new List<float>();
        for (int i = 0; i < longLived.Length; i++)
        {
            ps.StartLifetime = longLived[i] ? 10f : 5 * Dt;
            float speed = 1f + i;
            ps.StartSpeed = speed;
            ps.Emit(1);
            if (longLived[i]) speeds.Add(speed);
        }

        const int frames = 20;
        for (int f = 0; f < frames; f++) world.Frame(Dt);

        // The flight worked out one particle at a time, with the same float operations in the same order.
        var gravity = world.Physics.Gravity * (ps.GravityModifier * Dt);
        float keep = MathF.Exp(-ps.Drag * Dt);
        var expected = new List<(float Age, Vector3 Position, Vector3 Velocity)>();
        foreach (float speed in speeds)
        {
            var v = Vector3.UnitZ * speed;
            var p = Vector3.Zero;
            float age = 0f;
            for (int f = 0; f < frames; f++)
            {
                age += Dt;
                v = (v + gravity) * keep;
                p += v * Dt;
            }
            expected.Add((age, p, v));
        }

        var live = ps.Particles.ToArray().OrderBy(p => p.Position.Z).ToList();
        Assert.Equal(expected.Count, live.Count);
        var sorted = expected.OrderBy(e => e.Position.Z).ToList();
        for (int i = 0; i < live.Count; i++)
        {
            Assert.Equal(sorted[i].Age, live[i].Age);
            Assert.Equal(sorted[i].Position, live[i].Position);
            Assert.Equal(sorted[i].Velocity, live[i].Velocity);
        }
    }
}
