/*
 * Checks how buildings are priced, repaired, damaged, brought down, highlighted and allowed on a
 * site, by acting on a small running level and reading its state afterwards. Each test makes a
 * level of its own, puts buildings up from its pool and then calls the building directly; the host
 * is stepped where a result takes simulated time, such as a flying ball, the end of a run or a
 * pulsing colour. What the tests compare is state the buildings share: the bonus counts, the
 * building list, the enemies' target list, the site and the player's hull. BuildingLookTests
 * covers the appearance, with a tavern that Dressed fits with one object per view mode.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Buildings;

public class BuildingTests
{
    /// <summary>
    /// The unit cost is the cost divided by the maximum health in whole numbers, and never below
    /// one in these rows: 250 / 100 gives 2, 199 / 100 gives 1. The price is the gold offered,
    /// capped at the full price, and the points healed are that price divided by the unit cost,
    /// rounded down. So 100 gold at 3 a point heals 33 and still costs 100, not 99.
    /// </summary>
    [Theory]
    // cost, max health, health, gold offered → unit cost, missing, full price, price, repaired
    [InlineData(300, 100, 40, 100, 3, 60, 180, 100, 33)]
    [InlineData(300, 100, 40, 500, 3, 60, 180, 180, 60)]
    // Cost under twice the health: one gold a point.
    [InlineData(199, 100, 50, 1000, 1, 50, 50, 50, 50)]
    [InlineData(250, 100, 60, 7, 2, 40, 80, 7, 3)]
    // At full health nothing is charged or healed.
    [InlineData(300, 100, 100, 50, 3, 0, 0, 0, 0)]
    public void Repair_is_priced_by_the_unit_cost_and_spends_all_the_gold_offered(
        int cost, int maxHealth, int health, int gold, int unit, int missing, int fullPrice, int price, int repaired)
    {
        var level = new BuildingLevel();
        var tavern = level.Put("Tavern");
        tavern.Params = new BuildingParams { Name = "Tavern", Cost = cost, Health = maxHealth };
        // ChangeHealth takes a difference, so this reaches the wanted health only from a building
        // standing at maxHealth: 40 − 100 takes 60 points off.
        tavern.ChangeHealth(health - maxHealth);

        Assert.Equal((unit, missing, fullPrice), (tavern.UnitRepairCost, tavern.RepairValueMax, tavern.RepairCostMax));
        Assert.Equal((price, repaired), (tavern.RepairPrice(gold), tavern.RepairValue(gold)));
        // Repair takes health points, not gold, which is why the offer goes through RepairValue
        // first.
        tavern.Repair(tavern.RepairValue(gold));
        Assert.Equal(health + repaired, tavern.Health);
    }

    [Theory]
    // damage, stonemasons standing, armour → health lost. The level's Stonemason bonus is 0.12.
    [InlineData(10, 0, true, 10)]
    // 1 − 0.12 = 0.88: 8.8 truncated.
    [InlineData(10, 1, true, 8)]
    // 1 − 0.12 × √4 = 0.76: 0.76 truncated to nothing.
    [InlineData(1, 4, true, 0)]
    [InlineData(50, 4, true, 38)]
    // Demolition strikes without armour.
    [InlineData(50, 4, false, 50)]
    public void Armoured_damage_is_scaled_by_the_stonemasons_and_truncated(int damage, int stonemasons, bool armor, int lost)
    {
        var level = new BuildingLevel();
        // The expected losses in the rows are worked out from this bonus, so a change of tuning is
        // reported here and not as a puzzling difference in health.
        Assert.Equal(0.12f, level.Game.Params.StonemasonBonus);
        // The target adds no bonus of its own (it has −1 in Kinds), so only the stonemasons put up
        // below scale the damage.
        var wall = level.Put("PirateEffige", level.Builder.Islands[1].GetConstructionSites(false)[0]);
        for (int i = 0; i < stonemasons; i++) level.Put("Stonemason");
        // Read once the stonemasons stand, so that the difference at the end comes from the one
        // hit alone.
        int before = wall.Health;

        wall.TakeDamage(damage, armor);

        Assert.Equal(before - lost, wall.Health);
    }

    [Fact]
    public void A_building_brought_to_zero_leaves_ruins_frees_its_site_and_gives_up_its_bonus_once()
    {
        var level = new BuildingLevel();
        var tavern = level.Put<TavernBuilding>("Tavern");
        // The site, and the attractor below, are fetched while the tavern stands, so the later
        // checks do not rely on what a fallen building still refers to.
        var site = tavern.ConstructionSite!;
        // The destroyed look stands in for the model's own until the level data gives one.
        var rubble = new GameObject(level.Host.World, "Rubble", tavern.Transform);
        rubble.AddComponent<MeshRenderer>().Mesh = BuildingModels.For(tavern.Params);
        tavern.DestroyedVariant = rubble;
        var attractor = tavern.Attractor!;
        Assert.Contains(attractor, level.Enemies.Targets);
        Assert.Equal(1, level.Game.BuildingBonusesCount[(int)BuildingBonus.Tavern]);

        // Both blows are sized from the health at that moment and no step runs between them. If
        // the second were counted as another fall, the Tavern count would drop to −1 and a second
        // dust cloud would appear.
        tavern.TakeDamage(tavern.Health * 3, armor: false);
        // A second ball of the same step finds nothing left to bring down.
        tavern.TakeDamage(tavern.Health * 3, armor: false);

        Assert.False(tavern.GameObject.ActiveSelf);
        Assert.False(site.Occupied);
        Assert.NotNull(site.CurrentRuins);
        Assert.Equal(site.Transform.Position, site.CurrentRuins!.Transform.Position);
        // It came down once, in one cloud of dust where it stood.
        var collapse = Assert.Single(level.Host.FindAll<OneTimeFx>(), fx => fx.GameObject.Name.StartsWith("BuildingCollapse", StringComparison.Ordinal));
        Assert.Equal(site.Transform.Position, collapse.Transform.Position);
        // The fall has to undo each registration made when the tavern went up: the building list,
        // the enemies' targets and the bonus count. A leftover entry would keep a pooled building
        // in play.
        Assert.DoesNotContain(tavern, level.Game.Buildings);
        Assert.DoesNotContain(attractor, level.Enemies.Targets);
        Assert.Equal(0, level.Game.BuildingBonusesCount[(int)BuildingBonus.Tavern]);
        // Back in the pool at full health, ready to be put up again; building there clears the ruins.
        Assert.Equal(tavern.Params.Health, tavern.Health);
        // The same site is passed on purpose: occupying it again is what removes the ruins.
        level.Put("Tavern", site);
        Assert.Null(site.CurrentRuins);
    }

    [Fact]
    public void In_god_mode_hits_change_nothing_while_healing_still_works()
    {
        var level = new BuildingLevel();
        var home = level.Base;
        // Damage comes before god mode is switched on, so the base has at least 100 points missing
        // for the repair at the end to fill.
        home.TakeDamage(300, armor: false);
        int damaged = home.Health;
        home.GodMode = true;

        home.TakeDamage(200, armor: true);
        // Unarmoured damage of the whole maximum health would bring down an unprotected base, so
        // this covers the fatal case as well as the ordinary hit above.
        home.TakeDamage(home.Params.Health, armor: false);
        Assert.Equal(damaged, home.Health);

        home.Repair(100);
        Assert.Equal(damaged + 100, home.Health);
    }

    [Fact]
    public void The_base_falling_sinks_the_players_ship_whatever_its_health_and_ends_the_run_leaving_the_rest_standing()
    {
        var level = new BuildingLevel();
        var tavern = level.Put("Tavern");
        // One step lets the level settle; the check after it shows the ship at full hull, so the
        // zero further down can come only from the fall of the base.
        level.Host.Step();
        Assert.Equal(level.Player.HealthMaxFinal, level.Player.Health);

        level.Base.TakeDamage(level.Base.Health, armor: false);

        // The hull is read before any further step, so it must be emptied within the TakeDamage
        // call itself; the end of the run may take up to 300 steps.
        Assert.Equal(0, level.Player.Health);
        level.Host.StepUntil(() => level.Flow.IsGameOver, 300, "the run to end");
        Assert.True(tavern.GameObject.ActiveSelf);
        Assert.Equal(tavern.Params.Health, tavern.Health);
    }

    /// <summary>
    /// One row per kind: the pool key, the exact class expected from the pool, and the index of its
    /// bonus in BuildingBonusesCount, or −1 where it holds none. Watchtower and Bastion share one
    /// class and differ only by key.
    /// </summary>
    public static TheoryData<string, Type, int> Kinds => new()
    {
        { "Tavern", typeof(TavernBuilding), (int)BuildingBonus.Tavern },
        { "Minemaker", typeof(MinemakerBuilding), (int)BuildingBonus.Minemaker },
        { "Sailmaker", typeof(SailmakerBuilding), (int)BuildingBonus.Sailmaker },
        { "Shipwright", typeof(ShipwrightBuilding), (int)BuildingBonus.Shipwright },
        { "Stonemason", typeof(StonemasonBuilding), (int)BuildingBonus.Stonemason },
        { "CannonFoundry", typeof(CannonFoundryBuilding), (int)BuildingBonus.CannonFoundry },
        { "Lighthouse", typeof(LighthouseBuilding), (int)BuildingBonus.Lighthouse },
        { "PirateEffige", typeof(PirateEffigeBuilding), -1 },
        { "Watchtower", typeof(TowerBuilding), -1 },
        { "Bastion", typeof(TowerBuilding), -1 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_holds_its_own_bonus_exactly_while_it_stands(string kind, Type type, int bonus)
    {
        var level = new BuildingLevel();
        // The whole array is compared, not just one slot, so a kind that raised some other bonus
        // as well would fail. For a kind marked −1 it stays all zeros.
        var expected = new int[(int)BuildingBonus.Count];

        var first = level.Put(kind);
        // Two of a kind are put up so that the count is shown to add up to 2 and not merely switch
        // on, and so that each way of coming down has a building to itself.
        var second = level.Put(kind);
        Assert.IsType(type, first);
        if (bonus >= 0) expected[bonus] = 2;
        Assert.Equal(expected, level.Game.BuildingBonusesCount);

        // Destroyed by the enemy or demolished: both take the bonus away.
        first.TakeDamage(first.Health * 10, armor: true);
        // Exactly the full health is enough here because unarmoured damage is not scaled. The
        // armoured blow before it needs the factor of ten: with two Stonemasons standing only 1 −
        // 0.12 × √2 ≈ 0.83 of it gets through.
        second.TakeDamage(second.Params.Health, armor: false);
        Assert.Equal(new int[(int)BuildingBonus.Count], level.Game.BuildingBonusesCount);
    }

    /// <summary>
    /// Gold equal to the price is enough, as 150 against 149 for the Tavern shows. The sort of site
    /// must match in both directions: ordinary kinds are refused a base-only site whatever the
    /// gold, and the Base is refused an ordinary one.
    /// </summary>
    [Theory]
    // kind, base-only site?, gold → may be built
    [InlineData("Tavern", false, 150, true)]
    [InlineData("Tavern", false, 149, false)]
    [InlineData("Tavern", true, 1000, false)]
    [InlineData("Watchtower", true, 1000, false)]
    [InlineData("Watchtower", false, 200, true)]
    [InlineData("Base", true, 0, true)]
    [InlineData("Base", false, 1000, false)]
    public void A_kind_may_be_built_only_on_a_free_site_of_its_sort_with_gold_for_it(string kind, bool baseOnly, int gold, bool allowed)
    {
        var level = new BuildingLevel();
        var site = level.OrdinarySites.First();
        // The one base stands already; asking it is the same as asking a second.
        var sketch = kind == BuildingKinds.Base ? level.Base : (Building)level.Pool.GetEntity(kind)!;
        // One ordinary site serves both sorts by having its flag overwritten, so it must be picked
        // before this line.
        site.BaseOnly = baseOnly;
        level.Game.SetGold(gold);

        Assert.Equal(allowed, sketch.CheckRequirements(site));
        // Occupation alone must turn a permitted case into a refusal; in the rows refused already
        // the answer simply stays false.
        site.Occupied = true;
        Assert.False(sketch.CheckRequirements(site));
    }

    [Fact]
    public void A_shipwright_coming_down_never_leaves_the_hull_above_its_cap_or_a_negative_repair_price()
    {
        var level = new BuildingLevel();
        int plain = level.Player.HealthMaxFinal;
        var shipwright = level.Put("Shipwright");
        Assert.True(level.Player.HealthMaxFinal > plain);
        // The hull is filled after the Shipwright has raised the cap. Without this it would stand
        // no higher than the old cap and its loss would have nothing to cut back.
        level.PlayerShip.Repair(level.Player.HealthMaxFinal);
        Assert.Equal(level.Player.HealthMaxFinal, level.Player.Health);

        shipwright.TakeDamage(shipwright.Params.Health, armor: false);

        Assert.Equal(plain, level.Player.HealthMaxFinal);
        Assert.Equal(plain, level.Player.Health);
        // The repair cost follows from the missing health, so a hull left above its cap would
        // count as less than nothing missing and give a negative price.
        Assert.Equal(0, level.Player.RepairCostMax);
        Assert.Equal(0, level.Player.RepairPrice(1000));
        Assert.Equal(1f, level.Player.GetHealthPercentageState, 3);
    }

    [Fact]
    public void A_building_struck_by_an_enemy_ball_loses_the_armoured_damage_once()
    {
        var level = new CombatLevel();
        var pool = level.Pool;
        // Copied to an array before anything is built, so indexes 0 and 1 name two fixed,
        // different sites.
        var sites = level.Host.Find<BuilderController>().Islands.SelectMany(i => i.GetConstructionSites(false)).ToArray();
        var stonemason = (Building)pool.GetEntity("Stonemason")!;
        stonemason.Activate(sites[0]);
        var tavern = (Building)pool.GetEntity("Tavern")!;
        tavern.Activate(sites[1]);
        level.Host.Step();
        int before = tavern.Health;

        // The ball starts 1.5 units above the tavern's origin and belongs to the enemy side, so it
        // meets the building within the few steps that follow.
        var ball = level.Ball(tavern.Transform.Position + new Vector3(0f, 1.5f, 0f), friendly: false, player: false, damage: 20);
        // Three steps are run, not one, so that a hit counted again on a later step would show in
        // the health.
        level.Host.Step(3);

        Assert.False(ball.GameObject.ActiveSelf);
        // 20 × (1 − 0.12) = 17.6, truncated once; taken a second time it would be 15.
        Assert.Equal(before - 17, tavern.Health);
        Assert.Equal(stonemason.Params.Health, stonemason.Health);
    }
}

/// <summary>
/// Covers what a building shows: which variant is visible and how the highlight colours its
/// material.
/// </summary>
public class BuildingLookTests
{
    /// <summary>
    /// Puts up a tavern and hangs three child objects on it, one per view mode, each with a new
    /// material. Separate materials matter to the pulse test, which reads the colour from the
    /// healthy variant alone.
    /// </summary>
    private static (Building Tavern, GameObject Healthy, GameObject Destroyed, GameObject Sketch) Dressed(BuildingLevel level)
    {
        var tavern = level.Put("Tavern");
        GameObject Variant(string name)
        {
            var go = new GameObject(level.Host.World, name, tavern.Transform);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = BuildingModels.For(tavern.Params);
            renderer.SharedMaterial = new Material("Look");
            return go;
        }
        var healthy = Variant("Healthy");
        var destroyed = Variant("Destroyed");
        var sketch = Variant("Sketch");
        tavern.HealthyVariant = healthy;
        tavern.DestroyedVariant = destroyed;
        tavern.PossibleToBuildVariant = sketch;
        return (tavern, healthy, destroyed, sketch);
    }

    [Theory]
    [InlineData(BuildingViewMode.Healthy)]
    [InlineData(BuildingViewMode.Destroyed)]
    [InlineData(BuildingViewMode.PossibleToBuild)]
    public void Exactly_the_variant_of_the_view_mode_is_shown(BuildingViewMode mode)
    {
        var level = new BuildingLevel();
        var (tavern, healthy, destroyed, sketch) = Dressed(level);
        // The stored mode is already Healthy, so asking for it again would change nothing: start elsewhere.
        tavern.SetViewMode(mode == BuildingViewMode.Healthy ? BuildingViewMode.Destroyed : BuildingViewMode.Healthy);

        tavern.SetViewMode(mode);

        Assert.Equal(mode, tavern.GetViewMode());
        Assert.Equal(
            (mode == BuildingViewMode.Healthy, mode == BuildingViewMode.Destroyed, mode == BuildingViewMode.PossibleToBuild),
            (healthy.ActiveSelf, destroyed.ActiveSelf, sketch.ActiveSelf));
        // Count is the end marker of the enum and not a mode. The name checked below is the
        // parameter's own, so renaming that parameter in SetViewMode breaks this test.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => tavern.SetViewMode(BuildingViewMode.Count));
        Assert.Equal("_buildingViewMode", error.ParamName);
    }

    [Fact]
    public void A_damaged_building_pulses_from_its_health_colour_and_clears_at_once_when_the_highlight_stops()
    {
        var level = new BuildingLevel();
        var (tavern, healthy, _, _) = Dressed(level);
        var material = healthy.GetComponent<MeshRenderer>()!.Material!;
        // Half the health is taken before the highlight starts, because the colour of the pulse
        // depends on the health.
        tavern.ChangeHealth(-tavern.Params.Health / 2);

        tavern.ShowColor(BuildingColorMode.Repair);
        var seen = new List<Color>();
        // Sixty steps are sampled so that both ends of the pulse are seen. Green is tested as a
        // third of red, 0.25 / 0.75, which holds at any point of the pulse: a red of 0.72 goes
        // with a green of 0.24.
        for (int i = 0; i < 60; i++)
        {
            level.Host.Step();
            seen.Add(material.GetColor(Building.EmissionColorId));
        }
        // Half health: m = 0.25, so the pulse runs between (0.75, 0.25, 0, 1) and nothing.
        Assert.Contains(seen, c => c.R > 0.7f && MathF.Abs(c.G - 0.25f * c.R / 0.75f) < 0.01f);
        Assert.Contains(seen, c => c.A < 0.05f);

        tavern.ShowColor(BuildingColorMode.None);
        // Read with no step in between, so switching off must clear the colour itself and not
        // leave it to the next update.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), material.GetColor(Building.EmissionColorId));

        // The base does not take the Remove highlight: its mode stays None after the request.
        level.Base.ShowColor(BuildingColorMode.Remove);
        Assert.Equal(BuildingColorMode.None, level.Base.ColorMode);
    }
}
