/*
 * Checks that ComponentUtility.CopyComponent copies a component's public fields, the inherited
 * ones included, and refuses a target that lacks them. Cargo and its base give it one member of
 * each sort to copy or leave alone.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

internal class CargoBase : Behaviour
{
    public int Crates;
}

internal sealed class Cargo : CargoBase
{
    public string Label = "";
    public List<int> Manifest = new();
    private int _secret;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int Hidden { get; set; }
}

public class ComponentUtilityTests
{
    [Fact]
    public void Public_fields_are_copied_shallowly_and_nothing_else()
    {
        var world = new World();
        var from = new GameObject(world, "from").AddComponent<Cargo>();
        var to = new GameObject(world, "to").AddComponent<Cargo>();
        from.Crates = 4;
        from.Label = "rum";
        from.Manifest.Add(7);
        from.Secret = 9;
        from.Hidden = 3;

        ComponentUtility.CopyComponent(from, to);

        Assert.Equal((4, "rum"), (to.Crates, to.Label));
        // The very same list, not an equal one: a crate added to one Manifest afterwards shows up
        // in both.
        Assert.Same(from.Manifest, to.Manifest);
        Assert.Equal((0, 0), (to.Secret, to.Hidden));
        Assert.Equal("to", to.GameObject.Name);
    }

    [Fact]
    public void Copying_onto_a_component_without_those_fields_is_refused()
    {
        var world = new World();
        // Declared as CargoBase but holding a Cargo, so the refusal goes by the object's run-time
        // type.
        CargoBase from = new GameObject(world, "from").AddComponent<Cargo>();
        var to = new GameObject(world, "to").AddComponent<CargoBase>();
        Assert.Throws<ArgumentException>(() => ComponentUtility.CopyComponent(from, to));
    }
}
