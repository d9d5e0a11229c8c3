using System.Numerics;
using Brinewatch.Engine;
using static Brinewatch.Engine.Tests.Scene3D;

namespace Brinewatch.Engine.Tests;

public class PhysicsOutlineTests
{
    // A gently egg-shaped outline (convex) and one with three deep coves (star-shaped, not convex).
    private static float[] Egg(int n) => Enumerable.Range(0, n).Select(i => 2f + 0.3f * MathF.Cos(i * MathF.Tau / n)).ToArray();
    private static float[] Coves(int n) => Enumerable.Range(0, n).Select(i => 2f + 0.9f * MathF.Sin(3f * i * MathF.Tau / n)).ToArray();

    private static OutlineCollider Land(World world, float[] radii, Vector3 position = default, float heading = 0f, float scale = 1f)
    {
        var go = new GameObject(world, "land");
        go.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, heading, 0f));
        go.Transform.LocalScale = new Vector3(scale);
        var land = go.AddComponent<OutlineCollider>();
        land.Bottom = -1f;
        land.Top = 1f;
        land.Radii = radii;
        return land;
    }

    private static bool Inside(Collider c, Vector3 p) => Vector3.DistanceSquared(p, c.ClosestPoint(p)) < 1e-10f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_shapes_meet_the_outline_exactly_and_pushes_along_the_normal_clear_it(bool coves)
    {
        var world = new World(23);
        var rng = world.Random;
        var land = Land(world, coves ? Coves(48) : Egg(24), new Vector3(0.5f, 0f, -0.3f), heading: 35f, scale: 1.2f);
        var shapes = new[] { Shape.Sphere, Shape.Box, Shape.Capsule };
        int touched = 0;
        for (int n = 0; n < 300; n++)
        {
            var position = new Vector3(rng.Range(-4f, 4f), rng.Range(-1.6f, 1.6f), rng.Range(-4f, 4f));
            var a = Add(world, "a", shapes[n % 3], position, new Vector3(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f)));
            a.Transform.LocalScale = new Vector3(rng.Range(0.5f, 1.5f), rng.Range(0.5f, 1.5f), rng.Range(0.5f, 1.5f));
            a.RefreshShape();
            land.RefreshShape();

            if (Narrowphase.Collide(in a.Shape, in land.Shape, out var c))
            {
                touched++;
                Assert.True(c.Depth >= 0f);
                Near(-c.Normal, Narrowphase.Collide(in land.Shape, in a.Shape, out var back) ? back.Normal : Vector3.Zero);
                // A convex outline is cleared by one push; coves may take a few, one wall at a time.
                int pushes = 0;
                do
                {
                    a.Transform.Position += c.Normal * (c.Depth + 0.01f);
                    a.RefreshShape();
                    pushes++;
                } while (Narrowphase.Collide(in a.Shape, in land.Shape, out c) && pushes < 6);
                Assert.False(Narrowphase.Collide(in a.Shape, in land.Shape, out _), $"shape {n} still touches after {pushes} pushes");
                if (!coves) Assert.Equal(1, pushes);
            }
            else
            {
                var bounds = a.Bounds;
                for (int i = 0; i <= 8; i++)
                    for (int j = 0; j <= 8; j++)
                        for (int k = 0; k <= 8; k++)
                        {
                            var p = bounds.Min + bounds.Size * new Vector3(i, j, k) / 8f;
                            Assert.False(Inside(a, p) && Inside(land, p), $"shape {n}: {p} is inside both, yet they were found apart");
                        }
            }
            world.Destroy(a.GameObject);
        }
        Assert.InRange(touched, 30, 270);
    }

    [Theory]
    // From outside, level: meets the wall at the outline's radius.
    [InlineData(0.05f, 0.5f, -6f, 0f, 0f, 1f, true, 4f, 0f, 0f, -1f)]
    // From above: lands on the roof.
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 4f, 0f, 1f, 0f)]
    // Below the floor, level: passes under.
    [InlineData(0f, -1.5f, -6f, 0f, 0f, 1f, false, 0f, 0f, 0f, 0f)]
    // From inside: sees nothing of the land it starts in.
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, false, 0f, 0f, 0f, 0f)]
    // Past the side.
    [InlineData(3f, 0f, -6f, 0f, 0f, 1f, false, 0f, 0f, 0f, 0f)]
    public void Rays_enter_the_prism_through_its_walls_and_roof(float ox, float oy, float oz, float dx, float dy, float dz,
        bool hits, float distance, float nx, float ny, float nz)
    {
        var world = new World();
        var land = Land(world, Enumerable.Repeat(2f, 64).ToArray());
        bool hit = land.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var result, 100f);

        Assert.Equal(hits, hit);
        if (!hits) return;
        // The round outline is a polygon of 64 flats.
        Assert.Equal(distance, result.Distance, 1);
        Near(new Vector3(nx, ny, nz), result.Normal, 0.06f);
    }

    [Fact]
    public void The_profile_of_a_mesh_is_its_reach_in_the_band_and_the_collider_follows_its_pose()
    {
        // A slab 4 wide (x) and 2 deep (z) from the sea up to 1, and a tall post beyond it that starts above the band.
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 2f), Color.White)
            .AddBox(new Vector3(0f, 3f, 3f), new Vector3(0.5f, 2f, 0.5f), Color.White)
            .Build("slab");

        var radii = OutlineCollider.Profile(mesh.Positions, mesh.Indices, 64, 0f, 1.5f);

        // Bearing 0 is +z, a quarter turn is +x; the post above the band is not in it.
        Assert.Equal(1f, radii[0], 1);
        // Each corner takes the farthest reach within its share of bearings, so none is cut off.
        Assert.InRange(radii[8], MathF.Sqrt(2f), 1.5f);
        Assert.Equal(2f, radii[16], 1);
        Assert.Equal(1f, radii[32], 1);
        Assert.All(OutlineCollider.Profile(mesh.Positions, mesh.Indices, 64, 5f, 6f), r => Assert.Equal(0f, r));

        var world = new World();
        var land = Land(world, radii, new Vector3(10f, 0f, 0f), heading: 90f);
        Assert.Equal(2f, land.RadiusAt(90f), 1);
        // Turned a quarter to the right, the slab's long side now runs along z.
        Assert.InRange(land.HorizontalDistance(new Vector3(10f, 0f, -2.5f)), 0.45f, 0.5f);
        Assert.InRange(land.HorizontalDistance(new Vector3(10.5f, 0f, 0f)), -0.55f, -0.45f);
        Assert.True(world.Physics.CheckSphere(new Vector3(11.2f, 0f, 0f), 0.3f));
        Assert.False(world.Physics.CheckSphere(new Vector3(11.6f, 0f, 0f), 0.3f));
    }

    [Fact]
    public void An_outline_with_too_few_corners_or_bad_radii_touches_nothing_and_never_throws()
    {
        var world = new World();
        var land = Land(world, [1f, float.NaN]);
        var box = Add(world, "box", Shape.Box, Vector3.Zero);

        Assert.False(PhysicsWorld.ComputePenetration(box, land, out _, out _));
        Assert.False(land.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out _, 10f));
        land.Radii = [float.PositiveInfinity, -3f, 1f];
        Assert.Equal(new[] { 0f, 0f, 1f }, land.Radii);
        Assert.False(world.Physics.CheckSphere(new Vector3(0f, 0f, -3f), 0.5f));
    }
}
