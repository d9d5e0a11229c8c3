/*
 * Supplies the scene-building helpers and the recording component that the physics tests share.
 * Scene3D.Add creates an object with a collider, and Body and Log attach a rigidbody or a
 * ContactLog to that same object. When frames run, the log's hooks append to Events and keep the
 * latest contact data, which the tests then read directly, comparing vectors with Near.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>Writes every contact and trigger hook it receives as "Hook:other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public Vector3 Normal;
    public Vector3 Point;
    public Vector3 RelativeVelocity;
    /// <summary>
    /// Starts at -1, so a log that no collision hook has reached differs from one whose last
    /// collision had 0 contacts.
    /// </summary>
    public int ContactCount = -1;
    public Collider? This;

    private void Note(string hook, Collision c)
    {
        Events.Add($"{hook}:{c.GameObject.Name}");
        ContactCount = c.ContactCount;
        RelativeVelocity = c.RelativeVelocity;
        // Without contacts there is no point 0 to read. Returning here keeps Normal, Point and
        // This from the last hook that had one, while the count and relative velocity are already
        // updated.
        if (c.ContactCount == 0) return;
        var p = c.GetContact(0);
        Normal = p.Normal;
        Point = p.Point;
        This = p.ThisCollider;
    }

    protected internal override void OnCollisionEnter(Collision collision) => Note("Enter", collision);
    protected internal override void OnCollisionStay(Collision collision) => Note("Stay", collision);
    protected internal override void OnCollisionExit(Collision collision) => Note("Exit", collision);
    /// <summary>
    /// Trigger hooks receive just the other collider, so they leave the contact fields as they
    /// were.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter:{other.GameObject.Name}");
    protected internal override void OnTriggerStay(Collider other) => Events.Add($"TriggerStay:{other.GameObject.Name}");
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"TriggerExit:{other.GameObject.Name}");
}

public enum Shape
{
    Sphere,
    Box,
    Capsule,
}

internal static class Scene3D
{
    public const float Step = 0.02f;

    /// <summary>A unit-sized collider: sphere radius 0.5, box 1×1×1, capsule radius 0.5 and height 2 along y.</summary>
    public static Collider Add(World world, string name, Shape shape, Vector3 position, Vector3 euler = default, int layer = 0)
    {
        var go = new GameObject(world, name) { Layer = layer };
        go.Transform.SetPositionAndRotation(position, Rotations.Euler(euler));
        return shape switch
        {
            Shape.Sphere => go.AddComponent<SphereCollider>(),
            Shape.Box => go.AddComponent<BoxCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
    }

    /// <summary>
    /// Without this call a collider is static. Gravity is off unless asked for, so a body moves
    /// only by the velocity a test gives it and by contacts.
    /// </summary>
    public static Rigidbody Body(Collider c, bool kinematic = false, bool gravity = false)
    {
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    public static ContactLog Log(Component c) => c.GameObject.AddComponent<ContactLog>();

    /// <summary>
    /// Measures the distance between the two vectors, not each component. A NaN in either makes the
    /// comparison false, so it fails the assertion.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
