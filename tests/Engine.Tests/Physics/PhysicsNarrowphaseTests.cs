/*
 * Checks the pairwise shape test directly, without running any frames. Each test places two
 * colliders, calls RefreshShape on both so that their Shape matches the transform, and passes the
 * shapes to Narrowphase.Collide. Fixed rows pin down hit, normal and depth for known poses, and a
 * randomised test checks results against ClosestPoint probes and by moving one shape out along the
 * reported normal.
 */
using System.Numerics;
using Brinewatch.Engine;
using static Brinewatch.Engine.Tests.Scene3D;

namespace Brinewatch.Engine.Tests;

public class PhysicsNarrowphaseTests
{
    // A sits at the origin; B at the offset with the given Euler angles. Unit shapes: sphere r 0.5,
    // box 1×1×1, capsule r 0.5 height 2 along y. The expected normal is A's: from B toward A.
    [Theory]
    [InlineData(Shape.Sphere, Shape.Sphere, 0.9f, 0, 0, 0, 0, 0, true, -1, 0, 0)]
    [InlineData(Shape.Sphere, Shape.Sphere, 1.1f, 0, 0, 0, 0, 0, false, 0, 0, 0)]
    [InlineData(Shape.Sphere, Shape.Box, 0, 0, 0.9f, 0, 0, 0, true, 0, 0, -1)]
    [InlineData(Shape.Sphere, Shape.Box, 1.1f, 0, 0, 0, 0, 0, false, 0, 0, 0)]
    [InlineData(Shape.Sphere, Shape.Box, 1.1f, 0, 0, 0, 45, 0, true, -1, 0, 0)]
    [InlineData(Shape.Sphere, Shape.Box, 0.75f, 0.75f, 0, 0, 0, 0, true, -0.7071f, -0.7071f, 0)]
    [InlineData(Shape.Sphere, Shape.Box, 0.2f, 0, 0, 0, 0, 0, true, -1, 0, 0)]
    [InlineData(Shape.Sphere, Shape.Capsule, 0.9f, 0, 0, 0, 0, 0, true, -1, 0, 0)]
    [InlineData(Shape.Sphere, Shape.Capsule, 0, 1.4f, 0, 0, 0, 0, true, 0, -1, 0)]
    [InlineData(Shape.Sphere, Shape.Capsule, 0, 1.6f, 0, 0, 0, 0, false, 0, 0, 0)]
    [InlineData(Shape.Capsule, Shape.Capsule, 0.9f, 0, 0, 0, 0, 0, true, -1, 0, 0)]
    [InlineData(Shape.Capsule, Shape.Capsule, 1.1f, 0, 0, 0, 0, 0, false, 0, 0, 0)]
    [InlineData(Shape.Capsule, Shape.Capsule, 0, 0, 0.9f, 0, 0, 90, true, 0, 0, -1)]
    [InlineData(Shape.Capsule, Shape.Capsule, 0, 2.1f, 0, 0, 0, 0, false, 0, 0, 0)]
    [InlineData(Shape.Capsule, Shape.Box, 0.9f, 0, 0, 0, 0, 0, true, -1, 0, 0)]
    [InlineData(Shape.Capsule, Shape.Box, 0, 1.4f, 0, 0, 0, 0, true, 0, -1, 0)]
    [InlineData(Shape.Capsule, Shape.Box, 0, 1.6f, 0, 0, 0, 0, false, 0, 0, 0)]
    [InlineData(Shape.Capsule, Shape.Box, 0.3f, 0, 0, 0, 0, 0, true, -1, 0, 0)]
    [InlineData(Shape.Capsule, Shape.Box, 1.1f, 0, 0, 0, 45, 0, true, -1, 0, 0)]
    [InlineData(Shape.Capsule, Shape.Box, 1.3f, 0, 0, 0, 45, 0, false, 0, 0, 0)]
    [InlineData(Shape.Box, Shape.Box, 0.9f, 0, 0, 0, 0, 0, true, -1, 0, 0)]
    [InlineData(Shape.Box, Shape.Box, 1.1f, 0, 0, 0, 0, 0, false, 0, 0, 0)]
    [InlineData(Shape.Box, Shape.Box, 0.9f, 0.7f, 0, 0, 0, 0, true, -1, 0, 0)]
    [InlineData(Shape.Box, Shape.Box, 1.1f, 0, 0, 0, 45, 0, true, -1, 0, 0)]
    [InlineData(Shape.Box, Shape.Box, 1.25f, 0, 0, 0, 45, 0, false, 0, 0, 0)]
    [InlineData(Shape.Box, Shape.Box, 0.9f, 0.9f, 0, 0, 0, 45, false, 0, 0, 0)]
    [InlineData(Shape.Box, Shape.Box, 0.75f, 0.75f, 0, 0, 0, 45, true, -0.7071f, -0.7071f, 0)]
    [InlineData(Shape.Box, Shape.Sphere, 0, 0.9f, 0, 0, 0, 0, true, 0, -1, 0)]
    [InlineData(Shape.Box, Shape.Capsule, 0, 0, -0.9f, 0, 0, 0, true, 0, 0, 1)]
    [InlineData(Shape.Capsule, Shape.Sphere, -0.9f, 0, 0, 0, 0, 0, true, 1, 0, 0)]
    public void Shape_pairs_touch_or_not_with_the_normal_pushing_a_away_from_b(
        Shape shapeA, Shape shapeB, float x, float y, float z, float ex, float ey, float ez, bool touching, float nx, float ny, float nz)
    {
        var world = new World();
        var a = Add(world, "a", shapeA, Vector3.Zero);
        var b = Add(world, "b", shapeB, new Vector3(x, y, z), new Vector3(ex, ey, ez));
        a.RefreshShape();
        b.RefreshShape();

        // A box turned 45° about y reaches 0.7071 along x instead of 0.5. A sphere of radius 0.5
        // therefore touches it up to 1.2071, which is why 1.1 hits with the turn and misses
        // without it, and why 1.25 and 1.3 miss.
        bool hit = Narrowphase.Collide(in a.Shape, in b.Shape, out var ab);
        bool reverse = Narrowphase.Collide(in b.Shape, in a.Shape, out var ba);

        // Offsets of (0.9, 0.9) with a 45° turn about z are a case that needs a tilted axis. Along
        // the diagonal the centres are 1.273 apart, more than 0.7071 + 0.5 = 1.207, so the boxes
        // are separate although they overlap along both x and y. At (0.75, 0.75) the distance is
        // 1.061 and they touch.
        Assert.Equal(touching, hit);
        Assert.Equal(touching, reverse);
        // Rows without contact give a zero normal, which Normalize would turn into NaN, so nothing
        // below may run for them.
        if (!touching) return;
        Near(Vector3.Normalize(new Vector3(nx, ny, nz)), ab.Normal);
        // Swapping the arguments must flip the normal and keep the depth, whichever order of shape
        // kinds the pair comes in.
        Near(-ab.Normal, ba.Normal);
        Assert.Equal(ab.Depth, ba.Depth, 4);
        Assert.True(ab.Depth >= 0f);
        // The contact point lies in the overlap: no farther than the depth from either shape.
        foreach (var c in new[] { a, b })
            Assert.True(Vector3.Distance(ab.Point, c.ClosestPoint(ab.Point)) <= ab.Depth + 1e-3f, $"{ab.Point} is outside {c.Name}");
    }

    [Theory]
    [InlineData(Shape.Sphere, Shape.Sphere, 0.8f, 0.2f)]
    [InlineData(Shape.Sphere, Shape.Box, 0.8f, 0.2f)]
    [InlineData(Shape.Capsule, Shape.Capsule, 0.8f, 0.2f)]
    [InlineData(Shape.Capsule, Shape.Box, 0.8f, 0.2f)]
    [InlineData(Shape.Box, Shape.Box, 0.8f, 0.2f)]
    [InlineData(Shape.Box, Shape.Box, 0.3f, 0.7f)]
    [InlineData(Shape.Sphere, Shape.Box, 0.3f, 0.7f)]
    public void Depth_is_the_overlap_along_the_normal(Shape shapeA, Shape shapeB, float offset, float depth)
    {
        var world = new World();
        var a = Add(world, "a", shapeA, Vector3.Zero);
        var b = Add(world, "b", shapeB, new Vector3(offset, 0, 0));
        a.RefreshShape();
        b.RefreshShape();

        // Both shapes reach 0.5 along x, so the depth is 1 minus the offset: 0.8 gives 0.2. At 0.3
        // the sphere's centre is inside the box, 0.2 behind the near face, and leaving takes that
        // 0.2 plus the radius 0.5, which is 0.7.
        Assert.True(Narrowphase.Collide(in a.Shape, in b.Shape, out var c));
        Assert.Equal(depth, c.Depth, 4);
    }

    [Fact]
    public void Random_pairs_agree_with_probing_and_moving_a_out_along_the_normal_separates_them()
    {
        var world = new World(11);
        var rng = world.Random;
        var shapes = new[] { Shape.Sphere, Shape.Box, Shape.Capsule };
        for (int n = 0; n < 300; n++)
        {
            var a = Add(world, "a", shapes[n % 3], Vector3.Zero, new Vector3(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f)));
            // n % 3 picks a's shape and n / 3 % 3 picks b's, so nine consecutive rounds cover all
            // nine ordered pairs; n = 5 gives a capsule against a box. Keeping b's centre within
            // 1.8 of a's yields both touching and separate pairs.
            var b = Add(world, "b", shapes[n / 3 % 3], rng.InsideUnitSphere * 1.8f, new Vector3(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f)));
            // A different scale per axis, on a alone; b keeps its unit size. It is set before
            // RefreshShape, which has to pick it up.
            a.Transform.LocalScale = new Vector3(rng.Range(0.5f, 1.5f), rng.Range(0.5f, 1.5f), rng.Range(0.5f, 1.5f));
            a.RefreshShape();
            b.RefreshShape();

            bool touching = Narrowphase.Collide(in a.Shape, in b.Shape, out var c);

            if (touching)
            {
                // The normal points from b toward a, so adding it moves a away. The extra 0.01
                // keeps rounding from leaving the two just touching.
                a.Transform.Position += c.Normal * (c.Depth + 0.01f);
                // Without this the second Collide would test the shape at its old position.
                a.RefreshShape();
                Assert.False(Narrowphase.Collide(in a.Shape, in b.Shape, out _), $"pair {n}: still touching after moving out by {c.Depth} along {c.Normal}");
            }
            else
            {
                // No probe may lie inside both shapes.
                var bounds = a.Bounds;
                // Any point common to both shapes lies within this joint box, so the grid below
                // covers wherever an overlap could be.
                bounds.Encapsulate(b.Bounds);
                for (int i = 0; i <= 8; i++)
                    for (int j = 0; j <= 8; j++)
                        for (int k = 0; k <= 8; k++)
                        {
                            // Nine samples per axis from Min (index 0) to the far corner (index
                            // 8), 729 points in all; the vector product works per component.
                            var p = bounds.Min + bounds.Size * new Vector3(i, j, k) / 8f;
                            // ClosestPoint gives back a point that is already inside the shape, so
                            // a squared distance under 1e-10, or 1e-5 in length, counts as inside.
                            bool inBoth = Vector3.DistanceSquared(p, a.ClosestPoint(p)) < 1e-10f && Vector3.DistanceSquared(p, b.ClosestPoint(p)) < 1e-10f;
                            Assert.False(inBoth, $"pair {n}: {p} is inside both shapes, yet they were found apart");
                        }
            }
            world.Destroy(a.GameObject);
            world.Destroy(b.GameObject);
        }
    }
}
