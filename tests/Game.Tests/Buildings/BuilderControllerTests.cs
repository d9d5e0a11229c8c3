/*
 * Plays the building and refit flows on the real level without a window: a test picks a building
 * kind or hull, taps or pays, and then reads gold, the chosen site, the sketch and the pool's
 * results. BuilderLevel enters builder mode and TapOn turns a site's world position into a screen
 * tap, so placement goes through the camera and raycast as a player's tap would. Both wait for the
 * camera to settle, since a position projected while it moves would miss. SetGold puts the purse
 * at an exact amount for the cost limits.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Buildings;

/// <summary>Placing buildings on the real Level_1 with taps at the sites' screen positions.</summary>
public sealed class BuilderControllerTests
{
    private const string Kind = "Tavern";

    /// <summary>
    /// The mode is switched and stepped before the kind is chosen. Gold is left as the level has
    /// it, so a test that depends on it must set it.
    /// </summary>
    private static BuildingLevel BuilderLevel(string kind = Kind)
    {
        var level = new BuildingLevel();
        level.Flow.SetMode(GameMode.BuilderMode, true);
        level.Host.Step(2);
        level.Flow.SetBuilding(kind);
        // The builder camera glides to its view before the player taps.
        level.Host.StepSeconds(3f);
        return level;
    }

    // Taps where the site shows once the camera has come to rest.
    private static void TapOn(BuildingLevel level, ConstructionSite site)
    {
        // Choosing a site can move the camera, so the wait comes before each projection and not
        // just once per level.
        level.Host.StepSeconds(2f);
        var camera = Camera.Main(level.Host.World)!;
        var screen = camera.WorldToScreenPoint(site.Transform.Position);
        level.Host.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// Spends whatever is there and then adds, so the result is the given amount and not a sum with
    /// the level's starting gold.
    /// </summary>
    private static void SetGold(BuildingLevel level, int gold)
    {
        level.Game.TrySpendGold(level.Game.Gold);
        level.Game.AddGold(gold);
    }

    /// <summary>
    /// The index follows the island's own site list; an island name that is missing or occurs twice
    /// throws.
    /// </summary>
    private static ConstructionSite Site(BuildingLevel level, string island, int index) =>
        level.Builder.Islands.Single(i => i.GameObject.Name == island).ConstructionSites[index];

    private static Building Sketch(BuildingLevel level) => level.Builder.BuildingSketch!;

    [Fact]
    public void A_tap_on_a_free_site_shows_the_chosen_kinds_sketch_on_it()
    {
        var level = BuilderLevel();
        SetGold(level, 10_000);
        var site = Site(level, "Gull Rock", 0);
        Assert.True(site.GameObject.ActiveSelf);

        TapOn(level, site);

        var sketch = Sketch(level);
        Assert.Equal(Kind, sketch.Params.Name);
        Assert.True(sketch.GameObject.ActiveInHierarchy);
        Assert.Equal(BuildingViewMode.PossibleToBuild, sketch.GetViewMode());
        Assert.Same(site, level.Builder.ChosenConstructionSite);
        // The sketch stands exactly at the site's position, not at the point where the ray met the
        // ground.
        Assert.Equal(site.Transform.Position, sketch.Transform.Position);
    }

    [Fact]
    public void While_a_site_is_chosen_a_tap_within_seven_units_is_ignored_and_one_further_away_moves_the_sketch()
    {
        var level = BuilderLevel();
        SetGold(level, 10_000);
        var chosen = Site(level, "Palm Cay", 3);
        var near = Site(level, "Palm Cay", 1);
        var far = Site(level, "Palm Cay", 2);
        // These two lines check the level data the test rests on: if the sites are moved, it fails
        // here and not in a puzzling tap further down.
        Assert.True(BuilderController.IgnoreDistance(chosen.Transform.Position, near.Transform.Position, 7f, 7f));
        Assert.False(BuilderController.IgnoreDistance(chosen.Transform.Position, far.Transform.Position, 7f, 7f));

        // The far site first: the builder view shows it, and choosing it brings the others into view.
        TapOn(level, far);
        Assert.Same(far, level.Builder.ChosenConstructionSite);

        // The chosen site lies more than seven units from the far one on at least one axis, so
        // this tap counts as a new choice.
        TapOn(level, chosen);
        Assert.Same(chosen, level.Builder.ChosenConstructionSite);
        Assert.Equal(chosen.Transform.Position, Sketch(level).Transform.Position);

        // This site is within seven units on both axes, so the tap is taken as one on the current
        // choice and nothing moves.
        TapOn(level, near);
        Assert.Same(chosen, level.Builder.ChosenConstructionSite);
        Assert.Equal(chosen.Transform.Position, Sketch(level).Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 7, 7, true)]
    [InlineData(7, -7, 7, 7, true)]
    [InlineData(7.01f, 0, 7, 7, false)]
    [InlineData(0, -7.01f, 7, 7, false)]
    public void Ignore_distance_holds_both_bounds_inclusive_on_x_and_z(float dx, float dz, float h, float v, bool ignored)
    {
        // The second point is also 50 units higher, which must make no difference. One axis past
        // its bound is enough to stop the tap being ignored: 7.01 on x with 0 on z gives false.
        var a = new Vector3(3f, 0f, -4f);
        Assert.Equal(ignored, BuilderController.IgnoreDistance(a, a + new Vector3(dx, 50f, dz), h, v));
    }

    [Fact]
    public void Confirming_with_exactly_the_cost_spends_it_all_and_the_building_stands_on_its_own_layer()
    {
        var level = BuilderLevel();
        var site = Site(level, "Gull Rock", 0);
        // The price is read from the sketch's own data, so the test follows a change of cost and
        // still hits the exact limit.
        int cost = level.Builder.BuildingSketches.Single(s => s.Params.Name == Kind).Params.Cost;
        SetGold(level, cost);

        TapOn(level, site);
        level.Builder.BuildChosenBuilding();
        level.Host.Step(1);

        Assert.Equal(0, level.Game.Gold);
        Assert.True(site.Occupied);
        var building = level.Game.Buildings.Single(b => b.EntityType == Kind);
        Assert.Equal(site.Transform.Position, building.Transform.Position);
        Assert.Equal("Building", level.Host.World.Physics.LayerToName(building.GameObject.Layer));
        // After building, the choice is cleared and the sketch hidden, so another building needs a
        // new SetBuilding call.
        Assert.Equal(BuilderController.NoName, level.Builder.ChosenBuildingName);
        Assert.False(Sketch(level).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_an_occupied_site_cancels_the_choice_and_builds_nothing()
    {
        var level = BuilderLevel();
        SetGold(level, 10_000);
        var site = Site(level, "Gull Rock", 0);
        TapOn(level, site);
        level.Builder.BuildChosenBuilding();
        // Building cleared the chosen kind, so it is chosen again; otherwise the tap would have no
        // choice to cancel.
        level.Flow.SetBuilding(Kind);
        level.Host.StepSeconds(3f);
        // Read after the first building is paid for, so that a second payment would show.
        int gold = level.Game.Gold;

        TapOn(level, site);

        Assert.Equal(BuilderController.NoName, level.Builder.ChosenBuildingName);
        Assert.Null(level.Builder.ChosenConstructionSite);
        Assert.False(Sketch(level).GameObject.ActiveSelf);
        Assert.Equal(gold, level.Game.Gold);
        Assert.Single(level.Game.Buildings, b => b.EntityType == Kind);
    }

    [Fact]
    public void A_tap_on_open_sea_keeps_the_chosen_kind_and_shows_no_sketch()
    {
        var level = BuilderLevel();
        SetGold(level, 10_000);
        var camera = Camera.Main(level.Host.World)!;
        var sea = new Vector2(20f, 700f);
        // Makes sure that the ray through this pixel meets nothing; if it met land or a site, the
        // checks below would be about another case.
        Assert.False(level.Host.World.Physics.Raycast(camera.ScreenPointToRay(sea), out _, BuilderController.TapRayLength, 1));

        level.Host.Tap(sea);

        Assert.Equal(Kind, level.Builder.ChosenBuildingName);
        Assert.Null(level.Builder.ChosenConstructionSite);
        Assert.False(Sketch(level).GameObject.ActiveSelf);
    }

    [Fact]
    public void Sketches_carry_no_collider_a_ball_or_tap_meets()
    {
        var level = BuilderLevel();
        // An enabled collider on a sketch could stop the ray of a tap meant for the site beneath
        // it. A sketch without colliders passes as well.
        foreach (var sketch in level.Builder.BuildingSketches)
            Assert.All(sketch.GameObject.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
    }
}

/// <summary>Refitting the player's ship on the real Level_1.</summary>
public sealed class ShipUpgradeControllerTests
{
    [Fact]
    public void A_refit_the_pool_cannot_serve_spends_nothing_and_keeps_the_ship()
    {
        var level = new BuildingLevel();
        var refit = level.Host.Find<ShipUpgradeController>();
        const string hull = "Frigate Gold";
        // With expansion off, the first request takes the one pooled hull and the second gets
        // null, which leaves the pool empty for the purchase.
        level.Pool.ItemsToPool.Single(i => i.EntityToPool!.Name == hull).ShouldExpand = false;
        Assert.NotNull(level.Pool.GetEntity(hull));
        Assert.Null(level.Pool.GetEntity(hull));
        level.Game.AddGold(10_000);
        int gold = level.Game.Gold;

        // Choosing the hull still succeeds; the empty pool is met when paying, and that has to
        // fail before gold or ship change.
        Assert.True(refit.SetShip(hull));
        Assert.False(refit.PayToBuyShip());

        Assert.Equal(gold, level.Game.Gold);
        Assert.Same(level.Player.ShipController, level.Game.PlayerController!.ShipController);
    }

    [Fact]
    public void Buying_with_exactly_the_cost_swaps_the_ship_in_place_and_leaves_no_gold()
    {
        var level = new BuildingLevel();
        var refit = level.Host.Find<ShipUpgradeController>();
        const string hull = "Corvette Blue";
        // The position is kept as a value before the purchase, because the player's ship is a
        // different object afterwards.
        var where = level.PlayerShip.Transform.Position;
        Assert.True(refit.SetShip(hull));
        Assert.Equal(ShipViewMode.PossibleToUpgrade, refit.SkipSketch!.ShipViewMode);
        // The hull has to be chosen first, since its cost is read from the sketch. Emptying the
        // purse and adding that cost leaves exactly enough.
        level.Game.TrySpendGold(level.Game.Gold);
        level.Game.AddGold(refit.SkipSketch!.Params.Cost);

        Assert.True(refit.PayToBuyShip());

        Assert.Equal(0, level.Game.Gold);
        // The ship is fetched again through the game's player controller, which must already point
        // to the new one.
        var ship = level.Game.PlayerController!.ShipController!;
        Assert.Equal(hull, ship.GetComponent<Ship>()!.Params.Name);
        Assert.Equal(where, ship.Transform.Position);
        Assert.False(refit.SkipSketch.GameObject.ActiveSelf);
    }
}
