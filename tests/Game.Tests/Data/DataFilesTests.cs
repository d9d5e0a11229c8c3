/*
 * Holds the shipped Ships, Buildings, Achievements and Levels files to the game's balance, which a
 * valid file can still upset. The tests share one GameData loaded from the shipped folder and only
 * read it. Several of them compare neighbours in list order, so the order of rows in the data
 * counts as well as the numbers. A failure here after a tuning change means the new numbers break
 * a balance rule.
 */
namespace Brinewatch.Game.Tests;

// What the shipped data is meant to be, beyond the loader's rules.
public class DataFilesTests
{
    /// <summary>
    /// Loaded once for the class. If the shipped data fails validation, this initializer throws and
    /// the tests here fail together, so look at DataValidatorTests first.
    /// </summary>
    private static readonly GameData _data = GameData.Load(DataFixtures.ShippedFolder);

    [Fact]
    public void The_map_has_three_levels_each_starting_with_the_gunboat()
    {
        Assert.Equal([1, 2, 3], _data.Levels.Select(l => l.LevelId));
        Assert.All(_data.Levels, l => Assert.Equal("Gunboat White", l.Player.StartingShip));
        Assert.Equal(0, _data.Ship("Gunboat White").EnemyValue);
        // Sorting the file's types and comparing them with the enum's values demands each type
        // exactly once: a missing or a doubled achievement both fail.
        Assert.Equal(Enum.GetValues<AchievementType>(), _data.Achievements.Select(a => a.AchievementType).Order());
    }

    [Fact]
    public void Each_hull_for_sale_costs_more_and_is_stronger_than_the_last()
    {
        // EnemyValue 0 marks a hull the player can own, 1 or more an enemy kind. The list keeps
        // its loaded order, which the loop below relies on.
        var hulls = _data.Ships.Where(s => s.EnemyValue == 0).ToList();
        Assert.True(hulls.Count >= 4, $"{hulls.Count} player hulls");
        Assert.Equal("Gunboat White", hulls[0].Name);
        for (int i = 1; i < hulls.Count; i++)
        {
            Assert.True(hulls[i].Cost > hulls[i - 1].Cost, hulls[i].Name);
            Assert.True(hulls[i].Health > hulls[i - 1].Health, hulls[i].Name);
            Assert.True(hulls[i].CannonNumber > hulls[i - 1].CannonNumber, hulls[i].Name);
        }
    }

    [Fact]
    public void Enemy_kinds_rise_in_value_and_the_player_outranges_all_but_the_heaviest()
    {
        var enemies = _data.Ships.Where(s => s.EnemyValue >= 1).ToList();
        Assert.True(enemies.Count >= 4, $"{enemies.Count} enemy kinds");
        for (int i = 1; i < enemies.Count; i++)
        {
            Assert.True(enemies[i].EnemyValue > enemies[i - 1].EnemyValue, enemies[i].Name);
            Assert.True(enemies[i].Health > enemies[i - 1].Health, enemies[i].Name);
        }
        var gunboat = _data.Ship("Gunboat White");
        // SkipLast drops the heaviest enemy only because the loop above has proved that the kinds
        // rise in value and health.
        Assert.All(enemies.SkipLast(1), e => Assert.True(e.CannonRange() < gunboat.CannonRange(), e.Name));
    }

    [Fact]
    public void Ranges_and_speeds_stay_in_a_playable_band()
    {
        Assert.All(_data.Ships, s =>
        {
            // Far enough to reach a base across its island's shore, near enough to land inside the follow view.
            Assert.InRange(s.CannonRange(), 36f, 55f);
            Assert.InRange(s.MaxSpeed, 4f, 8f);
            // Under full thrust the drag must not hold the ship below its speed limit.
            float perStep = 0.1f * s.MaxAcceleration;
            // Adding perStep and then multiplying by DragRatio settles at perStep * d / (1 - d).
            // With MaxAcceleration 10 and DragRatio 0.9 that is 1 * 0.9 / 0.1 = 9, which clears a
            // MaxSpeed of 8.
            Assert.True(perStep * s.DragRatio / (1f - s.DragRatio) > s.MaxSpeed, s.Name);
        });
        var towers = _data.Buildings.Where(b => b.Tower is not null).ToList();
        Assert.True(towers.Count >= 2, $"{towers.Count} tower kinds");
        Assert.All(towers, t => Assert.InRange(t.Tower!.CannonRange(), 40, 90));
    }

    [Fact]
    public void Every_building_kind_the_game_knows_is_there()
    {
        var names = _data.Buildings.Select(b => b.Name).ToList();
        Assert.Contains(BuildingKinds.Base, names);
        Assert.Contains(BuildingKinds.PirateEffige, names);
        Assert.All(BuildingKinds.Bonus, bonus => Assert.Contains(bonus, names));
    }

    [Fact]
    public void The_three_levels_differ_in_layout_curve_and_enemy_mix_and_grow_harder()
    {
        var levels = _data.Levels;
        // As many distinct counts as levels means that no two levels have the same number of
        // islands.
        Assert.Equal(levels.Count, levels.Select(l => l.Islands.Count).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => string.Join(",", l.EnemyShips)).Distinct().Count());
        foreach (int wave in new[] { 1, 5, 10, 20 })
        {
            for (int i = 1; i < levels.Count; i++)
            {
                // Level i + 1 must be strictly stronger than level i at each sampled wave; equal
                // strength fails.
                int easier = CurveData.GetValue(levels[i - 1].Params.WaveCurveData, wave);
                int harder = CurveData.GetValue(levels[i].Params.WaveCurveData, wave);
                Assert.True(harder > easier, $"wave {wave}: level {i + 1} has strength {harder}, level {i} has {easier}");
            }
        }
        // Ordinary sites spread over several islands, not all on the home island.
        Assert.All(levels, l => Assert.True(l.Islands.Count(i => i.CountSites(baseOnly: false) > 0) >= 3, $"level {l.LevelId}"));
    }

    [Fact]
    public void The_first_wave_of_every_level_is_at_most_two_ships()
    {
        foreach (var level in _data.Levels)
        {
            // Plays out the spending of wave 1. With strength 5, ratio 0.5 and kinds worth 2 and
            // 4, the budget 2.5 buys a 2, then 1.5 buys nothing and the cheapest 2 is taken,
            // leaving 1: two ships. A strength below 2 gives no ship and fails the range.
            int strength = CurveData.GetValue(level.Params.WaveCurveData, 1);
            var kinds = level.EnemyShips.Select(_data.Ship).OrderBy(k => k.EnemyValue).ToList();
            int ships = 0;
            // Wave composition: the dearest affordable kind within the budget, else the cheapest.
            while (strength >= 2)
            {
                float budget = MathF.Max(1f, level.Params.MaxEnemyPointsRatio * strength);
                // LastOrDefault finds the dearest affordable kind only because kinds is sorted by
                // rising value.
                var pick = kinds.LastOrDefault(k => k.EnemyValue <= budget) ?? kinds[0];
                strength -= pick.EnemyValue;
                ships++;
            }
            Assert.InRange(ships, 1, 2);
        }
    }
}
