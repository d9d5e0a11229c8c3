/*
 * Supplies the entities, templates and started world that the pool tests share. KeyedEntity
 * records what it sees during Reset, and SelfDestroyingEntity replaces Revoke with a destruction.
 * PoolFixture wraps them in templates and rows, and Started builds a world around those rows and
 * runs it for one frame.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>An entity whose type is wired by its template, as level data would.</summary>
internal class KeyedEntity : Entity
{
    public string Type = "";
    public int Resets;
    public bool WasActiveAtReset;
    public bool WasPooledAtReset;

    public override string EntityType => Type;

    /// <summary>
    /// Revoke is protected, so tests need this public way in; the call is virtual and reaches the
    /// self-destroying form too.
    /// </summary>
    public void GiveBack() => Revoke();

    protected override void Reset()
    {
        Resets++;
        WasActiveAtReset = GameObject.ActiveSelf;
        WasPooledAtReset = Pooled;
    }
}

/// <summary>Like a one-shot sound: revoking destroys the object and leaves it marked in use.</summary>
internal sealed class SelfDestroyingEntity : KeyedEntity
{
    protected override void Revoke() => World.Destroy(GameObject);
}

internal static class PoolFixture
{
    public static Template Keyed(string type, Vector3 position = default) => Make<KeyedEntity>(type, position);

    public static Template SelfDestroying(string type) => Make<SelfDestroyingEntity>(type, default);

    private static Template Make<T>(string type, Vector3 position) where T : KeyedEntity, new() => new(type, w =>
    {
        var go = new GameObject(w, type);
        go.Transform.Position = position;
        // The type is set on every instantiation, so each copy carries the key its template was
        // made for.
        go.AddComponent<T>().Type = type;
        return go;
    });

    public static ObjectPoolItem Row(Template template, int amount, bool expand) =>
        new() { EntityToPool = template, AmountToPool = amount, ShouldExpand = expand };

    /// <summary>A started pool under a "Dynamic" parent, with a log capture.</summary>
    public static (World World, ObjectPooler Pool, CapturingLogSink Log) Started(params ObjectPoolItem[] rows)
    {
        var world = new World();
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        var parent = new GameObject(world, "Dynamic");
        // The raised parent makes a mix-up of local and world positions show in tests.
        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        var pool = new GameObject(world, "Pool").AddComponent<ObjectPooler>();
        pool.DynamicParentObject = parent;
        pool.ItemsToPool = [.. rows];
        // One frame lets the pool fill itself, so both the parent and the rows must be set before
        // it.
        world.Frame(1f / 30f);
        return (world, pool, log);
    }
}
