/*
 * Checks what ray casts, sphere overlaps, bounds and layer lookups return for colliders at known
 * places. Most tests build a world with Add and query it through world.Physics or the collider
 * itself, without running a frame first, so a query has to work from the current transforms. Lane
 * provides one shared row of objects along +z for the ray tests. Expected distances follow from
 * the unit sizes that Add gives.
 */
using System.Numerics;
using Brinewatch.Engine;
using static Brinewatch.Engine.Tests.Scene3D;

namespace Brinewatch.Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>Along +z from the origin: an "Ignore Raycast" box, a trigger, a wall and a ship on layer 12.</summary>
    private static World Lane()
    {
        // Each object reaches 0.5 toward the origin, so a ray along +z meets them at 2.5, 4.5, 9.5
        // and 19.5.
        var world = new World();
        Add(world, "ghost", Shape.Box, new Vector3(0, 0, 3), layer: PhysicsWorld.IgnoreRaycastLayer);
        Add(world, "zone", Shape.Sphere, new Vector3(0, 0, 5)).IsTrigger = true;
        Add(world, "wall", Shape.Box, new Vector3(0, 0, 10));
        // The body gives hits on the ship a Rigidbody, which the cast-all test reads.
        Body(Add(world, "ship", Shape.Box, new Vector3(0, 0, 20), layer: 12), kinematic: true);
        return world;
    }

    [Theory]
    [InlineData(float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers, false, "wall", 9.5f)]
    [InlineData(9.5f, PhysicsWorld.DefaultRaycastLayers, false, "wall", 9.5f)]
    [InlineData(9.4f, PhysicsWorld.DefaultRaycastLayers, false, null, 0f)]
    [InlineData(float.PositiveInfinity, PhysicsWorld.AllLayers, false, "ghost", 2.5f)]
    [InlineData(float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers, true, "zone", 4.5f)]
    [InlineData(float.PositiveInfinity, 1 << 12, false, "ship", 19.5f)]
    [InlineData(15f, 1 << 12, false, null, 0f)]
    [InlineData(float.PositiveInfinity, 1 << 7, true, null, 0f)]
    public void Ray_casts_respect_the_mask_the_length_and_triggers(float maxDistance, int mask, bool triggers, string? expected, float distance)
    {
        var world = Lane();

        // The direction has length 2 on purpose: distances and the maximum length must still come
        // out in world units. The limit is inclusive, as the wall at 9.5 is hit with a maximum of
        // 9.5 and missed with 9.4.
        bool hit = world.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), out var h, maxDistance, mask, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.GameObject.Name);
        Assert.Equal(distance, h.Distance, 4);
        Near(new Vector3(0, 0, distance), h.Point);
        Near(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void Ray_cast_all_sorts_by_distance_keeps_the_nearest_and_skips_what_contains_the_origin()
    {
        var world = Lane();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        var all = new RaycastHit[8];
        int n = world.Physics.RaycastAll(ray, all, float.PositiveInfinity, PhysicsWorld.AllLayers, includeTriggers: true);
        Assert.Equal(["ghost", "zone", "wall", "ship"], all.Take(n).Select(h => h.Collider.GameObject.Name));
        // The ship is the farthest of the four, hence index 3. For a collider with a body, the
        // hit's Transform is that of the body.
        Assert.Same(all[3].Rigidbody!.Transform, all[3].Transform);

        var two = new RaycastHit[2];
        // Four colliders lie on the ray but there are two slots. The result is the number written,
        // and the slots must hold the nearest two, not the first two found.
        Assert.Equal(2, world.Physics.RaycastAll(ray, two, float.PositiveInfinity, PhysicsWorld.AllLayers, includeTriggers: true));
        Assert.Equal(["ghost", "zone"], two.Select(h => h.Collider.GameObject.Name));

        // From inside the wall the wall is not hit.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out var h));
        Assert.Equal("ship", h.Collider.GameObject.Name);
    }

    [Theory]
    [InlineData(Shape.Sphere, 0, 0, 0, -5, 0, 0, 1, 0, 0, 4.5f)]
    [InlineData(Shape.Box, 0, 0, 0, -5, 0, 0, 1, 0, 0, 4.5f)]
    [InlineData(Shape.Box, 0, 0, 45, 0, 5, 0.3f, 0, -1, 0, 4.2929f)]
    [InlineData(Shape.Capsule, 0, 0, 0, -5, 0, 0, 1, 0, 0, 4.5f)]
    [InlineData(Shape.Capsule, 0, 0, 0, 0, 5, 0, 0, -1, 0, 4f)]
    [InlineData(Shape.Capsule, 0, 0, 90, -5, 0, 0, 1, 0, 0, 4f)]
    [InlineData(Shape.Capsule, 0, 0, 90, -5, 0.6f, 0, 1, 0, 0, float.NaN)]
    public void Ray_casts_meet_each_shape_at_its_surface(Shape shape, float ex, float ey, float ez, float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        var world = new World();
        var c = Add(world, "s", shape, Vector3.Zero, new Vector3(ex, ey, ez));
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        // A box turned 45° about z has an edge on top at y = 0.7071, so a ray down from 5 travels
        // 4.2929. A capsule turned 90° lies along x and reaches 1, giving 4, while a ray at height
        // 0.6 passes over its radius of 0.5.
        bool hit = c.Raycast(ray, out var h);

        // NaN as the expected distance marks a row where the ray must miss.
        Assert.Equal(!float.IsNaN(expected), hit);
        if (!hit) return;
        Assert.Equal(expected, h.Distance, 3);
        // The normal is the outward surface normal there: it faces the ray and is perpendicular to the surface.
        Assert.True(Vector3.Dot(h.Normal, ray.Direction) < 0f);
        // Steps 0.01 off the surface along the normal and asks for the closest point. That leads
        // back to the hit point when the normal is perpendicular there; a tilted one would land
        // beside it.
        Near(h.Point, c.ClosestPoint(h.Point + h.Normal * 0.01f), 2e-3f);
    }

    [Fact]
    public void Overlap_sphere_writes_no_more_than_the_buffer_holds_and_skips_triggers_and_masked_layers()
    {
        var world = new World();
        // Centres run from x = 0 to 1.2, so all five lie within the query radius of 2. Their names
        // start with "s", unlike those of the colliders to be skipped.
        for (int i = 0; i < 5; i++) Add(world, $"s{i}", Shape.Sphere, new Vector3(i * 0.3f, 0, 0));
        Add(world, "trigger", Shape.Sphere, Vector3.Zero).IsTrigger = true;
        Add(world, "other layer", Shape.Sphere, Vector3.Zero, layer: 9);
        Add(world, "far", Shape.Sphere, new Vector3(10, 0, 0));

        var small = new Collider[3];
        Assert.Equal(3, world.Physics.OverlapSphere(Vector3.Zero, 2f, small, ~(1 << 9)));
        // The full buffer must hold three different colliders, with none written twice.
        Assert.Equal(3, small.Distinct().Count());

        var big = new Collider[10];
        int n = world.Physics.OverlapSphere(Vector3.Zero, 2f, big, ~(1 << 9));
        Assert.Equal(5, n);
        Assert.All(big.Take(n), c => Assert.StartsWith("s", c.GameObject.Name));
        // Slots past the returned count are left untouched.
        Assert.Null(big[n]);

        // Now no mask is passed and triggers are included: the five spheres, the trigger and the
        // one on layer 9 make 7, and the far one stays out.
        Assert.Equal(7, world.Physics.OverlapSphere(Vector3.Zero, 2f, big, includeTriggers: true));
    }

    [Theory]
    [InlineData(Shape.Box, 45, 0.6f, 0, 0.6f, 0.1f, false)]
    [InlineData(Shape.Box, 45, 0.6f, 0, 0.6f, 0.4f, true)]
    [InlineData(Shape.Capsule, 0, 0.55f, 1.1f, 0, 0.2f, false)]
    [InlineData(Shape.Capsule, 0, 0.2f, 1.1f, 0, 0.2f, true)]
    [InlineData(Shape.Sphere, 0, 0.5f, 0.5f, 0.5f, 0.3f, false)]
    [InlineData(Shape.Sphere, 0, 0.5f, 0.5f, 0.5f, 0.4f, true)]
    public void Overlap_sphere_tests_the_exact_shape_not_its_bounds(Shape shape, float heading, float x, float y, float z, float radius, bool expected)
    {
        var world = new World();
        var c = Add(world, "s", shape, Vector3.Zero, new Vector3(0, heading, 0));
        var center = new Vector3(x, y, z);
        // Makes sure each row can tell the two tests apart, since a check against bounds alone
        // would report a hit every time. For the box turned 45°, (0.6, 0, 0.6) is within the
        // bounds of 0.7071 but 0.8485 from the centre, hence 0.3485 from the face: radius 0.1
        // misses and 0.4 hits.
        Assert.True(c.Bounds.SqrDistance(center) <= radius * radius, "the bounds overlap in every row");

        var results = new Collider[4];
        Assert.Equal(expected ? 1 : 0, world.Physics.OverlapSphere(center, radius, results));
        Assert.Equal(expected, world.Physics.CheckSphere(center, radius));
    }

    [Fact]
    public void Queries_see_objects_where_code_put_them_between_steps()
    {
        var world = new World();
        var ship = Add(world, "ship", Shape.Box, new Vector3(0, 0, 50));
        Body(ship);
        world.Frame(Step);
        var buffer = new Collider[1];

        // The last frame saw the ship at 50. No frame follows this move, so the ray finds the near
        // face at 4.5 only if the query picks up the new position.
        ship.Transform.Position = new Vector3(0, 0, 5);
        Assert.True(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h));
        Assert.Equal(4.5f, h.Distance, 4);
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.1f, buffer));

        // This sphere has never been through a frame, and it stands in front of the ship, so it
        // must become the nearest hit.
        var fresh = Add(world, "fresh", Shape.Sphere, new Vector3(0, 0, 2));
        Assert.True(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out h));
        Assert.Same(fresh, h.Collider);

        // One collider is disabled and the other's object deactivated; both must drop out of
        // queries at once, leaving the ray nothing to hit.
        fresh.Enabled = false;
        ship.GameObject.SetActive(false);
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Theory]
    [InlineData(Shape.Sphere, 0, 1, 3, -2, 1.5f, 1.5f, 1.5f)]
    [InlineData(Shape.Box, 0, 2, 1, 3, 1f, 0.5f, 1.5f)]
    [InlineData(Shape.Capsule, 1, 2, 3, 1, 1f, 3f, 1f)]
    [InlineData(Shape.Capsule, 0, 1, 1, 1, 1f, 0.5f, 0.5f)]
    [InlineData(Shape.Capsule, 2, 1, 1, 0.25f, 0.5f, 0.5f, 0.5f)]
    public void Bounds_follow_the_world_scale(Shape shape, int capsuleAxis, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var world = new World();
        var c = Add(world, "s", shape, new Vector3(1, 2, 3));
        c.Transform.LocalScale = new Vector3(sx, sy, sz);
        if (c is CapsuleCollider capsule) capsule.Direction = capsuleAxis;

        Near(new Vector3(1, 2, 3), c.Bounds.Center, 1e-5f);
        // A sphere takes the largest absolute scale: (1, 3, -2) gives 0.5 * 3 = 1.5 all round. A
        // capsule scales its height along its own axis and its radius by the larger of the other
        // two, so (2, 3, 1) along y gives radius 1 and half-height 3. The half-height never drops
        // below the radius: a scale of 0.25 along z still leaves 0.5.
        Near(new Vector3(ex, ey, ez), c.Bounds.Extents, 1e-5f);
    }

    [Fact]
    public void Layers_have_the_usual_names_and_masks_are_built_from_names()
    {
        var physics = new World().Physics;
        Assert.Equal(0, physics.NameToLayer("Default"));
        Assert.Equal(2, physics.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, physics.NameToLayer("Water"));
        Assert.Equal("UI", physics.LayerToName(5));
        // An unknown name gives -1 here, whereas GetMask below throws for one, so a misspelt layer
        // cannot quietly produce a wrong mask.
        Assert.Equal(-1, physics.NameToLayer("Building"));
        Assert.Equal(32, physics.LayerNames.Count);

        physics.SetLayerName(11, "Building");
        Assert.Equal(11, physics.NameToLayer("Building"));
        Assert.Equal((1 << 11) | 1, physics.GetMask("Building", "Default"));
        Assert.Throws<ArgumentException>(() => physics.GetMask("Bulding"));
        // There are 32 layers, numbered 0 to 31, so 32 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.SetLayerName(32, "x"));
    }
}
