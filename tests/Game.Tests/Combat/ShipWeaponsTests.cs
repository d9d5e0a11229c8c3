/*
 * Pins down the rules for ship weapons: when a broadside may fire and what it costs, the damage it
 * does, mines, the low hull warning and the edge of sight range. Each test builds a fresh
 * CombatLevel, sets up one rule at or near its limit, acts once through a ship's controller, and
 * compares charges, health or balls in flight with the values before.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class ShipWeaponsTests
{
    [Fact]
    public void A_ready_left_broadside_takes_a_ball_per_left_anchor_and_empties_only_the_left_charge()
    {
        var level = new CombatLevel();
        var ship = level.Enemy(new Vector3(0f, 0f, 60f), kind: "Corsair Frigate");
        // Guards the number used below: if the shipped frigate gets a different set of anchors,
        // the test stops here and not at a puzzling ball count.
        Assert.Equal(3, ship.LeftCannonAnchors.Length);
        int before = level.BallsInFlight;

        ship.ShipController!.Shoot(ShotDirection.Left);

        Assert.Equal(before + 3, level.BallsInFlight);
        Assert.Equal(0f, ship.LeftCannonChargeValue);
        Assert.Equal(1f, ship.RightCannonChargeValue);
    }

    [Fact]
    public void An_aimed_enemy_broadside_hits_the_player_for_the_plain_cannon_damage()
    {
        var level = new CombatLevel();
        // Foundries are present so that any bonus wrongly applied to an enemy's shot would show up
        // as extra damage.
        level.Game.BuildingBonusesCount[(int)BuildingBonus.CannonFoundry] = 3;
        var target = level.Player.Transform.Position;
        // Broadside on to the player, its left side facing it, 50 m off.
        var enemy = level.Enemy(target + new Vector3(50f, 0f, 0f), heading: 0f, kind: "Corsair Frigate");
        level.Host.Step();
        int before = level.Player.Health;

        enemy.ShipController!.Shoot(ShotDirection.Left, level.Player.Transform.Position);
        level.Host.StepUntil(() => level.BallsInFlight == 0, 400, "the broadside to come down");

        Assert.Equal(before - enemy.LeftCannonAnchors.Length * enemy.Params.CannonDamage, level.Player.Health);
    }

    [Fact]
    public void A_broadside_below_full_charge_fires_nothing()
    {
        var level = new CombatLevel();
        // The first shot spends the charge, and the single step refills only part of it.
        level.PlayerShip.Shoot(ShotDirection.Right);
        level.Host.Step();
        int inFlight = level.BallsInFlight;
        float charge = level.Player.RightCannonChargeValue;
        Assert.InRange(charge, 0f, 0.99f);

        level.PlayerShip.Shoot(ShotDirection.Right);

        Assert.Equal(inFlight, level.BallsInFlight);
        // Exact equality works because no step runs between reading the charge and the refused
        // shot.
        Assert.Equal(charge, level.Player.RightCannonChargeValue);
    }

    [Theory]
    [InlineData(100, 1)]
    [InlineData(99, 0)]
    public void The_player_is_warned_once_when_the_hull_drops_under_a_fifth(int hull, int warnings)
    {
        var level = new CombatLevel();
        level.Player.Params = ShipLevel.Kind("Gunboat White", health: 100);
        var ship = level.Player;
        // A fifth of 500 is 100. Starting at 100, one point of damage gives 99 and crosses the
        // line, so one warning; starting at 99 the hull is already under it, so none.
        Assert.Equal(500, ship.HealthMaxFinal);
        ship.ChangeHullValue(hull - ship.Health);

        level.PlayerShip.TakeDamage(1, byPlayer: false);

        Assert.Equal(warnings, level.PlayerShip.LowHealthNotifications);
    }

    [Fact]
    public void Laying_a_mine_without_mines_held_keeps_the_charge()
    {
        var level = new CombatLevel();
        // Spends whatever mines the level starts with, until the call reports that none is left.
        while (level.Game.TrySpendMine()) { }
        Assert.Equal(1f, level.Player.MineChargeValue);

        level.PlayerShip.SetMine();

        Assert.Equal(1f, level.Player.MineChargeValue);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void A_target_at_the_sight_range_is_in_sight(float beyond, bool inSight)
    {
        var level = new CombatLevel();
        var enemy = level.Enemy(new Vector3(0f, 0f, 60f));
        var controller = enemy.ShipController!;
        float range = enemy.Params.VisibilityRange;

        // The target lies straight ahead on Z, so its distance is exactly range + beyond; the
        // limit itself still counts as in sight.
        Assert.Equal(inSight, controller.TargetInSight(new Vector3(0f, 0f, 60f + range + beyond)));
    }
}
