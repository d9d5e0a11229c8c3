/*
 * Tests how ObjectPooler fills itself from its rows, hands entities out, takes them back and copes
 * with destroyed ones. Most tests get a pool from PoolFixture.Started, which has already run one
 * frame, so the prefilled copies exist before the first request. GetEntity marks an entity as
 * Pooled and Revoke clears that mark, which is what makes the entity free again. EntityTests
 * checks the order of steps inside Revoke without a pool, and PoolFirstRequestTests builds its own
 * scene because its request has to come before the first frame.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class ObjectPoolerTests
{
    [Fact]
    public void Prefilled_copies_sit_inactive_and_free_under_the_dynamic_parent()
    {
        var ball = PoolFixture.Keyed("CannonBall", new Vector3(5f, 0f, 2f));
        var (_, pool, _) = PoolFixture.Started(PoolFixture.Row(ball, 2, false), PoolFixture.Row(PoolFixture.Keyed("Mine"), 1, false));

        // Copies are listed row by row, in the order of ItemsToPool.
        Assert.Equal(["CannonBall", "CannonBall", "Mine"], pool.PooledEntities.Select(e => e.EntityType));
        Assert.All(pool.PooledEntities, e =>
        {
            Assert.False(e.GameObject.ActiveSelf);
            Assert.False(e.Pooled);
            Assert.Equal("Dynamic", e.Transform.Parent?.Name);
        });
        // The template's world pose is kept under the parent.
        Assert.Equal(new Vector3(5f, 0f, 2f), pool.PooledEntities[0].Transform.Position);
    }

    [Fact]
    public void Handed_out_entities_are_marked_and_stay_inactive_for_their_activate()
    {
        var (_, pool, _) = PoolFixture.Started(PoolFixture.Row(PoolFixture.Keyed("Mine"), 2, false));
        var first = pool.GetEntity("Mine")!;
        var second = pool.GetEntity("Mine")!;
        // Free copies go out in list order. Pooled means in use, not merely owned by the pool, and
        // switching the entity on is left to the one who asked.
        Assert.Same(pool.PooledEntities[0], first);
        Assert.Same(pool.PooledEntities[1], second);
        Assert.True(first.Pooled && second.Pooled);
        Assert.False(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_later_expandable_row_of_the_same_type_makes_the_extra_copy()
    {
        var fixedRow = PoolFixture.Keyed("CannonBall");
        var growingRow = PoolFixture.Keyed("CannonBall");
        var (_, pool, _) = PoolFixture.Started(PoolFixture.Row(fixedRow, 1, false), PoolFixture.Row(growingRow, 0, true));

        // SourceTemplate tells which row a copy came from. The first request takes the only
        // prefilled copy; the second finds none free and must look past the fixed row to the one
        // that may grow.
        Assert.Same(fixedRow, pool.GetEntity("CannonBall")!.GameObject.SourceTemplate);
        var extra = pool.GetEntity("CannonBall")!;
        Assert.Same(growingRow, extra.GameObject.SourceTemplate);
        Assert.True(extra.Pooled);
        Assert.False(extra.GameObject.ActiveSelf);
        Assert.Equal(2, pool.PooledEntities.Count);
    }

    [Fact]
    public void An_empty_expandable_row_makes_its_first_copy_on_the_first_request()
    {
        var (_, pool, log) = PoolFixture.Started(PoolFixture.Row(PoolFixture.Keyed("Treasure_Chest"), 0, true));
        Assert.Empty(pool.PooledEntities);

        var chest = pool.GetEntity("Treasure_Chest");
        Assert.NotNull(chest);
        Assert.Same(chest, Assert.Single(pool.PooledEntities));
        Assert.Equal("Dynamic", chest.Transform.Parent?.Name);
        // Growing from an amount of zero is normal use, so it must not log a warning.
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_revoked_entity_is_reused_before_later_ones_and_before_growing()
    {
        var (_, pool, _) = PoolFixture.Started(PoolFixture.Row(PoolFixture.Keyed("Mine"), 3, true));
        var a = (KeyedEntity)pool.GetEntity("Mine")!;
        var b = (KeyedEntity)pool.GetEntity("Mine")!;
        var c = (KeyedEntity)pool.GetEntity("Mine")!;
        // Given back in the order c, a, but handed out as a, c: the choice follows the place in
        // the list, not the time of return.
        c.GiveBack();
        a.GiveBack();

        Assert.Same(a, pool.GetEntity("Mine"));
        Assert.Same(c, pool.GetEntity("Mine"));
        // b is still in use, so the third request grows the row from 3 copies to 4.
        Assert.NotSame(b, pool.GetEntity("Mine"));
        Assert.Equal(4, pool.PooledEntities.Count);
    }

    [Theory]
    [InlineData("Gunpowder")] // no row at all
    [InlineData("mine")] // keys are case-sensitive
    [InlineData("Mine")] // the only copy is in use and the row may not grow
    public void A_request_that_cannot_be_met_logs_one_error_and_yields_nothing(string type)
    {
        var (_, pool, log) = PoolFixture.Started(PoolFixture.Row(PoolFixture.Keyed("Mine"), 1, false));
        // Takes the only copy, which is what makes the "Mine" row fail. Clearing the log
        // afterwards leaves just the entries of the request under test.
        _ = pool.GetEntity("Mine");
        log.Clear();

        Assert.Null(pool.GetEntity(type));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("No entity of type in objectpooler: " + type, line.Message);
        // A refused request must not add a copy.
        Assert.Single(pool.PooledEntities);
    }

    [Fact]
    public void A_destroyed_one_shot_is_never_handed_out_again()
    {
        var (world, pool, _) = PoolFixture.Started(PoolFixture.Row(PoolFixture.SelfDestroying("OneTimeSfx"), 2, true));
        var first = (KeyedEntity)pool.GetEntity("OneTimeSfx")!;
        var second = (KeyedEntity)pool.GetEntity("OneTimeSfx")!;
        first.GiveBack();
        // The first is destroyed a frame before the request and the second directly before it with
        // no frame between, so both an older and a just-requested destruction are covered.
        world.Frame(1f / 30f);
        second.GiveBack();

        var next = pool.GetEntity("OneTimeSfx");
        Assert.NotNull(next);
        Assert.NotSame(first, next);
        Assert.NotSame(second, next);
        Assert.True(next.IsAlive);
        // The destroyed pair must also leave the list, or it would grow with each one-shot played.
        Assert.All(pool.PooledEntities, e => Assert.True(e.IsAlive));
    }

    [Fact]
    public void A_free_copy_destroyed_from_outside_is_skipped()
    {
        var (world, pool, _) = PoolFixture.Started(PoolFixture.Row(PoolFixture.Keyed("Repair_Box"), 2, false));
        var doomed = pool.PooledEntities[0];
        // This copy still has Pooled false, so the mark alone would call it free; the pool has to
        // check that it is alive too. The row cannot grow, so the second copy is the only right
        // answer.
        world.Destroy(doomed.GameObject);

        var box = pool.GetEntity("Repair_Box");
        Assert.NotNull(box);
        Assert.NotSame(doomed, box);
        Assert.True(box.IsAlive);
    }
}

public class EntityTests
{
    [Fact]
    public void Revoke_resets_first_then_deactivates_then_frees()
    {
        var world = new World();
        var entity = PoolFixture.Keyed("Gunpowder").Instantiate(world).GetComponent<KeyedEntity>()!;
        // Set by hand because no pool is involved here; GetEntity would normally do it.
        entity.Pooled = true;

        entity.GiveBack();

        Assert.Equal(1, entity.Resets);
        // Reset must see the entity still active and still in use. Were it freed first, a request
        // made during Reset could hand out a half-reset entity.
        Assert.True(entity.WasActiveAtReset);
        Assert.True(entity.WasPooledAtReset);
        Assert.False(entity.GameObject.ActiveSelf);
        Assert.False(entity.Pooled);
        Assert.False(entity.IsDestroyed);
    }
}

public class PoolFirstRequestTests
{
    [Fact]
    public void A_request_made_while_the_level_is_still_waking_fills_the_pool_first_and_keeps_every_copy()
    {
        var world = new World();
        ObjectPooler? pool = null;
        Entity? earlyBase = null;
        world.Scenes.Register("Level", _ =>
        {
            var parent = new GameObject("Dynamic");
            pool = new GameObject("Pool").AddComponent<ObjectPooler>();
            pool.DynamicParentObject = parent;
            pool.ItemsToPool = [PoolFixture.Row(PoolFixture.Keyed("Base"), 1, false), PoolFixture.Row(PoolFixture.Keyed("Mine"), 2, false)];
            // Like the flow manager putting up the home base when it is created.
            var asker = new GameObject("Asker").AddComponent<EarlyAsker>();
            // Set after AddComponent, so Awake has to run later than this line; otherwise Ask
            // would still be null and earlyBase would never be filled.
            asker.Ask = () => earlyBase = pool.GetEntity("Base");
        });
        world.Scenes.Load("Level");
        world.Frame(1f / 30f);

        Assert.NotNull(earlyBase);
        // One Base and two Mines. A second fill at the pool's own start would double them or lose
        // the copy already handed out.
        Assert.Equal(3, pool!.PooledEntities.Count);
        Assert.Contains(earlyBase, pool.PooledEntities);
        // The single Base is in use since the early request and its row may not grow.
        Assert.Null(pool.GetEntity("Base"));
    }

    private sealed class EarlyAsker : Behaviour
    {
        public Action? Ask;
        protected override void Awake() => Ask?.Invoke();
    }
}
