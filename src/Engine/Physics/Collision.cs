using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>One point of a solid contact, as seen by the receiving collider.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>The contact point in world space (midway through the overlap).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider toward this one: the way to push this collider out.</summary>
    public Vector3 Normal { get; }

    /// <summary>Signed distance between the surfaces; negative while they overlap.</summary>
    public float Separation { get; }

    /// <summary>The receiving collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; }
}

/// <summary>
/// A solid contact as reported to one side. The engine reuses one instance per side of a touching pair
/// from step to step, so a handler must copy what it needs and never keep the object itself.
/// </summary>
public sealed class Collision
{
    private Collider? _collider;
    private Collider? _thisCollider;
    private Vector3 _point;
    private Vector3 _normal;
    private float _separation;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("This collision is not in use");

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's attached body, if any.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>Velocity of the other body relative to the receiver (other minus receiver) before the contact was resolved; its component along the normal is the closing speed.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points: 1 while touching, 0 in the exit notice.</summary>
    public int ContactCount { get; private set; }

    /// <summary>A contact point by index, 0 to <see cref="ContactCount"/> − 1.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact points");
        return new ContactPoint(_point, _normal, _separation, _thisCollider!, _collider!);
    }

    internal void Set(Collider self, Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, int contactCount, Vector3 point, Vector3 normal, float separation)
    {
        _thisCollider = self;
        _collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = contactCount;
        _point = point;
        _normal = normal;
        _separation = separation;
    }

    internal void Clear()
    {
        _thisCollider = null;
        _collider = null;
        Rigidbody = null;
        ContactCount = 0;
    }
}
