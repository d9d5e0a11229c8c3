/*
 * Checks the rules GameManager keeps for gold, mines, building bonuses, loot, achievements and
 * high scores. Each test builds a LevelFixture, often with SpecialParams that hold the rates under
 * test, calls the manager and compares its state with what the panels and the recorded service
 * calls show. The fixture has already put up the base, so the building list and the CityBuilder
 * count do not start empty. Buildings change the bonuses through notifications, and
 * RaiseBonusUpdate pays out what they earn.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Managers;

public class GameManagerTests
{
    /// <summary>
    /// Holding the exact amount is enough. Spending 0 from 0 counts as a success as well, and so it
    /// signals the panel once like any other spend.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(50, 51, false, 50)]
    [InlineData(0, 0, true, 0)]
    public void Spending_gold_succeeds_only_with_enough_held(int held, int spend, bool spent, int left)
    {
        var level = new LevelFixture();
        level.Game.SetGold(held);
        // Read after SetGold, so a signal sent while setting up is not counted as one from the
        // spend.
        var signals = level.Ui.GoldPanel!.BalanceSignals;

        Assert.Equal(spent, level.Game.TrySpendGold(spend));
        Assert.Equal(left, level.Game.Gold);
        Assert.Equal(left, level.Ui.GoldPanel.Gold);
        // A failed spend signals nothing.
        Assert.Equal(signals + (spent ? 1 : 0), level.Ui.GoldPanel.BalanceSignals);
    }

    /// <summary>
    /// An empty gain still signals, but with a balance of 0, the same value a spend gives, so the
    /// panel does not show it as a gain.
    /// </summary>
    [Fact]
    public void Adding_no_gold_signals_the_panel_with_zero()
    {
        var level = new LevelFixture();
        level.Game.SetGold(40);
        var panel = level.Ui.GoldPanel!;
        int signals = panel.BalanceSignals;

        level.Game.AddGold(0);

        Assert.Equal(signals + 1, panel.BalanceSignals);
        Assert.Equal(0f, panel.Balance);
        Assert.Equal(40, panel.Gold);
    }

    [Fact]
    public void Gains_flash_up_and_spends_flash_down()
    {
        var level = new LevelFixture();
        level.Game.AddGold(30);
        Assert.Equal(1f, level.Ui.GoldPanel!.Balance);
        level.Game.TrySpendGold(10);
        Assert.Equal(0f, level.Ui.GoldPanel.Balance);
    }

    /// <summary>
    /// The total after adding decides: 99998 + 1 is 99999 and unlocks nothing, 99999 + 1 is 100000
    /// and does.
    /// </summary>
    [Theory]
    [InlineData(99998, 1, false)]
    [InlineData(99999, 1, true)]
    public void GoldenKing_unlocks_only_above_99999(int start, int add, bool unlocked)
    {
        var level = new LevelFixture();
        level.Game.SetGold(start);
        level.Game.AddGold(add);
        Assert.Equal(unlocked, level.ServiceCalls("UnlockAchievement(GoldenKing)") > 0);
    }

    /// <summary>
    /// Sailmakers and stonemasons grow with the square root of their count: 1 + 0.1 × √3 is 1.1732
    /// and 1 − 0.2 × √4 is 0.6. The others are linear, as in 1 + 2 × 0.25 for shipwrights or 2 × 15
    /// for taverns.
    /// </summary>
    [Theory]
    [InlineData(BuildingBonus.Sailmaker, 3, 0.1f, 1.1732051f)]
    [InlineData(BuildingBonus.Sailmaker, 0, 0.1f, 1f)]
    [InlineData(BuildingBonus.Shipwright, 2, 0.25f, 1.5f)]
    [InlineData(BuildingBonus.Stonemason, 4, 0.2f, 0.6f)]
    [InlineData(BuildingBonus.CannonFoundry, 3, 0.1f, 1.3f)]
    [InlineData(BuildingBonus.Tavern, 2, 15f, 30f)]
    [InlineData(BuildingBonus.Minemaker, 3, 2f, 6f)]
    public void Bonus_getters_follow_the_count_of_standing_bonus_buildings(BuildingBonus kind, int count, float k, float expected)
    {
        // Every rate gets the same k, and the switch below reads back the one under test. The
        // casts lose nothing in the rows that use them, since 15 and 2 are whole.
        var special = new SpecialParams
        {
            SailmakerBonus = k, ShipwrightBonus = k, StonemasonBonus = k, CannonFoundryBonus = k,
            TavernBonus = (int)k, MinemakerBonus = (int)k,
        };
        var level = new LevelFixture(special);
        // One building too many is added and then removed, so both notifications are covered. With
        // a count of 0 the bonus must fall back to its neutral value of 1.
        for (int i = 0; i < count + 1; i++) level.Game.NotifyAddedBuildingBonus(kind);
        level.Game.NotifyRemovedBuildingBonus(kind);

        float value = kind switch
        {
            BuildingBonus.Sailmaker => level.Game.GetSailmakerBonus,
            BuildingBonus.Shipwright => level.Game.GetShipwrightBonus,
            BuildingBonus.Stonemason => level.Game.GetStonemasonBonus,
            BuildingBonus.CannonFoundry => level.Game.GetCannonFoundryBonus,
            BuildingBonus.Tavern => level.Game.GetTavernBonus,
            BuildingBonus.Minemaker => level.Game.GetMinemakerBonus,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void One_lighthouse_at_half_gives_zero_or_one_about_half_the_time_and_two_give_one()
    {
        var level = new LevelFixture(new SpecialParams { LighthouseBonus = 0.5f });
        level.Game.NotifyAddedBuildingBonus(BuildingBonus.Lighthouse);
        var draws = Enumerable.Range(0, 400).Select(_ => level.Game.GetLighthouseBonus()).ToArray();
        Assert.All(draws, d => Assert.InRange(d, 0, 1));
        // At one half, 400 draws give 200 ones on average with a standard deviation of 10, so the
        // range allows four deviations either way.
        Assert.InRange(draws.Count(d => d == 1), 160, 240);

        level.Game.NotifyAddedBuildingBonus(BuildingBonus.Lighthouse);
        // Two only when the draw is exactly 0, which this seed never gives.
        Assert.All(Enumerable.Range(0, 400), _ => Assert.Equal(1, level.Game.GetLighthouseBonus()));
    }

    /// <summary>
    /// The first two rows force gold although a chest has no weight or less than a repair box. The
    /// last two give the whole weight to one kind, so the draw cannot change the result.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0.45f, 0.1f, "Treasure_Chest")]
    [InlineData(true, 0.2f, 0.45f, 0.1f, "Treasure_Chest")]
    [InlineData(false, 1f, 0f, 0f, "Treasure_Chest")]
    [InlineData(false, 0f, 0f, 1f, "Gunpowder")]
    public void Loot_is_picked_by_weight_and_forced_gold_is_always_a_chest(bool forceGold, float treasure, float repair, float gunpowder, string expected)
    {
        var level = new LevelFixture(new SpecialParams { TreasureChance = treasure, RepairBoxChance = repair, GunpowderChance = gunpowder });
        var position = new Vector3(3f, 0f, 4f);
        var rotation = Rotations.Euler(0f, 90f, 0f);

        level.Game.SpawnLoot(position, rotation, forceGold);

        var loot = Assert.Single(level.Pool.PooledEntities, e => e.GameObject.ActiveSelf && e is Collectible);
        Assert.Equal(expected, loot.EntityType);
        Assert.Equal(position, loot.Transform.Position);
        // The drop keeps the given rotation, turned about up by a whole number of degrees.
        var turn = Rotations.ToEuler(Quaternion.Inverse(rotation) * loot.Transform.Rotation);
        Assert.Equal(0f, Rotations.Wrap180(turn.X), 2);
        Assert.Equal(0f, Rotations.Wrap180(turn.Z), 2);
        Assert.Equal(MathF.Round(turn.Y), turn.Y, 2);
        // A treasure marker must exist for a chest and for no other drop.
        Assert.Equal(expected == "Treasure_Chest", level.Ui.TreasureUis.Any(m => m.TreasureChest == loot));
    }

    [Fact]
    public void A_repair_box_is_dropped_when_only_its_weight_is_set()
    {
        var level = new LevelFixture(new SpecialParams { TreasureChance = 0f, RepairBoxChance = 1f, GunpowderChance = 0f });
        for (int i = 0; i < 3; i++) level.Game.SpawnLoot(Vector3.Zero, Quaternion.Identity, false);
        Assert.Equal(3, level.Pool.PooledEntities.Count(e => e.GameObject.ActiveSelf && e.EntityType == "Repair_Box"));
        Assert.Empty(level.Ui.TreasureUis);
    }

    /// <summary>
    /// The limit of 5 is tested before adding, not after: with 4 held, 3 more are taken whole and
    /// make 7, while with 5 held none are taken.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(4, 3, 7)]
    [InlineData(0, 2, 2)]
    public void Mines_are_added_whole_below_the_limit_and_not_at_it(int held, int add, int expected)
    {
        var level = new LevelFixture();
        level.Game.AddMines(held);
        level.Game.AddMines(add);
        Assert.Equal(expected, level.Game.Mines);
        Assert.Equal(expected, level.Ui.MineCount);
    }

    [Fact]
    public void Spending_a_mine_needs_one_held()
    {
        var level = new LevelFixture();
        Assert.False(level.Game.TrySpendMine());
        level.Game.AddMines(1);
        Assert.True(level.Game.TrySpendMine());
        Assert.Equal(0, level.Ui.MineCount);
    }

    /// <summary>
    /// Two taverns at 10 pay 20 gold, and one minemaker adds 2 mines. With 5 mines held the limit
    /// blocks the mines, but the gold is still paid.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(5, 5)]
    public void The_interwave_pays_taverns_then_minemakers_below_the_mine_limit(int minesHeld, int minesAfter)
    {
        var level = new LevelFixture(new SpecialParams { TavernBonus = 10, MinemakerBonus = 2 });
        level.Game.AddMines(minesHeld);
        level.Game.NotifyAddedBuildingBonus(BuildingBonus.Tavern);
        level.Game.NotifyAddedBuildingBonus(BuildingBonus.Tavern);
        level.Game.NotifyAddedBuildingBonus(BuildingBonus.Minemaker);
        var order = new List<string>();
        // The handler notes gold and mines at the moment the event reaches it, which shows what
        // had been paid by then.
        level.Game.BonusUpdate += () => order.Add($"{level.Game.Gold}/{level.Game.Mines}");

        level.Game.RaiseBonusUpdate();

        Assert.Equal(20, level.Game.Gold);
        Assert.Equal(minesAfter, level.Game.Mines);
        // Listeners added later see both bonuses paid.
        Assert.Equal([$"20/{minesAfter}"], order);
    }

    /// <summary>
    /// The single CityBuilder step comes from the base that the fixture put up. The tower adds a
    /// Strategist step, leaves CityBuilder at 1 and goes to the end of the building list.
    /// </summary>
    [Fact]
    public void The_home_base_counts_one_CityBuilder_step_and_a_tower_counts_for_Strategist()
    {
        var level = new LevelFixture();
        Assert.Equal(1, level.ServiceCalls("IncrementAchievement(CityBuilder, 1)"));
        Assert.Equal(0, level.ServiceCalls("IncrementAchievement(Strategist, 1)"));

        var tower = (Building)level.Pool.GetEntity("Tower")!;
        tower.Activate(level.Sites[1]);
        Assert.Equal(1, level.ServiceCalls("IncrementAchievement(Strategist, 1)"));
        Assert.Equal(1, level.ServiceCalls("IncrementAchievement(CityBuilder, 1)"));
        Assert.Equal(tower, level.Game.Buildings[^1]);
    }

    [Fact]
    public void Removing_a_building_drops_it_from_the_list()
    {
        var level = new LevelFixture();
        var building = level.Game.Buildings[0];
        level.Game.NotifyRemovedBuilding(building);
        Assert.Empty(level.Game.Buildings);
    }

    [Fact]
    public void The_player_value_is_gold_plus_each_building_cost_less_its_damage_at_the_unit_repair_cost()
    {
        var level = new LevelFixture();
        var tavern = (Building)level.Pool.GetEntity("Tavern")!;
        tavern.Params = new BuildingParams { Name = "Tavern", Cost = 300, Health = 100 };
        tavern.Activate(level.Sites[1]);
        // ChangeHealth takes a difference, so subtracting the current health lands on exactly 40
        // and leaves 60 points of damage.
        tavern.ChangeHealth(40 - tavern.Health);
        level.Game.SetGold(100);
        // Base: cost 0, undamaged. Tavern: 300 − 60 × 3.
        Assert.Equal(100 + 0 + 120, level.Game.GetPlayerValue());
    }

    /// <summary>
    /// Missing and unreadable scores both leave HighScoreData null without an exception, so code
    /// that uses it has to allow for null.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("not json", false)]
    [InlineData("{\"HighScoreDatas\":[{\"PlayerName\":\"Ann\",\"Wave\":12}]}", true)]
    public void Before_the_first_frame_it_asks_for_30_fps_and_no_sleep_and_reads_the_high_scores(string? stored, bool read)
    {
        // The stored text must be handed to the constructor, because the scores are read while the
        // level is being built.
        var level = new LevelFixture(storedHighScores: stored);
        Assert.Contains("TargetFrameRate=30", level.Application.Calls);
        Assert.Contains("SleepTimeout=NeverSleep", level.Application.Calls);
        Assert.Equal(read, level.Game.HighScoreData is not null);
        if (read) Assert.Equal(12, level.Game.HighScoreData!.HighScoreDatas[0].Wave);
    }
}
