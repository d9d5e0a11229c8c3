/*
 * Tests how Singleton finds, creates and forgets its instance. Reading Instance looks for an
 * active component in the current world, makes a persistent one if there is none, and keeps the
 * result until it is destroyed or another world takes over. Creating a World makes it the current
 * one, so each test starts with its own and the order of these lines matters.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

internal sealed class HarbourManager : Singleton<HarbourManager>
{
}

internal sealed class LonelyManager : Singleton<LonelyManager>
{
}

/// <summary>Asks for its own instance while it is being created.</summary>
internal sealed class EagerManager : Singleton<EagerManager>
{
    public EagerManager? SeenInAwake;

    protected override void Awake() => SeenInAwake = Instance;
}

public class SingletonTests
{
    [Fact]
    public void The_active_instance_in_the_scene_is_found_and_kept()
    {
        var world = new World();
        // Added before the active one, so a search that ignored the active state would find this
        // one first.
        var inactive = new GameObject(world, "Off").AddComponent<HarbourManager>();
        inactive.GameObject.SetActive(false);
        var placed = new GameObject(world, "Harbour").AddComponent<HarbourManager>();

        Assert.Same(placed, HarbourManager.Instance);
        Assert.Same(placed, HarbourManager.Instance);
    }

    [Fact]
    public void Without_one_in_the_scene_a_persistent_instance_is_made()
    {
        var world = new World();
        world.Scenes.Register("Level_1", _ => { });
        var made = LonelyManager.Instance;

        Assert.Equal("Brinewatch.Game.Tests.LonelyManager (Singleton)", made.GameObject.Name);
        Assert.Same(world.Scenes.PersistentScene, made.GameObject.Scene);
        world.Scenes.Load("Level_1");
        Assert.Same(made, LonelyManager.Instance);
        // Loading a level must neither destroy the persistent instance nor lead to a second one.
        Assert.Single(world.FindObjectsOfType<LonelyManager>());
    }

    [Fact]
    public void An_instance_that_went_with_its_scene_is_looked_up_again()
    {
        var world = new World();
        HarbourManager? inNext = null;
        world.Scenes.Register("Level_1", _ => new GameObject("Harbour").AddComponent<HarbourManager>());
        world.Scenes.Register("Level_2", _ => inNext = new GameObject("Harbour").AddComponent<HarbourManager>());
        world.Scenes.Load("Level_1");
        var first = HarbourManager.Instance;

        world.Scenes.Load("Level_2");
        // Loading Level_2 destroys the objects of Level_1, so the kept reference is dead and the
        // next read has to search again.
        Assert.True(first.IsDestroyed);
        Assert.Same(inNext, HarbourManager.Instance);
    }

    [Fact]
    public void Another_world_does_not_see_this_worlds_instance()
    {
        var one = new World();
        var first = new GameObject(one, "Harbour").AddComponent<HarbourManager>();
        Assert.Same(first, HarbourManager.Instance);

        // The first instance is still alive, but the new world is now current and has none, so the
        // next read makes one there.
        var two = new World();
        var second = HarbourManager.Instance;
        Assert.NotSame(first, second);
        Assert.Same(two, second.World);
    }

    [Fact]
    public void A_made_instance_is_already_in_the_slot_when_it_wakes()
    {
        _ = new World();
        var made = EagerManager.Instance;
        // Awake reads Instance while that same instance is being made. If the slot were filled
        // only afterwards, this inner read would find it empty and could create another.
        Assert.Same(made, made.SeenInAwake);
        Assert.Single(made.World.FindObjectsOfType<EagerManager>());
    }
}
