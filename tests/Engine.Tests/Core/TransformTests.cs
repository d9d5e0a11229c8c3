/*
 * Pins down the engine's rotation conventions and how a transform's world pose follows from its
 * local pose and its parents. Angles are in degrees, with +Z as forward, +X as right and +Y as up
 * at zero rotation. Vectors are compared through Near, which allows for float rounding. The tests
 * share no state: each builds its own World or calls only static Rotations functions.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_heading_turns_forward_toward_plus_x_and_a_negative_pitch_lifts_it()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        var lifted = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(-30, 0, 0));
        Assert.True(lifted.Y > 0.49f);
        var world = new World();
        var t = new GameObject(world, "t").Transform;
        t.Rotation = Rotations.Euler(0, 90, 0);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 359, 270)]
    [InlineData(300, 90, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        // Same rotation back, whatever branch of the angles was chosen.
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(e)) < 0.05f);
        // The same triple can come back only because each row keeps pitch within 90 degrees of
        // level: 350 is -10 and 300 is -60.
        Near(new Vector3(x, y, z), e, 0.05f);
    }

    [Fact]
    public void Negative_pitch_reads_back_above_270()
    {
        var e = Rotations.ToEuler(Rotations.Euler(-20, 0, 0));
        Assert.Equal(340f, e.X, 2);
    }

    [Fact]
    public void World_and_local_poses_compose_through_parents()
    {
        var world = new World();
        var parent = new GameObject(world, "p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject(world, "c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the heading to (2, 0, 0),
        // then moved by the parent's 10.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.Position = new Vector3(10, 4, 0);
        // Setting the world position runs the chain backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), and halving for the scale gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Reparenting keeps the world pose by default and the local pose when asked.
        var other = new GameObject(world, "o").Transform;
        other.Position = new Vector3(-5, 0, 0);
        child.SetParent(other);
        Near(new Vector3(10, 4, 0), child.Position);
        child.SetParent(parent, worldPositionStays: false);
        // Under the unscaled, unturned parent at x = -5, the child's local position had become 10
        // + 5 = 15, and that is what is kept here.
        Near(new Vector3(15, 4, 0), child.LocalPosition);
        Near(parent.TransformPoint(new Vector3(15, 4, 0)), child.Position);
        // The child is already below this parent, so the call would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Look_rotation_rotate_towards_and_nlerp()
    {
        var look = Rotations.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, look));
        Assert.Equal(45f, Rotations.ToEuler(look).Y, 3);

        var from = Quaternion.Identity;
        var to = Rotations.Euler(0, 90, 0);
        Assert.Equal(30f, Rotations.Angle(from, Rotations.RotateTowards(from, to, 30f)), 2);
        // A step larger than the 90 degrees left must land on the target itself, hence the
        // comparison without tolerance.
        Assert.Equal(to, Rotations.RotateTowards(from, to, 200f));
        Assert.Equal(45f, Rotations.Angle(from, Rotations.Nlerp(from, to, 0.5f)), 2);
        // A blend factor above 1 is clamped, so 7 gives the target and does not overshoot.
        Assert.True(Rotations.Angle(to, Rotations.Nlerp(from, to, 7f)) < 1e-3f);
    }
}
