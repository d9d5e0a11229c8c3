namespace Brinewatch.Engine;

// Placeholder shapes of the physics types so the scene model compiles; the physics module replaces this file.

/// <summary>A collider.</summary>
public abstract class Collider : Behaviour
{
}

/// <summary>A solid contact reported to both bodies.</summary>
public sealed class Collision
{
}

/// <summary>The physics world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) { _ = world; }

    internal void Step(float dt) { _ = dt; }
}
