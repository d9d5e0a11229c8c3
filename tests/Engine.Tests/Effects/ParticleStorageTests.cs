/*
 * Checks ParticleSystem.Capacity at the moments it may change: before Play, on Play, while running
 * and when the object is switched off. Make hands over a configured system that has not started,
 * so each test can set a cap or read the empty state first, then call Play and step frames of 1/30
 * s.
 */
namespace Brinewatch.Engine.Tests;

/// <summary>How much room a particle system takes, and when: never more than it can fill, once for a one-shot.</summary>
public class ParticleStorageTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// The object is off while the component is added and set up, and PlayOnAwake is off too, so no
    /// room is taken before Play. Bursts fall 0.1 s apart.
    /// </summary>
    private static ParticleSystem Make(World world, bool looping, float rate, params int[] bursts)
    {
        var go = new GameObject(world, "fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = looping;
        ps.Duration = 0.5f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 5f;
        ps.Shape = EmitterShape.Point;
        ps.RateOverTime = rate;
        for (int i = 0; i < bursts.Length; i++) ps.Bursts.Add(new ParticleBurst(0.1f * i, bursts[i]));
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Room is the burst total plus, with a rate, rate x 0.5 s and one spare: 100 gives 50 + 1 =
    /// 51, and 20 with a burst of 3 gives 10 + 1 + 3 = 14. A looping system starts at 0 and grows
    /// as it emits.
    /// </summary>
    [Theory]
    // looping, rate, bursts, the room taken when it starts (then: afterwards every particle made still lives)
    [InlineData(false, 0f, new[] { 40 }, 40)]
    [InlineData(false, 0f, new[] { 10, 20, 5 }, 35)]
    [InlineData(false, 100f, new int[0], 51)]
    [InlineData(false, 20f, new[] { 3 }, 14)]
    [InlineData(true, 0f, new[] { 40 }, 0)]
    public void A_one_shot_takes_the_room_of_its_cycle_when_it_starts(bool looping, float rate, int[] bursts, int room)
    {
        var world = new World();
        var ps = Make(world, looping, rate, bursts);
        Assert.Equal(0, ps.Capacity);
        ps.Play();
        Assert.Equal(room, ps.Capacity);
        for (int i = 0; i < 30; i++) world.Frame(Dt);
        Assert.True(ps.ParticleCount <= ps.Capacity);
        if (!looping) Assert.Equal(room, ps.Capacity);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void The_room_never_passes_max_particles()
    {
        var world = new World();
        var ps = Make(world, looping: false, rate: 1000f, 500);
        ps.MaxParticles = 100;
        ps.Play();
        // Uncapped, this cycle would ask for 500 + 500 + 1 places.
        Assert.Equal(100, ps.Capacity);
        for (int i = 0; i < 10; i++) world.Frame(Dt);
        Assert.Equal(100, ps.ParticleCount);
        Assert.Equal(100, ps.Capacity);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 40)]
    public void Switched_off_a_looping_system_lets_its_room_go_and_a_one_shot_keeps_it_for_the_next_use(bool looping, int roomWhileOff)
    {
        var world = new World();
        var ps = Make(world, looping, 0f, 40);
        ps.Play();
        for (int i = 0; i < 10; i++) world.Frame(Dt);
        Assert.True(ps.Capacity >= 40);

        ps.GameObject.SetActive(false);
        Assert.Equal(roomWhileOff, ps.Capacity);

        ps.GameObject.SetActive(true);
        ps.Play();
        for (int i = 0; i < 10; i++) world.Frame(Dt);
        Assert.True(ps.ParticleCount > 0);
    }
}
