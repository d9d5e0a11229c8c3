using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// A template (prefab): a factory that builds an object tree wired as level data would. Every copy runs
/// the factory again; the copy's hooks run only after the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _factory;

    /// <summary>A template with a name and a factory that returns the root of a new tree.</summary>
    public Template(string name, Func<World, GameObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    /// <summary>
    /// A never-active copy kept by the world, to read what a copy would hold (its components and
    /// their fields) without making one that runs.
    /// </summary>
    public GameObject Prototype(World world) => world.Lifecycle.PrototypeOf(this);

    /// <summary>The first component of type T on the prototype's root.</summary>
    public T? Peek<T>(World world) where T : class => Prototype(world).GetComponent<T>();

    /// <summary>A copy as a root of the active scene (or under <paramref name="parent"/>, keeping the template's world pose).</summary>
    public GameObject Instantiate(World world, Transform? parent = null, bool worldPositionStays = true) =>
        world.Lifecycle.Instantiate(this, parent, worldPositionStays, null);

    /// <summary>A copy at a world position and rotation.</summary>
    public GameObject Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        world.Lifecycle.Instantiate(this, parent, true, (position, rotation));

    internal GameObject Build(World world)
    {
        var root = _factory(world) ?? throw new InvalidOperationException($"Template '{Name}' built nothing");
        return root;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
