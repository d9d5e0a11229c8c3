/*
 * Checks that a transform's Version changes only when a write alters at least one bit of the
 * stored pose. Each case builds a chain of root, child and grandchild, writes to one of them, and
 * compares the grandchild with a snapshot taken before. The grandchild is the one watched because
 * a real change anywhere above it must reach it.
 */
using System.Numerics;

namespace Brinewatch.Engine.Tests;

/// <summary>Writing back the pose a transform already has leaves it, and everything under it, untouched.</summary>
public class TransformRewriteTests
{
    /// <summary>
    /// The flag says whether the write must count as a change. Each name has to match a case in the
    /// switch below, or nothing is written.
    /// </summary>
    public static TheoryData<string, bool> Writes => new()
    {
        { "same local position", false },
        { "same local rotation", false },
        { "same world pose", false },
        { "negative zero position", true },
        { "nudged rotation", true },
        { "moved world pose", true },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_marks_the_tree_changed_only_when_a_bit_changes(string write, bool changes)
    {
        var world = new World();
        var root = new GameObject(world, "root").Transform;
        root.SetPositionAndRotation(new Vector3(3f, 0f, -2f), Rotations.Euler(0f, 30f, 0f));
        var child = new GameObject(world, "child", root).Transform;
        child.LocalPosition = new Vector3(0f, 1f, 2f);
        child.LocalRotation = Rotations.Euler(10f, 0f, 0f);
        var grandchild = new GameObject(world, "grandchild", child).Transform;
        grandchild.LocalPosition = Vector3.UnitX;
        var before = (grandchild.Position, grandchild.Rotation, child.Version, grandchild.Version);

        switch (write)
        {
            case "same local position": child.LocalPosition = child.LocalPosition; break;
            case "same local rotation": child.LocalRotation = child.LocalRotation; break;
            case "same world pose": root.SetPositionAndRotation(root.Position, root.Rotation); break;
            // Only the sign bit of Y differs from the stored (1, 0, 0). Since 0f == -0f is true,
            // an ordinary comparison would miss this change.
            case "negative zero position": grandchild.LocalPosition = new Vector3(1f, -0f, 0f); break;
            case "nudged rotation": child.LocalRotation = Rotations.Euler(10.001f, 0f, 0f); break;
            case "moved world pose": root.SetPositionAndRotation(root.Position + Vector3.UnitZ, root.Rotation); break;
        }

        Assert.Equal(changes, grandchild.Version != before.Item4);
        if (!changes)
        {
            Assert.Equal(before.Item3, child.Version);
            Assert.Equal(before.Position, grandchild.Position);
            Assert.Equal(before.Rotation, grandchild.Rotation);
        }
        // An equality check would accept either zero, so the sign is read to show that the new
        // value was stored.
        if (write == "negative zero position") Assert.True(float.IsNegative(grandchild.LocalPosition.Y));
        if (write == "moved world pose") Assert.Equal(before.Position + Vector3.UnitZ, grandchild.Position);
    }
}
