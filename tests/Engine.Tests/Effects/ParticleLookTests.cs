/*
 * Checks when changes to the size and colour curves become visible on live particles. Each test
 * emits one particle with a life of 1 s, so its age in seconds is also its position on the curves.
 */
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>Size and colour are what the curves give at the age of the last simulated frame, whenever they are read.</summary>
public class ParticleLookTests
{
    private const float Dt = 1f / 50f;

    private static ParticleSystem Make(World world)
    {
        var ps = new GameObject(world, "fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartColor = new Color(1f, 1f, 1f);
        ps.Shape = EmitterShape.Point;
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        ps.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0f, 0f, 0f));
        return ps;
    }

    [Theory]
    // frames run, then whether the curves are swapped before the read
    [InlineData(0, false)]
    [InlineData(25, false)]
    [InlineData(25, true)]
    [InlineData(40, true)]
    public void A_curve_set_after_a_frame_applies_from_the_next_frame(int frames, bool swap)
    {
        var world = new World();
        var ps = Make(world);
        ps.Emit(1);
        for (int i = 0; i < frames; i++) world.Frame(Dt);
        float t = frames * Dt;
        if (swap)
        {
            ps.SizeOverLifetime = FloatCurve.Constant(5f);
            ps.ColorOverLifetime = Gradient.Constant(new Color(0f, 0f, 1f));
        }

        // Read after the swap but before another frame, so the old curves must still show: after
        // 25 frames t is 0.5 and the size is 2 x 0.5 = 1.
        var p = ps.Particles[0];
        Assert.Equal(2f * (1f - t), p.Size, 4);
        // Green falls from 1 to 0 over the life, so the expression comes to 1 - t, the same as
        // alpha.
        Assert.Equal(1f - 0.5f * t * 2f, p.Color.G, 4);
        Assert.Equal(1f - t, p.Color.A, 4);

        if (!swap) return;
        world.Frame(Dt);
        p = ps.Particles[0];
        // The curve multiplies the start size: 5 x 2 = 10.
        Assert.Equal(10f, p.Size, 4);
        Assert.Equal(new Color(0f, 0f, 1f), p.Color);
    }

    [Fact]
    public void Removing_the_curves_brings_back_the_start_look_from_the_next_frame()
    {
        var world = new World();
        var ps = Make(world);
        ps.Emit(1);
        for (int i = 0; i < 10; i++) world.Frame(Dt);
        ps.SizeOverLifetime = null;
        ps.ColorOverLifetime = null;
        // Ten frames make t = 0.2, so the removed curve still gives 2 x 0.8 = 1.6 until the next
        // frame brings back the plain start size.
        Assert.Equal(1.6f, ps.Particles[0].Size, 4);
        world.Frame(Dt);
        Assert.Equal(2f, ps.Particles[0].Size, 4);
        Assert.Equal(new Color(1f, 1f, 1f), ps.Particles[0].Color);
    }
}
