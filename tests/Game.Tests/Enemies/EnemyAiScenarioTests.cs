using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>Whole fights on Level_1 with its real targets, islands and obstacles.</summary>
public class EnemyAiScenarioTests
{
    private static float BearingFromBow(Ship ship, Vector3 point)
    {
        var to = point - ship.Transform.Position;
        return Ship.StarboardAngle(ship.Transform.Forward, to with { Y = 0f });
    }

    [Fact]
    public void An_enemy_bow_on_to_the_player_turns_a_broadside_on_it_fires_and_hits()
    {
        var level = new CombatLevel();
        var player = level.Player;
        // West of the player, nearer to it than to the base, bow pointing straight at it.
        var offset = new Vector3(-35f, 0f, -10f);
        var enemy = level.Enemy(player.Transform.Position + offset, MathF.Atan2(-offset.X, -offset.Z) * Rotations.Rad2Deg, sailing: true);
        Assert.InRange(MathF.Abs(BearingFromBow(enemy, player.Transform.Position)), 0f, 5f);
        int hull = player.Health;
        float? bearingAtShot = null;
        float closest = float.MaxValue;

        int frames = level.Host.StepUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(enemy.Transform.Position, player.Transform.Position));
            bool fired = enemy.LeftCannonChargeValue < 0.5f || enemy.RightCannonChargeValue < 0.5f;
            if (fired && bearingAtShot is null) bearingAtShot = BearingFromBow(enemy, player.Transform.Position);
            return player.Health < hull;
        }, 30 * 30, "the player's hull to drop");

        Assert.Equal(AttractorType.Player, enemy.EnemyShipController!.Target?.AttractorType);
        // The first broadside went off with the player on the beam, not over the bow.
        Assert.NotNull(bearingAtShot);
        Assert.InRange(MathF.Abs(bearingAtShot!.Value), 60f, 120f);
        // Balls, not a ram: the loss is whole cannon shots and the hulls never met.
        int lost = hull - player.Health;
        Assert.Equal(0, lost % enemy.Params.CannonDamage);
        Assert.True(closest > 10f, $"came within {closest}");
        Assert.True(frames > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_making_for_the_base_past_an_island_is_pushed_round_it_instead_of_beaching(bool islandRepels)
    {
        var level = new CombatLevel();
        var enemies = EnemyManager.Instance;
        var island = level.Host.FindAll<Island>().First(i => i.Name == "Gull Rock");
        var centre = island.Transform.Position with { Y = 0f };
        if (!islandRepels) enemies.Attractors.Remove(island.GetComponent<Attractor>()!);
        // Out of sight of the base, on the far side of the island from it: the straight course runs over the island.
        var start = new Vector3(100f, 0f, 50f);
        float heading = MathF.Atan2(-start.X, -start.Z) * Rotations.Rad2Deg;
        var enemy = level.Enemy(start, heading, sailing: true);
        Assert.Equal(AttractorType.Base, Step(level, enemy, 1).Target?.AttractorType);
        var shore = island.GetComponent<OutlineCollider>()!;
        float closest = float.MaxValue;
        bool touched = false;

        for (int i = 0; i < 20 * 30; i++)
        {
            level.Host.Step();
            closest = MathF.Min(closest, shore.HorizontalDistance(enemy.Transform.Position));
            touched |= enemy.IsInCollision;
        }

        if (islandRepels)
        {
            Assert.False(touched);
            Assert.True(closest > 4f, $"came within {closest} of the shore");
            // And it got past: west of the island, nearer the base than it started.
            Assert.True(enemy.Transform.Position.X < centre.X - 20f, $"still at {enemy.Transform.Position}");
        }
        else
        {
            // Nothing steers it off, so it sails into the shore: it meets it and is held off the beach.
            Assert.True(touched);
            Assert.True(closest > 0f, $"its hull centre got {-closest} into the land");
        }
    }

    private static EnemyShipController Step(CombatLevel level, Ship enemy, int frames)
    {
        level.Host.Step(frames);
        return enemy.EnemyShipController!;
    }
}
