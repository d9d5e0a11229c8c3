/*
 * Plays two loot scenes through in a running level: a sunk enemy whose chest drifts to the player
 * and pays gold, and a laid mine that waits for an enemy. Each scene notes positions, gold or
 * health first, acts through a ship's controller, steps until a condition holds, then compares the
 * game state, the chest markers and the pool with what it noted. InPlay decides what counts as
 * still live, and Live filters the pool by it.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Collectibles;

public class LootScenarioTests
{
    /// <summary>
    /// Pooled is true while the pool has the entity handed out: after the mine goes off it reads
    /// false, and the next request returns that same mine.
    /// </summary>
    private static bool InPlay(Entity e) => e.GameObject.ActiveSelf && e.Pooled;

    private static IEnumerable<T> Live<T>(LootLevel level) where T : Entity => level.Pool.PooledEntities.OfType<T>().Where(InPlay);

    [Fact]
    public void A_sunk_enemy_leaves_a_chest_at_its_first_loot_anchor_that_drifts_to_the_ship_and_pays()
    {
        var level = new LootLevel();
        // The other anchors drop crates, which wait while the player's hull is whole.
        level.Tune(("TreasureChance", 0f), ("RepairBoxChance", 1f), ("GunpowderChance", 0f));
        var enemy = level.Enemy(level.Abeam(8f), heading: Rotations.ToEuler(level.Player.Transform.Rotation).Y);
        level.Host.Step();
        // Copied out as plain vectors before the sinking, so nothing that happens to the ship
        // afterwards can shift them.
        var anchors = enemy.CollectibleAnchors.Select(a => a.Position).ToArray();
        int gold = level.Game.Gold;

        enemy.ShipController!.TakeDamage(enemy.Health, byPlayer: true);
        level.Host.StepUntil(() => Live<TreasureChest>(level).Any(), 300, "the chest drops");

        // One chest drops although TreasureChance is 0, so the first anchor does not depend on
        // that chance; the others each give a repair box.
        var chest = Assert.Single(Live<TreasureChest>(level));
        Assert.Equal(anchors[0], chest.Transform.Position);
        Assert.Contains(level.Ui.TreasureUis, m => m.TreasureChest == chest);
        var crates = Live<RepairBox>(level).ToList();
        Assert.Equal(anchors.Length - 1, crates.Count);
        Assert.False(InPlay(enemy));

        level.Host.Step(3);
        Assert.True(Vector3.Distance(chest.Transform.Position, level.Player.Transform.Position)
            < Vector3.Distance(anchors[0], level.Player.Transform.Position));
        level.Host.StepUntil(() => !InPlay(chest), 300, "the chest reaches the ship");

        // Gold was read before the sinking, so an exact match also shows that the sinking itself
        // paid nothing.
        Assert.Equal(gold + level.Game.Params.TreasureGold, level.Game.Gold);
        Assert.DoesNotContain(level.Ui.TreasureUis, m => m.TreasureChest == chest);
        // The crates are still where they fell.
        Assert.All(crates, c => Assert.True(InPlay(c) && anchors.Contains(c.Transform.Position)));
    }

    [Fact]
    public void A_laid_mine_ignores_the_player_and_goes_off_under_the_first_enemy_that_sails_into_it()
    {
        var level = new LootLevel();
        level.Game.AddMines(1);
        // At 0.02 seconds a step, 3000 steps allow a minute of game time.
        level.Host.StepUntil(() => level.Player.MineChargeValue >= 1f, 3000, "the mine charge fills");
        var anchor = level.Player.MineAnchor!;

        level.PlayerShip.SetMine();

        var mine = Assert.Single(Live<Mine>(level));
        var laidAt = mine.Transform.Position;
        Assert.Equal(anchor.Position, laidAt);
        Assert.Equal(0, level.Game.Mines);
        Assert.Contains(mine.Attractor!, level.Enemies.Attractors);
        // The player's own stern lies over the mine's volume: it stays put.
        level.Host.Step(25);
        Assert.Equal(laidAt, mine.Transform.Position);
        Assert.True(mine.MineFire is { IsPlaying: true });

        // The player sails off; an enemy comes up from astern on the mine's line.
        var forward = level.Player.Transform.Forward;
        // The player ends up 30 ahead while the enemy starts 25 behind the mine, so the enemy is
        // the one that reaches it.
        level.Player.Transform.Position += forward * 30f;
        var enemy = level.Enemy(laidAt - forward * 25f, heading: Rotations.ToEuler(level.Player.Transform.Rotation).Y);
        int health = enemy.Health;
        enemy.SetNavigationDirection(forward);
        int explosions = level.Host.FindAll<OneTimeFx>().Count;

        level.Host.StepUntil(() => !InPlay(mine), 1000, "the mine goes off");

        Assert.Equal(health - level.Game.Params.MineDamage, enemy.Health);
        Assert.False(mine.Pooled);
        Assert.DoesNotContain(mine.Attractor!, level.Enemies.Attractors);
        Assert.True(level.Host.FindAll<OneTimeFx>().Count > explosions);
        // The next mine laid is the same copy, back from the pool.
        Assert.Same(mine, level.Pool.GetEntity(PoolKeys.Mine));
    }
}
