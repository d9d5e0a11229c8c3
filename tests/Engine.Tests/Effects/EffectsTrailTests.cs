/*
 * Tests the trail renderer: when it lays points, how they age and drop out, and how width, colour
 * and storage behave. Make creates a trail whose points outlive the test unless a shorter life is
 * given, and Step moves the object and then runs a frame, so each frame sees the new position.
 * Points are stored oldest first, and several checks rely on that order.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class EffectsTrailTests
{
    private const float Dt = 1f / 64f;

    private static TrailRenderer Make(World world, float life = 100f)
    {
        var trail = new GameObject(world, "trail").AddComponent<TrailRenderer>();
        trail.Time = life;
        return trail;
    }

    private static void Step(World world, TrailRenderer trail, Vector3 move, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position += move;
            world.Frame(Dt);
        }
    }

    [Theory]
    [InlineData(0.04f, 0.1f, 3)]
    [InlineData(0.3f, 0.1f, 1)]
    [InlineData(0.06f, 0.25f, 5)]
    public void A_point_is_laid_once_the_object_is_further_than_the_minimum_distance(float step, float min, int framesPerPoint)
    {
        var world = new World();
        var trail = Make(world);
        trail.MinVertexDistance = min;
        world.Frame(Dt);
        Assert.Equal(1, trail.Points.Length);
        Step(world, trail, new Vector3(step, 0, 0), 60);
        // The first frame lays one point before any movement. After that, steps of 0.04 pass 0.1
        // on the third frame (0.12), so 60 frames add 20 points and the total is 21.
        Assert.Equal(1 + 60 / framesPerPoint, trail.Points.Length);
        var points = trail.Points.ToArray();
        Assert.All(points.Zip(points.Skip(1)), p => Assert.True(Vector3.Distance(p.First.Position, p.Second.Position) > min));
        Assert.True(points.Zip(points.Skip(1)).All(p => p.First.Age > p.Second.Age), "oldest first");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Points_age_by_game_time_and_drop_after_their_life(bool unscaled)
    {
        var world = new World();
        var trail = Make(world, 0.5f);
        trail.UseUnscaledTime = unscaled;
        Step(world, trail, new Vector3(0, 0, 0.2f), 128);
        var points = trail.Points.ToArray();
        Assert.All(points, p => Assert.True(p.Age <= 0.5f));
        Assert.True(points[0].Age > 0.45f);
        // A point is laid in each frame and lives 0.5 s, or 32 frames. The range allows one either
        // way at the boundary.
        Assert.InRange(points.Length, 31, 33);

        world.Time.TimeScale = 0f;
        // The object stays still for a second, twice the points' life. On unscaled time the old
        // streak must therefore expire, and without movement at most one point can remain.
        Step(world, trail, Vector3.Zero, 64);
        var later = trail.Points.ToArray();
        if (unscaled) Assert.True(later.Length <= 1, "unscaled points keep ageing while the game is paused");
        else Assert.Equal(points, later);
    }

    [Fact]
    public void Without_emitting_no_point_is_laid_and_the_old_ones_fade_out()
    {
        var world = new World();
        var trail = Make(world, 0.5f);
        Step(world, trail, new Vector3(1, 0, 0), 10);
        trail.Emitting = false;
        int before = trail.Points.Length;
        Step(world, trail, new Vector3(1, 0, 0), 10);
        Assert.True(trail.Points.Length <= before);
        // The last point was laid 42 frames earlier by the end of this run, about 0.66 s, which is
        // beyond its 0.5 s life.
        Step(world, trail, new Vector3(1, 0, 0), 32);
        Assert.Equal(0, trail.Points.Length);
    }

    [Fact]
    public void Clear_forgets_the_streak_so_a_moved_object_starts_afresh()
    {
        var world = new World();
        var trail = Make(world);
        Step(world, trail, new Vector3(1, 0, 0), 10);
        trail.Clear();
        Assert.Equal(0, trail.Points.Length);
        trail.Transform.Position = new Vector3(-50, 0, 0);
        world.Frame(Dt);
        // A single point at the new place shows that no segment joins it to the streak from before
        // the jump.
        Assert.Equal(1, trail.Points.Length);
        Assert.Equal(new Vector3(-50, 0, 0), trail.Points[0].Position);
    }

    [Theory]
    [InlineData(-1f, 1f, 0)]
    [InlineData(0f, 1f, 0)]
    [InlineData(0.5f, 0.6f, 0.5f)]
    [InlineData(1f, 0.2f, 1)]
    [InlineData(3f, 0.2f, 1)]
    public void Width_and_colour_run_from_head_to_tail(float t, float width, float blend)
    {
        var world = new World();
        var trail = Make(world);
        trail.StartWidth = 1f;
        trail.EndWidth = 0.2f;
        trail.StartColor = new Color(1f, 0f, 0f, 1f);
        trail.EndColor = new Color(0f, 0f, 1f, 0f);
        // Width goes from 1 at the head to 0.2 at the tail, so halfway is 0.6. Values of t outside
        // 0 to 1 are clamped.
        Assert.Equal(width, trail.WidthAt(t), 5);
        Assert.Equal(Color.Lerp(trail.StartColor, trail.EndColor, blend), trail.ColorAt(t));
        // The fraction is age over life, here 25 / 100 with the default life from Make.
        Assert.Equal(0.25f, trail.FractionOf(new TrailPoint { Age = 25f }), 5);
    }

    [Fact]
    public void Storage_only_grows_to_fit_and_max_points_keeps_the_newest()
    {
        var world = new World();
        var trail = Make(world, 1f);
        Step(world, trail, new Vector3(0.5f, 0, 0), 200);
        // After 200 frames, over three times the 1 s life, laying and expiry balance out, so ten
        // times as many frames must not need more room.
        int capacity = trail.Capacity;
        Step(world, trail, new Vector3(0.5f, 0, 0), 2000);
        Assert.Equal(capacity, trail.Capacity);

        trail.MaxPoints = 10;
        // The lower limit takes effect at once, before another frame runs.
        Assert.Equal(10, trail.Points.Length);
        Step(world, trail, new Vector3(0.5f, 0, 0), 30);
        Assert.Equal(10, trail.Points.Length);
        Assert.Equal(trail.Transform.Position, trail.Points[^1].Position);
    }
}
