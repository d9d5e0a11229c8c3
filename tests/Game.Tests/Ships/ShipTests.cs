/*
 * Provides the level the ship tests run in and checks the ship's hull, repair prices, smoke,
 * charges, sinking, loot and view modes. ShipLevel puts the player's ship into play with its
 * controller switched off and adds helpers to spawn idle enemies, count physics steps and build
 * ship parameters. The tests change a hull through ChangeHullValue, which applies a difference,
 * and then read the ship back. Sinking is not immediate: a ship whose hull is at zero starts dying
 * in a later frame, so those tests step the host before they look.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>A Level_1 run with the player's gunboat put into play at the controller's place.</summary>
internal sealed class ShipLevel : SeaLevel
{
    public ShipLevel(float frameDelta = 0.02f) : base(seed: 5, frameDelta)
    {
        // These cases steer the ship themselves; the joystick would overwrite their course every step.
        Game.PlayerController!.Enabled = false;
    }

    /// <summary>An enemy ship as a dummy: its brain is off, so only the test steers it and it never fires.</summary>
    public Ship Enemy(string kind, Vector3 position, float heading) => Enemy(position, heading, kind);

    /// <summary>Steps one frame and answers how many physics steps it ran.</summary>
    public int StepCountingPhysics()
    {
        // The number of steps is the growth of the fixed clock divided by the length of one step,
        // and it can be 0. Rounding is needed because the difference of two doubles may come out
        // just under a whole number, which a plain cast would cut down by one.
        double before = Host.World.Time.FixedTime;
        Host.Step();
        return (int)Math.Round((Host.World.Time.FixedTime - before) / Host.World.Time.FixedDeltaTime);
    }

    /// <summary>
    /// The defaults let a test name only the values it is about. The two charge speeds are fixed,
    /// and whatever is not set here, such as the crash damage, keeps the default of ShipParams.
    /// </summary>
    public static ShipParams Kind(string name, int health = 100, int cost = 150, float dragRatio = 0.98f, float maxSpeed = 6.5f,
        float maxAcceleration = 4f, float rotationSpeed = 0.05f) => new()
    {
        Name = name, Health = health, Cost = cost, DragRatio = dragRatio, MaxSpeed = maxSpeed,
        MaxAcceleration = maxAcceleration, RotationSpeed = rotationSpeed, CannonChargeSpeed = 0.5f, MineChargeSpeed = 0.2f,
    };
}

public class ShipTests
{
    /// <summary>
    /// 100 * 5 gives 500, and two shipwrights at 0.1 each raise that by a fifth to 600.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0.1f, 500)]
    [InlineData(100, 2, 0.1f, 600)]
    public void The_players_hull_is_five_times_the_kinds_with_the_shipwright_bonus(int health, int shipwrights, float bonus, int expected)
    {
        var level = new ShipLevel();
        level.Game.Params = new SpecialParams { ShipwrightBonus = bonus };
        level.Game.BuildingBonusesCount[(int)BuildingBonus.Shipwright] = shipwrights;
        // The parameters are replaced on a ship already in play, so the maximum hull has to follow
        // the present parameters and bonus count.
        level.Player.Params = ShipLevel.Kind("Gunboat White", health);

        Assert.Equal(expected, level.Player.HealthMaxFinal);
    }

    [Fact]
    public void An_enemy_hull_is_the_kinds_without_multiplier_or_bonus()
    {
        var level = new ShipLevel();
        // Shipwrights are present on purpose: a bonus that leaked into enemy hulls would show up
        // as a difference below.
        level.Game.BuildingBonusesCount[(int)BuildingBonus.Shipwright] = 2;
        var enemy = level.Enemy("Raider Sloop", new Vector3(0f, 0f, 60f), 0f);

        Assert.Equal(enemy.Params.Health, enemy.HealthMaxFinal);
        Assert.Equal(enemy.Params.Health, enemy.Health);
    }

    /// <summary>
    /// The divisor is the final hull of 500, not the kind's 100: 1000 / 500 is 2, while 300 / 500
    /// falls below one and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 2)]
    [InlineData(300, 1)]
    public void The_unit_repair_cost_divides_the_price_by_the_hull_and_is_at_least_one(int cost, int expected)
    {
        var level = new ShipLevel();
        level.Player.Params = ShipLevel.Kind("Gunboat White", health: 100, cost: cost);

        Assert.Equal(500, level.Player.HealthMaxFinal);
        Assert.Equal(expected, level.Player.UnitRepairCost);
    }

    /// <summary>
    /// A unit costs 2 here and 100 are missing, so a full repair costs 200. With 7 gold the price
    /// is all 7 but only 3 whole units are healed; with 1000 gold the price stops at 200.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 3)]
    [InlineData(1000, 200, 100)]
    [InlineData(0, 0, 0)]
    public void A_repair_costs_at_most_the_full_price_and_heals_whole_units(int gold, int price, int points)
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.Params = ShipLevel.Kind("Gunboat White", health: 100, cost: 1000);
        // Emptying the hull first and then filling it to 400 gives the same result whatever the
        // hull was before the parameters were replaced, because changes stop at zero.
        ship.ChangeHullValue(-ship.HealthMaxFinal);
        ship.ChangeHullValue(ship.HealthMaxFinal - 100);

        Assert.Equal(200, ship.RepairCostMax);
        Assert.Equal(price, ship.RepairPrice(gold));
        Assert.Equal(points, ship.RepairValue(gold));
    }

    /// <summary>
    /// The signal follows the sign of the requested change, not the effect: healing a full hull
    /// still gives 1. A change of 0 gives 0 even though the damage before it had left -1.
    /// </summary>
    [Theory]
    // damage taken first, then the change, the hull left of the gunboat's 500 and the health panel's signal
    [InlineData(0, 50, 500, 1)]
    [InlineData(0, -30, 470, -1)]
    [InlineData(100, 0, 400, 0)]
    [InlineData(100, 60, 460, 1)]
    [InlineData(100, 130, 500, 1)]
    [InlineData(20, -9999, 0, -1)]
    public void Hull_changes_stay_within_bounds_and_signal_the_health_panel(int damageFirst, int change, int health, int signal)
    {
        var level = new ShipLevel();
        var ship = level.Player;
        if (damageFirst > 0) ship.ChangeHullValue(-damageFirst);

        ship.ChangeHullValue(change);

        Assert.Equal(health, ship.Health);
        Assert.Equal(signal, ship.LastHealthPanelSignal);
    }

    [Fact]
    public void Damage_to_the_players_ship_blocks_lucky_man()
    {
        var level = new ShipLevel();
        var achievements = level.Host.Find<AchievementsManager>();
        bool Blocked() => achievements.Achievements.First(a => a.AchievementType == AchievementType.LuckyMan).Blocked;
        // Healing must leave the achievement alone, which also shows that it was not blocked
        // before the damage below.
        level.Player.ChangeHullValue(10);
        Assert.False(Blocked());

        level.Player.ChangeHullValue(-10);

        Assert.True(Blocked());
    }

    /// <summary>
    /// Each threshold belongs to the heavier smoke: 375, 250 and 125 are exactly three quarters,
    /// half and a quarter of 500, and 380 still shows none.
    /// </summary>
    [Theory]
    // hull left of 500, and the smoke it shows (thresholds at three quarters, half and a quarter)
    [InlineData(500, null)]
    [InlineData(380, null)]
    [InlineData(375, "Smoke Small")]
    [InlineData(350, "Smoke Small")]
    [InlineData(250, "Smoke Medium")]
    [InlineData(200, "Smoke Medium")]
    [InlineData(125, "Smoke Big")]
    [InlineData(50, "Smoke Big")]
    public void Smoke_shows_by_the_hull_share_left(int hull, string? smokeName)
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.ChangeHullValue(hull - ship.HealthMaxFinal);

        Assert.Equal(smokeName, ship.ActiveSmoke?.GameObject.Name);
    }

    [Fact]
    public void God_mode_keeps_a_ship_at_zero_hull_afloat_until_it_is_cleared()
    {
        var level = new ShipLevel();
        var ship = level.Player;
        ship.GodMode = true;
        ship.ChangeHullValue(-ship.HealthMaxFinal);
        // Sixty frames at zero hull, where a single frame is enough to sink the ship once the mode
        // is off.
        level.Host.Step(60);
        Assert.False(ship.Dying);
        Assert.False(level.Host.Find<FlowManager>().IsGameOver);

        ship.GodMode = false;
        level.Host.Step();

        Assert.True(ship.Dying);
        Assert.True(level.Host.Find<FlowManager>().IsGameOver);
    }

    /// <summary>
    /// Ten frames of 1/30 second make a third of a second of game time at scale 1 and none at scale
    /// 0. The hull is emptied in both rows, so only the time scale decides whether the ship sinks.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Charges_grow_with_game_time_only_and_no_ship_sinks_while_time_stands(float timeScale, bool runs)
    {
        var level = new ShipLevel(frameDelta: 1f / 30f);
        var ship = level.Player;
        ship.ResetLeftCannonChargeValue();
        ship.ResetRightCannonChargeValue();
        ship.ResetMineChargeValue();
        ship.ChangeHullValue(-ship.HealthMaxFinal);
        level.Host.World.Time.TimeScale = timeScale;

        level.Host.Step(10);

        float seconds = runs ? 10f / 30f : 0f;
        // The charge is a rate times game time and is full at 1, hence the minimum.
        Assert.Equal(MathF.Min(1f, seconds * ship.Params.CannonChargeSpeed), ship.LeftCannonChargeValue, 4);
        Assert.Equal(MathF.Min(1f, seconds * ship.Params.CannonChargeSpeed), ship.RightCannonChargeValue, 4);
        Assert.Equal(MathF.Min(1f, seconds * ship.Params.MineChargeSpeed), ship.MineChargeValue, 4);
        Assert.Equal(runs, ship.Dying);
    }

    [Fact]
    public void A_sunk_enemy_drops_gold_at_its_first_anchor_and_loot_at_the_others_after_its_dying_time()
    {
        var level = new ShipLevel(frameDelta: 0.1f);
        var enemy = level.Enemy("Raider Sloop", new Vector3(40f, 0f, 80f), 90f);
        Assert.Equal(3, enemy.CollectibleAnchors.Length);
        // The positions are copied before the ship sinks, so nothing that happens to the hull
        // afterwards can shift the places the loot is compared with.
        var anchors = enemy.CollectibleAnchors.Select(a => a.Position).ToArray();
        string[] loot = ["Treasure_Chest", "Repair_Box", "Gunpowder"];
        // Pooled is true while an entity is in play and false once it has gone back, as the sunk
        // enemy shows below. Without that filter, idle loot waiting in the pool would be counted.
        List<Entity> Dropped() => level.Pool.PooledEntities.Where(e => e.Pooled && loot.Contains(e.EntityType)).ToList();

        enemy.ChangeHullValue(-enemy.HealthMaxFinal);
        level.Host.Step();
        Assert.True(enemy.Dying);
        // 1.8 seconds after the ship began to die nothing has dropped yet; the three further
        // frames take it to 2.1 seconds, so the dying time ends between the two.
        level.Host.Step(18);
        Assert.Empty(Dropped());
        Assert.True(enemy.GameObject.ActiveSelf);

        level.Host.Step(3);

        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.False(enemy.Pooled);
        var dropped = Dropped();
        Assert.Equal(3, dropped.Count);
        // Exactly one drop must lie at each anchor. Only the first anchor's kind is checked, and
        // the others may hold any kind from the list.
        var first = Assert.Single(dropped, d => Vector3.Distance(d.Transform.Position, anchors[0]) < 1e-4f);
        Assert.Equal("Treasure_Chest", first.EntityType);
        for (int i = 1; i < anchors.Length; i++)
            Assert.Single(dropped, d => Vector3.Distance(d.Transform.Position, anchors[i]) < 1e-4f);
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void A_sinking_ship_loses_its_collider_and_a_reset_brings_hull_and_collider_back()
    {
        var level = new ShipLevel();
        var enemy = level.Enemy("Raider Sloop", new Vector3(40f, 0f, 80f), 0f);
        var collider = enemy.GetComponent<Collider>()!;
        enemy.ChangeHullValue(-enemy.HealthMaxFinal);
        level.Host.Step();
        Assert.False(collider.Enabled);

        // Three seconds outlast the dying time, so the ship is back in the pool and the next
        // request for the same kind gets the same object. That reuse is what puts the reset to the
        // test.
        level.Host.Step(150);
        var again = level.Enemy("Raider Sloop", new Vector3(0f, 0f, 90f), 0f);

        Assert.Same(enemy, again);
        Assert.True(collider.Enabled);
        Assert.False(again.Dying);
        Assert.Equal(again.HealthMaxFinal, again.Health);
    }

    /// <summary>
    /// At most one of the two models is active in these modes, and Invisible switches both off.
    /// </summary>
    [Theory]
    [InlineData(ShipViewMode.Normal, true, false)]
    [InlineData(ShipViewMode.PossibleToUpgrade, false, true)]
    [InlineData(ShipViewMode.Invisible, false, false)]
    public void The_view_mode_picks_the_model(ShipViewMode mode, bool normal, bool preview)
    {
        var level = new ShipLevel();
        var ship = level.Player;

        ship.SetViewMode(mode);

        Assert.Equal(normal, ship.Transform.Find("Normal")!.GameObject.ActiveSelf);
        Assert.Equal(preview, ship.Transform.Find("Preview")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_view_mode_or_shot_direction_is_refused_by_name()
    {
        var level = new ShipLevel();
        // Count is a member of the enum but not a usable mode, and the cast to 2 below gives a
        // direction that is not accepted either. The names compared are those of the methods'
        // parameters, so renaming a parameter breaks this test.
        var mode = Assert.Throws<ArgumentOutOfRangeException>(() => level.Player.SetViewMode(ShipViewMode.Count));
        Assert.Equal("_shipViewMode", mode.ParamName);
        var side = Assert.Throws<ArgumentOutOfRangeException>(() => level.Player.ShootEffects((ShotDirection)2));
        Assert.Equal("direction", side.ParamName);
    }
}
